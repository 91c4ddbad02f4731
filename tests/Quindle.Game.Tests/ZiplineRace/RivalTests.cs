/*
 * Checks the rivals of the ZiplineRace mode from the start line through bumps, flight between
 * cables and a restart. Each test creates a fixture, presses start, and then overwrites a rival's
 * position, spline or flags to reach the situation it needs. Frames are run where the game has to
 * react by itself, while SelectCurPath and GetNextTarget are called directly and checked straight
 * away.
 */
using Quindle.Game.Core;
using Quindle.Game.ZiplineRace;
using Quindle.Platform.Rendering;

namespace Quindle.Game.Tests.ZiplineRace;

public sealed class RivalTests
{
    [Fact]
    public void A_bumped_rival_loses_its_label_and_is_thrown_beside_the_player()
    {
        using var f = new ZiplineFixture();
        f.PressStart();
        f.Frames(5);
        var rival = f.Racers[0];
        // Taken before the contact, since passing the bumped rival lowers the player's rank by
        // one.
        var rank = f.Player.rank;
        rival.transform.position = f.Player.transform.position;
        f.Frames(1);

        Assert.Equal(rank - 1, f.Player.rank);
        Assert.Equal(string.Empty, rival.rankText!.text);
        Assert.False(rival.splineCtrl.enabled);
        Assert.False(rival.objDiaohuan!.activeSelf);
        Assert.True(rival.objRigi.useGravity);
        var v = rival.objRigi.velocity;
        Assert.Equal(40f, v.Z, 0);
        Assert.Equal(5f, MathF.Abs(v.X), 0);
        var side = rival.transform.position.X - f.Player.transform.position.X;
        // Thrown two units to one side and pushed back toward the player's line.
        Assert.Equal(2f, MathF.Abs(side), 0);
        // Opposite signs mean the push leads back: placed at +2, the rival must move at -5 in X.
        Assert.True(MathF.Sign(side) == -MathF.Sign(v.X));
    }

    [Fact]
    public void On_the_fixed_courses_rivals_never_let_go()
    {
        using var f = new ZiplineFixture(level: 1);
        f.PressStart();
        var rival = f.Racers[0];
        var volume = f.Host.CreateObject("Free");
        volume.tag = GameData.free;
        // A direct call stands in for the physics contact, so the volume needs neither a position
        // nor a trigger flag.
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
            Assert.Same(f.Follower.spline, r.splineCtrl.spline);
            Assert.InRange(r.splineCtrl.initialPosition, 0f, 1f);
            Assert.Equal(20f, r.splineCtrl.speed);
            Assert.True(r.objRigi.isKinematic);
        });
        var labels = f.Game.listAI.Select(o => o.transform.Find("RankText")!.GetComponent<Component3DText>()!.text);
        // The list runs from the worst place to the best, and each label has the suffix "st"
        // whatever its number.
        Assert.Equal(Enumerable.Range(1, GameData.randomNum).Reverse().Select(n => n + " st"), labels);
    }

    [Fact]
    public void A_rival_on_the_last_part_aims_at_the_end_line_and_one_earlier_aims_two_cables_on()
    {
        using var f = new ZiplineFixture(level: 4);
        f.PressStart();
        // The course is the one the game generated, so the expectations below are worked out from
        // its own lists instead of fixed numbers.
        var mids = MidPathCtrl.splineMids!;
        var parts = MidPathCtrl.numSelectOfParts!;
        var targets = MidPathCtrl.targets!;
        var rival = f.Racers[0];
        rival.splineCtrl.spline = mids[^1];
        rival.GetNextTarget();
        // From the last part there is no second cable ahead, so the target is the last entry, the
        // end line.
        Assert.Same(targets[^1], rival.nextTarget);
        Assert.Equal(parts.Count - 1, rival.current);

        // A course of a single part has no earlier part to aim from, so this half of the check is
        // skipped.
        if (parts.Count > 1)
        {
            rival.splineCtrl.spline = mids[0];
            rival.GetNextTarget();
            // With 2 cables in the first part, markers 0 and 1 are its own, 2 is the next and 3 is
            // the target. The minimum keeps the index on the list's last entry when the course is
            // short.
            Assert.Same(targets[Math.Min(parts[0] + 1, targets.Count - 1)], rival.nextTarget);
        }
    }

    [Fact]
    public void Letting_go_on_the_generated_course_pushes_the_rival_toward_its_marker_until_a_cable_grips_it()
    {
        using var f = new ZiplineFixture(level: 2);
        f.PressStart();
        var rival = f.Racers[0];
        var start = rival.splineCtrl.spline;
        rival.splineCtrl.position = 1f;
        rival.splineCtrl.initialPosition = 1f;
        // Prepare runs after both positions are set, so that the follower takes up its new place
        // at the cable's end.
        rival.splineCtrl.Prepare();
        f.Frames(20);
        // The rival may have caught another cable within these frames, so either state shows that
        // it let go of the first.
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
        finished.currentPath = GameData.finish;
        flying._isFree = true;
        flying.lastCollision = GameData.free;
        // Lets the game act on the forced states, so the restart has to undo their effects on the
        // body as well as the flags.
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
