/*
 * Checks how computer-ridden rivals behave in the real zipline scenes: being bumped, letting go,
 * catching a cable, passing the finish and being reset. Each test builds its own ZiplineFixture,
 * which resets the game's static state on construction and again on disposal, and presses start
 * before it reads the racers. It then forces a situation by writing straight into a rival's
 * position, spline, flags or velocity. Frames of one physics tick each let the game react before
 * the asserts read the result, while calls such as SelectCurPath and GameLoss are checked at once.
 */
using System.Numerics;
using Quindle.Game.Core;
using Quindle.Game.Zipline;
using Quindle.Platform.Rendering;

namespace Quindle.Game.Tests.Zipline;

public sealed class RivalTests
{
    [Fact]
    public void A_bumped_rival_loses_its_label_and_is_thrown_beside_the_player()
    {
        using var f = new ZiplineFixture();
        f.PressStart();
        f.Frames(5);
        var rival = f.Racers[0];
        // Read before the bump, because the bump itself moves the player up one place.
        var rank = f.Player.rank;
        // Putting the rival on top of the player makes the bodies touch, and the single physics
        // tick of the next frame turns that into a bump.
        rival.transform.position = f.Player.transform.position;
        f.Frames(1);

        Assert.Equal(rank - 1, f.Player.rank);
        Assert.Equal(string.Empty, rival.rankText!.text);
        Assert.False(rival.splineCtrl.enabled);
        Assert.False(rival.objDiaohuan!.activeSelf);
        Assert.True(rival.objRigi.useGravity);
        var v = rival.objRigi.velocity;
        // Precision 0 compares values rounded to whole numbers, so 39.7 would still pass as 40.
        Assert.Equal(40f, v.Z, 0);
        Assert.Equal(5f, MathF.Abs(v.X), 0);
        var side = rival.transform.position.X - f.Player.transform.position.X;
        // Thrown two units to one side, at the player's height and depth, and pushed back toward the player's line.
        Assert.Equal(2f, MathF.Abs(side), 0);

        // A rival put at +2 must be pushed at -5 in X, and one at -2 at +5. The test leaves the
        // side open, and the asserts above rule out both signs being zero.
        Assert.True(MathF.Sign(side) == -MathF.Sign(v.X));
    }

    [Fact]
    public void A_bumped_rival_is_put_at_the_players_height_and_depth_two_units_aside()
    {
        using var f = new ZiplineFixture();
        f.PressStart();
        f.Frames(5);
        var rival = f.Racers[0];
        // Where the rival is put comes from the rider it knows as the player, not from where the bump happened.
        var rider = f.Host.CreateObject("Elsewhere");
        // The axes get different values, so taking the wrong one, or the place of the bump, shows
        // up in the asserts.
        rider.transform.position = new Vector3(100f, 77f, 300f);
        rival.objPlayer = rider;
        // The contact is still with the real player; only the object the rival looks up for its
        // placement lies elsewhere.
        rival.transform.position = f.Player.transform.position;
        f.Frames(1);

        Assert.Equal(77f, rival.transform.position.Y, 3);
        Assert.Equal(300f, rival.transform.position.Z, 3);
        Assert.Equal(2f, MathF.Abs(rival.transform.position.X - 100f), 1);
    }

    [Fact]
    public void On_the_fixed_courses_rivals_never_let_go()
    {
        using var f = new ZiplineFixture(level: 1);
        f.PressStart();
        var rival = f.Racers[0];
        var volume = f.Host.CreateObject("Free");
        volume.tag = GameData.free;
        // The volume is handed over directly instead of being met in a physics tick, so it needs
        // no position and the outcome can be read without running a frame.
        rival.SelectCurPath(volume.AddComponent<Quindle.Platform.Physics.BoxCollider>());
        Assert.False(rival._isFree);
        Assert.True(rival.splineCtrl.enabled);
    }

    [Fact]
    public void Rivals_start_at_random_points_of_their_cable_and_ride_at_20()
    {
        using var f = new ZiplineFixture();
        f.PressStart();
        f.Frames(2);
        Assert.All(f.Racers, r =>
        {
            Assert.True(r.gameObject.activeSelf);
            Assert.True(r.splineCtrl.enabled);
            // The field starts on the very spline the player rides, not on a copy of it.
            Assert.Same(f.Follower.spline, r.splineCtrl.spline);
            Assert.InRange(r.splineCtrl.initialPosition, 0f, 1f);
            Assert.Equal(20f, r.splineCtrl.speed);
            Assert.True(r.objRigi.isKinematic);
        });
        var labels = f.Game.listAI.Select(o => o.transform.Find("RankText")!.GetComponent<Component3DText>()!.text);
        // Labels count down in list order and keep the same suffix: three rivals would read "3
        // st", "2 st", "1 st". The first in the list therefore holds the worst place.
        Assert.Equal(Enumerable.Range(1, GameData.randomNum).Reverse().Select(n => n + " st"), labels);
    }

