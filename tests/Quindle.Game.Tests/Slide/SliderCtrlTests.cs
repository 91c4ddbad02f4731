/*
 * Tests the player's slider in a SlideLevelFixture: speed changes on contact, boosts, rolling in
 * the tube, the throw-off and flight, the rescue, the finish and its effect on rivals. Tests about
 * rescue, finish and rivals press the start; others set _isStartGame by hand to run the slider's
 * own timers alone. Volumes are brought to the player with TouchPlayer, and drags are scripted as
 * a press, a frame, then moves with a frame after each. The speed is read from and written to the
 * follower, where contacts, boosts and the creep all act on it.
 */
using System.Numerics;
using Quindle.Game.Slide;
using Quindle.Platform.Mathx;

namespace Quindle.Game.Tests.Slide;

public sealed class SliderCtrlTests
{
    /// <summary>
    /// The test framework makes a new instance of the class for each test case, so no speed, flag
    /// or timer carries over from one case to another.
    /// </summary>
    private readonly SlideLevelFixture _level = new();

    private SliderCtrl Slider => _level.Slider;

    /// <summary>
    /// Passes straight through to the follower, so an assertion sees the value that moves the
    /// slider and a test can set it in mid-race.
    /// </summary>
    private float Speed
    {
        get => _level.PlayerFollower.speed;
        set => _level.PlayerFollower.speed = value;
    }

    // Before the start the frame tick changes no speed, so contacts can be measured exactly.
    [Theory]
    [InlineData("Back", 5f, 2f)]
    [InlineData("Back", 5.5f, 0.5f)]
    [InlineData("Back", 12f, 7f)]
    [InlineData("Pullback", 8f, 2f)]
    [InlineData("Pullback", 9f, 1f)]
    [InlineData("Forward", 10f, 16f)]
    [InlineData("SpeedUp", 10f, 13f)]
    [InlineData("Left", 10f, 10f)]
    [InlineData("Untagged", 10f, 10f)]
    public void Contacts_change_the_speed_and_braking_never_leaves_zero_or_less(string tag, float before, float after)
    {
        // "Back" takes 5 and "Pullback" 8. A result of zero or less becomes 2 instead, so 5 ends
        // at 2 while 5.5 ends at only 0.5. "Forward" adds 6 and "SpeedUp" 3.
        Speed = before;
        // Volumes carried by a rival need an owner, since the slider remembers the rival by name;
        // pads lie on the track and have none.
        var owner = tag is "Back" or "Forward" or "Left" ? "AI_3" : null;
        _level.TouchPlayer(tag, owner);
        Assert.Equal(after, Speed, 4);
    }

    [Fact]
    public void Pads_and_rival_front_volumes_start_a_boost_and_pullbacks_disappear()
    {
        // The pullback has to come first: after a pad the boost flag would be set already and
        // could not show that a pullback leaves it alone.
        var pullback = _level.TouchPlayer("Pullback");
        Assert.False(pullback.activeSelf);
        Assert.False(Slider._isAccelerate);

        _level.TouchPlayer("SpeedUp");
        Assert.True(Slider._isAccelerate);
        Assert.True(Slider.effect.activeSelf);
    }

    [Fact]
    public void One_rival_acts_once_per_two_second_cycle_but_another_rival_acts_at_once()
    {
        // From 20 the first hit gives 15, the repeated one is ignored, and the other rival's hit
        // gives 10. The start is high enough that the floor for braking plays no part.
        Speed = 20f;
        _level.TouchPlayer("Back", "AI_1");
        _level.TouchPlayer("Back", "AI_1");
        Assert.Equal(15f, Speed, 4);
        Assert.Equal("AI_1", Slider.lastName);

        _level.TouchPlayer("Back", "AI_2");
        Assert.Equal(10f, Speed, 4);
    }

