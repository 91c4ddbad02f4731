/*
 * Runs floating bodies on a headless host, from the layout of their sample points to whole minutes
 * of motion. Water and Body build the scene; a test then steps frames and compares position,
 * velocity or counters with numbers worked out by hand. One frame is 0.02 s, the tick those
 * numbers assume. To isolate a single force, tests turn off gravity, damping or the springs, or
 * keep the body's renderer unseen so that it is not snapped onto the water. The last tests cover
 * the simpler floater, which is placed on the surface rather than pushed.
 */
using System.Numerics;
using Quindle.Game.Floating;
using Quindle.Platform;
using Quindle.Platform.Mathx;
using Quindle.Platform.Physics;
using Quindle.Platform.Rendering;
using Quindle.Platform.Scenes;
using Quindle.Platform.Water;

namespace Quindle.Game.Tests.Floating;

public sealed class BuoyancyTests
{
    /// <summary>
    /// A fixed seed makes the host's random draws repeat, so the long simulations come out the same
    /// on every run.
    /// </summary>
    private readonly GameHost _host = new(new HostOptions { Seed = 9 });
    private readonly HeadlessRunner _runner;

    public BuoyancyTests()
    {
        _runner = new HeadlessRunner(_host, 0.02f);
    }

    /// <summary>
    /// The defaults give flat, windless water at height zero, so expected numbers need no wave
    /// term.
    /// </summary>
    private WaterSurface Water(float waveHeight = 0f, float windX = 0f, float windZ = 0f, float choppy = 0f)
    {
        var w = _host.CreateObject("Water").AddComponent<WaterSurface>();
        w.size = 100f;
        w.resolution = 50;
        w.waveHeight = waveHeight;
        w.waveLength = 12f;
        w.choppyScale = choppy;
        w.windX = windX;
        w.windZ = windZ;
        // Simulating at time zero puts the settings above into effect before a body asks for a
        // height.
        w.Simulate(0f);
        return w;
    }

    /// <summary>
    /// The rigid body, collider and renderer are added before the Buoyancy component, and setUp
    /// runs last but before the first frame. A test can therefore override the defaults given here,
    /// including usePhysicsStep.
    /// </summary>
    private Buoyancy Body(Vector3 at, Action<Buoyancy>? setUp = null, bool withRenderer = false, Vector3? box = null)
    {
        var o = _host.CreateObject("Body");
        o.transform.position = at;
        o.AddComponent<Rigidbody>();
        o.AddComponent<BoxCollider>().size = box ?? new Vector3(2f, 1f, 4f);
        if (withRenderer)
        {
            o.AddComponent<MeshRenderer>().material = new Material("m", Color.White);
        }

        var b = o.AddComponent<Buoyancy>();
        b.usePhysicsStep = true;
        setUp?.Invoke(b);
        return b;
    }

