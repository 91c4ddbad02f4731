/*
 * Compares the game's renderer with a bare drawing loop on the same meshes and widget count. Run
 * opens the window, attaches a host, loads a scene made by Build and times the first frame. After
 * a warm-up it alternates timed rounds of the two loops, then reduces the rounds to medians and
 * writes the result. The host, the window and the two meshes are shared by all rounds, so later
 * rounds reuse what earlier ones loaded.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Quindle.Desktop;
using Quindle.Desktop.Benchmarks;
using Quindle.Platform;
using Quindle.Platform.Rendering;
using Quindle.Platform.Scenes;
using Quindle.Platform.Timing;
using Quindle.Platform.Widgets;

namespace Quindle.App;

/// <summary>
/// <c>--bench-render</c>: a scene of about 20,000 triangles with 12 moving characters of about 500 triangles and
/// 40 widgets, drawn uncapped by our renderer and then by a bare raylib loop in the same window; also the time from
/// process start to the first frame shown and the peak memory. Prints one JSON line.
/// </summary>
public static class RenderBenchmark
{
    private const int Characters = 12;
    private const int WidgetPairs = 20;
    private const int WarmUp = 120;
    private const int Rounds = 7;

    /// <summary>
    /// Takes the element at Count / 2 after sorting, which for the 7 rounds is index 3, the true
    /// middle. The caller's list keeps its order, which ratioPerRound relies on.
    /// </summary>
    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[sorted.Count / 2];
    }

    public static int Run(AppOptions options, TextWriter output)
    {
        // A requested total, shared out over the rounds below; the frames really timed can differ
        // from it.
        var frames = options.Frames ?? 1200;
        var size = options.Window ?? new WindowSize(540, 960);
        var host = new GameHost(new HostOptions { DataDirectory = null, Seed = options.Seed, ScreenSize = new(size.Width, size.Height) });
        using var window = new DesktopWindow(new DesktopWindowOptions { Width = size.Width, Height = size.Height, Uncapped = true });
        window.Attach(host);

        // Both loops get these same two mesh objects, so a difference in speed does not come from
        // different geometry.
        var world = Primitives.Torus(10f, 2.5f, 250, 40);
        var character = Primitives.Capsule(0.45f, 1.7f, 16, 7);
        host.Scenes.Register("Bench", ctx => Build(ctx, world, character));
        host.Scenes.LoadNow("Bench");

        // FirstFrameShownAt is read right after this call, so one frame has to run first. The
        // figure covers everything since process start, including opening the window and building
        // the scene.
        window.RunFrame(host);
        var firstFrame = (window.FirstFrameShownAt!.Value - Process.GetCurrentProcess().StartTime).TotalSeconds;
        // These frames are left untimed so that first-use costs stay out of the rounds.
        for (var i = 0; i < WarmUp; i++)
        {
            window.RunFrame(host);
        }

        // Ours and the bare loop take turns, several rounds each, and the medians are reported: on a shared
        // machine a single long run of each mostly measures what else was running at the time.
        var perRound = Math.Max(60, frames / Rounds);
        var oursRounds = new List<double>();
        var bareRounds = new List<double>();
        var ratios = new List<double>();
        for (var round = 0; round < Rounds; round++)
        {
            // The clock covers our frames alone; it is read before the bare loop starts.
            var started = SystemClock.Timestamp();
            for (var i = 0; i < perRound; i++)
            {
                window.RunFrame(host);
            }

            var oursFps = perRound / SystemClock.SecondsSince(started);
            var bareFps = BareRaylibLoop.Run(world, character, Characters, WidgetPairs, perRound, WarmUp / 4);
            oursRounds.Add(oursFps);
            bareRounds.Add(bareFps);
            // Frame rates divided this way round give our frame time over the bare one: 120 fps
            // bare against 100 fps ours is 1.2, so our frame takes 20% longer. Pairing neighbours
            // within a round lets a slowdown that hits both cancel out.
            ratios.Add(bareFps / oursFps);
        }

        var ours = Median(oursRounds);
        var bare = Median(bareRounds);
        var triangles = window.TrianglesLastFrame;
        // The peak is for the whole process, so it includes the bare loop's memory as well as
        // ours.
        var peak = Process.GetCurrentProcess().PeakWorkingSet64;
        // frameTimeRatio is the median of the per-round ratios, so it need not equal bareFps
        // divided by oursFps.
        var result = new Dictionary<string, object>
        {
            ["window"] = size.ToString(),
            ["frames"] = frames,
            ["triangles"] = triangles,
            ["widgets"] = host.Widgets.DrawOrder.Count,
            ["oursFps"] = Math.Round(ours, 1),
            ["bareFps"] = Math.Round(bare, 1),
            ["frameTimeRatio"] = Math.Round(Median(ratios), 3),
            ["rounds"] = Rounds,
            ["ratioPerRound"] = ratios.Select(r => Math.Round(r, 3)).ToArray(),
            ["firstFrameSeconds"] = Math.Round(firstFrame, 3),
            ["peakMemoryMB"] = Math.Round(peak / (1024.0 * 1024.0), 1),
            ["trimThresholdRaised"] = NativeMemoryTuning.Applied,
        };
        output.WriteLine(JsonSerializer.Serialize(result));
        return 0;
    }

    /// <summary>
    /// Runs when LoadNow loads "Bench". It uses the same Characters and WidgetPairs constants that
    /// are passed to the bare loop, so changing either count keeps the two workloads in step.
    /// </summary>
    private static void Build(SceneBuildContext ctx, Mesh world, Mesh character)
    {
        var cam = ctx.Create("Camera");
        cam.transform.position = new Vector3(0f, 14f, -26f);
        cam.transform.LookAt(Vector3.Zero);
        cam.AddComponent<Camera>();
        var sun = ctx.Create("Sun");
        sun.transform.rotation = Quindle.Platform.Mathx.MathUtil.Euler(50f, -30f, 0f);
        sun.AddComponent<DirectionalLight>();

        var w = ctx.Create("World");
        var wr = w.AddComponent<MeshRenderer>();
        wr.mesh = world;
        wr.material = new Material("World", Color.Hex("#6EC8FF"));

        for (var i = 0; i < Characters; i++)
        {
            var c = ctx.Create("Character" + i.ToString(CultureInfo.InvariantCulture));
            var r = c.AddComponent<MeshRenderer>();
            r.mesh = character;
            r.material = new Material("Racer", Color.Hex("#FF6F3C"));
            var mover = c.AddComponent<BenchMover>();
            // Spreads the phases evenly over a full turn: with 12 characters, number 3 gets a
            // quarter turn.
            mover.phase = i * MathF.Tau / Characters;
        }

        var canvas = ctx.Create("Canvas");
        canvas.AddComponent<Canvas>();
        for (var i = 0; i < WidgetPairs; i++)
        {
            var b = ctx.Create("Button" + i.ToString(CultureInfo.InvariantCulture), canvas);
            // Four columns, filled row by row: button 5 is in column 1 of row 1, at x = 20 + 265 =
            // 285 and y = 240 + 150 = 390. The steps leave gaps of 20 across and 30 down between
            // buttons.
            b.AddComponent<WidgetRect>().Anchor(new Vector2(0f, 0f), new Vector2(20f + ((i % 4) * 265f), 240f + ((i / 4) * 150f)), new Vector2(245f, 120f));
            b.AddComponent<Button>().color = Color.Hex("#2FBF5B");
            // The label is a child of its button and a widget of its own, so 20 pairs make 40
            // widgets.
            var l = ctx.Create("Label", b);
            l.AddComponent<WidgetRect>().Stretch();
            var label = l.AddComponent<TextLabel>();
            label.text = "Button";
            label.fontSize = 44f;
        }
    }
}
