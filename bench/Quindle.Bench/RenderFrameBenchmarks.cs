using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Quindle.Desktop;
using Quindle.Desktop.Benchmarks;
using Quindle.Desktop.Rendering;
using Quindle.Platform;
using Quindle.Platform.Widgets;

namespace Quindle.Bench;

/// <summary>
/// The renderer's own CPU work for one frame of a real water-slide race, in a small hidden window: our renderer
/// drawing the frame (the scene and the HUD between BeginDrawing and EndDrawing), a bare raylib loop replaying
/// the calls recorded from that same frame, and the layout of the frame's labels with the game's font atlases.
/// The frame is drawn and laid out at 540 by 960 onto a 64 by 114 framebuffer, so its pixels cost next to nothing:
/// ours minus bare is what the renderer itself adds. Needs a display: run under xvfb-run.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class RenderFrameBenchmarks
{
    private DesktopWindow? _window;
    private GameHost _host = null!;
    private DrawList _frame = null!;
    private ReplayShading? _shading;
    private ITextMeasurer _measurer = null!;
    private string[] _labels = Array.Empty<string>();
    private float[] _labelSizes = Array.Empty<float>();

    [GlobalSetup]
    public void Setup()
    {
        // Without a display raylib's window set-up takes the process down rather than failing.
        if (!DisplayCheck.HasDisplay())
        {
            throw new InvalidOperationException(
                "RenderFrameBenchmarks draw in a GL window and there is no display: run them under xvfb-run -a -s \"-screen 0 1280x1024x24\".");
        }

        _window = new DesktopWindow(new DesktopWindowOptions { Width = 64, Height = 114, DrawWidth = 540, DrawHeight = 960, Hidden = true, Uncapped = true });
        _host = new GameHost(new HostOptions { Seed = 6 });
        _window.Attach(_host);
        _measurer = _host.Widgets.Measurer;
        SlideRaceFrame.Play(_host);

        // A few frames first, so the meshes, textures and font atlases the frame needs are uploaded and baked.
        for (var i = 0; i < 30; i++)
        {
            _window.Redraw(_host);
        }

        _frame = _window.RecordFrame(_host);
        _shading = new ReplayShading();

        var labels = new List<string>();
        var sizes = new List<float>();
        foreach (var w in _host.Widgets.DrawOrder)
        {
            if (w is TextLabel { isActiveAndEnabled: true } t && !string.IsNullOrEmpty(t.text) && t.GetComponent<WidgetRect>() is { } rect)
            {
                labels.Add(t.text);
                sizes.Add(t.fontSize * rect.Scale);
            }
        }

        _labels = labels.ToArray();
        _labelSizes = sizes.ToArray();
        Console.WriteLine($"// race frame: {_frame.MeshDraws} mesh draws, {_frame.Triangles} triangles, {_frame.Texts} texts, {_frame.Shapes} shapes; {_labels.Length} labels");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _shading?.Dispose();
        _window?.Dispose();
    }

    /// <summary>The recorded frame replayed with plain raylib calls: what raylib and the driver cost by themselves.</summary>
    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Frame")]
    public double BareReplay() => DrawListReplay.Run(_frame, 1, 0, _shading!);

    /// <summary>Our renderer drawing the same frame: culling, sorting, state and the HUD's widgets, then the same calls.</summary>
    [Benchmark]
    [BenchmarkCategory("Frame")]
    public void OurFrame() => _window!.Redraw(_host);

    /// <summary>Every label of the frame measured line by line with the atlases it is drawn from, as layout and drawing do.</summary>
    [Benchmark]
    [BenchmarkCategory("Text")]
    public float LayOutLabels()
    {
        var sum = 0f;
        for (var i = 0; i < _labels.Length; i++)
        {
            sum += _measurer.MeasureWidth(_labels[i], _labelSizes[i]);
        }

        return sum;
    }
}
