/*
 * Checks three camera components on their own small scenes: SmoothFollow, ShakeCam and
 * CameraRotateCtrl. Follow builds a camera and target without running a frame, so a test can set
 * the damping before the first tick counts. Shaker does run one, so that the shake component has
 * started before it is triggered. The rest is stepped in frames of 0.02 s and compared with the
 * expected place, aim or viewport.
 */
using System.Numerics;
using Quindle.Game.Cameras;
using Quindle.Platform;
using Quindle.Platform.Input;
using Quindle.Platform.Mathx;
using Quindle.Platform.Rendering;
using Quindle.Platform.Scenes;

namespace Quindle.Game.Tests.Cameras;

public sealed class FollowAndShakeCameraTests
{
    private readonly GameHost _host = new(new HostOptions { Seed = 3 });
    private readonly HeadlessRunner _runner;

    public FollowAndShakeCameraTests()
    {
        // One physics tick per frame keeps the follow steps countable.
        _runner = new HeadlessRunner(_host, 0.02f);
    }

    /// <summary>
    /// The target stands at the origin, and the yaw of 90 degrees makes it face +x. The follow
    /// component is returned with no target set, which the test without a target relies on.
    /// </summary>
    private (SmoothFollow Follow, Transform Target) Follow(Vector3 cameraAt)
    {
        var target = _host.CreateObject("Target").transform;
        target.rotation = MathUtil.Euler(0f, 90f, 0f);
        var cam = _host.CreateObject("Camera");
        cam.AddComponent<Camera>();
        cam.transform.position = cameraAt;
        return (cam.AddComponent<SmoothFollow>(), target);
    }

    /// <summary>
    /// The share closed is damping × 0.02, held to at most 1. Damping 5 closes 0.1 and leaves 0.9;
    /// 50 closes everything; 80 would give 1.6 and overshoot, but is cut to 1 and lands on the
    /// spot.
    /// </summary>
    [Theory]
    [InlineData(5f, 0.9f)]
    [InlineData(50f, 0f)]
    [InlineData(80f, 0f)]
    public void Each_physics_tick_closes_damping_times_the_tick_of_the_remaining_distance(float damping, float leftAfterOneTick)
    {
        var (follow, target) = Follow(new Vector3(0f, 3f, 20f));
        follow.target = target;
        follow.damping = damping;
        // Behind a target that faces +x means on its −x side, 3 up.
        var wanted = new Vector3(-3f, 3f, 0f);
        // About 20.2 here, so damping 5 leaves about 18.2 after one tick.
        var before = Vector3.Distance(follow.transform.position, wanted);

        _runner.Frames(1);

        Assert.Equal(leftAfterOneTick * before, Vector3.Distance(follow.transform.position, wanted), 3);
    }

    [Fact]
    public void It_turns_towards_the_target_gradually_or_at_once()
    {
        // The camera starts at the very spot it should follow from, and a damping of 100 holds it
        // there. Only the rotation changes, so the aim worked out after the first tick stays
        // valid.
        var (smooth, target) = Follow(new Vector3(-3f, 3f, 0f));
        smooth.target = target;
        smooth.damping = 100f;
        _runner.Frames(1);
        var aim = Vector3.Normalize(target.position - smooth.transform.position);
        Assert.True(Vector3.Dot(smooth.transform.forward, aim) < 0.99f, "a smooth turn is not there after one tick");
        _runner.Seconds(2f);
        Assert.True(Vector3.Dot(smooth.transform.forward, aim) > 0.9999f);

        // Facing +z again puts the camera at a right angle to the aim, so the check after a single
        // tick can pass only by an immediate turn.
        smooth.transform.rotation = Quaternion.Identity;
        smooth.smoothRotation = false;
        _runner.Frames(1);
        Assert.True(Vector3.Dot(smooth.transform.forward, aim) > 0.9999f);
    }

