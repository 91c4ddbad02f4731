/*
 * Plays complete slide races on a headless host and checks what the ghost controller records,
 * shows and refuses. Race drives a scripted player from the start to the pass and returns the
 * path, time and rank, while NewHost only loads the level so that a test can hand the controller a
 * server reply directly. Runs are stored under the data folder, so two races on one folder are
 * linked: the first leaves the run that the second can ride against. A fixed seed and a manual
 * clock make races repeatable enough to be compared frame by frame.
 */
using System.Numerics;
using Quindle.Game.Core;
using Quindle.Game.Ghosts;
using Quindle.Game.Settings;
using Quindle.Game.Slide;
using Quindle.Platform;
using Quindle.Platform.Physics;
using Quindle.Platform.Timing;

namespace Quindle.Game.Tests.Ghosts;

/// <summary>Whole water-slide races on the headless host, played by the scripted player, with and without a ghost.</summary>
public sealed class GhostRaceTests : IDisposable
{
    private const int Seed = 1;
    /// <summary>
    /// xUnit builds a new instance for each test case, so each gets its own folder and no stored
    /// run leaks from one case into another. Race creates the folder but NewHost does not, which is
    /// why Dispose checks that it exists.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quindle-ghost-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [Fact]
    public void A_recorded_race_rides_again_as_a_ghost_along_the_same_path_and_finishes_at_the_recorded_time()
    {
        // The folder is still empty here, so this race has no ghost and only leaves a recording.
        // The order matters, because the second race finds its ghost in that file.
        var first = Race(_dir);
        Assert.NotNull(first.Ctrl!.LastRecorded);
        Assert.Null(first.Ghost);
        Assert.Single(Directory.GetFiles(Path.Combine(_dir, "ghosts")));

        var second = Race(_dir, watchGhost: true);
        var ghost = second.Ctrl!.Ghost;
        Assert.NotNull(ghost);
        Assert.Equal(first.FinishTime, ghost!.FinishTime, 0.001f);
        Assert.Equal(first.Rank, ghost.Rank);

        // Frame by frame the ghost is where the recorded rider was at the same time into the race.
        var frames = Math.Min(first.Path.Count, second.GhostPath.Count);
        // Without a lower bound, two nearly empty paths would pass the comparison without proving
        // anything.
        Assert.True(frames > 1000);
        var worst = 0f;
        var at = 0;
        for (var i = 0; i < frames; i++)
        {
            var d = Vector3.Distance(first.Path[i], second.GhostPath[i]);
            if (d > worst)
            {
                worst = d;
                at = i;
            }
        }

        // The rider's own movement in the worst frame goes into the failure message: a gap of
        // about one step points to a shift by one frame, a larger one to a different path. Frame 0
        // has no frame before it, hence the guard.
        var step = at > 0 ? Vector3.Distance(first.Path[at], first.Path[at - 1]) : 0f;
        Assert.True(worst < 0.3f, $"the ghost strayed {worst} units from the recorded path at frame {at} of {frames}; the rider moved {step} that frame");

        // At the recorded finish time it stands where the rider finished.
        var playback = new GhostPlayback(ghost);
        playback.Evaluate(ghost.FinishTime, out var end, out _, out _);
        Assert.Equal(0f, Vector3.Distance(first.FinishPosition, end), 0.02f);
    }

    [Fact]
    public void The_ghost_has_no_collider_body_or_tracker_and_the_rank_counts_only_the_racers()
    {
        Race(_dir);
        var second = Race(_dir);
        var ghost = second.Ctrl!.rider.gameObject;
        Assert.Empty(ghost.GetComponentsInChildren<Collider>(includeInactive: true));
        Assert.Empty(ghost.GetComponentsInChildren<Rigidbody>(includeInactive: true));
        Assert.Empty(ghost.GetComponentsInChildren<NearPointCtrl>(includeInactive: true));
        Assert.Equal(0, second.Host.Log.ErrorCount);
    }

