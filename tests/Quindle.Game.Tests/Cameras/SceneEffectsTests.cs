/*
 * Checks small scene components one by one: fading streaks and the wind that switches them, timed
 * removal, a body set moving by a trigger, markers that survive scene loads, and a trigger that
 * toggles a component. Streak and Mover build the objects several tests need. Timing is checked by
 * counting frames of 0.02 s, except for the wind, which uses a coarser runner on the same host.
 * Trigger tests first run a frame with the mover far off, so that moving it to the origin counts
 * as an entry.
 */
using System.Numerics;
using Quindle.Game.Cameras;
using Quindle.Platform;
using Quindle.Platform.Physics;
using Quindle.Platform.Scenes;
using Quindle.Platform.Widgets;

namespace Quindle.Game.Tests.Cameras;

public sealed class SceneEffectsTests
{
    private readonly GameHost _host = new(new HostOptions { Seed = 5 });
    private readonly HeadlessRunner _runner;

    public SceneEffectsTests()
    {
        _runner = new HeadlessRunner(_host, 0.02f);
    }

    private LineShakeCtrl Streak(float zAngle, float moveSpeed = 1f, GameObject? parent = null)
    {
        var o = _host.CreateObject("Streak", parent);
        o.AddComponent<WidgetRect>();
        o.AddComponent<Image>();
        o.transform.localPosition = new Vector3(10f, 20f, 0f);
        // The angle is set before the streak component is added, since the slide speed comes from
        // the angle it starts with.
        o.transform.localEulerAngles = new Vector3(0f, 0f, zAngle);
        var line = o.AddComponent<LineShakeCtrl>();
        line.moveSpeed = moveSpeed;
        return line;
    }

    /// <summary>
    /// Speed is the start angle times moveSpeed in units a second. Over half a second 90 × 1 and 45
    /// × 2 both give 45, and an angle of 0 does not move.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(90f, 1f, 45f)]
    [InlineData(45f, 2f, 45f)]
    public void A_streak_fades_in_and_slides_by_its_start_angle_then_hides_at_its_start(float z, float speed, float distanceInHalfASecond)
    {
        var line = Streak(z, speed);
        var image = line.GetComponent<Image>()!;
        var start = line.transform.localPosition;
        _runner.Frames(1);
        // The opacity starts at 0.6 and gains 0.02 in the first frame.
        Assert.Equal(0.62f, image.color.a, 3);

        _runner.Frames(24);
        Assert.Equal(distanceInHalfASecond, Vector3.Distance(start, line.transform.localPosition), 1);
        Assert.True(image.color.a > 1f - 1e-4f || image.color.a > 1f, "fully faded in by half a second");
        Assert.Equal(1f, image.color.r);

        // 52 frames in all make 1.04 s, just past the streak's one second.
        _runner.Frames(27);
        Assert.Equal(0f, image.color.a);
        Assert.Equal(start, line.transform.localPosition);
    }

    [Fact]
    public void Restarting_a_playing_streak_resets_its_opacity_and_time_but_not_its_place()
    {
        var line = Streak(90f);
        _runner.Frames(30);
        var at = line.transform.localPosition;
        line.Restart();
        Assert.Equal(0.6f, line.Alpha);
        Assert.Equal(1f, line.time);
        Assert.Equal(at, line.transform.localPosition);
        // 45 frames are 0.9 s, so the new second is not over, though 1.5 s have passed since the
        // start. At 90 units a second the streak covers about 81, well over the 60 asked for.
        _runner.Frames(45);
        Assert.True(line.time > 0f, "a full second again");
        Assert.True(line.transform.localPosition.X - at.X > 60f, "it slides on from where it was");
    }

    [Fact]
    public void The_wind_switches_groups_every_gap_and_restarts_the_streaks_it_switches_on()
    {
        // Quarter-second frames are exact in binary, so the countdown reaches its switch on a
        // predictable frame.
        var runner = new HeadlessRunner(_host, 0.25f);
        var part1 = _host.CreateObject("Part1");
        var part2 = _host.CreateObject("Part2");
        var a = Streak(90f, 1f, part1);
        var b = Streak(90f, 1f, part2);
        var wind = _host.CreateObject("Wind").AddComponent<WindPartCtrl>();
        wind.part1 = part1;
        wind.part2 = part2;

        // 1.1 s counts down over five quarter-second frames; the sixth switches.
        runner.Frames(5);
        Assert.True(part1.activeSelf && part2.activeSelf);
        // The streak's own second has run out after 1.25 s. A time of 1 one frame later can
        // therefore come only from a restart by the wind.
        Assert.True(b.time <= 0f);
        runner.Frames(1);
        Assert.False(part1.activeSelf);
        Assert.True(part2.activeSelf);
        Assert.Equal(1f, b.time);
        Assert.Equal(0.6f, b.Alpha);

        // The second gap takes as many frames as the first and switches back the other way.
        runner.Frames(5);
        Assert.False(part1.activeSelf);
        runner.Frames(1);
        Assert.True(part1.activeSelf);
        Assert.False(part2.activeSelf);
        Assert.Equal(1f, a.time);
    }