    [Fact]
    public void The_contact_memory_clears_on_its_own_two_second_cycle()
    {
        // Set by hand, the flag lets the frame tick run its timers and the creep without going
        // through the start button.
        Slider._isStartGame = true;
        Speed = 20f;
        _level.TouchPlayer("Back", "AI_1");
        Assert.Equal("AI_1", Slider.lastName);
        _level.Seconds(2.1f);
        Assert.Equal(string.Empty, Slider.lastName);
        // The speed stayed at 15 during the wait because the creep only works below 13. This hit
        // brings it to 10, where the creep sets in.
        _level.TouchPlayer("Back", "AI_1");
        // 10 plus the creep of that frame.
        Assert.Equal(10.02f, Speed, 3);
    }

    [Fact]
    public void Two_boosts_in_one_period_add_both_amounts_and_end_with_one_reduction_of_four()
    {
        Slider._isStartGame = true;
        // 20 lies above the cruising speed, so no creep blurs the sums: 20 + 3 + 3 = 26, and 26 -
        // 4 = 22 at the end.
        Speed = 20f;
        _level.TouchPlayer("SpeedUp");
        _level.Seconds(1f);
        _level.TouchPlayer("SpeedUp");
        Assert.Equal(26f, Speed, 4);

        // The period started with the first pad and is not restarted by the second.
        _level.Seconds(0.4f);
        // About 1.4 s after the first pad the boost still holds, and 0.2 s later it is over. Had
        // the second pad restarted the period, it would have lasted about a second longer.
        Assert.True(Slider._isAccelerate);
        _level.Seconds(0.2f);
        Assert.False(Slider._isAccelerate);
        Assert.False(Slider.effect.activeSelf);
        Assert.Equal(22f, Speed, 4);
        // Two more seconds outlast a period counted from the second pad, so a second reduction
        // would show here.
        _level.Seconds(2f);
        Assert.Equal(22f, Speed, 4);
    }

    [Fact]
    public void The_end_of_a_boost_has_no_floor_and_the_creep_lifts_a_negative_speed_again()
    {
        Slider._isStartGame = true;
        // The pad lifts 2 to 5 and the creep adds about 1.3. The pullback's 8 would then leave
        // less than zero, so its floor sets the speed to 2 while the boost is still running.
        Speed = 2f;
        _level.TouchPlayer("SpeedUp");
        _level.Seconds(1.3f);
        _level.TouchPlayer("Pullback");
        Assert.Equal(2f, Speed, 1);

        var before = Speed;
        // Goes on frame by frame and keeps the speed from before the last one, because the
        // reduction is measured against the frame in which the boost ends.
        while (Slider._isAccelerate)
        {
            before = Speed;
            _level.Frames(1);
        }

        // The boost's 4 off, then the creep of the same frame: below zero, and handed to the follower as it is.
        Assert.Equal(before - 4f + SlideLevelFixture.Frame, Speed, 3);
        Assert.True(Speed < -1.5f);

        var low = Speed;
        _level.Seconds(1f);
        // The creep adds 1 per second below zero just as it does above.
        Assert.Equal(1f, Speed - low, 3);
    }

    /// <summary>
    /// 12.9 rises by 0.02 a frame while it is below 13, so the last step may overshoot slightly;
    /// comparing to one decimal allows for that. 13 and 20 must stay as they are.
    /// </summary>
    [Theory]
    [InlineData(12.9f, 13.02f)]
    [InlineData(13f, 13f)]
    [InlineData(20f, 20f)]
    public void The_speed_creeps_up_to_cruising_but_never_lowers_a_higher_speed(float start, float after2s)
    {
        Slider._isStartGame = true;
        Speed = start;
        _level.Seconds(2f);
        Assert.Equal(after2s, Speed, 1);
        Assert.True(Speed >= start);
    }

    [Fact]
    public void Dragging_rolls_the_slider_around_the_tube_axis_at_a_fifth_of_a_degree_per_pixel()
    {
        Slider._isStartGame = true;
        var axis = Slider.parentTran.position;
        var radius = Vector3.Distance(Slider.transform.position, axis);
        // The frame after the press fixes the point from which the first move is measured.
        _level.Input.Press(new Vector2(270, 300));
        _level.Frames(1);
        // Five moves of 10 pixels turn the slider by 2 degrees each, so the total shows that drags
        // add up from frame to frame.
        for (var i = 1; i <= 5; i++)
        {
            _level.Input.MoveTo(new Vector2(270 + (10 * i), 300));
            _level.Frames(1);
        }

        // 50 px to the right: +10 degrees about the parent's forward axis, keeping the distance to it.
        Assert.Equal(10f, RollDegrees(), 2);
        // The slider swings around the parent instead of turning on the spot: its position changes
        // too, but its distance from the axis does not.
        Assert.Equal(radius, Vector3.Distance(Slider.transform.position, axis), 3);
        Assert.False(Slider._isSetFall);
    }

