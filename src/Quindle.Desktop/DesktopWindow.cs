using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Quindle.Desktop.Input;
using Quindle.Desktop.Rendering;
using Quindle.Platform;
using Quindle.Platform.Timing;
using Raylib_cs;

namespace Quindle.Desktop;

/// <summary>
/// The native window: runs a host's frames against the clock at the game's target frame rate, draws every camera's
/// view and the widgets, and takes screenshots. Raylib keeps one window per process, so only one may be open.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    private static int _open;

    private readonly DesktopWindowOptions _options;
    private readonly FontCache _fonts;
    private readonly GpuTextureCache _textures = new();
    private readonly SceneRenderer _scene;
    private readonly LabelCache _labels;
    private readonly WidgetPainter _widgets;
    private readonly DrawList _recorder = new();
    private int _framesRun;
    private readonly long _createdAt = SystemClock.Timestamp();
    private readonly Dictionary<int, string> _fpsTexts = new();
    private double _lastFrameAt = -1;
    private int _appliedFps = int.MinValue;
    private float _smoothedFrameSeconds = 1f / 60f;
    private string? _screenshotPath;
    private bool _disposed;
    private GameHost? _drawFor;
    private Action? _draw;

    public DesktopWindow(DesktopWindowOptions? options = null)
    {
        if (Interlocked.Exchange(ref _open, 1) == 1)
        {
            throw new InvalidOperationException("A window is already open in this process.");
        }

        _options = options ?? new DesktopWindowOptions();
        NativeMemoryTuning.Apply();
        // Raylib's own lines (fonts, GL details) are noise to a player; real failures still show.
        Raylib.SetTraceLogLevel(_options.Verbose ? TraceLogLevel.Info : TraceLogLevel.Error);
        // Asking fontconfig starts a process: it runs while the window and the GL driver load.
        var fontPath = Task.Run(SystemFont.Find);
        var placing = _options.FitToMonitor || _options.Remembered is not null;
        // Opened hidden when it is to be resized or moved, so the player never sees it jump.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (placing || _options.Hidden ? ConfigFlags.HiddenWindow : 0));
        Raylib.InitWindow(Math.Max(64, _options.Width), Math.Max(64, _options.Height), _options.Title);
        if (!Raylib.IsWindowReady())
        {
            Interlocked.Exchange(ref _open, 0);
            throw new InvalidOperationException("The window could not be opened (no display or no OpenGL 3.3).");
        }

        // The GL driver is loaded now; what its start-up touched of LLVM need not stay in the working set.
        DriverCodePages.Release();

        if (placing)
        {
            Place();
        }

        if (placing && !_options.Hidden)
        {
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        }

        // Escape is the game's back key, not a way out of the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(160, 240);
        ShowFps = _options.ShowFps;
        _fonts = new FontCache(fontPath.GetAwaiter().GetResult());
        _scene = new SceneRenderer(_textures, _fonts);
        _labels = new LabelCache(_fonts);
        _widgets = new WidgetPainter(_fonts, _textures, _labels);
        _scene.Recorder = _recorder;
        _widgets.Recorder = _recorder;
        _fonts.Recorder = _recorder;
        if (_options.Fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        OpenedAt = TimeSpan.FromSeconds(SystemClock.SecondsSince(_createdAt));
    }

    private void Place()
    {
        var monitor = Raylib.GetCurrentMonitor();
        var origin = Raylib.GetMonitorPosition(monitor);
        var (mx, my) = ((int)origin.X, (int)origin.Y);
        var (mw, mh) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if (mw <= 0 || mh <= 0)
        {
            return;
        }

        if (_options.Remembered is { } r && WindowFit.Fits(r, mx, my, mw, mh))
        {
            Raylib.SetWindowSize(r.Width, r.Height);
            Raylib.SetWindowPosition(r.X, r.Y);
            return;
        }

        var (w, h) = _options.FitToMonitor ? WindowFit.Fit(_options.Width, _options.Height, mw, mh) : (_options.Width, _options.Height);
        var p = WindowFit.Centre(w, h, mx, my, mw, mh);
        Raylib.SetWindowSize(p.Width, p.Height);
        Raylib.SetWindowPosition(p.X, p.Y);
    }

    /// <summary>Where the window is now (to remember it for the next start); null while full screen.</summary>
    public WindowPlacement? Placement
    {
        get
        {
            if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen())
            {
                return null;
            }

            var at = Raylib.GetWindowPosition();
            return new WindowPlacement((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }
    }

    /// <summary>The TrueType font in use, or null when raylib's built-in font stands in.</summary>
    public string? FontPath => _fonts.Path;

    public bool ShowFps { get; set; }

    public long FramesDrawn { get; private set; }

    /// <summary>Time from creating this window to the end of its first presented frame.</summary>
    public TimeSpan? FirstFrameAfterOpen { get; private set; }

    public TimeSpan OpenedAt { get; }

    /// <summary>Local time at which the first frame was presented (to measure start-up against the process start).</summary>
    public DateTime? FirstFrameShownAt { get; private set; }

    public int TrianglesLastFrame => _scene.TrianglesDrawn;

    public bool CloseRequested => Raylib.WindowShouldClose();

    public Vector2 Size => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>The size frames are drawn and laid out at: the window's, unless the options fix another.</summary>
    private (int Width, int Height) DrawSize => _options.DrawWidth > 0 && _options.DrawHeight > 0
        ? (_options.DrawWidth, _options.DrawHeight)
        : (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    private Vector2 LayoutSize => new(DrawSize.Width, DrawSize.Height);

    /// <summary>Makes the window the host's screen: its input source, text measurer and screen size.</summary>
    private readonly WindowShake _shake = new();
    private readonly InputPump _pump = new();

    public void Attach(GameHost host)
    {
        host.Device.Vibrated += _shake.Start;
        host.Input.Source = new RaylibInputSource(_pump);
        host.Widgets.Measurer = _fonts;
        host.Widgets.ScreenSize = LayoutSize;
    }

    /// <summary>Saves the next drawn frame as a PNG at <paramref name="path"/>.</summary>
    public void RequestScreenshot(string path) => _screenshotPath = path;

    /// <summary>Runs one frame of the host with the time since the previous frame, drawing it.</summary>
    public void RunFrame(GameHost host)
    {
        var now = SystemClock.SecondsSince(_createdAt);
        var dt = _lastFrameAt < 0 ? 1f / Math.Max(1, TargetFps(host)) : (float)(now - _lastFrameAt);
        _lastFrameAt = now;
        RunFrame(host, dt);
    }

    /// <summary>Runs one frame of the host with a given frame time (fixed-step recordings and tests).</summary>
    public void RunFrame(GameHost host, float deltaTime)
    {
        var frameStart = SystemClock.SecondsSince(_createdAt);
        var fps = _options.Uncapped ? 0 : TargetFps(host);
        if (_appliedFps != 0)
        {
            // The window waits for the next frame itself (below), polling input as it waits; raylib must not.
            Raylib.SetTargetFPS(0);
            _appliedFps = 0;
        }

        host.Widgets.ScreenSize = LayoutSize;
        _shake.Update(deltaTime);
        _smoothedFrameSeconds += (deltaTime - _smoothedFrameSeconds) * 0.1f;
        if (!ReferenceEquals(_drawFor, host))
        {
            // One delegate per host rather than a fresh closure every frame.
            _drawFor = host;
            _draw = () => Draw(host);
        }

        host.Step(deltaTime, _draw);
        _pump.Sample();
        // The driver compiles its shaders as each kind of surface is first drawn, in the first frames of the menu
        // and of the first race; what that brought back of LLVM's code goes again once they are past.
        _framesRun++;
        if (_framesRun is 30 or 120 or 600)
        {
            DriverCodePages.ReleaseAgain();
        }

        // Read through the game's input, which keeps presses shorter than a frame.
        if (host.Input.GetKeyDown(Platform.Input.Key.F3))
        {
            ShowFps = !ShowFps;
        }

        if (host.Input.GetKeyDown(Platform.Input.Key.F11))
        {
            Raylib.ToggleBorderlessWindowed();
        }

        if (fps > 0)
        {
            WaitForNextFrame(frameStart + (1.0 / fps));
        }
    }

    /// <summary>
    /// Waits out the rest of the frame, asking the window for input about every millisecond: raylib remembers only
    /// the latest state of a button, so a click shorter than a frame would be lost between two once-a-frame polls.
    /// </summary>
    private void WaitForNextFrame(double deadline)
    {
        while (true)
        {
            var left = deadline - SystemClock.SecondsSince(_createdAt);
            if (left <= 0)
            {
                return;
            }

            _pump.Poll();
            // Raylib's own frame wait (a sleep, then a short spin), in steps of at most a millisecond.
            Raylib.WaitTime(Math.Min(left, 0.001));
        }
    }

    /// <summary>Draws the host's current state again without stepping it (a final screenshot).</summary>
    public void Redraw(GameHost host) => Draw(host);

    /// <summary>Draws the host's current state without stepping it and keeps what was sent to raylib.</summary>
    internal DrawList RecordFrame(GameHost host)
    {
        _recorder.Begin();
        try
        {
            Draw(host);
        }
        finally
        {
            _recorder.End();
        }

        return _recorder;
    }

    /// <summary>Mesh draw calls in the last frame.</summary>
    public int MeshDrawsLastFrame => _scene.MeshesDrawn;

    /// <summary>Bytes the uploaded meshes and textures hold on the GPU side.</summary>
    public long MeshBytes => _scene.MeshBytes;

    public string FontAtlases => _fonts.Atlases;

    /// <summary>Lines of widget text held in the label cache.</summary>
    internal int CachedTextLines => _labels.Cached;

    public long TextureBytes => _textures.Bytes + _fonts.AtlasBytes;

    private int TargetFps(GameHost host)
    {
        var t = host.Device.targetFrameRate;
        return t > 0 ? t : _options.DefaultFrameRate;
    }

    private void Draw(GameHost host)
    {
        var (w, h) = DrawSize;
        Raylib.BeginDrawing();
        _scene.Draw(host, FramesDrawn, w, h);
        _widgets.Draw(host, FramesDrawn);
        if (ShowFps)
        {
            DrawFps();
        }

        _fonts.RestoreShapesTexture();

        if (_screenshotPath is { } path)
        {
            _screenshotPath = null;
            SaveScreenshot(host, path);
        }

        Raylib.EndDrawing();
        FramesDrawn++;
        if (FirstFrameAfterOpen is null)
        {
            FirstFrameAfterOpen = TimeSpan.FromSeconds(SystemClock.SecondsSince(_createdAt)) - OpenedAt;
            FirstFrameShownAt = SystemClock.Instance.Now;
        }
    }

    private void DrawFps()
    {
        var fps = (int)MathF.Round(1f / MathF.Max(_smoothedFrameSeconds, 1e-4f));
        if (!_fpsTexts.TryGetValue(fps, out var text))
        {
            text = fps.ToString(CultureInfo.InvariantCulture) + " FPS";
            _fpsTexts[fps] = text;
        }

        // Right edge, below the top strip where the races keep their rank and progress; sized with the window
        // against its 540 by 960 default.
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        var scale = MathF.Max(0.5f, MathF.Min(w / 540f, h / 960f));
        var size = 22f * scale;
        var pad = 8f * scale;
        var n = _fonts.Decode(text);
        var width = _fonts.Measure(_fonts.Buffer, n, size);
        var box = new Rectangle(w - width - (3 * pad), h * 0.14f, width + (2 * pad), size + pad);
        Raylib.DrawRectangleRounded(box, 0.4f, 6, new Color(0, 0, 0, 150));
        _fonts.Draw(_fonts.Buffer, n, new Vector2(box.X + pad, box.Y + (pad / 2f)), size, new Color(120, 255, 140, 255));
    }

    private static void SaveScreenshot(GameHost host, string path)
    {
        Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }

        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (Raylib.ExportImage(image, full))
            {
                host.Log.Info("Screenshot saved to " + full);
            }
            else
            {
                host.Log.Error("Screenshot could not be saved to " + full);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _scene.Dispose();
        _textures.Dispose();
        _labels.Dispose();
        _fonts.Dispose();
        Raylib.CloseWindow();
        Interlocked.Exchange(ref _open, 0);
    }
}
