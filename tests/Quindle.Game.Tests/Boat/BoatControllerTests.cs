/*
 * Drives a BoatController with scripted phone tilts in a headless host and checks thrust,
 * steering, motor yaw and engine pitch. The constructor builds a boat with a body, a child motor
 * and an engine sound, then runs one frame so that the flat pose becomes the neutral tilt. Tests
 * then set a tilt, run one frame to have it read and count physics ticks from there. Some tests
 * write accel or the motor yaw by hand after that reading frame, so that the next tick starts from
 * a known value.
 */
using System.Numerics;
using Quindle.Game.Boat;
using Quindle.Platform;
using Quindle.Platform.Audio;
using Quindle.Platform.Input;
using Quindle.Platform.Mathx;
using Quindle.Platform.Physics;
using Quindle.Platform.Scenes;

namespace Quindle.Game.Tests.Boat;

public sealed class BoatControllerTests
{
    private static readonly Vector3 Flat = new(0f, 0f, -1f);

    private readonly GameHost _host = new(new HostOptions { Seed = 2 });
    private readonly HeadlessRunner _runner;
    private readonly ScriptedInput _input = new();
    private readonly BoatController _boat;
    private readonly GameObject _motor;
    private readonly AudioSource _engine;

    public BoatControllerTests()
    {
        // Frames of 0.02 s give one physics tick a frame, so the tests can count steps.
        _runner = new HeadlessRunner(_host, 0.02f);
        _host.Input.Source = _input;
        _input.SetAcceleration(Flat);
        var o = _host.CreateObject("Boat");
        var rb = o.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.mass = 20f;
        _motor = _host.CreateObject("Motor", o);
        _engine = o.AddComponent<AudioSource>();
        _boat = o.AddComponent<BoatController>();
        _boat.m_motors.Add(_motor);
        _boat.m_boatAudioSource = _engine;
        // The boat takes its neutral tilt when it starts. Without this frame the first Tilt of a
        // test would itself become neutral and read as zero.
        _runner.Frames(1);
    }

    /// <summary>Tilts the phone so the controller reads throttle <paramref name="v"/> and steering <paramref name="h"/>.</summary>
    private void Tilt(float v, float h) => _input.SetAcceleration(new Vector3(h, -v, -1f));

    /// <summary>One frame reads the tilt; each later frame runs one physics tick with it.</summary>
    private void Ticks(int n) => _runner.Frames(n);

    [Fact]
    public void Full_throttle_builds_thrust_by_half_a_unit_a_tick_up_to_the_final_speed()
    {
        Tilt(1f, 0f);
        Ticks(1);
        Ticks(1);
        Assert.Equal(0.5f, _boat.accel, 4);
        Ticks(9);
        Assert.Equal(5f, _boat.accel, 3);
        // Ten steps are already taken, so 190 more make 200 × 0.5 = 100. The 50 after that must
        // add nothing.
        Ticks(190);
        Assert.Equal(100f, _boat.accel, 2);
        Ticks(50);
        Assert.Equal(100f, _boat.accel, 2);
    }

    /// <summary>
    /// The expected values are the fixed points of a = (a + 0.5) × v, that is 0.5v / (1 − v): 0.25
    /// / 0.5 = 0.5 and 0.45 / 0.1 = 4.5. At v = 1 there is no such point, and the speed limit ends
    /// the climb instead.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.9f, 4.5f)]
    public void Partial_throttle_settles_where_the_step_and_the_scale_balance(float v, float settled)
    {
        Tilt(v, 0f);
        Ticks(400);
        Assert.Equal(settled, _boat.accel, 2);
    }

    [Fact]
    public void Any_backward_tilt_brakes_by_one_a_tick_down_to_the_reverse_limit()
    {
        Assert.Equal(30f, _boat.accelBreak, 4);
        Tilt(-0.1f, 0f);
        Ticks(1);
        // Set after the tilt has been read, so the next tick is the first to brake: 0.5 − 1 =
        // −0.5.
        _boat.accel = 0.5f;
        Ticks(1);
        Assert.Equal(-0.5f, _boat.accel, 4);
        // From −0.5 whole steps of one lead to −29.5 and then −30.5. Braking stops once the limit
        // of −30 is passed, so the thrust rests half a unit beyond it and the remaining ticks
        // change nothing.
        Ticks(60);
        Assert.InRange(_boat.accel, -31f, -30f);
        Assert.Equal(-30.5f, _boat.accel, 3);
    }

    /// <summary>
    /// The step is 0.5 towards zero from either side. A thrust smaller than one step, such as 0.3,
    /// is left as it is.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(5f, 4.5f)]
    [InlineData(-5f, -4.5f)]
    public void Coasting_eases_the_thrust_back_by_one_step(float before, float after)
    {
        Ticks(1);
        _boat.accel = before;
        Ticks(1);
        Assert.Equal(after, _boat.accel, 4);
    }