    /// <summary>
    /// A positive dx moves the pointer to the left, towards the wall that a z of -0.6 stands for;
    /// the other two cases mirror this. 20 pixels in one move are not enough, 21 are.
    /// </summary>
    [Theory]
    [InlineData(-0.6f, 20f, false)]
    [InlineData(-0.6f, 21f, true)]
    [InlineData(0.6f, -20f, false)]
    [InlineData(0.6f, -21f, true)]
    public void A_flick_of_more_than_20_pixels_against_the_wall_throws_the_slider_off(float z, float dx, bool thrown)
    {
        Slider._isStartGame = true;
        // The follower is switched on by hand so that the throw-off has something to switch off.
        _level.PlayerFollower.enabled = true;
        // 0.6 and 0.8 make a unit quaternion, since 0.36 + 0.64 = 1. It stands for a roll of about
        // 73.7 degrees.
        Slider.transform.localRotation = new Quaternion(0f, 0f, z, 0.8f);
        _level.Input.Press(new Vector2(300, 300));
        _level.Frames(1);
        // z of exactly 0.6 already counts as the wall.
        Assert.Equal(z < 0, Slider._isLeftSlide);
        Assert.Equal(z > 0, Slider._isRightSlide);

        _level.Input.MoveTo(new Vector2(300 - dx, 300));
        _level.Frames(1);
        Assert.Equal(thrown, Slider._isSetFall);
        Assert.Equal(thrown, !_level.PlayerFollower.enabled);
        if (thrown)
        {
            Assert.Equal(2, _level.SliderAnim);
            Assert.False(Slider._isLeftSlide || Slider._isRightSlide);
            Assert.True(Slider._isAirCtrl);
            // The throw-off also levels the slider, so the flight starts without the roll it had
            // at the wall.
            Assert.Equal(Quaternion.Identity, Slider.transform.localRotation);
        }
        else
        {
            // Held at the wall: no further roll.
            Assert.Equal(z, Slider.transform.localRotation.Z, 5);
        }
    }

    [Fact]
    public void Dragging_back_from_the_wall_clears_the_flag_and_the_slider_rolls_again()
    {
        Slider._isStartGame = true;
        Slider.transform.localRotation = new Quaternion(0f, 0f, -0.6f, 0.8f);
        _level.Input.Press(new Vector2(300, 300));
        _level.Frames(1);
        Assert.True(Slider._isLeftSlide);
        _level.Input.MoveTo(new Vector2(305, 300));
        _level.Frames(1);
        Assert.False(Slider._isLeftSlide);
        // Read after the move that cleared the flag, so the comparison below is about the second
        // move alone.
        var z = Slider.transform.localRotation.Z;
        _level.Input.MoveTo(new Vector2(320, 300));
        _level.Frames(1);
        Assert.True(Slider.transform.localRotation.Z > z);
    }

    [Fact]
    public void One_fast_flick_past_the_wall_sets_the_flag_and_throws_in_the_same_tick()
    {
        Slider._isStartGame = true;
        // -70 degrees gives a z of about -0.574, just short of the wall at -0.6. The 30 pixels
        // below add -6 degrees, and -76 gives about -0.616, past the wall and also over the 20
        // pixel limit.
        Slider.transform.localRotation = MathUtil.AngleAxis(-70f, Vector3.UnitZ);
        _level.Input.Press(new Vector2(300, 300));
        _level.Frames(1);
        Assert.False(Slider._isLeftSlide);
        _level.Input.MoveTo(new Vector2(270, 300));
        _level.Frames(1);
        Assert.True(Slider._isSetFall);
    }