    /// <summary>
    /// Slice counts below 2 are raised to 2, because a footprint needs points on both edges: 0 by 1
    /// becomes 2 by 2, four blobs.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 4)]
    [InlineData(3, 2, 6)]
    [InlineData(0, 1, 4)]
    [InlineData(4, 5, 20)]
    public void The_blobs_span_the_box_footprint_corner_to_corner_at_the_blob_height(int slicesX, int slicesZ, int count)
    {
        Water();
        var b = Body(Vector3.Zero, b =>
        {
            b.SlicesX = slicesX;
            b.SlicesZ = slicesZ;
            b.ypos = 0.25f;
            b.sinkForce = 7f;
        });
        _runner.Frames(1);

        Assert.Equal(count, b.Blobs.Count);
        Assert.True(b.SlicesX >= 2 && b.SlicesZ >= 2);
        Assert.All(b.Blobs, p => Assert.Equal(0.25f, p.Y));
        // The box is 2 by 4, so corners lie at x = ±1 and z = ±2. Blobs are stored with z running
        // fastest: the first SlicesZ entries share x = −1, and the last of them sits at z = 2.
        Assert.Equal(new Vector3(-1f, 0.25f, -2f), b.Blobs[0]);
        Assert.Equal(new Vector3(1f, 0.25f, 2f), b.Blobs[^1]);
        Assert.Equal(new Vector3(-1f, 0.25f, 2f), b.Blobs[b.SlicesZ - 1]);
        if (slicesX == 3)
        {
            // With three x slices the middle row lies at x = 0 and has one blob per z slice, two
            // here.
            Assert.Equal(2, b.Blobs.Count(p => p.X == 0f));
        }

        Assert.Equal(count, b.SinkShares.Count);
        // The shares differ from blob to blob but must add up to the whole sinkForce, or the body
        // would sink with a different force than the one set.
        Assert.Equal(7f, b.SinkShares.Sum(), 4);
        Assert.Equal(count, b.RingBuffers.Count);
        Assert.All(b.RingBuffers, r => Assert.Equal(3, r.Length));
        Assert.Equal(new Vector3(0f, -1f, 0f), b.GetComponent<Rigidbody>()!.centerOfMass);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_body_sinks_to_where_its_springs_carry_its_weight_and_settles_there(bool physicsStep)
    {
        Water();
        // Four blobs of 10 per unit carry 9.81 at about a quarter unit under the surface.
        var b = Body(new Vector3(3f, 2f, -4f), b =>
        {
            b.usePhysicsStep = physicsStep;
            b.magnitude = 10f;
            b.dampCoeff = 2f;
            b.interpolation = 0;
        });
        _runner.Seconds(12f);

        // Four springs of 10 give 40 per unit of depth, so a unit mass rests at 9.81 / 40 ≈ 0.245
        // below the surface on either update path.
        Assert.Equal(-9.81f / 40f, b.transform.position.Y, 2);
        // At rest: on the frame path the velocity read between frames holds the push that meets the next step's
        // gravity, so rest shows in the place, not the velocity.
        var rest = b.transform.position;
        _runner.Seconds(1f);
        Assert.True(Vector3.Distance(rest, b.transform.position) < 0.001f);
        Assert.True(Vector3.Dot(b.transform.up, MathUtil.Up) > 0.999f, "it floats level");
        Assert.Equal(3f, b.transform.position.X, 2);
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(50f)]
    public void Stiff_springs_on_the_frame_path_never_carry_a_non_finite_force_into_the_body(float magnitude)
    {
        Water();
        var b = Body(new Vector3(0f, 1f, 0f), b =>
        {
            // Forces are applied per frame here instead of per physics step, the path on which
            // stiff springs can build up a growing swing.
            b.usePhysicsStep = false;
            b.magnitude = magnitude;
        });
        var rb = b.GetComponent<Rigidbody>()!;
        for (var i = 0; i < 8000; i++)
        {
            // Checking after each of the 8000 frames, 160 s in all, catches a bad value even if a
            // later frame would have cleared it.
            _runner.Frames(1);
            Assert.True(Finite(rb.velocity) && Finite(rb.angularVelocity), "motion stays finite");
        }

        // The springs really do swing up this far; the body is stopped once, and says so once.
        Assert.Equal(1, _host.Log.Lines.Count(l => l.Text.Contains("non-finite", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_body_rides_the_waves_near_the_surface_with_every_option_on()
    {
        var water = Water(0.5f, 3f, 1f, 0.8f);
        var b = Body(new Vector3(0f, 0f, 0f), b =>
        {
            b.magnitude = 10f;
            b.dampCoeff = 2f;
            b.ChoppynessAffectsPosition = true;
            b.WindAffectsPosition = true;
            b.xAngleAddsSliding = true;
        }, box: new Vector3(1f, 1f, 1f));
        // Three seconds let the drop from the start position die down, so it does not count
        // towards the extremes measured next.
        _runner.Seconds(3f);
        var lowest = float.MaxValue;
        var highest = float.MinValue;
        for (var i = 0; i < 500; i++)
        {
            _runner.Frames(1);
            var p = b.transform.position;
            // The gap is taken at the body's present x and z because the wind carries it along,
            // and the surface height differs from place to place.
            var gap = p.Y - water.GetHeightChoppyAccurate(p.X, p.Z);
            lowest = MathF.Min(lowest, gap);
            highest = MathF.Max(highest, gap);
        }

        Assert.InRange(lowest, -1.2f, 0.5f);
        Assert.InRange(highest, -1.2f, 0.5f);
        Assert.True(b.transform.position.X > 0.3f, "the wind pushed it downwind");
        Assert.Equal(0, _host.Log.ErrorCount + _host.Log.ExceptionCount);
    }

    [Fact]
    public void With_the_surface_switched_off_the_water_is_flat_at_zero()
    {
        var water = Water();
        // A disabled surface is not the same as none: the body still floats on a flat level at
        // zero, whereas without any water object it gets no push.
        water.enabled = false;
        // An unseen renderer keeps the body from being snapped onto the water when it first turns visible.
        var b = Body(new Vector3(0f, -1f, 0f), b =>
        {
            // Interpolation and damping are zero so that the first tick's push is the bare spring
            // force.
            b.interpolation = 0;
            b.dampCoeff = 0f;
        }, withRenderer: true);
        var rb = b.GetComponent<Rigidbody>()!;
        // With gravity left on, the velocity would also contain one tick of falling.
        rb.useGravity = false;
        _runner.Frames(1);

        // Four blobs at −1 each push up by 2: 8 units of force on a unit mass for one 0.02 s tick.
        Assert.Equal(0.16f, rb.velocity.Y, 4);
        Assert.Equal(0, b.Tick);
    }

    [Fact]
    public void Sinking_takes_a_body_down_and_switching_it_off_brings_it_back()
    {
        Water();
        var b = Body(Vector3.Zero, b =>
        {
            b.magnitude = 10f;
            b.dampCoeff = 2f;
            // The springs can lift with at most 4 × 3 = 12, so a sinkForce of 14 wins at any
            // depth, even before gravity is added.
            b.sinkForce = 14f;
        });
        _runner.Seconds(4f);
        // The floating height is measured rather than computed, which lets the last check ask for
        // a return to the same place.
        var floating = b.transform.position.Y;

        b.Sink(true);
        _runner.Seconds(3f);
        Assert.True(b.transform.position.Y < floating - 2f, "deep water pushes up by at most 3 per blob, less than the sink share");
        var rb = b.GetComponent<Rigidbody>()!;
        // The body is still moving down after three seconds, so it has not found a new, deeper
        // resting point.
        Assert.True(rb.velocity.Y < -1f);

        b.Sink(false);
        _runner.Seconds(12f);
        Assert.Equal(floating, b.transform.position.Y, 1);
    }

    /// <summary>
    /// The factor is 1 − speed / 50 and stops at zero: 25 gives a half, and 60 gives nothing rather
    /// than a push against the wind.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(25f, 0.5f)]
    [InlineData(50f, 0f)]
    [InlineData(60f, 0f)]
    public void The_wind_push_fades_with_speed_and_stops_at_fifty(float speed, float share)
    {
        Water(0f, 4f, 2f);
        var b = Body(Vector3.Zero, b =>
        {
            b.WindAffectsPosition = true;
            b.dampCoeff = 0f;
        }, withRenderer: true);
        var rb = b.GetComponent<Rigidbody>()!;
        rb.useGravity = false;
        // The numbers expected below show that a kinematic body still takes pushes into its
        // velocity on this platform, so the gain can be read from there.
        rb.isKinematic = true;
        rb.velocity = new Vector3(0f, 0f, speed);
        _runner.Frames(1);

        // Wind (4, 2) · 0.1 on a unit mass for one tick, scaled down by speed.
        Assert.Equal(0.4f * 0.02f * share, rb.velocity.X, 4);
        // The body started with this speed along z, so it is subtracted to leave only what the
        // wind added.
        Assert.Equal(0.2f * 0.02f * share, rb.velocity.Z - speed, 3);
    }

    [Fact]
    public void Off_screen_with_every_visibility_check_on_a_body_costs_nothing()
    {
        Water();
        var b = Body(new Vector3(0f, -2f, 0f), b =>
        {
            b.cvisible = true;
            b.wvisible = true;
            b.svisible = true;
            b.WindAffectsPosition = true;
        }, withRenderer: true);
        var rb = b.GetComponent<Rigidbody>()!;
        _runner.Frames(10);

        // Gravity has to go off together with the springs; otherwise an unseen body would fall
        // without anything to hold it up.
        Assert.False(rb.useGravity);
        Assert.Equal(Vector3.Zero, rb.velocity);
        Assert.Equal(0, b.Tick);
        Assert.Equal(0, b.Tack);

        // Seen again, it snaps onto the water and floats; gravity comes back.
        b.GetComponent<MeshRenderer>()!.isVisible = true;
        _runner.Frames(1);
        Assert.True(rb.useGravity);
        // The body started at −2, and no spring of this strength could lift it that far within one
        // 0.02 s frame, so the height proves the snap.
        Assert.True(b.transform.position.Y > -0.1f);
        Assert.NotEqual(0, b.Tick);
    }

    [Fact]
    public void Without_a_renderer_the_visibility_checks_are_dropped_with_a_log_line_each()
    {
        Water();
        var b = Body(Vector3.Zero, b =>
        {
            b.cvisible = true;
            b.svisible = true;
        });
        _runner.Frames(2);
        // Two checks were switched on, so two lines are expected. The second frame makes sure the
        // message is not repeated.
        Assert.Equal(2, _host.Log.Lines.Count(l => l.Text == "Renderer to check visibility not assigned."));
        // If a check stayed on with no renderer to ask, the body could count as hidden and lose
        // its gravity.
        Assert.False(b.cvisible || b.wvisible || b.svisible);
        Assert.True(b.GetComponent<Rigidbody>()!.useGravity);
    }

    [Fact]
    public void Without_water_nothing_is_pushed()
    {
        var b = Body(new Vector3(1f, 5f, 1f));
        var rb = b.GetComponent<Rigidbody>()!;
        rb.useGravity = false;
        _runner.Seconds(1f);
        Assert.Equal(Vector3.Zero, rb.velocity);
        Assert.Equal(new Vector3(1f, 5f, 1f), b.transform.position);
    }

    /// <summary>
    /// The values fit a gain of a hundredth of the pitch, less one decay of 0.05: 10° gives 0.1 −
    /// 0.05. An angle of 340° counts as −20°, giving −0.2 + 0.05 = −0.15. At 5° and 355° nothing is
    /// left after the decay, and 90° and 270° add no slide.
    /// </summary>
    [Theory]
    [InlineData(10f, 0.05f)]
    [InlineData(5f, 0f)]
    [InlineData(90f, 0f)]
    [InlineData(270f, 0f)]
    [InlineData(355f, 0f)]
    [InlineData(340f, -0.15f)]
    public void Pitching_adds_to_the_slide_which_then_decays(float pitch, float afterFirstTick)
    {
        Water();
        var b = Body(Vector3.Zero, b => b.xAngleAddsSliding = true, withRenderer: true);
        var rb = b.GetComponent<Rigidbody>()!;
        // A kinematic body keeps the rotation set by hand, and the later frames need that pitch to
        // stay steady.
        rb.isKinematic = true;
        b.transform.rotation = MathUtil.Euler(pitch, 0f, 0f);
        _runner.Frames(1);
        Assert.Equal(afterFirstTick, b.SlideAccel, 4);

        // A steady pitch adds nothing more; the slide decays by 0.05 a tick to zero.
        _runner.Frames(5);
        // The largest remainder, −0.15, is gone after three decays. Exact equality shows that the
        // slide lands on zero from either side instead of swinging around it.
        Assert.Equal(0f, b.SlideAccel);
    }

    [Fact]
    public void A_slide_of_a_whole_unit_or_more_accelerates_the_body_along_its_nose()
    {
        Water();
        var b = Body(Vector3.Zero, b =>
        {
            b.xAngleAddsSliding = true;
            b.slideFactor = 1f;
            b.dampCoeff = 0f;
            // With the springs, damping and gravity at zero, the slide is the only thing left that
            // can move the body.
            b.magnitude = 0f;
        }, withRenderer: true);
        var rb = b.GetComponent<Rigidbody>()!;
        rb.isKinematic = true;
        rb.useGravity = false;
        b.transform.rotation = MathUtil.Euler(30f, 0f, 0f);
        _runner.Frames(1);

        // 30° nose down with factor 1 adds 3: a forward acceleration of 3 for one tick.
        Assert.Equal(2.95f, b.SlideAccel, 4);
        // The nose points downwards, so the push has a vertical part too; projecting onto forward
        // measures all of it.
        var along = Vector3.Dot(rb.velocity, b.transform.forward);
        Assert.Equal(3f * 0.02f, along, 2);
    }

    [Fact]
    public void A_kinematic_floater_sits_on_the_surface_plus_its_offset()
    {
        var water = Water(0.6f, 2f, 1f, 0.8f);
        var o = _host.CreateObject("Ring");
        o.transform.position = new Vector3(4f, 9f, -3f);
        var ring = o.AddComponent<Boyant>();
        ring.buoyancy = 0.25f;
        for (var i = 0; i < 30; i++)
        {
            _runner.Frames(1);
            var p = o.transform.position;
            // Choppy waves shift surface points sideways, so the height is looked up at x minus
            // that shift, and the offset is added afterwards.
            var expected = water.GetHeightAccurate(p.X - water.GetChoppyAccurate(p.X, p.Z), p.Z) + 0.25f;
            Assert.Equal(expected, p.Y, 4);
            // The floater follows the surface in height only; x and z must stay exactly as placed.
            Assert.Equal(4f, p.X);
            Assert.Equal(-3f, p.Z);
        }
    }

    [Fact]
    public void A_kinematic_floater_without_water_stays_put()
    {
        var o = _host.CreateObject("Ring");
        o.transform.position = new Vector3(1f, 2f, 3f);
        o.AddComponent<Boyant>();
        _runner.Frames(10);
        Assert.Equal(new Vector3(1f, 2f, 3f), o.transform.position);
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