    [Fact]
    public void Without_a_target_it_stays_and_the_back_key_quits()
    {
        var (follow, _) = Follow(new Vector3(1f, 2f, 3f));
        var input = new ScriptedInput();
        _host.Input.Source = input;
        // These frames also show that no quit is requested until the key is held.
        _runner.Frames(5);
        Assert.Equal(new Vector3(1f, 2f, 3f), follow.transform.position);
        Assert.False(_host.Device.QuitRequested);

        input.HoldKey(Key.Escape);
        _runner.Frames(1);
        Assert.True(_host.Device.QuitRequested);
    }

    private (ShakeCam Shake, Camera Camera) Shaker()
    {
        var o = _host.CreateObject("ShakeCamera");
        var camera = o.AddComponent<Camera>();
        var shake = o.AddComponent<ShakeCam>();
        _runner.Frames(1);
        return (shake, camera);
    }

    [Fact]
    public void A_shake_jitters_only_the_left_and_bottom_edges_and_then_restores_the_whole_view()
    {
        var (shake, camera) = Shaker();
        // The second round shows that a finished shake can be triggered again and runs its full
        // time.
        for (var round = 0; round < 2; round++)
        {
            shake.isShake = true;
            // Equal views collapse into one entry, so the count at the end is the number of
            // different views seen.
            var jitters = new HashSet<ViewportRect>();
            for (var f = 0; f < 9; f++)
            {
                _runner.Frames(1);
                var r = camera.rect;
                Assert.InRange(r.x, -0.005f, 0.01f);
                Assert.InRange(r.y, -0.005f, 0.01f);
                // The far edges stay put because the size makes up for the offset: x = 0.01 goes
                // with a width of 0.99, x = −0.005 with 1.005.
                Assert.Equal(1f, r.x + r.width, 5);
                Assert.Equal(1f, r.y + r.height, 5);
                jitters.Add(r);
                Assert.True(shake.isShake);
            }

            // 0.2 s of 0.02 s frames: the tenth frame ends it, or the eleventh when the sum rounds short.
            _runner.Frames(1);
            if (shake.isShake)
            {
                _runner.Frames(1);
            }

            // The component lowers the flag itself when the time is up; the test only raises it.
            Assert.False(shake.isShake);
            Assert.Equal(ViewportRect.Full, camera.rect);
            Assert.True(jitters.Count >= 3, "the view moved several times");
        }
    }

    [Fact]
    public void A_shake_of_no_length_never_runs()
    {
        var o = _host.CreateObject("ShakeCamera");
        var camera = o.AddComponent<Camera>();
        var shake = o.AddComponent<ShakeCam>();
        shake.setShakeTime = 0f;
        shake.isShake = true;
        _runner.Frames(20);
        // The flag is lowered at the end of a running shake. With no length none runs, so it stays
        // raised and the view stays whole.
        Assert.True(shake.isShake);
        Assert.Equal(ViewportRect.Full, camera.rect);
    }

    [Fact]
    public void The_look_at_camera_keeps_facing_its_target()
    {
        var target = _host.CreateObject("Kart").transform;
        var vice = _host.CreateObject("Tower").AddComponent<Camera>();
        vice.transform.position = new Vector3(0f, 10f, -10f);
        var ctrl = _host.CreateObject("Director").AddComponent<CameraRotateCtrl>();
        ctrl.target = target;
        ctrl.viceCamera = vice;
        // The two places lie on different sides of the tower, so an aim taken only once would fail
        // on the second.
        foreach (var p in new[] { new Vector3(5f, 0f, 5f), new Vector3(-8f, 1f, 2f) })
        {
            target.position = p;
            _runner.Frames(1);
            var aim = Vector3.Normalize(p - vice.transform.position);
            Assert.True(Vector3.Dot(vice.transform.forward, aim) > 0.9999f);
            Assert.True(vice.transform.right.Y is > -1e-4f and < 1e-4f, "turned with the world's up");
        }
    }
}