    [Fact]
    public void A_thrown_off_slider_flies_its_arc_and_is_lost_below_the_loss_height()
    {
        Slider._isStartGame = true;
        // The sign picks the side: -1 throws to the left, 1 to the right.
        Slider.SetFall(-1);
        // Throw-off: left 1.6, up 2, forward 8, along the slider's own axes.
        Assert.Equal(new Vector3(-1.6f, 2f, 8f), Slider._rigiBody.velocity);
        Assert.Equal(0.8f, Slider.timeGravityChange);

        // The countdown starts at 0.8 s and decides the climb. With 0.5 s left the sideways part
        // is gone and the climb is 2, with 0.1 s left it is 1, and once the time has run out the
        // slider sinks at 2.
        _level.Seconds(0.3f);
        AssertVelocity(new Vector3(0f, 2f, 8f));
        _level.Seconds(0.4f);
        AssertVelocity(new Vector3(0f, 1f, 8f));
        _level.Seconds(0.2f);
        AssertVelocity(new Vector3(0f, -2f, 8f));

        Assert.True(_level.Runner.Until(() => Slider._isGameOver, 5f));
        Assert.True(Slider.transform.position.Y < 16.93f);
        Assert.True(Slider._rigiBody.isKinematic);
        Assert.Equal(3, _level.SliderAnim);
        // The position is kept to show that a lost slider no longer falls or glides.
        var frozen = Slider.transform.position;
        _level.Seconds(0.5f);
        Assert.Equal(frozen, Slider.transform.position);
    }

    [Fact]
    public void A_second_throw_off_while_flying_does_nothing()
    {
        Slider._isStartGame = true;
        Slider.SetFall(1);
        _level.Seconds(0.5f);
        Slider.SetFall(-1);
        // 0.8 less the 0.5 s flown. A second throw-off that took effect would have put the
        // countdown back to 0.8.
        Assert.Equal(0.3f, Slider.timeGravityChange, 1);
    }

    [Fact]
    public void Holding_the_pointer_in_the_air_steers_the_yaw_and_sets_the_climb_along_world_up()
    {
        Slider._isStartGame = true;
        Slider.SetFall(1);
        _level.Frames(1);
        _level.Input.Press(new Vector2(300, 300));
        _level.Frames(1);
        _level.Input.MoveTo(new Vector2(250, 300));
        _level.Frames(1);
        // 50 px to the left: a turn of -5 degrees about the slider's own up axis.
        var yaw = MathUtil.ToEuler(Slider.transform.localRotation).Y;
        // A tenth of a degree per pixel, half the rate of rolling in the tube. The Euler angle
        // comes back as 355 instead of -5.
        Assert.Equal(355f, yaw, 1);
        // Climb along world up while the rising part lasts, plus 8 along the slider's own forward.
        Assert.Equal(2f, Slider._rigiBody.velocity.Y, 3);
        Assert.Equal(8f, Vector3.Dot(Slider._rigiBody.velocity, Slider.transform.forward), 3);
        Assert.Equal(2, _level.SliderAnim);
    }

    [Fact]
    public void A_catch_volume_puts_the_flying_slider_back_at_its_tracker_and_it_rolls_again()
    {
        _level.PressStart();
        _level.Seconds(1f);
        // The local place under the parent, which the rescue has to restore exactly.
        var localPos = Slider.myPos;
        Slider.SetFall(-1);
        _level.Seconds(0.5f);
        // Taken before the rescue, to prove that the slider is moved back and not merely stopped
        // where it was.
        var flying = Slider.transform.position;

        _level.TouchPlayer("Zipline");
        Assert.False(Slider._isSetFall || Slider._isAirCtrl || Slider._isGameOver);
        Assert.True(Slider._isRotate);
        Assert.Equal(1, _level.SliderAnim);
        Assert.Equal(localPos, Slider.transform.localPosition);
        Assert.True(_level.PlayerFollower.enabled);
        // The follower restarts at the track place nearest to the player; the margin allows for a
        // tracker that updates in the same frames.
        Assert.InRange(_level.PlayerFollower.initialPosition - _level.PlayerTracker.nearestTF, -0.002f, 0.002f);
        Assert.True(Vector3.Distance(flying, Slider.transform.position) > 1f);
        Assert.Equal(Vector3.Zero, Slider._rigiBody.velocity);

        // The flying check no longer holds, so a later "Zipline" does nothing.
        var tf = _level.PlayerFollower.initialPosition;
        _level.TouchPlayer("Zipline");
        Assert.Equal(tf, _level.PlayerFollower.initialPosition);
    }