    [Fact]
    public void The_tilt_is_read_against_the_neutral_one_and_capped_at_length_one()
    {
        // Held at an angle when the boat starts: that angle is neutral.
        var host = new GameHost(new HostOptions());
        var input = new ScriptedInput();
        host.Input.Source = input;
        input.SetAcceleration(new Vector3(0.2f, -0.3f, -0.93f));
        var boat = host.CreateObject("Boat").AddComponent<BoatController>();
        var runner = new HeadlessRunner(host, 0.02f);
        runner.Frames(2);
        // The neutral tilt is stored as (y, x) of the acceleration, so the vertical part comes
        // first.
        Assert.Equal(new Vector2(-0.3f, 0.2f), boat.m_androidInputInit);
        Assert.Equal(0f, boat.m_verticalInput, 5);
        Assert.Equal(0f, boat.m_horizontalInput, 5);

        // Against the neutral tilt this is 1.2 − 0.2 = 1 sideways and 1.3 − 0.3 = 1 forward. The
        // length √2 is cut to 1, which leaves √0.5 on both axes.
        input.SetAcceleration(new Vector3(1.2f, -1.3f, 0f));
        runner.Frames(1);
        Assert.Equal(MathF.Sqrt(0.5f), boat.m_verticalInput, 4);
        Assert.Equal(MathF.Sqrt(0.5f), boat.m_horizontalInput, 4);

        // Takes the tilt held now as the new neutral, so the same reading gives zero from the next
        // frame.
        boat.initPosition();
        runner.Frames(1);
        Assert.Equal(0f, boat.m_verticalInput, 5);

        // Values set by hand last only until the next frame reads the tilt and overwrites them.
        boat.setInputs(0.4f, -0.2f);
        Assert.Equal(0.4f, boat.m_verticalInput);
        runner.Frames(1);
        Assert.Equal(0f, boat.m_verticalInput, 5);
    }

    /// <summary>
    /// One tick covers a fifth of the shorter way to −70. From 0 that gives −14; 350 counts as −10,
    /// and −10 − 60 / 5 = −22; from 20 it is 20 − 90 / 5 = 2.
    /// </summary>
    [Theory]
    [InlineData(0f, -14f)]
    [InlineData(350f, -22f)]
    [InlineData(20f, 2f)]
    public void Full_steering_swings_the_motors_a_fifth_of_the_way_to_minus_seventy_a_tick(float startYaw, float afterOneTick)
    {
        Tilt(0f, 1f);
        Ticks(1);
        _motor.transform.localEulerAngles = new Vector3(0f, startYaw, 0f);
        Ticks(1);
        var yaw = _motor.transform.localEulerAngles.Y;
        // Euler angles come back between 0 and 360, so −14 reads as 346 and is folded to a signed
        // angle. The 290 below is −70 in the same form.
        Assert.Equal(afterOneTick, yaw > 180f ? yaw - 360f : yaw, 2);
        Ticks(100);
        Assert.Equal(290f, _motor.transform.localEulerAngles.Y, 1);
    }

    [Theory]
    [InlineData(0f, 0.4f)]
    [InlineData(1f, 1.2f)]
    [InlineData(-1f, 0.84f)]
    public void The_engine_pitch_follows_the_throttle(float v, float settled)
    {
        Tilt(v, 0f);
        // Thrust alone needs 200 ticks to reach its top, so the long run leaves the pitch time to
        // settle after it.
        Ticks(1500);
        Assert.Equal(settled, _engine.pitch, 3);
    }

    [Fact]
    public void Steering_turns_and_rolls_the_boat_and_throttle_lifts_its_bow()
    {
        var rb = _boat.GetComponent<Rigidbody>()!;
        Tilt(0.8f, 0.5f);
        Ticks(10);
        // Angular velocity is in world axes. Turned into the boat's own axes, Y is yaw, X is pitch
        // and Z is roll, whatever way the boat has turned by then.
        var local = _boat.transform.InverseTransformDirection(rb.angularVelocity);
        Assert.True(local.Y > 0f, "yaws towards the tilt");
        Assert.True(local.X < 0f, "the bow rises under throttle");
        Assert.True(local.Z < 0f, "rolls against the steering");
    }

    [Fact]
    public void Without_motors_or_sound_it_still_drives()
    {
        _boat.m_motors.Clear();
        _boat.m_enableAudio = false;
        // A pitch set by hand shows whether anything still writes to the source while audio is
        // off.
        _engine.pitch = 1f;
        Tilt(1f, 0f);
        Ticks(20);
        Assert.Equal(1f, _engine.pitch);
        Assert.True(_boat.accel > 5f);
        Assert.Equal(0, _host.Log.ErrorCount + _host.Log.ExceptionCount);
    }
}
