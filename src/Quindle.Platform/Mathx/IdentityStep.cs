using System.Numerics;
using System.Runtime.CompilerServices;

namespace Quindle.Platform.Mathx;

/// <summary>
/// Steps through an identity placement (no move, no turn, scale one) that can be left out because they give back
/// their input bit for bit. Turning by the identity multiplies each component by exactly 1 and adds products with
/// zeros; moving by zero adds a zero. That is exact for a component that is finite and not zero; a zero could come out
/// with its sign changed and an infinity or NaN spreads to the other components, so those inputs take the full step.
/// Scenes keep most roots (the track, the rivals' holder) at the identity, under every racer and track question.
/// </summary>
public static class IdentityStep
{
    /// <summary>True when every component is finite and not zero, so an identity step gives it back unchanged.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Passes(Vector3 v) => Plain(v.X) & Plain(v.Y) & Plain(v.Z);

    /// <summary>True when every component is finite and not zero, so a product with the identity gives it back unchanged.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Passes(Quaternion q) => Plain(q.X) & Plain(q.Y) & Plain(q.Z) & Plain(q.W);

    /// <summary>True for the identity rotation, zeros of either sign.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsIdentity(Quaternion q) => q.X == 0f & q.Y == 0f & q.Z == 0f & q.W == 1f;

    /// <summary>True for a placement that moves, turns and scales nothing.</summary>
    public static bool IsIdentity(Vector3 position, Quaternion rotation, Vector3 scale) =>
        position == Vector3.Zero && IsIdentity(rotation) && scale == Vector3.One;

    /// <summary><c>left * right</c>, without the product when <paramref name="left"/> is the identity and it would give <paramref name="right"/> back.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion Multiply(Quaternion left, Quaternion right) =>
        IsIdentity(left) && Passes(right) ? right : left * right;

    // Finite and not zero: the magnitude's bits lie between the smallest subnormal and the largest finite value.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Plain(float x) => (uint)(BitConverter.SingleToInt32Bits(x) & 0x7FFFFFFF) - 1u < 0x7F7FFFFFu;
}
