/*
 * Checks how CameraFollowCtrl picks its place and aim from the state of a SliderCtrl. The tests
 * set the slider's flags by hand instead of playing a run, which moves the camera between sliding,
 * flying, finishing and circling. The constructor places fixed points for the camera to chase or
 * look at and runs one frame so that the components start. The waits of a few seconds give the
 * eased motion time to settle before positions are compared.
 */
using System.Numerics;
using Quindle.Game.Cameras;
using Quindle.Game.Slide;
using Quindle.Platform;
using Quindle.Platform.Mathx;
using Quindle.Platform.Physics;
using Quindle.Platform.Scenes;
using Quindle.Platform.Timing;

namespace Quindle.Game.Tests.Cameras;

public sealed class CameraFollowCtrlTests
{
    private readonly GameHost _host = new(new HostOptions { Clock = new ManualClock(new DateTime(2026, 1, 1)) });
    private readonly HeadlessRunner _runner;
    private readonly SliderCtrl _slider;
    private readonly CameraFollowCtrl _camera;
    private readonly Transform _moveTo;
    private readonly Transform _lookSlide;
    private readonly Transform _target2;
    private readonly Transform _target3;
    private readonly Transform _lookAir;

    public CameraFollowCtrlTests()
    {
        _runner = new HeadlessRunner(_host, 0.02f);
        var sliderObj = _host.CreateObject("Slider");
        sliderObj.AddComponent<Rigidbody>().useGravity = false;
        _slider = sliderObj.AddComponent<SliderCtrl>();
        // The points lie far apart, so a position or aim check also tells which point the camera
        // has chosen.
        _moveTo = Point("MoveTo", new Vector3(0f, 5f, -10f));
        _lookSlide = Point("LookSlide", new Vector3(0f, 0f, 10f));
        _target2 = Point("Target2", new Vector3(20f, 10f, 0f));
        _target3 = Point("Target3", new Vector3(-20f, 2f, 30f));
        _lookAir = Point("LookAir", new Vector3(0f, 0f, 40f));
        var cam = _host.CreateObject("MainCamera");
        _camera = cam.AddComponent<CameraFollowCtrl>();
        _camera.sliderCtrl = _slider;
        _camera.MoveTo = _moveTo;
        _camera.lookAtSlide = _lookSlide;
        _camera.target2 = _target2;
        _camera.target3 = _target3;
        _camera.lookAtAir = _lookAir;
        _runner.Frames(1);
    }

    private Transform Cam => _camera.transform;

    [Fact]
    public void While_sliding_it_chases_the_follow_point_and_looks_at_the_slider_without_rolling()
    {
        _runner.Seconds(0.25f);
        var half = Vector3.Distance(Cam.position, _moveTo.position);
        // The camera starts at the origin, about 11.2 from the follow point. The upper bound shows
        // that it has moved, the lower one that it does not jump there.
        Assert.InRange(half, 1f, 10f);
        _runner.Seconds(3f);
        Assert.True(Vector3.Distance(Cam.position, _moveTo.position) < 0.05f);
        AssertLooksAt(_lookSlide.position);
        // A right vector with no height means a level horizon.
        Assert.Equal(0f, Cam.right.Y, 4);
    }

    [Fact]
    public void A_missing_follow_point_leaves_the_position_alone_while_it_keeps_aiming()
    {
        // Only the aim is left to work, so the position set by hand must stay exactly as written.
        _camera.MoveTo = null;
        Cam.position = new Vector3(3f, 3f, 3f);
        _runner.Seconds(1f);
        Assert.Equal(new Vector3(3f, 3f, 3f), Cam.position);
        AssertLooksAt(_lookSlide.position);
    }

    [Fact]
    public void Thrown_off_it_chases_the_flight_point_and_looks_at_the_air_point()
    {
        // Half a second of sliding first makes the flight begin from a camera already under way.
        _runner.Seconds(0.5f);
        _slider._isSetFall = true;
        _runner.Seconds(4f);
        Assert.True(Vector3.Distance(Cam.position, _target2.position) < 0.05f);
        AssertLooksAt(_lookAir.position);
    }