    [Fact]
    public void A_catch_volume_does_nothing_to_a_slider_on_the_slide()
    {
        _level.PressStart();
        _level.TouchPlayer("Zipline");
        // The rescue sets animation state 1, so any other state shows that the volume was ignored.
        Assert.NotEqual(1, _level.SliderAnim);
    }

    [Fact]
    public void The_finish_launches_the_slider_and_it_rests_once_down_at_17()
    {
        _level.PressStart();
        _level.Seconds(0.5f);
        // A roll is given first so that the levelling at the finish can be seen.
        Slider.transform.localRotation = MathUtil.AngleAxis(20f, Vector3.UnitZ);
        _level.TouchPlayer("End");
        Assert.True(Slider._isGamePass);
        Assert.False(_level.PlayerFollower.enabled);
        Assert.Equal(3, _level.SliderAnim);
        Assert.True(Slider._rigiBody.useGravity);
        Assert.Equal(0f, RollDegrees(), 3);

        Assert.True(_level.Runner.Until(() => Slider._isStopMove, 3f));
        Assert.True(Slider.transform.position.Y <= 17f);
        Assert.Equal(0, _level.SliderAnim);
        Assert.True(Slider._rigiBody.isKinematic);

        // Nothing acts after the finish, a second finish included (the creep alone goes on).
        var speed = Speed;
        var rest = Slider.transform.position;
        _level.TouchPlayer("SpeedUp");
        _level.TouchPlayer("End");
        Assert.InRange(Speed - speed, 0f, 0.05f);
        Assert.False(Slider._isAccelerate);
        Assert.Equal(rest, Slider.transform.position);
    }

    [Fact]
    public void A_finish_at_height_10_or_less_gives_no_launch_and_stops_in_the_next_frame()
    {
        _level.PressStart();
        // The follower is switched off because it would otherwise carry the parent back onto the
        // track in the next frame.
        Slider.splineCtrl.enabled = false;
        // The slider hangs 1 below its parent, so a parent at 11 puts it at exactly 10, the
        // highest place that still gives no launch.
        Slider.parentTran.position = new Vector3(0f, 11f, 500f);
        _level.Frames(1);
        Assert.Equal(10f, Slider.transform.position.Y, 4);
        _level.TouchPlayer("End");
        Assert.True(Slider._isGamePass);
        Assert.False(Slider._rigiBody.useGravity);
        Assert.True(Slider._isStopMove);
        Assert.Equal(0, _level.SliderAnim);
    }

    // The player hitting a rival's left side throws it to the right, and the other way round.
    [Theory]
    [InlineData("Left", 35f, 1f)]
    [InlineData("Right", -35f, -1f)]
    public void Hitting_a_rivals_side_knocks_it_off_the_other_way(string side, float roll, float push)
    {
        _level.PressStart();
        var rival = _level.Rivals.splineCtrls[2].GetComponentInChildren<SliderAICtrl>()!;
        _level.Frames(1);
        var before = RivalRoll(rival);
        // Moves the rival's side volume onto the player instead of steering the two together; the
        // next frame then reports the contact.
        rival.transform.Find(side)!.position = Slider.transform.position;
        _level.Frames(1);
        Assert.False(rival.splineCtrl.enabled);
        Assert.True(rival._rigibody.useGravity);
        Assert.Equal(rival.transform.parent!.name, Slider.lastName);
        Assert.Equal(roll, RivalRoll(rival) - before, 1);

        // The sideways push comes 0.1 s after the knock. Three frames end before that and the next
        // three span it, leaving 0.06 s of gravity to take out.
        _level.Frames(3);
        var v = rival._rigibody.velocity;
        _level.Frames(3);
        var change = rival._rigibody.velocity - v - (new Vector3(0f, -9.81f, 0f) * 0.06f);
        Assert.Equal(push, Vector3.Dot(change, rival.transform.right), 1);
    }