    /// <summary>
    /// One second is nominally 50 frames. Checking at 49 and 52 leaves room for rounding in the
    /// summed time; a time of 0 is gone after the first frame.
    /// </summary>
    [Theory]
    [InlineData(0f, 1, 1)]
    [InlineData(1f, 49, 52)]
    public void Timed_removal_takes_the_object_away_its_time_after_start(float time, int aliveFrames, int goneAfterFrames)
    {
        var o = _host.CreateObject("Smoke");
        o.AddComponent<DestroyTimed>().time = time;
        // With no time to wait there is no frame on which the object could be seen alive, so that
        // check is left out.
        if (aliveFrames > 1)
        {
            _runner.Frames(aliveFrames);
            Assert.True(o.Exists);
            _runner.Frames(goneAfterFrames - aliveFrames);
        }
        else
        {
            _runner.Frames(goneAfterFrames);
        }

        Assert.False(o.Exists);
    }

    /// <summary>
    /// A kinematic body is not pushed by forces, so it stays where a test puts it while its
    /// collider can still set off triggers.
    /// </summary>
    private GameObject Mover(string tag, Vector3 at)
    {
        var o = _host.CreateObject("Mover");
        o.tag = tag;
        o.transform.position = at;
        var rb = o.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        o.AddComponent<BoxCollider>();
        return o;
    }

    [Fact]
    public void Only_the_player_sets_the_test_body_moving_ever_faster()
    {
        var crate = _host.CreateObject("Crate");
        var rb = crate.AddComponent<Rigidbody>();
        // Gravity starts off, so the crate stays at the origin and gravity being on later proves
        // that the hit was handled.
        rb.useGravity = false;
        crate.AddComponent<BoxCollider>().isTrigger = true;
        var test = crate.AddComponent<TestCollision>();
        var other = Mover("Untagged", new Vector3(10f, 0f, 0f));
        _runner.Frames(1);
        other.transform.position = Vector3.Zero;
        _runner.Frames(2);
        Assert.False(test.IsMove);
        Assert.False(rb.useGravity);

        var player = Mover("Player", new Vector3(-10f, 0f, 0f));
        _runner.Frames(1);
        player.transform.position = Vector3.Zero;
        _runner.Frames(2);
        Assert.True(test.IsMove);
        Assert.True(rb.useGravity);
        Assert.True(_host.Log.Contains("碰撞"));
        var speed = rb.velocity.Length();
        _runner.Frames(3);
        // Three frames of ordinary gravity would add only about 0.6, so a gain of 30 must come
        // from the component's own push.
        Assert.True(rb.velocity.Length() > speed + 30f);
    }

    [Fact]
    public void Persistence_markers_survive_loads_and_only_the_first_of_its_kind_is_kept()
    {
        _host.Scenes.Register("Menu", ctx =>
        {
            ctx.Create("Music").AddComponent<KeepFirstAcrossScenes>();
            ctx.Create("MusicCopy").AddComponent<KeepFirstAcrossScenes>();
            ctx.Create("Services").AddComponent<KeepAcrossScenes>();
        });
        _host.Scenes.Register("Level", ctx => ctx.Create("Track"));
        _host.Scenes.LoadNow("Menu");
        var first = _host.Find("Music")!;
        // Both objects are looked up before any frame runs, because the copy is gone after the
        // first one.
        var copy = _host.Find("MusicCopy")!;
        _runner.Frames(1);
        Assert.True(first.Exists);
        Assert.False(copy.Exists);
        Assert.Same(first.GetComponent<KeepFirstAcrossScenes>(), KeepFirstAcrossScenes.instance);

        _host.Scenes.LoadScene("Level");
        _runner.Frames(1);
        _host.Scenes.LoadScene("Menu");
        // The reload creates Music and MusicCopy anew, and both must give way to the survivor from
        // the first load.
        _runner.Frames(2);
        Assert.True(first.Exists);
        Assert.Single(_host.FindObjectsOfType<KeepFirstAcrossScenes>());
        // This marker does not look for others of its kind, so the Services object of the first
        // load and that of the second both remain.
        Assert.Equal(2, _host.FindObjectsOfType<KeepAcrossScenes>().Count);
    }

    [Fact]
    public void Each_entry_into_the_trigger_flips_the_component_and_a_missing_one_is_ignored()
    {
        var gate = _host.CreateObject("Gate");
        gate.AddComponent<BoxCollider>().isTrigger = true;
        var toggle = gate.AddComponent<ToggleBehaviourByTrigger>();
        var mover = Mover("Untagged", new Vector3(10f, 0f, 0f));
        _runner.Frames(1);

        // Goes in and out with a frame at each place, so one call makes one entry. Without the
        // frame outside, the next call would find the mover still inside.
        void PassThrough()
        {
            mover.transform.position = Vector3.Zero;
            _runner.Frames(1);
            mover.transform.position = new Vector3(10f, 0f, 0f);
            _runner.Frames(1);
        }

        // No component is assigned yet, so this entry has nothing to flip. The lamp given next is
        // still on, and the two later passes turn it off and on again.
        PassThrough();
        var lamp = _host.CreateObject("Lamp").AddComponent<WidgetRect>();
        toggle.UIElement = lamp;
        PassThrough();
        Assert.False(lamp.enabled);
        PassThrough();
        Assert.True(lamp.enabled);
    }
}