    // Parts of 1, 2 and 1 cables: markers 0 | 1 2 | 3, then the end line's marker 4.
    [Theory]
    [InlineData("Part0", 0, 2)]
    [InlineData("Part1", 1, 4)]
    [InlineData("Part2", 2, 4)]
    public void A_rival_aims_at_the_second_marker_after_its_part_and_from_the_last_part_at_the_end_line(string cable, int part, int marker)
    {
        using var f = new ZiplineFixture(level: 2);
        f.PressStart();
        var marks = Enumerable.Range(0, 5).Select(i => f.Host.CreateObject("Marker" + i).transform).ToList();
        // These lists are static and outlive the host, so the test relies on the fixture's reset
        // when it is disposed.
        MidPathCtrl.targets = marks;
        // The cables up to and including the rival's part give the first marker after it, and one
        // more gives the target. Part0 has 1, so marker 2; Part1 has 1 + 2 = 3, so marker 4; Part2
        // has 4, where one more would run off the list, so it stays at 4.
        MidPathCtrl.numSelectOfParts = new List<int> { 1, 2, 1 };
        var rival = f.Racers[0];
        // The cases differ only in this object's name, so the name is what tells the rival which
        // part it is on.
        rival.splineCtrl.spline = f.Host.CreateObject(cable).AddComponent<Quindle.Platform.Splines.TrackSpline>();
        rival.GetNextTarget();
        Assert.Equal(part, rival.current);
        Assert.Same(marks[marker], rival.nextTarget);
    }

    [Fact]
    public void A_rival_bumped_in_flight_keeps_its_drift_and_gets_the_push_on_top()
    {
        using var f = new ZiplineFixture();
        f.PressStart();
        f.Frames(5);
        var rival = f.Racers[0];
        // Switching the follower off and making the body non-kinematic puts the rival in free
        // flight, where its velocity counts as real motion.
        rival.splineCtrl.enabled = false;
        rival.objRigi.isKinematic = false;
        rival.objRigi.velocity = new Vector3(0f, 0f, 7f);
        rival.transform.position = f.Player.transform.position;
        f.Frames(1);
        // The drift of 7 plus the push of 40.
        Assert.Equal(47f, rival.objRigi.velocity.Z, 0);

        // Riding, the body's own leftover velocity is not its motion: the push is all it gets.
        var riding = f.Racers[1];
        riding.objRigi.velocity = new Vector3(3f, 0f, 9f);
        riding.transform.position = f.Player.transform.position;
        f.Frames(1);
        // Had the leftover velocity been added, Z would read 49 and X would read 8 or 2.
        Assert.Equal(40f, riding.objRigi.velocity.Z, 0);
        Assert.Equal(5f, MathF.Abs(riding.objRigi.velocity.X), 0);
    }

    [Fact]
    public void Past_the_finish_a_rival_is_thrown_on_by_15_every_frame_and_falls()
    {
        using var f = new ZiplineFixture();
        f.PressStart();
        f.Frames(2);
        var rival = f.Racers[0];
        rival.currentPath = GameData.finish;
        f.Frames(1);
        // Two samples are needed because the push repeats: their difference is one frame's gain,
        // whatever the speed was before. Projecting it on the forward direction leaves out the
        // fall as long as the rival faces level.
        var v1 = rival.objRigi.velocity;
        f.Frames(1);
        var v2 = rival.objRigi.velocity;
        Assert.False(rival.splineCtrl.enabled);
        Assert.False(rival.objRigi.isKinematic);
        Assert.True(rival.objRigi.useGravity);
        Assert.Equal(15f, Vector3.Dot(v2 - v1, rival.transform.forward), 0);
    }

    [Fact]
    public void A_lost_race_stops_and_hides_even_a_rival_that_is_not_racing()
    {
        using var f = new ZiplineFixture();
        f.PressStart();
        // An object still waiting in the pool is not among the racers, so it is activated and its
        // follower enabled by hand to give the loss something to switch off.
        var idle = f.Pool.poolAI[0];
        idle.SetActive(true);
        var person = idle.GetComponent<PersonCtrl>()!;
        person.splineCtrl.enabled = true;
        f.Player.GameLoss();
        Assert.False(idle.activeSelf);
        Assert.False(person.splineCtrl.enabled);
        Assert.All(f.Racers, r => Assert.False(r.splineCtrl.enabled));
    }