    [Fact]
    public void After_the_finish_it_glides_to_the_finish_point_then_circles_once_every_36_s()
    {
        // This flag alone sends the camera to the finish point. Circling waits for _isStopMove.
        _slider._isGamePass = true;
        _runner.Seconds(4f);
        Assert.True(Vector3.Distance(Cam.position, _target3.position) < 0.05f);
        AssertLooksAt(_lookAir.position);

        // Raised only once the camera has arrived, because the circle keeps the radius and height
        // it starts with.
        _slider._isStopMove = true;
        var centre = _lookAir.position;
        var start = Cam.position - centre;
        // A quarter of the 36 s circle, hence the 90 degrees below.
        _runner.Seconds(9f);
        var now = Cam.position - centre;
        Assert.Equal(start.Length(), now.Length(), 2);
        Assert.Equal(start.Y, now.Y, 2);
        // Height is removed from both offsets to get the angle in the ground plane. Acos gives 0
        // to 180 without a sign, so it is the same for either direction of travel.
        var angle = MathF.Acos(Vector3.Dot(Vector3.Normalize(start with { Y = 0 }), Vector3.Normalize(now with { Y = 0 }))) * 180f / MathF.PI;
        Assert.Equal(90f, angle, 0);
        AssertLooksAt(centre, 0.01f);
    }

    [Fact]
    public void With_a_roll_point_the_camera_rolls_toward_its_up_direction()
    {
        var roll = Point("RollTo", Vector3.Zero);
        roll.localRotation = MathUtil.AngleAxis(60f, Vector3.UnitZ);
        _camera.RollTo = roll;
        // With no point to chase, the camera stays at (0, 0, −10) and looks straight along +Z. The
        // roll point's up direction is square to that line of sight, so the camera's up can match
        // it fully.
        _camera.MoveTo = null;
        _camera.lookAtSlide = _lookSlide;
        Cam.position = new Vector3(0f, 0f, -10f);
        _runner.Seconds(3f);
        Assert.True(Vector3.Dot(Cam.up, roll.up) > 0.99f);
        AssertLooksAt(_lookSlide.position);
    }

    [Fact]
    public void The_roll_carries_on_smoothly_when_the_slider_is_thrown_off()
    {
        var roll = Point("RollTo", Vector3.Zero);
        roll.localRotation = MathUtil.AngleAxis(60f, Vector3.UnitZ);
        _camera.RollTo = roll;
        _runner.Seconds(3f);
        var up = Cam.up;
        Assert.True(Vector3.Dot(up, roll.up) > 0.99f);

        _slider._isSetFall = true;
        _runner.Frames(1);
        // A fall back to level would bring this dot product down to about 0.5, from a roll of 60
        // degrees.
        Assert.True(Vector3.Dot(Cam.up, up) > 0.98f, "no jump back to level at the change of phase");
        _runner.Seconds(3f);
        // From the flight point the line of sight is not square to the roll direction, so even a
        // perfect roll reaches only about 0.96. That is why the bound is lower than the 0.99 used
        // while sliding.
        Assert.True(Vector3.Dot(Cam.up, roll.up) > 0.9f, "still rolled while flying");
        AssertLooksAt(_lookAir.position);
    }

    [Fact]
    public void After_a_loss_it_stays_in_the_flying_phase_and_settles_on_the_flight_point()
    {
        _slider._isSetFall = true;
        // A lost game must not select the finish point, which only the pass flag does in these
        // tests.
        _slider._isGameOver = true;
        _runner.Seconds(4f);
        Assert.True(Vector3.Distance(Cam.position, _target2.position) < 0.05f);
        AssertLooksAt(_lookAir.position);
    }

    [Fact]
    public void Disabled_it_does_nothing()
    {
        _camera.enabled = false;
        Cam.position = new Vector3(1f, 2f, 3f);
        _runner.Seconds(1f);
        Assert.Equal(new Vector3(1f, 2f, 3f), Cam.position);
    }

    private Transform Point(string name, Vector3 position)
    {
        var o = _host.CreateObject(name);
        o.transform.position = position;
        return o.transform;
    }

    /// <summary>
    /// Compares directions by dot product, so distance does not matter. The default tolerance
    /// allows about 2.6 degrees, and the 0.01 used while circling about 8. The point must differ
    /// from the camera's position, or there is no direction to normalize.
    /// </summary>
    private void AssertLooksAt(Vector3 point, float tolerance = 0.001f)
    {
        var towards = Vector3.Normalize(point - Cam.position);
        Assert.True(Vector3.Dot(Cam.forward, towards) > 1f - tolerance, $"forward {Cam.forward} towards {towards}");
    }
}
