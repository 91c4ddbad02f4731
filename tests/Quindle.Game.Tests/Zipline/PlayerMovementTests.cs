/*
 * Pins down the rider's speed, steering and air clock, mostly frame by frame. Each test starts a
 * race in its own ZiplineFixture, sets a speed, a path kind or a finger, runs a known number of
 * frames and compares the result with the arithmetic. On a cable the outcome depends on the path
 * kind and on whether the finger is absent, still or moving; in flight a drag steers instead.
 * Heading and Bank turn the rider's rotation into signed degrees for the steering test.
 */
using Quindle.Game.Core;
using Quindle.Platform.Mathx;

namespace Quindle.Game.Tests.Zipline;

public sealed class PlayerMovementTests
{
    [Fact]
    public void Holding_still_on_a_cable_climbs_by_a_fifth_per_frame_to_50_then_drops_to_40()
    {
        using var f = new ZiplineFixture();
        f.PressStart();
        f.Follower.speed = 20f;
        f.Press();
        // Pressing alone changes nothing; the speed moves only when a frame runs.
        Assert.Equal(20f, f.Follower.speed);

        f.Frames(1);
        Assert.Equal(20.2f, f.Follower.speed, 3);
        Assert.True(f.Player.windCtrlObj.activeSelf);
        Assert.True(f.Player.lines[0]!.enabled);

        f.Frames(149);
        // 150 frames of 0.2 add 30 to 20. Repeated float addition can land slightly to either side
        // of 50, hence the band here and the two allowed frame counts below.
        Assert.True(f.Follower.speed >= 49.99f && f.Follower.speed < 50.3f, "speed " + f.Follower.speed);
        var frames = 150;
        // The limit of 155 keeps the loop from running on if the drop never comes.
        while (f.Follower.speed > 45f && frames < 155)
        {
            f.Frames(1);
            frames++;
        }

        Assert.Equal(40f, f.Follower.speed);
        Assert.InRange(frames, 151, 152);
        Assert.False(f.Player.windCtrlObj.activeSelf);
    }

    [Theory]
    [InlineData(GameData.zipline, 20f)]
    [InlineData(GameData.hide, 45f)]
    [InlineData(GameData.red, 45f)]
    public void Without_a_finger_the_rider_slows_to_20_except_on_hidden_and_red_sections(string path, float expected)
    {
        using var f = new ZiplineFixture();
        f.PressStart();
        f.Player.currentPath = path;
        f.Follower.speed = 45f;
        // Switched on by hand, so that the end of the test can tell whether slowing down switched
        // it off.
        f.Player.windCtrlObj.SetActive(true);
        // 124 frames of 0.2 take off 24.8, leaving 20.2. One more step reaches 20, and the other
        // nine of the next ten frames show that it stops there.
        f.Frames(124);
        Assert.Equal(path == GameData.zipline ? 20.2f : 45f, f.Follower.speed, 2);
        f.Frames(10);
        Assert.Equal(expected, f.Follower.speed, 2);
        Assert.Equal(path != GameData.zipline, f.Player.windCtrlObj.activeSelf);
    }

    [Fact]
    public void Holding_on_red_brakes_by_half_a_unit_per_frame_and_loses_below_5()
    {
        using var f = new ZiplineFixture();
        f.PressStart();
        f.Player.currentPath = GameData.red;
        f.Follower.speed = 6f;
        f.Press();
        var seen = new List<float>();
        for (var i = 0; i < 3; i++)
        {
            f.Frames(1);
            seen.Add(f.Follower.speed);
            Assert.True(f.Player.effect.activeSelf);
        }

        Assert.Equal(new[] { 5.5f, 5.0f, 4.5f }, seen);
        // At 5.0, and even in the frame that reaches 4.5, the race goes on; the loss follows in
        // the next frame, when the speed is found below 5.
        Assert.True(f.Player.isGameStart);
        f.Frames(1);
        Assert.False(f.Player.isGameStart);
        Assert.Equal(1, f.Host.Device.VibrateCount);
        Assert.Equal("Loss", f.Menu.rankText.text);
        Assert.Equal("Retry", f.Menu.textBtn.text);
        Assert.True(f.Player.rigiPlayer.useGravity);
    }