    [Fact]
    public void A_rival_grips_the_next_cable_at_its_start_at_20_and_a_reset_rides_at_20_again()
    {
        using var f = new ZiplineFixture(level: 2);
        f.PressStart();
        var rival = f.Racers[0];
        var cable = f.Host.CreateObject("Part0");
        var spline = cable.AddComponent<Quindle.Platform.Splines.TrackSpline>();
        for (var i = 0; i < 2; i++)
        {
            f.Host.CreateObject("CP000" + i, cable).transform.localPosition = new Vector3(0f, 40f, i * 100f);
        }

        spline.Refresh();
        // Cable, Mid, Catch: the volume sits two levels below the spline, the same nesting the
        // scenes use, and the rival must end up on that spline.
        var volume = f.Host.CreateObject("Catch", f.Host.CreateObject("Mid", cable));
        volume.tag = GameData.zipline;
        var box = volume.AddComponent<Quindle.Platform.Physics.BoxCollider>();
        box.isTrigger = true;
        // Together these two fields put the rival in the state of having just let go, which
        // gripping a cable has to end.
        rival._isFree = true;
        rival.lastCollision = GameData.free;
        // A speed that is not 20, so the assert passes only if the grip writes the speed itself.
        rival.splineCtrl.speed = 3f;
        rival.SelectCurPath(box);

        Assert.False(rival._isFree);
        Assert.Same(spline, rival.splineCtrl.spline);
        Assert.Equal(0f, rival.splineCtrl.initialPosition);
        Assert.Equal(20f, rival.splineCtrl.speed);
        Assert.True(rival.splineCtrl.enabled);
        Assert.True(rival.objRigi.isKinematic);

        // Spoiled again, so that the 20 after the restart comes from the reset and not from the
        // earlier grip.
        rival.splineCtrl.speed = 3f;
        f.Player.GameLoss();
        f.Menu.btn.Click();
        f.Frames(2);
        Assert.All(f.Racers, r => Assert.Equal(20f, r.splineCtrl.speed));
    }

    [Fact]
    public void At_the_start_every_rival_draws_its_own_point_on_the_cable_over_the_placed_one()
    {
        using var f = new ZiplineFixture(seed: 3);
        f.PressStart();
        var racers = f.Racers;
        // Placed in steps of a tenth from 0.1; each then draws anywhere on the cable and stands there.
        var outsideBand = racers.Where((r, i) => r.splineCtrl.initialPosition < 0.1f + (0.1f * i) || r.splineCtrl.initialPosition > 0.2f + (0.1f * i));
        // The band is 0.1 to 0.2 for racer 0 and 0.2 to 0.3 for racer 1. One start outside its
        // band is enough to show that the draw replaced the placed value. The query runs here,
        // before the next frame.
        Assert.NotEmpty(outsideBand);
        f.Frames(1);
        Assert.All(racers, r => Assert.Equal(r.splineCtrl.initialPosition, r.splineCtrl.position, 1));
    }

    [Fact]
    public void Letting_go_on_the_generated_course_pushes_the_rival_toward_its_marker_until_a_cable_grips_it()
    {
        using var f = new ZiplineFixture(level: 2);
        f.PressStart();
        var rival = f.Racers[0];
        var start = rival.splineCtrl.spline;
        // Position 1 is the far end of the cable, so the rival runs out of it almost at once
        // instead of riding its whole length.
        rival.splineCtrl.position = 1f;
        rival.splineCtrl.initialPosition = 1f;
        rival.splineCtrl.Prepare();
        f.Frames(20);
        // Twenty frames are 0.4 s, in which the rival may already have reached another cable, so
        // being in the air and having changed cable both pass.
        Assert.True(rival._isFree || !ReferenceEquals(start, rival.splineCtrl.spline));
        f.Seconds(3.5f);
        Assert.False(rival._isFree);
        Assert.NotSame(start, rival.splineCtrl.spline);
        Assert.True(rival.splineCtrl.enabled);
    }

    [Fact]
    public void A_restart_puts_a_rival_that_was_past_the_finish_or_in_the_air_back_to_riding()
    {
        using var f = new ZiplineFixture(level: 2);
        f.PressStart();
        var finished = f.Racers[0];
        var flying = f.Racers[1];
        // The two rivals are put into different states that a restart must undo, and the frames
        // that follow let the game act on them before the loss.
        finished.currentPath = GameData.finish;
        flying._isFree = true;
        flying.lastCollision = GameData.free;
        f.Frames(2);
        f.Player.GameLoss();
        f.Menu.btn.Click();
        f.Frames(2);

        Assert.All(new[] { finished, flying }, r =>
        {
            Assert.True(r.gameObject.activeSelf);
            Assert.NotEqual(GameData.finish, r.currentPath);
            Assert.False(r._isFree);
            Assert.Null(r.lastCollision);
            Assert.True(r.splineCtrl.enabled);
            Assert.True(r.objRigi.isKinematic);
            Assert.False(r.objRigi.useGravity);
        });
    }
}
