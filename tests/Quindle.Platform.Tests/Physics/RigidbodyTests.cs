/*
 * Checks how a Rigidbody turns forces, gravity, sleep and the kinematic switch into velocity and
 * motion. Each test takes a new host, runner and body from MakeBody, sets or pushes the body, then
 * reads its state at once or after the runner has advanced some frames. Forces show in the
 * velocity straight away, while movement, gravity and turning need frames. The expected numbers
 * rest on the 0.02 second step that MakeBody gives the runner.
 */
using System.Numerics;
using Quindle.Platform.Mathx;
using Quindle.Platform.Physics;

namespace Quindle.Platform.Tests.Physics;

public class RigidbodyTests
{
    private static (GameHost Host, HeadlessRunner Runner, Rigidbody Body) MakeBody(bool gravity = false, float mass = 1f)
    {
        var host = new GameHost(new HostOptions());
        var obj = host.CreateObject("body");
        var rb = obj.AddComponent<Rigidbody>();
        rb.useGravity = gravity;
        rb.mass = mass;
        return (host, new HeadlessRunner(host, 0.02f), rb);
    }

    [Fact]
    public void VelocityResetThenVelocityChangesGivesExactlyTheirSum()
    {
        var (_, runner, rb) = MakeBody();
        rb.transform.rotation = MathUtil.Euler(0, 90, 20);
        rb.velocity = new Vector3(7, -3, 11);
        rb.angularVelocity = new Vector3(1, 2, 3);

        // Sleeping is what drops both velocities set above: the sum expected below holds no part
        // of (7, -3, 11), and the spin must read zero.
        rb.Sleep();
        rb.WakeUp();
        rb.AddRelativeForce(new Vector3(0, 2, 8), ForceMode.VelocityChange);
        rb.AddRelativeForce(new Vector3(1.6f, 0, 0), ForceMode.VelocityChange);
        rb.AddForce(new Vector3(0, 1, 0), ForceMode.VelocityChange);

        // The two relative pushes add up to (1.6, 2, 8) in the body's own axes and are turned to
        // world axes; the plain push is already in world axes.
        var expected = rb.transform.TransformDirection(new Vector3(1.6f, 2, 8)) + new Vector3(0, 1, 0);
        Assert.True(Vector3.Distance(expected, rb.velocity) < 1e-5f);
        Assert.Equal(Vector3.Zero, rb.angularVelocity);

        var start = rb.transform.position;
        runner.Frames(10);
        Assert.True(Vector3.Distance(start + (expected * 0.2f), rb.transform.position) < 1e-3f);
    }

    [Fact]
    public void SleepingBodyStaysUntilWokenOrPushed()
    {
        var (_, runner, rb) = MakeBody(gravity: true);
        rb.Sleep();
        runner.Frames(10);
        Assert.Equal(Vector3.Zero, rb.transform.position);
        Assert.True(rb.IsSleeping);

        rb.AddForce(new Vector3(0, 0, 5), ForceMode.VelocityChange);
        Assert.False(rb.IsSleeping);
        runner.Frames(1);
        Assert.True(rb.transform.position.Z > 0f);
        Assert.True(rb.velocity.Y < 0f);
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.1f)] // 10 * 0.02 / 2
    [InlineData(ForceMode.Acceleration, 0.2f)] // 10 * 0.02
    [InlineData(ForceMode.Impulse, 5f)] // 10 / 2
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void ForceModesScaleByStepAndMass(ForceMode mode, float expected)
    {
        var (_, _, rb) = MakeBody(mass: 2f);
        rb.AddForce(new Vector3(10, 0, 0), mode);
        Assert.Equal(expected, rb.velocity.X, 5);
    }

    [Fact]
    public void GravityAndKinematicSwitches()
    {
        var (host, runner, falling) = MakeBody(gravity: true);
        var floating = host.CreateObject("floating").AddComponent<Rigidbody>();
        floating.useGravity = false;
        var kinematic = host.CreateObject("kinematic").AddComponent<Rigidbody>();
        kinematic.isKinematic = true;
        kinematic.velocity = new Vector3(0, 0, 3);

        runner.Frames(50); // one second of ticks
        Assert.Equal(-9.81f, falling.velocity.Y, 3);
        // The exact fall is 9.81 / 2 = 4.905; stepping 50 times gives about 5.00 or 4.81,
        // depending on whether velocity or position is advanced first, and the range admits both.
        Assert.InRange(falling.transform.position.Y, -5.1f, -4.8f);
        Assert.Equal(Vector3.Zero, floating.transform.position);
        Assert.Equal(Vector3.Zero, kinematic.transform.position);

        // Switching gravity off keeps the velocity it has; switching kinematic off lets it move.
        falling.useGravity = false;
        var v = falling.velocity;
        kinematic.isKinematic = false;
        kinematic.useGravity = false;
        runner.Frames(5);
        Assert.Equal(v, falling.velocity);
        // The velocity of 3 set while kinematic was kept, so five frames carry it 3 * 5 * 0.02 =
        // 0.3.
        Assert.Equal(0.3f, kinematic.transform.position.Z, 3);
    }

    [Fact]
    public void ForceOffTheCentreTurnsTheBodyAndPointVelocityIncludesTheSpin()
    {
        var (_, runner, rb) = MakeBody();
        rb.AddForceAtPosition(new Vector3(0, 0, 1), new Vector3(1, 0, 0), ForceMode.Impulse);
        Assert.Equal(new Vector3(0, 0, 1), rb.velocity);
        // Torque r x F = (1,0,0) x (0,0,1) = (0,-1,0); unit cube of mass 1 has inertia 1/6.
        Assert.Equal(-6f, rb.angularVelocity.Y, 3);
        var pv = rb.GetPointVelocity(new Vector3(1, 0, 0));
        // Spin x arm = (0,-6,0) x (1,0,0) = (0,0,6), on top of the body's own 1.
        Assert.Equal(1f + 6f, pv.Z, 3);

        rb.angularDrag = 0f;
        var before = rb.transform.forward;
        runner.Frames(1);
        // Rounding can push the dot product just past 1, where Acos would give NaN.
        var turned = MathF.Acos(Math.Clamp(Vector3.Dot(before, rb.transform.forward), -1f, 1f));
        Assert.Equal(6f * 0.02f, turned, 3);
    }
}
