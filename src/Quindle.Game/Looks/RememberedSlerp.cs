using System.Numerics;
using System.Runtime.Intrinsics;

namespace Quindle.Game.Looks;

/// <summary>
/// The inputs and answer of the last <see cref="Quaternion.Slerp"/> asked of it: asked the very same again (bit for
/// bit), it gives the kept answer instead of working it out again.
/// </summary>
internal struct RememberedSlerp
{
    private Quaternion _from;
    private Quaternion _to;
    private float _k;
    private Quaternion _result;
    private bool _set;

    public Quaternion Slerp(Quaternion from, Quaternion to, float k)
    {
        if (!Holds(from, to, k))
        {
            Keep(from, to, k, Quaternion.Slerp(from, to, k));
        }

        return _result;
    }

    /// <summary>True when the kept answer is the one for these inputs.</summary>
    public readonly bool Holds(Quaternion from, Quaternion to, float k) =>
        _set && SameBits(from, _from) && SameBits(to, _to) && SameBits(k, _k);

    public readonly Quaternion Result => _result;

    public void Keep(Quaternion from, Quaternion to, float k, Quaternion result)
    {
        _from = from;
        _to = to;
        _k = k;
        _result = result;
        _set = true;
    }

    // Bit for bit, so that 0 and -0 (which give rotations differing in the sign of a zero) count as different.
    public static bool SameBits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    public static bool SameBits(Quaternion a, Quaternion b) =>
        Vector128.AsVector128(a).AsInt32() == Vector128.AsVector128(b).AsInt32();
}