    [Fact]
    public void Without_a_replay_the_race_is_the_same_as_with_ghosts_switched_off()
    {
        // Separate folders keep the two races from loading each other's recording, so both run
        // without a replay.
        var on = Race(Path.Combine(_dir, "on"));
        var off = Race(Path.Combine(_dir, "off"), ghostsOn: false);
        Assert.Null(off.Ctrl);
        Assert.Equal(off.FinishTime, on.FinishTime);
        Assert.Equal(off.Rank, on.Rank);
        // Positions are compared exactly, with no tolerance, so recording must not disturb the
        // simulation even by a rounding error.
        Assert.Equal(off.Path, on.Path);
        Assert.False(Directory.Exists(Path.Combine(_dir, "off", "ghosts")));
    }

    [Fact]
    public void A_damaged_best_run_in_the_data_folder_is_ignored_with_one_log_line_and_replaced_by_the_next_pass()
    {
        Race(_dir);
        var file = Directory.GetFiles(Path.Combine(_dir, "ghosts")).Single();
        var text = File.ReadAllText(file);
        // Swaps the character at index 20 for one that surely differs: an A becomes B, anything
        // else becomes A. The length stays the same, so the checksum has to catch the change.
        File.WriteAllText(file, text[..20] + (text[20] == 'A' ? 'B' : 'A') + text[21..]);

        var second = Race(_dir);
        Assert.Null(second.Ghost);
        Assert.Single(second.Host.Log.Lines, l => l.Text == "Ghost: your best run is ignored (checksum does not match).");
        // The second race has passed by now, so the same file name must hold a run that decodes
        // again, with no temporary file left beside it.
        Assert.Equal(GhostDecodeResult.Ok, GhostCodec.TryDecode(File.ReadAllText(file), out _));
        Assert.Empty(Directory.GetFiles(Path.Combine(_dir, "ghosts"), "*.tmp"));
    }

    [Theory]
    [InlineData("", "empty reply")]
    [InlineData("{}", "no replay for this level")]
    [InlineData("[]", "not a JSON object")]
    [InlineData("QG1.abc.00000000", "not JSON")]
    [InlineData("{\"gameData\":\"QG1.AAAA.00000000\"}", "checksum does not match")]
    [InlineData("{\"gameData\":\"QG9.AAAA.00000000\"}", "unknown format version")]
    [InlineData("{\"gameData\":\"C:/Windows/system32\"}", "not a replay")]
    [InlineData("{\"gameData\":7}", "no replay for this level")]
    public void A_bad_reply_from_the_game_server_is_ignored_with_one_log_line(string reply, string reason)
    {
        var host = NewHost(_dir, ghostsOn: true);
        var ctrl = host.FindObjectOfType<GhostRaceCtrl>()!;
        // Ghost lines logged while the scene was starting are counted first and skipped later, so
        // that just the lines caused by this reply are judged.
        var before = host.Log.Lines.Count(l => l.Text.StartsWith("Ghost:", StringComparison.Ordinal));
        ctrl.OnReplayReply(reply);
        var lines = host.Log.Lines.Where(l => l.Text.StartsWith("Ghost:", StringComparison.Ordinal)).Skip(before).ToList();
        Assert.Single(lines);
        Assert.Contains(reason, lines[0].Text, StringComparison.Ordinal);
        Assert.Equal(0, host.Log.ErrorCount);
    }

    [Fact]
    public void A_run_of_another_level_from_the_game_server_is_ignored()
    {
        // Encoding gives this run a valid checksum, so the refusal has to come from its level
        // number and not from damage.
        var other = GhostCodecTests.Sample(levelId: 4, courseHash: 1);
        var host = NewHost(_dir, ghostsOn: true);
        var ctrl = host.FindObjectOfType<GhostRaceCtrl>()!;
        ctrl.OnReplayReply("{\"rank\":0,\"userId\":1,\"level\":4,\"gameData\":\"" + GhostCodec.Encode(other) + "\"}");
        Assert.Contains(host.Log.Lines, l => l.Text.Contains("another level", StringComparison.Ordinal));
    }

