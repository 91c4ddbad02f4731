/*
 * Checks that a ghost on a generated zipline course rides only when its course hash matches the
 * course being played. The hash depends on level and seed, so tests read it from a started fixture
 * and build sample runs with a matching or a foreign hash. Replies are handed to the controller
 * before Start is pressed, and the outcome is checked after it.
 */
using Quindle.Game.Ghosts;
using Quindle.Game.Tests.Zipline;

namespace Quindle.Game.Tests.Ghosts;

public class ZiplineGhostTests
{
    /// <summary>
    /// Starts a race just to read its hash. Racing is asserted first, so the value comes from a
    /// course that is really in play.
    /// </summary>
    private static uint CourseAt(int level, int seed)
    {
        using var f = new ZiplineFixture(level: level, seed: seed);
        f.PressStart();
        var ctrl = f.Host.FindObjectOfType<GhostRaceCtrl>()!;
        Assert.True(ctrl.Racing);
        Assert.Equal(GhostLevels.Zipline(level), ctrl.levelId);
        return ctrl.CourseHash;
    }

    [Fact]
    public void A_generated_course_is_known_by_its_layout()
    {
        Assert.Equal(CourseAt(3, 1), CourseAt(3, 1));
        // Only more than one distinct hash among eight seeds is required, because two seeds may
        // happen to lay out the same course.
        var hashes = Enumerable.Range(1, 8).Select(seed => CourseAt(3, seed)).Distinct().Count();
        Assert.True(hashes > 1, "every seed laid out the same course");
        Assert.NotEqual(CourseAt(0, 1), CourseAt(1, 1));
    }

    [Fact]
    public void A_run_of_the_same_level_on_another_generated_course_does_not_ride()
    {
        using var f = new ZiplineFixture(level: 3, seed: 1);
        var ctrl = f.Host.FindObjectOfType<GhostRaceCtrl>()!;
        // The level matches and only the hash is foreign, so the course check alone can refuse
        // this run.
        var other = GhostCodecTests.Sample(levelId: GhostLevels.Zipline(3), courseHash: 12345u);
        ctrl.OnReplayReply("{\"rank\":0,\"gameData\":\"" + GhostCodec.Encode(other) + "\"}");
        f.PressStart();
        // Rules out that the real course happens to have the made-up hash, which would make the
        // refusal below meaningless.
        Assert.NotEqual(12345u, ctrl.CourseHash);
        Assert.Null(ctrl.Ghost);
        Assert.Single(f.Host.Log.Lines, l => l.Text == "Ghost: the game server's replay is ignored (another course).");
    }

    [Fact]
    public void A_run_of_the_same_course_rides_with_its_name_and_the_gap_shows()
    {
        uint course;
        // A first fixture with the same level and seed reveals the hash that the second will have.
        // It is disposed before the second one is built.
        using (var probe = new ZiplineFixture(level: 0, seed: 1))
        {
            probe.PressStart();
            course = probe.Host.FindObjectOfType<GhostRaceCtrl>()!.CourseHash;
        }

        using var f = new ZiplineFixture(level: 0, seed: 1);
        var ctrl = f.Host.FindObjectOfType<GhostRaceCtrl>()!;
        var run = GhostCodecTests.Sample(levelId: GhostLevels.Zipline(0), courseHash: course, name: "Rin");
        ctrl.OnReplayReply("{\"gameData\":\"" + GhostCodec.Encode(run) + "\"}");
        f.PressStart();
        Assert.Equal("Rin", ctrl.Ghost?.PlayerName);
        Assert.True(ctrl.rider.gameObject.activeInHierarchy);
        Assert.Equal("Rin", ctrl.rider.label!.text);
        Assert.True(ctrl.gapLabel!.gameObject.activeInHierarchy);
    }
}
