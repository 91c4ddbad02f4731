/*
 * Measures how much slower the game's renderer is than a bare replay of the same draw calls. Run
 * starts a GameRunner with this object as its probe; Ready holds off until the game clock reaches
 * the start time, then Measure does the timed rounds and fills _result. Once the runner returns,
 * Run prints _result as JSON, and an empty _result tells it that the measuring never happened.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Quindle.Desktop;
using Quindle.Desktop.Benchmarks;
using Quindle.Platform;
using Quindle.Platform.Timing;

namespace Quindle.App;

/// <summary>
/// <c>--bench-render --scene slide|zipline|boat</c>: the real game with autoplay, in a window drawing uncapped,
/// until a race frame (racers on screen, HUD up); then rounds of three in turn: the race itself going on, our
/// renderer drawing the frame reached, and a bare raylib loop replaying the calls recorded from that frame. Prints
/// one JSON line of medians, the frame's triangles and draw calls, GPU bytes, start-up time and peak memory.
/// </summary>
public sealed class SceneBenchmark : IWindowProbe
{
    public static readonly string[] Scenes = { "slide", "zipline", "boat" };

    /// <summary>
    /// An odd count, so each median is a value really measured in one of the rounds.
    /// </summary>
    private const int Rounds = 7;
    private const int RaceFrames = 120;

    private readonly double _startAt;
    private readonly int _perRound;
    private readonly TextWriter _progress;
    private readonly Dictionary<string, object> _result = new();
    /// <summary>
    /// Taken at construction, before the runner starts, so the progress times include loading.
    /// </summary>
    private readonly long _waiting = SystemClock.Timestamp();
    private double _nextProgress = 2;

    private SceneBenchmark(double startAt, int perRound, TextWriter progress)
    {
        _startAt = startAt;
        _perRound = perRound;
        _progress = progress;
    }

    /// <summary>
    /// The runner's ordinary output goes to TextWriter.Null, which keeps the JSON line apart from
    /// it; progress and failures go to the other writer.
    /// </summary>
    public static int Run(AppOptions options, string scene, TextWriter output, TextWriter progress)
    {
        // A fresh data folder each time, so every run measures the same first race.
        var dataDir = options.DataDirectory ?? Path.Combine(Path.GetTempPath(), "quindle-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        // Seconds and Frames get another meaning here: the game time at which measuring starts,
        // and the redraws shared out over the rounds. Neither is passed on to the runner as a run
        // length. The default 1400 gives 200 a round; 300 would give 42, which is raised to 60.
        var bench = new SceneBenchmark(options.Seconds ?? DefaultStart(scene), Math.Max(60, (options.Frames ?? 1400) / Rounds), progress);
        var runner = new GameRunner(TextWriter.Null, progress) { Probe = bench };
        var code = runner.Run(new AppOptions
        {
            Mode = scene,
            Autoplay = true,
            Seed = options.Seed,
            DataDirectory = dataDir,
            SettingsFile = options.SettingsFile,
            // The phone-shaped size unless asked otherwise, so runs on different screens compare.
            Window = options.Window ?? new WindowSize(540, 960),
            Reset = options.DataDirectory is null || options.Reset,
        });
        // Only the temporary folder made up here is deleted; a folder the user named is kept.
        if (options.DataDirectory is null)
        {
            try
            {
                Directory.Delete(dataDir, recursive: true);
            }
            catch (IOException)
            {
                // Left for the system's temporary-folder cleaning.
            }
        }

        // No results means failure even if the runner ended cleanly, so exit code 0 becomes 1,
        // while any other code is passed through.
        if (bench._result.Count == 0)
        {
            progress.WriteLine("The run ended before a race frame was reached.");
            return code == 0 ? 1 : code;
        }

        bench._result["scene"] = scene;
        output.WriteLine(JsonSerializer.Serialize(bench._result));
        return code;
    }

    /// <summary>Game seconds after which the race is under way with rivals in view and the HUD up.</summary>
    private static double DefaultStart(string scene) => scene switch
    {
        "zipline" => 12,
        "boat" => 6,
        _ => 14,
    };

    public bool Ready(GameHost host, DesktopWindow window)
    {
        // Progress goes by real time, the start by game time. The threshold moves on by a fixed 2
        // s, so after a stall until 7 s the next three calls each print a line (for 2, 4 and 6).
        if (SystemClock.SecondsSince(_waiting) >= _nextProgress)
        {
            _progress.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bench: playing to the race frame, game time {host.Time.time:F1} of {_startAt:F0} s"));
            _nextProgress += 2;
        }

        return host.Time.time >= _startAt;
    }

    /// <summary>
    /// Each round advances the race first, then times both renderers on the one frame reached.
    /// Taking them in turn spreads slow changes such as heat or clock speed over all three figures.
    /// </summary>
    public void Measure(GameHost host, DesktopWindow window, Action beforeFrame)
    {
        var race = new List<double>();
        var ours = new List<double>();
        var bare = new List<double>();
        var ratios = new List<double>();
        var raceCpu = new List<double>();
        var oursCpu = new List<double>();
        var bareCpu = new List<double>();
        var oursMain = new List<double>();
        var triangles = 0;
        var drawCalls = 0;
        var textCalls = 0;
        var shapeCalls = 0;
        for (var round = 0; round < Rounds; round++)
        {
            var started = SystemClock.Timestamp();
            var cpu = CpuTime.Process();
            for (var i = 0; i < RaceFrames; i++)
            {
                beforeFrame();
                window.RunFrame(host);
            }

            race.Add(RaceFrames / SystemClock.SecondsSince(started));
            // Process CPU time covers all threads, so it can exceed the wall time of a frame.
            raceCpu.Add((CpuTime.Process() - cpu) * 1000.0 / RaceFrames);

            // Recorded after the race frames and before any redraw, so the replay gets the calls
            // of the same game state that Redraw draws. The counts are overwritten each round, and
            // the summary reports the last round's.
            var list = window.RecordFrame(host);
            triangles = list.Triangles;
            drawCalls = list.MeshDraws;
            textCalls = list.Texts;
            shapeCalls = list.Shapes;
            // Untimed redraws, so the switch from the running race does not weigh on the figures.
            for (var i = 0; i < 20; i++)
            {
                window.Redraw(host);
            }

            started = SystemClock.Timestamp();
            cpu = CpuTime.Process();
            var main = CpuTime.Thread();
            for (var i = 0; i < _perRound; i++)
            {
                window.Redraw(host);
            }

            var o = _perRound / SystemClock.SecondsSince(started);
            oursCpu.Add((CpuTime.Process() - cpu) * 1000.0 / _perRound);
            oursMain.Add((CpuTime.Thread() - main) * 1000.0 / _perRound);
            cpu = CpuTime.Process();
            var b = DrawListReplay.Run(list, _perRound, 20);
            // The CPU reading spans the whole replay call, including its 20 extra frames, hence
            // the larger divisor: 220 for 200 timed frames.
            bareCpu.Add((CpuTime.Process() - cpu) * 1000.0 / (_perRound + 20));
            ours.Add(o);
            bare.Add(b);
            // Bare fps over ours equals our frame time over the bare one: 1000 against 500 fps
            // gives 2.0, twice as long a frame.
            ratios.Add(b / o);
            _progress.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"bench: round {round + 1} of {Rounds}: race {race[^1]:F1} fps, ours {o:F1} fps, bare {b:F1} fps, ratio {b / o:F3}; cpu ms a frame: race {raceCpu[^1]:F2}, ours {oursCpu[^1]:F2} (drawing thread {oursMain[^1]:F2}), bare {bareCpu[^1]:F2}; {triangles} triangles, {drawCalls} mesh draws"));
        }

        var process = Process.GetCurrentProcess();
        var gc = GC.GetGCMemoryInfo();
        const double MB = 1024.0 * 1024.0;
        _result["window"] = window.Size.X.ToString(CultureInfo.InvariantCulture) + "x" + window.Size.Y.ToString(CultureInfo.InvariantCulture);
        _result["gameSeconds"] = Math.Round(host.Time.time, 1);
        _result["raceFps"] = Math.Round(Median(race), 1);
        _result["oursFps"] = Math.Round(Median(ours), 1);
        _result["bareFps"] = Math.Round(Median(bare), 1);
        // The median of the per-round ratios, which can differ from bareFps / oursFps because
        // those medians may come from different rounds.
        _result["frameTimeRatio"] = Math.Round(Median(ratios), 3);
        _result["rounds"] = Rounds;
        _result["ratioPerRound"] = ratios.Select(r => Math.Round(r, 3)).ToArray();
        _result["raceFpsPerRound"] = race.Select(r => Math.Round(r, 1)).ToArray();
        _result["raceCpuMsPerFrame"] = Math.Round(Median(raceCpu), 2);
        _result["oursCpuMsPerFrame"] = Math.Round(Median(oursCpu), 2);
        _result["oursDrawThreadMsPerFrame"] = Math.Round(Median(oursMain), 2);
        _result["bareCpuMsPerFrame"] = Math.Round(Median(bareCpu), 2);
        _result["triangles"] = triangles;
        _result["drawCalls"] = drawCalls;
        _result["textDraws"] = textCalls;
        _result["shapeDraws"] = shapeCalls;
        _result["textureBytes"] = window.TextureBytes;
        _result["meshBytes"] = window.MeshBytes;
        _result["fontAtlases"] = window.FontAtlases;
        _result["managedHeapMB"] = Math.Round(gc.HeapSizeBytes / MB, 1);
        // -1 marks a first frame whose time was not recorded.
        _result["firstFrameSeconds"] = window.FirstFrameShownAt is { } shown ? Math.Round((shown - process.StartTime).TotalSeconds, 3) : -1;
        _result["peakMemoryMB"] = Math.Round(process.PeakWorkingSet64 / MB, 1);
    }

    /// <summary>
    /// Sorts a copy, so the per-round lists stay in round order. With 7 values it takes index 3; an
    /// even count would give the upper of the middle two, and an empty list would throw.
    /// </summary>
    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[sorted.Count / 2];
    }
}
