/*
 * Checks which cables a race is run on, who rides them, and how rival objects move between the
 * race and their pool. Each test builds its own ZiplineFixture, often with a level and a seed, and
 * usually calls PressStart before reading the course from MidPathCtrl's static members and
 * GameLevelCtrl.Instance. Where the course depends on a random draw, a test loops over seeds and
 * records the variants it has seen, so that the final assertion can tell a rule that holds from
 * one that was not exercised. Endings are triggered on the player directly, and new races through
 * the menu button.
 */
using Quindle.Game.Core;
using Quindle.Game.Zipline;
using Quindle.Platform.Rendering;
using Quindle.Platform.Splines;

namespace Quindle.Game.Tests.Zipline;

public sealed class CourseAndPoolTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Levels_0_and_1_ride_their_fixed_course_and_build_nothing(int level)
    {
        using var f = new ZiplineFixture(level: level);
        f.PressStart();
        var levels = GameLevelCtrl.Instance!;
        Assert.Same(levels.splineCtrls[level], f.Follower.spline);
        Assert.True(levels.splineCtrls[level].gameObject.activeSelf);
        // With two fixed courses, 1 - level picks the other one: level 0 checks that index 1 is
        // off, level 1 that index 0 is.
        Assert.False(levels.splineCtrls[1 - level].gameObject.activeSelf);
        Assert.False(levels.moreLevelPath.activeSelf);
        // A null list is the sign that no middle cables were built, so a list left over from a
        // built course would fail here.
        Assert.Null(MidPathCtrl.splineMids);
        // Rivals start in steps of a tenth from 0.1 when placed, then pick their own point on the same cable.
        Assert.All(f.Racers, r => Assert.Same(levels.splineCtrls[level], r.splineCtrl.spline));
    }

    [Fact]
    public void Level_2_builds_one_part_and_the_end_line_lies_two_parts_beyond_the_start_in_line_with_the_last_cable()
    {
        var seenOne = false;
        var seenTwo = false;
        // The seed decides whether the part gets one cable or two, so up to 12 seeds are tried and
        // the loop ends as soon as both have turned up.
        for (var seed = 1; seed <= 12 && !(seenOne && seenTwo); seed++)
        {
            using var f = new ZiplineFixture(level: 2, seed: seed);
            f.PressStart();
            var mid = MidPathCtrl.instance!;
            var mids = MidPathCtrl.splineMids!;
            Assert.Equal(1, mid.numPart);
            // numSelectOfParts holds one cable count per part, so its sum must equal the number of
            // cables built: 1 or 2 here.
            Assert.Equal(mids.Count, MidPathCtrl.numSelectOfParts!.Sum());
            // There is one target per cable plus a last one on the end line, so two cables give
            // three targets.
            Assert.Equal(mids.Count + 1, MidPathCtrl.targets!.Count);
            Assert.Same(mid.endLine.transform.Find("CP0000/Cube"), MidPathCtrl.targets[^1]);
            Assert.All(mids, m => Assert.Equal("Part0", m.name));
            var start = mid.startLine.transform.localPosition;
            var end = mid.endLine.transform.localPosition;
            // Only one part is built, yet the end line is two part lengths of 277 away, which is
            // 554 along Z. The last argument is the number of decimals compared.
            Assert.Equal(start.Z + (2 * 277f), end.Z, 2);
            Assert.Equal(mids[^1].transform.localPosition.X, end.X, 2);
            if (mids.Count == 2)
            {
                seenTwo = true;
                Assert.Equal(22f, mids[1].transform.localPosition.X - mids[0].transform.localPosition.X, 2);
            }
            else
            {
                seenOne = true;
            }
        }

        // Without this check the test could pass with the branch for one of the two variants
        // unvisited.
        Assert.True(seenOne && seenTwo);
    }

    [Theory]
    [InlineData(3, 2)]
    [InlineData(4, 3)]
    [InlineData(10, 3)]
    public void Higher_levels_build_a_random_number_of_parts(int level, int most)
    {
        // Collects the different part counts over 30 seeds; duplicates fall away in the set.
        var seen = new HashSet<int>();
        for (var seed = 1; seed <= 30; seed++)
        {
            using var f = new ZiplineFixture(level: level, seed: seed);
            f.PressStart();
            seen.Add(MidPathCtrl.instance!.numPart);
            Assert.True(GameLevelCtrl.Instance!.moreLevelPath.activeSelf);
            // The player begins on the start cable, while the rivals are placed on the middle
            // ones.
            Assert.Same(GameLevelCtrl.Instance.startSpline, f.Follower.spline);
            // Every racing rival rides a built middle cable.
            Assert.All(f.Racers, r => Assert.Contains(r.splineCtrl.spline!, MidPathCtrl.splineMids!));
        }

        // Comparing the sorted set with the whole range fails both ways: when a count never came
        // up and when one exceeds the limit. For level 3 the set must be exactly 1 and 2.
        Assert.Equal(Enumerable.Range(1, most), seen.Order());
    }

    [Fact]
    public void With_four_rivals_and_three_middle_cables_the_fourth_rides_the_first()
    {
        using var f = new ZiplineFixture(level: 4);
        var cables = Enumerable.Range(0, 3).Select(i => f.Host.CreateObject("Part" + i).AddComponent<TrackSpline>()).ToList();
        // The cables and the rival count are set by hand and SetAI is called without PressStart,
        // so the result does not hang on a randomly built course.
        MidPathCtrl.splineMids = cables;
        GameData.randomNum = 4;
        f.Game.SetAI();
        var rivals = f.Game.listAI;
        // Cables are dealt out in list order and wrap round: the rival at index 3 gets cable 3 % 3
        // = 0.
        Assert.Equal(new[] { cables[0], cables[1], cables[2], cables[0] }, rivals.Select(r => r.GetComponent<SplineFollower>()!.spline));
        // Labels count down from the number of rivals, so the first in the list is last in the
        // race. The ending "st" is the same for every rank.
        Assert.Equal(new[] { "4 st", "3 st", "2 st", "1 st" }, rivals.Select(r => r.transform.Find("RankText")!.GetComponent<Component3DText>()!.text));
    }

    [Fact]
    public void The_pool_makes_ten_idle_listening_rivals_and_makes_more_once_it_is_empty()
    {
        using var f = new ZiplineFixture();
        var pool = f.Pool;
        Assert.Equal(Enumerable.Range(0, 10).Select(i => "AI_" + i), pool.poolAI.Select(o => o.name));
        Assert.All(pool.poolAI, o => Assert.False(o.activeSelf));

        // Idle rivals hear the start too: every one has taken its own follower.
        f.PressStart();
        // The search goes through the host and includes inactive objects, because the start has
        // already taken some rivals out of the pool and the idle ones are switched off.
        Assert.All(f.Host.FindObjectsOfType<PersonCtrl>(includeInactive: true).Where(p => p.name.StartsWith("AI_", StringComparison.Ordinal)), p => Assert.NotNull(p.splineCtrl));

        // Some rivals are racing by now, so the loop takes whatever is left instead of counting to
        // ten.
        while (pool.poolAI.Count > 0)
        {
            pool.GetAIInstance();
        }

        // An empty pool makes a new rival instead of failing, and numbering carries on after AI_0
        // to AI_9.
        Assert.Equal("AI_10", pool.GetAIInstance().name);
        Assert.Equal("AI_11", pool.GetAIInstance().name);
    }

    [Fact]
    public void A_rival_taken_back_goes_to_the_front_of_the_pool_and_is_handed_out_next()
    {
        using var f = new ZiplineFixture();
        var pool = f.Pool;
        var a = pool.GetAIInstance();
        var b = pool.GetAIInstance();
        var waiting = pool.poolAI.Count;
        pool.RecycleAIInstance(a);
        pool.RecycleAIInstance(b);
        Assert.Equal(waiting + 2, pool.poolAI.Count);
        // The pool works last in, first out for returned rivals: a goes back, then b, so b comes
        // out first and a second.
        Assert.Same(b, pool.GetAIInstance());
        Assert.Same(a, pool.GetAIInstance());
        // The race has not been started here, so the player's follower may have no cable yet;
        // GetSpline then names the one expected.
        Assert.Same(f.Follower.spline ?? GameLevelCtrl.Instance!.GetSpline(), a.GetComponent<SplineFollower>()!.spline);
    }

    [Fact]
    public void Once_a_part_has_a_second_cable_every_later_part_and_the_end_line_follow_its_line()
    {
        var seen = false;
        for (var seed = 1; seed <= 40 && !seen; seed++)
        {
            using var f = new ZiplineFixture(level: 4, seed: seed);
            f.PressStart();
            var parts = MidPathCtrl.numSelectOfParts!;
            // Only a course whose first part has two cables and which has a further part can show
            // the rule; other seeds are skipped.
            if (parts.Count < 2 || parts[0] != 2)
            {
                continue;
            }

            seen = true;
            var mids = MidPathCtrl.splineMids!;
            // The first part owns mids[0] and mids[1], so mids[2] below is the first cable of the
            // second part. It must keep the X of mids[1], 22 to the side of the start line, and
            // not return to the start's X.
            var second = mids[1].transform.localPosition.X;
            var start = MidPathCtrl.instance!.startLine.transform.localPosition.X;
            Assert.Equal(start + 22f, second, 2);
            Assert.Equal(second, mids[2].transform.localPosition.X, 2);
            Assert.Equal(mids[^1].transform.localPosition.X, MidPathCtrl.instance.endLine.transform.localPosition.X, 2);
        }

        Assert.True(seen, "no seed built a two-cable first part followed by another part");
    }

    [Fact]
    public void Removing_the_course_destroys_its_cables_and_markers_but_keeps_the_end_lines()
    {
        using var f = new ZiplineFixture(level: 3);
        f.PressStart();
        // Both lists are copied first, because DoDestory sets the static fields to null and the
        // objects could no longer be reached through them.
        var mids = MidPathCtrl.splineMids!.ToList();
        var marks = MidPathCtrl.targets!.ToList();
        MidPathCtrl.instance!.DoDestory();
        // Existence is checked only after a frame, so destruction that waits for the end of a
        // frame has been carried out.
        f.Frames(1);

        Assert.Null(MidPathCtrl.splineMids);
        Assert.Null(MidPathCtrl.targets);
        Assert.NotNull(MidPathCtrl.numSelectOfParts);
        Assert.All(mids, m => Assert.False(m.Exists));
        // The last marker sits on the end line, which outlives the course, so it is left out here
        // and must still exist below.
        Assert.All(marks.Take(marks.Count - 1), m => Assert.False(m.gameObject.Exists));
        Assert.True(marks[^1].gameObject.Exists);
        Assert.Same(MidPathCtrl.instance.endLine.transform.Find("CP0000/Cube"), marks[^1]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_a_pass_or_a_loss_every_rival_is_idle_in_the_pool(bool pass)
    {
        using var f = new ZiplineFixture();
        f.PressStart();
        // A copy is needed because the ending empties listAI, and the same objects are then looked
        // for in the pool.
        var racers = f.Game.listAI.ToList();
        if (pass)
        {
            f.Player.GamePass();
        }
        else
        {
            f.Player.GameLoss();
        }

        Assert.Empty(f.Game.listAI);
        Assert.All(racers, r => Assert.False(r.activeSelf));
        Assert.All(racers, r => Assert.Contains(r, f.Pool.poolAI));
    }

    [Fact]
    public void A_restart_keeps_the_course_and_a_pass_builds_a_new_one()
    {
        using var f = new ZiplineFixture(level: 3);
        f.PressStart();
        // Holds the list object itself, so Assert.Same after the retry proves that the course was
        // not rebuilt, which equal contents would not.
        var course = MidPathCtrl.splineMids!;
        f.Player.GameLoss();
        f.Menu.btn.Click();
        f.Frames(2);
        Assert.Same(course, MidPathCtrl.splineMids);
        Assert.True(f.Player.isGameStart);
        Assert.Equal(GameData.randomNum, f.Game.listAI.Count);

        f.Player.GamePass();
        // The same button that retried after the loss now moves on after the pass; the ending
        // shown before the click decides which one happens.
        f.Menu.btn.Click();
        f.Frames(2);
        Assert.NotSame(course, MidPathCtrl.splineMids);
        Assert.All(course, c => Assert.False(c.Exists));
    }

    [Fact]
    public void At_the_start_the_race_flow_and_the_player_hear_the_event_before_every_rival()
    {
        using var f = new ZiplineFixture();
        // An invocation list is in the order the handlers are called, and each handler's Target
        // tells which listener it belongs to.
        var order = EventCenter.Registered(GameEventType.GameStart)!.GetInvocationList().Select(d => d.Target!.GetType().Name).ToList();
        var firstRival = order.IndexOf(nameof(PersonCtrl));
        Assert.Equal(0, order.IndexOf(nameof(GameCtrl)));
        Assert.True(order.IndexOf(nameof(PlayerCtrl)) < firstRival);
        // From the first rival to the end of the list there may be nothing but rivals, so no other
        // listener can hear the start between them or after them.
        Assert.All(order.Skip(firstRival), n => Assert.Equal(nameof(PersonCtrl), n));
    }
}
