/*
 * Checks the rotation and interpolation helpers of MathUtil by their geometric effect: where a
 * rotation sends the forward and up directions, or how a moving point nears its target. Rotations
 * are mostly compared by the absolute value of their dot product, since q and -q turn everything
 * the same way.
 */
using System.Numerics;
using Quindle.Platform.Mathx;

namespace Quindle.Platform.Tests.Mathx;

public class MathUtilTests
{
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 60f)]
    [InlineData(350f, 10f, 200f)]
    [InlineData(80f, 270f, 15f)]
    [InlineData(300f, 120f, 359f)]
    public void EulerRoundTripsThroughRotation(float x, float y, float z)
    {
        var q = MathUtil.Euler(x, y, z);
        var back = MathUtil.Euler(MathUtil.ToEuler(q));
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f);
        var e = MathUtil.ToEuler(q);
        // The angles themselves must return too, in the range from 0 to 360: a pitch of 350 comes
        // back as 350, not -10. The pitches used stay within 90 degrees of level, as steeper ones
        // have a second set of angles for the same rotation.
        Assert.Equal(x, e.X, 2);
        Assert.Equal(y, e.Y, 2);
        Assert.Equal(z % 360f, e.Z, 2);
    }

    [Fact]
    public void EulerAppliesRollThenPitchThenYaw()
    {
        var q = MathUtil.Euler(0, 90, 0);
        Assert.True(Vector3.Distance(MathUtil.Right, Vector3.Transform(MathUtil.Forward, q)) < 1e-5f); // yaw turns forward to the right
        var roll = MathUtil.Euler(0, 0, 90);
        var combined = MathUtil.Euler(0, 90, 90);
        // In q * roll the right-hand rotation acts first, so the roll comes before the yaw.
        Assert.True(MathF.Abs(Quaternion.Dot(combined, Quaternion.Normalize(q * roll))) > 0.99999f);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 1f, 0f)]
    [InlineData(1f, 0.5f, -2f, 0f, 1f, 0f)]
    [InlineData(0f, 1f, 0f, 0f, 1f, 0f)] // along the up hint
    [InlineData(3f, -1f, 2f, 1f, 1f, 0f)]
    public void LookRotationPointsForwardWithUpLeaningToTheHint(float fx, float fy, float fz, float ux, float uy, float uz)
    {
        var f = new Vector3(fx, fy, fz);
        var hint = Vector3.Normalize(new Vector3(ux, uy, uz));
        var q = MathUtil.LookRotation(f, hint);
        var fwd = Vector3.Transform(MathUtil.Forward, q);
        var up = Vector3.Transform(MathUtil.Up, q);
        Assert.True(Vector3.Distance(Vector3.Normalize(f), fwd) < 1e-4f);
        Assert.True(MathF.Abs(Vector3.Dot(fwd, up)) < 1e-4f);
        // Skipped when forward runs along the hint, as (0, 1, 0) does: the hint then says nothing
        // about up, and only the right angle checked above is required.
        if (Vector3.Cross(hint, f).LengthSquared() > 1e-6f)
        {
            Assert.True(Vector3.Dot(up, hint) > 0f);
            Assert.True(MathF.Abs(Vector3.Dot(Vector3.Cross(fwd, hint), up)) < 1e-4f); // up lies in the plane of forward and hint
        }
    }

    [Theory]
    [InlineData(0.5f, 1f / 60f)]
    [InlineData(0.1f, 0.02f)]
    [InlineData(0.3f, 0.25f)]
    public void SmoothDampConvergesWithoutOvershoot(float smoothTime, float dt)
    {
        var target = new Vector3(10, -4, 2);
        var current = Vector3.Zero;
        // Carried from step to step through the ref argument; resetting it inside the loop would
        // restart the motion each time.
        var velocity = Vector3.Zero;
        var lastDistance = float.MaxValue;
        // Twelve smoothing times are allowed for settling: 0.3 s gives 3.6 s, or about 15 steps of
        // 0.25 s, which also tries steps nearly as long as the smoothing time.
        for (var t = 0f; t < smoothTime * 12f; t += dt)
        {
            current = MathUtil.SmoothDamp(current, target, ref velocity, smoothTime, dt);
            var d = Vector3.Distance(current, target);
            Assert.True(d <= lastDistance + 1e-5f);
            // The start is the origin, so this product begins at 120, the target's squared length,
            // and turns negative once the point has gone beyond the target.
            Assert.True(Vector3.Dot(target - current, target) >= -1e-4f); // never past the target
            lastDistance = d;
        }

        Assert.True(lastDistance < 0.01f);
    }

    /// <summary>
    /// Fractions outside 0 to 1 stop at the nearer end: -0.5 gives 0 and 1.5 gives 10, while 0.25
    /// of the way to 10 is 2.5.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.25f, 2.5f)]
    [InlineData(1.5f, 10f)]
    public void LerpClampsTheFraction(float t, float expected)
    {
        Assert.Equal(expected, MathUtil.Lerp(0f, 10f, t), 5);
        Assert.Equal(new Vector3(expected, 0, 0), MathUtil.Lerp(Vector3.Zero, new Vector3(10, 0, 0), t));
    }

    [Fact]
    public void SlerpIsHalfWayAndAngleAxisTurnsByDegrees()
    {
        var a = Quaternion.Identity;
        var b = MathUtil.AngleAxis(90f, MathUtil.Up);
        var mid = MathUtil.Slerp(a, b, 0.5f);
        Assert.True(MathF.Abs(Quaternion.Dot(mid, MathUtil.AngleAxis(45f, MathUtil.Up))) > 0.99999f);
        // A fraction of 3 is clamped to 1 and must return the end rotation.
        Assert.Equal(b, MathUtil.Slerp(a, b, 3f));
    }
}