    [Fact]
    public void The_rescue_sets_the_rivals_chasing_from_the_players_place_at_the_players_speed()
    {
        _level.PressStart();
        _level.Seconds(1f);
        var rivals = _level.Rivals;
        // No rival ahead of the player, so the chase is on.
        var last = rivals.nearCtrls[rivals.numberAI - 1];
        // With its tracker off and its place at 0, the last rival cannot be strictly ahead of the
        // player, which is the condition for a chase.
        last.enabled = false;
        last.nearestTF = 0f;
        Slider.SetFall(1);
        _level.Seconds(0.3f);
        // Set just before the rescue, so the rivals should get about 9 + 2 = 11, plus 0.1 per
        // index.
        Speed = 9f;
        _level.TouchPlayer("Zipline");

        var tf = _level.PlayerFollower.initialPosition;
        for (var i = 0; i < rivals.numberAI; i++)
        {
            Assert.Equal(tf - (0.01f * i), rivals.splineCtrls[i].initialPosition, 4);
            Assert.Equal(Speed + 2f + (0.1f * i), rivals.splineCtrls[i].speed, 1);
        }
    }

    // On a bend or a drop the slider's parent is turned; the climb in the air is along the world's up all the same.
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(20f, 0f)]
    [InlineData(-15f, 30f)]
    public void Air_steering_climbs_along_world_up_and_flies_along_the_sliders_own_forward_whatever_its_tilt(float pitch, float bank)
    {
        Slider._isStartGame = true;
        Slider.SetFall(1);
        // The parent is turned by hand to stand for a bend or a slope. The heading of 40 degrees
        // also keeps the slider's forward off the world axes, so mixing up the two frames of
        // reference would show.
        Slider.parentTran.rotation = MathUtil.Euler(pitch, 40f, bank);
        _level.Frames(1);
        _level.Input.Press(new Vector2(300, 300));
        _level.Frames(1);
        _level.Input.MoveTo(new Vector2(290, 300));
        _level.Frames(1);

        // The frame tick's flight step sets the velocity again after each physics step; what the body moves with
        // in the step is the steering's velocity, so it shows in the way travelled.
        var from = Slider.transform.position;
        _level.Frames(1);
        var moved = (Slider.transform.position - from) / SlideLevelFixture.Frame;
        // Only the climb of 2 is fixed to the world. The forward part tilts with the slider: at a
        // pitch of 20 degrees it changes the height by about 8 × sin 20° = 2.7 per second.
        var expected = (MathUtil.Up * 2f) + (Slider.transform.forward * 8f);
        Assert.Equal(expected.X, moved.X, 2);
        Assert.Equal(expected.Y, moved.Y, 2);
        Assert.Equal(expected.Z, moved.Z, 2);
    }

    /// <summary>
    /// Signed roll, so that 325 reads as -35 and can be compared with the expected direction of the
    /// knock.
    /// </summary>
    private static float RivalRoll(SliderAICtrl rival)
    {
        var z = MathUtil.ToEuler(rival.transform.localRotation).Z;
        return z > 180f ? z - 360f : z;
    }

    /// <summary>
    /// Works from the quaternion: for a pure turn about Z, z is the sine of half the angle. A z of
    /// 0.0872 gives 5 degrees, doubled to 10. It holds only while x and y are zero.
    /// </summary>
    private float RollDegrees()
    {
        var q = Slider.transform.localRotation;
        return 2f * MathF.Asin(q.Z) * 180f / MathF.PI;
    }

    /// <summary>
    /// Turns the world velocity into the slider's own axes, so that the expected values read as
    /// right, up and forward.
    /// </summary>
    private void AssertVelocity(Vector3 local)
    {
        var v = Slider.transform.InverseTransformDirection(Slider._rigiBody.velocity);
        Assert.Equal(local.X, v.X, 3);
        Assert.Equal(local.Y, v.Y, 3);
        Assert.Equal(local.Z, v.Z, 3);
    }
}
