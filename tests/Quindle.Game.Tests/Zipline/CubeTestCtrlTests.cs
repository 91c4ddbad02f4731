/*
 * Drives the CubeTestCtrl rider through letting go, catching a cable and steering in the air, in a
 * scene built by hand. The constructor makes the cables and the rider and runs one frame, so every
 * test begins with a rider that has started. Touch then puts a tagged trigger box on the rider and
 * runs a frame, which means its effect can be checked as soon as it returns. Time moves only
 * through the runner, in steps of 0.02 seconds.
 */
using System.Numerics;
using Quindle.Game.Core;
using Quindle.Game.Zipline;
using Quindle.Platform;
using Quindle.Platform.Animation;
using Quindle.Platform.Physics;
using Quindle.Platform.Scenes;
using Quindle.Platform.Splines;

namespace Quindle.Game.Tests.Zipline;

/// <summary>The test rider on its two cables, each a straight line at height 30.</summary>
public sealed class CubeTestCtrlTests : IDisposable
{
    private readonly GameHost _host = new(new HostOptions { Seed = 4 });
    private readonly HeadlessRunner _runner;
    private readonly CubeTestCtrl _rider;
    private readonly TrackSpline[] _cables;

    public CubeTestCtrlTests()
    {
        // lastCollision is static, so it is cleared here and in Dispose; a value kept from another
        // test could make the first volume count as a repeat.
        CubeTestCtrl.ResetForTests();
        _runner = new HeadlessRunner(_host, 0.02f);
        _cables = new[] { Cable("First", 0f), Cable("Second", 40f) };
        var o = _host.CreateObject("TestRider");
        o.transform.position = new Vector3(0f, 30f, 0f);
        var body = o.AddComponent<Rigidbody>();
        // Without gravity, the speed after letting go comes from the rider's own launch alone,
        // which the zero and 20 checks rely on.
        body.useGravity = false;
        body.isKinematic = true;
        o.AddComponent<BoxCollider>().size = new Vector3(1f);
        var follower = o.AddComponent<SplineFollower>();
        follower.enabled = false;
        _rider = o.AddComponent<CubeTestCtrl>();
        _rider.splineCtrl = follower;
        _rider.splineLine = _cables;
        _rider.hxsAnim = o.AddComponent<Animator>();
        _rider.circle = _host.CreateObject("Circle", o);
        // The references above must be set before this frame, in which the rider starts and takes
        // its first cable and its height.
        _runner.Frames(1);
    }

    private int Anim => _rider.hxsAnim.GetInteger("AnimState");

    public void Dispose() => CubeTestCtrl.ResetForTests();

    [Fact]
    public void It_starts_on_the_first_cable_lets_go_at_a_Free_volume_and_is_launched_at_20_half_a_second_later()
    {
        Assert.Same(_cables[0], _rider.splineCtrl.spline);
        Assert.Equal(30f, _rider.height);
        // A tilt is set beforehand so that the 0 expected below shows that letting go levels the
        // rider.
        _rider.transform.localEulerAngles = new Vector3(15f, 0f, 0f);
        Touch(GameData.free);
        Assert.True(_rider._isFree);
        Assert.False(_rider.splineCtrl.enabled);
        Assert.False(_rider.rigiPlayer.isKinematic);
        Assert.Equal(0f, _rider.transform.localEulerAngles.X, 3);
        Assert.False(_rider.circle.activeSelf);
        Assert.Equal(1, Anim);
        Assert.Equal(GameData.free, _rider.GetCurrentPathType());

        // Touch has already used 0.02 seconds, so this stops at 0.46, before the launch, and the
        // next wait reaches 0.52, just after it.
        _runner.Seconds(0.44f);
        Assert.Equal(Vector3.Zero, _rider.rigiPlayer.velocity);
        _runner.Seconds(0.06f);
        // The dot product with the forward direction is the speed along it, so this checks
        // direction as well as size.
        Assert.Equal(20f, Vector3.Dot(_rider.rigiPlayer.velocity, _rider.transform.forward), 2);
    }

    [Fact]
    public void In_the_air_a_catch_volume_puts_it_on_the_second_cable_at_its_start_at_10_and_a_repeat_is_ignored()
    {
        Touch(GameData.free);
        var again = Touch(GameData.free);
        Assert.True(_rider._isFree);
        _host.DestroyImmediate(again);

        // The repeat launched nothing more: one push of 20.
        _runner.Seconds(0.6f);
        Assert.Equal(20f, _rider.rigiPlayer.velocity.Length(), 2);

        Touch(GameData.zipline);
        Assert.False(_rider._isFree);
        // The volume is a bare box with no cable of its own, so the new cable has to come from the
        // rider's splineLine.
        Assert.Same(_cables[1], _rider.splineCtrl.spline);
        Assert.Equal(0f, _rider.splineCtrl.initialPosition);
        Assert.Equal(10f, _rider.splineCtrl.speed);
        Assert.True(_rider.splineCtrl.enabled);
        Assert.True(_rider.rigiPlayer.isKinematic);
        Assert.True(_rider.circle.activeSelf);
        Assert.Equal(0, Anim);
        Assert.Equal(GameData.zipline, CubeTestCtrl.lastCollision);
    }

    [Fact]
    public void A_drag_in_the_air_turns_it_a_tenth_of_a_degree_per_pixel_holds_its_height_and_flies_it_at_20()
    {
        var input = new Quindle.Platform.Input.ScriptedInput();
        _host.Input.Source = input;
        Touch(GameData.free);
        // Placed 3 above its stored height, so that finding it near 30 again shows the height is
        // being held.
        _rider.transform.position = new Vector3(0f, 33f, 0f);
        input.Press(new Vector2(100f, 100f));
        // The press needs a frame of its own to give the drag a starting point: from 100 to 130 is
        // 30 pixels, which turns the rider 3 degrees.
        _runner.Frames(1);
        input.MoveTo(new Vector2(130f, 100f));
        _runner.Frames(1);

        Assert.Equal(3f, _rider.transform.eulerAngles.Y, 2);
        Assert.Equal(30f, _rider.transform.position.Y, 1);
        // Only three frames, 0.06 seconds, have passed since letting go, so this speed comes from
        // the drag and not from the launch at half a second.
        Assert.Equal(20f, _rider.rigiPlayer.velocity.Length(), 2);
    }

    private TrackSpline Cable(string name, float x)
    {
        var o = _host.CreateObject(name);
        var spline = o.AddComponent<TrackSpline>();
        for (var i = 0; i < 2; i++)
        {
            _host.CreateObject("CP000" + i, o).transform.position = new Vector3(x, 30f, i * 100f);
        }

        // Refresh comes after both points exist, at Z 0 and 100, so that the spline is built from
        // them.
        spline.Refresh();
        return spline;
    }

    private GameObject Touch(string tag)
    {
        var v = _host.CreateObject(tag + "Volume");
        v.tag = tag;
        v.transform.position = _rider.transform.position;
        var box = v.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // A box with sides of 2 centred on the rider's box of 1 is sure to overlap it in the next
        // frame.
        box.size = new Vector3(2f);
        _runner.Frames(1);
        return v;
    }
}