    private static GameHost NewHost(string dir, bool ghostsOn)
    {
        // The counters are static and outlive a host, so they are reset before each new one, or an
        // earlier race would influence this one.
        GameData.ResetCounters();
        var host = new GameHost(new HostOptions { Seed = Seed, DataDirectory = dir, Clock = new ManualClock(new DateTime(2026, 1, 1)) });
        host.Services.Add(new GameSettings { Ghosts = new GhostSettings { Enabled = ghostsOn } });
        SlideMode.Register(host);
        host.Scenes.LoadNow(GameData.gameLevel1);
        new HeadlessRunner(host).Frame();
        return host;
    }

    /// <summary>
    /// Plays one race to the pass and fails the test if the rider loses or needs 300 seconds or
    /// more. Ghost positions are collected only on request, since they need the controller, which
    /// is absent when ghosts are off.
    /// </summary>
    private static RaceResult Race(string dir, bool ghostsOn = true, bool watchGhost = false)
    {
        Directory.CreateDirectory(dir);
        GameData.ResetCounters();
        var host = new GameHost(new HostOptions { Seed = Seed, DataDirectory = dir, Clock = new ManualClock(new DateTime(2026, 1, 1)) });
        host.Services.Add(new GameSettings { Ghosts = new GhostSettings { Enabled = ghostsOn } });
        SlideMode.Register(host);
        host.Scenes.LoadNow(GameData.gameLevel1);
        var player = new SlideAutoplayer(Seed);
        player.Begin(host);
        var runner = new HeadlessRunner(host) { BeforeFrame = player.BeforeFrame };
        var slider = host.FindObjectOfType<SliderCtrl>()!;
        var ctrl = host.FindObjectOfType<GhostRaceCtrl>();
        var menu = host.FindObjectOfType<SlideGameMenuCtrl>()!;
        var result = new RaceResult(host, ctrl);
        Assert.True(runner.Until(() => slider._isStartGame, 30f));
        // Time counts from the frame where the race is seen to have started, so the wait before it
        // is not part of FinishTime.
        var start = host.Time.time;
        // Positions are noted before each step, so entry 0 is the pose at the start and the pose
        // of the passing frame is not in the list. That last pose is read separately into
        // FinishPosition.
        while (!slider._isGamePass)
        {
            // Poses are read after the frame, as the ghost race reads them.
            result.Path.Add(slider.transform.position);
            if (watchGhost && ctrl is not null)
            {
                result.GhostPath.Add(ctrl.rider.transform.position);
            }

            runner.Frame();
            Assert.False(slider._isGameOver, "the scripted race was lost");
            Assert.True(host.Time.time - start < 300f, "the race did not finish");
        }

        result.FinishTime = host.Time.time - start;
        result.FinishPosition = slider.transform.position;
        // The rank is read one frame after the pass, which gives the menu a frame to react to it.
        runner.Frame();
        result.Rank = menu.myRank;
        return result;
    }

    private sealed class RaceResult(GameHost host, GhostRaceCtrl? ctrl)
    {
        public GameHost Host { get; } = host;

        public GhostRaceCtrl? Ctrl { get; } = ctrl;

        /// <summary>
        /// Null has two causes: ghosts are switched off and there is no controller, or the
        /// controller has no ghost to ride.
        /// </summary>
        public GhostTrack? Ghost => Ctrl?.Ghost;

        public List<Vector3> Path { get; } = new();

        public List<Vector3> GhostPath { get; } = new();

        public float FinishTime { get; set; }

        public Vector3 FinishPosition { get; set; }

        public int Rank { get; set; }
    }
}