    [Fact]
    public void A_moving_finger_neither_speeds_up_nor_brakes()
    {
        using var f = new ZiplineFixture();
        f.PressStart();
        f.Follower.speed = 30f;
        f.Press();
        for (var i = 0; i < 20; i++)
        {
            // Steps of 3 to and fro move the finger in every frame without letting it drift away.
            f.Input.MoveTo(f.Input.Position + new System.Numerics.Vector2(i % 2 == 0 ? 3 : -3, 0));
            f.Frames(1);
        }

        Assert.Equal(30f, f.Follower.speed);
    }

    [Theory]
    [InlineData(10f, 1f, -10f)]
    [InlineData(5f, 0.5f, 0f)]
    public void A_drag_in_flight_turns_the_rider_a_tenth_of_a_degree_per_pixel_and_banks_past_5_pixels(float pixels, float turn, float bank)
    {
        using var f = new ZiplineFixture();
        f.PressStart();
        f.Seconds(1.2f);
        f.LetGo();
        Assert.True(f.Player._isFree);
        f.Press();
        var before = Heading(f);
        var bankBefore = Bank(f);
        f.Input.MoveTo(f.Input.Position + new System.Numerics.Vector2(pixels, 0));
        f.Frames(1);
        Assert.Equal(turn, Heading(f) - before, 2);
        // A bank of 0 in the test data means that the bank must stay as it was: 5 pixels lie on
        // the limit and only turn the rider, while 10 also tilt it to -10.
        Assert.Equal(bank == 0f ? bankBefore : bank, Bank(f), 2);
        // The rider flies at 30 in the direction it faces, level.
        Assert.Equal(30f, f.Player.rigiPlayer.velocity.Length(), 2);
    }

    [Fact]
    public void Six_seconds_in_the_air_lose_the_race_and_a_restart_finds_the_clock_reset()
    {
        using var f = new ZiplineFixture();
        f.PressStart();
        f.Seconds(1.2f);
        f.LetGo();
        f.Seconds(5.5f);
        Assert.True(f.Player.isGameStart);
        // Brings the flight from 5.5 to 6.1 seconds, past the limit of six.
        f.Seconds(0.6f);
        Assert.False(f.Player.isGameStart);
        Assert.False(f.Player._isFree);
        // The clock is full again straight after the loss, so the next flight gets its whole six
        // seconds.
        Assert.Equal(6f, f.Player.timeCountDown);
        Assert.Equal(GameEventType.GameFail, f.Menu.currentType);

        f.Menu.btn.Click();
        f.Frames(2);
        Assert.True(f.Player.isGameStart);
        Assert.False(f.Player._isFree);
        Assert.Equal(1f, f.Follower.speed, 1);
        Assert.Equal(0f, f.Follower.position, 2);
        Assert.Equal(f.Player.rankShow.text, (GameData.randomNum + 1) + " st");
    }

    [Fact]
    public void Thirty_units_a_second_for_ten_seconds_is_300_of_the_progress_bar()
    {
        using var f = new ZiplineFixture();
        f.PressStart();
        // On a hidden section without a finger the speed holds.
        f.Player.currentPath = GameData.hide;
        f.Follower.speed = 30f;
        // Cleared so that distance covered during the start does not count: 30 a second for 10
        // seconds is then 300.
        f.Player.distancePass = 0f;
        f.Seconds(10f);
        Assert.Equal(300f, f.Player.distancePass, 0);
        // The bar shows the distance as a share of 1043, so 300 gives about 0.29.
        Assert.Equal(300f / 1043f, f.Player.slider.value, 2);
    }

    private static float Heading(ZiplineFixture f)
    {
        var fwd = f.Player.transform.forward;
        // X before Z measures the angle from +Z towards +X, so facing along +X reads as 90. The
        // result lies between -180 and 180.
        return MathF.Atan2(fwd.X, fwd.Z) * MathUtil.Rad2Deg;
    }

    private static float Bank(ZiplineFixture f)
    {
        var z = f.Player.transform.localEulerAngles.Z;
        // Angles above 180 are read as negative turns: 350 becomes -10, the form the test data
        // uses.
        return z > 180f ? z - 360f : z;
    }
}
