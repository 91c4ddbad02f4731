using System.Diagnostics;
using Quindle.Desktop;
using Quindle.Game;
using Quindle.Game.Services;
using Quindle.Game.Settings;
using Quindle.Platform;
using Quindle.Platform.Timing;

namespace Quindle.App;

/// <summary>The composition root: settings, data folder, log, host, mode, window or headless loop, summary.</summary>
public sealed class GameRunner
{
    /// <summary>Frames left out of the per-frame allocation figure while caches fill and code is compiled.</summary>
    public const int WarmUpFrames = 30;

    private readonly TextWriter _out;
    private readonly TextWriter _err;
    private ShutdownSignals? _signals;
    private int _escaped;

    public GameRunner(TextWriter output, TextWriter error)
    {
        _out = output;
        _err = error;
    }

    /// <summary>Takes over a window run once the game is under way (the scene benchmark); the run then ends.</summary>
    public IWindowProbe? Probe { get; init; }

    public int Run(AppOptions options)
    {
        // Before anything touches the disk: without a display the window would take the process down.
        if (!options.Headless && !DisplayCheck.HasDisplay())
        {
            _err.WriteLine(DisplayCheck.NoDisplayMessage);
            return 3;
        }

        if (options.Screenshot is { } shotPath && ScreenshotTarget.Problem(shotPath) is { } shotProblem)
        {
            _err.WriteLine(shotProblem);
            return 1;
        }

        var dataDir = Path.GetFullPath(options.DataDirectory ?? DataFolder.Default());
        var console = new ConsoleLog(_out, _err, options.Verbose);
        var warnings = new List<string>();
        GameSettings settings;
        try
        {
            Directory.CreateDirectory(dataDir);
            settings = SettingsLoader.Load(dataDir, options.SettingsFile, warnings);
        }
        catch (SettingsException e)
        {
            _err.WriteLine(e.Message);
            return 2;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _err.WriteLine("The data folder " + dataDir + " cannot be used: " + e.Message);
            return 2;
        }

        warnings.ForEach(console.Warn);
        var size = options.Window ?? new WindowSize(settings.Window.Width, settings.Window.Height);
        // One clock for everything: real in a window, moved by the frames without one.
        IClock clock = options.Headless ? new FrameClock(SystemClock.Instance.Now) : SystemClock.Instance;
        using var sink = new LogSink(Path.Combine(dataDir, "logs", "quindle.log"), null, clock, _err);
        var host = new GameHost(new HostOptions
        {
            Headless = options.Headless,
            Clock = clock,
            DataDirectory = dataDir,
            Seed = options.Seed,
            Platform = SettingsLoader.ToPlatform(settings.Platform),
            AppVersion = settings.AppVersion,
            ScreenSize = new(size.Width, size.Height),
            LogLinesKept = 1000,
        });
        // One sink for both, so the console also gets the errors logged before the sink was added.
        host.Log.AddSink(line =>
        {
            sink.Write(line);
            console.Write(line);
        });
        AppDomain.CurrentDomain.UnhandledException += (_, e) => Interlocked.Increment(ref _escaped);
        using var signals = _signals = new ShutdownSignals();

        if (options.Reset)
        {
            host.Prefs.DeleteAll();
            host.Prefs.Flush();
            host.Log.Info("Stored progress wiped");
        }

        // The embedded server starts on the thread pool while the window opens; it is up before the game's
        // first post, since the services that post are installed only once it answers.
        var serverStart = Task.Run(() => EmbeddedGameServer.StartAsync(settings.GameServer, dataDir));

        DesktopWindow? window = null;
        if (!options.Headless)
        {
            try
            {
                window = new DesktopWindow(new DesktopWindowOptions
                {
                    Width = size.Width,
                    Height = size.Height,
                    Fullscreen = settings.Window.Fullscreen,
                    ShowFps = settings.Window.ShowFps,
                    Uncapped = settings.Window.Uncapped || Probe is not null,
                    Verbose = options.Verbose,
                    // An explicit --window is taken as it is; otherwise the window fits the screen, or comes
                    // back where the player left it.
                    FitToMonitor = options.Window is null,
                    Remembered = options.Window is null ? WindowPlacementFile.Load(dataDir) : null,
                });
            }
            catch (InvalidOperationException e)
            {
                _err.WriteLine(e.Message + " Use --headless to run without a window.");
                StopQuietly(serverStart);
                return 3;
            }

            window.Attach(host);
            host.Device.UrlOpened += url => OpenInBrowser(host, url);
            host.Log.Info(window.FontPath is null ? "Font: built-in" : "Font: " + window.FontPath);
        }

        EmbeddedGameServer server;
        try
        {
            server = serverStart.GetAwaiter().GetResult();
        }
        catch (SettingsException e)
        {
            window?.Dispose();
            _err.WriteLine(e.Message);
            return 2;
        }

        foreach (var warning in server.Warnings)
        {
            host.Log.Info(warning);
        }

        using var services = ServicesInstaller.Install(host, settings, server.BaseAddress);
        var hooks = new RunHooks();
        host.Services.Add(hooks);
        hooks.Stats.Add(new ServicesStats(host));
        var first = GameModes.Register(host, options.Mode, settings);

        try
        {
            var m = Loop(host, window, hooks, first, options);
            if (options.Stats)
            {
                var contributors = new List<IStatsContributor>(hooks.Stats);
                contributors.AddRange(host.FindObjectsOfType<IStatsContributor>());
                _out.WriteLine(RunStats.ToJsonLine(RunStats.Collect(host, m, contributors)));
            }

            return m.EscapedExceptions > 0 ? 1 : 0;
        }
        finally
        {
            host.Prefs.Flush();
            RememberPlacement(host, window, dataDir, options);
            window?.Dispose();
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    private RunMeasurements Loop(GameHost host, DesktopWindow? window, RunHooks hooks, string firstScene, AppOptions options)
    {
        var m = new RunMeasurements { Mode = options.Mode, Headless = window is null };
        var wallStart = SystemClock.Timestamp();
        host.Scenes.LoadNow(firstScene);
        if (options.Autoplay)
        {
            if (hooks.Autoplayer is { } player)
            {
                player.Begin(host);
            }
            else
            {
                host.Log.Info("Mode " + options.Mode + " has no autoplay player; input stays with the user.");
            }
        }

        var runner = new HeadlessRunner(host);
        var raceMeter = new RaceAllocationMeter(host, hooks.RaceRunning);
        var warmAllocated = GC.GetAllocatedBytesForCurrentThread();
        long warmFrame = 0;
        var screenshotTaken = false;
        var stop = new RunLength(options.Frames, options.Seconds, window is null);
        while (true)
        {
            if (stop.Reached(m.Frames, host.Time.unscaledTime) || host.Device.QuitRequested
                || (window is not null && window.CloseRequested))
            {
                break;
            }

            if (window is not null && Probe is not null && Probe.Ready(host, window))
            {
                Probe.Measure(host, window, () => hooks.Autoplayer?.BeforeFrame(host));
                break;
            }

            if (_signals?.Received is { } signal)
            {
                host.Log.Info("Stopping on " + signal);
                break;
            }

            if (window is not null && options.Screenshot is { } shot && stop.Frames is { } n && m.Frames == n - 1)
            {
                window.RequestScreenshot(shot);
                screenshotTaken = true;
            }

            try
            {
                // The scripted player's turn counts too: it is part of a race frame without a window.
                if (m.Frames >= WarmUpFrames)
                {
                    raceMeter.BeforeFrame();
                }

                if (options.Autoplay)
                {
                    hooks.Autoplayer?.BeforeFrame(host);
                }
                if (window is null)
                {
                    runner.Frame();
                }
                else
                {
                    window.RunFrame(host);
                }

                if (m.Frames >= WarmUpFrames)
                {
                    raceMeter.AfterFrame();
                }
            }
            catch (Exception e)
            {
                // A fault that escaped the host's own guards: log it, count it and stop.
                host.Log.Exception(e, "Frame");
                m.EscapedExceptions++;
                break;
            }

            m.Frames++;
            if (m.Frames == WarmUpFrames)
            {
                warmAllocated = GC.GetAllocatedBytesForCurrentThread();
                warmFrame = m.Frames;
            }
        }

        if (window is not null && options.Screenshot is { } path && !screenshotTaken)
        {
            // Stopped by game time or a quit: draw the final state once more without stepping, and keep that.
            window.RequestScreenshot(path);
            window.Redraw(host);
        }

        m.WallSeconds = SystemClock.SecondsSince(wallStart);
        var counted = m.Frames - warmFrame;
        m.AllocatedBytesPerFrame = counted > 0 ? (GC.GetAllocatedBytesForCurrentThread() - warmAllocated) / (double)counted : 0;
        m.RaceAllocatedBytesPerFrame = raceMeter.BytesPerFrame;
        m.RaceFrames = raceMeter.Frames;
        m.EscapedExceptions += _escaped;
        m.PeakMemoryBytes = Process.GetCurrentProcess().PeakWorkingSet64;
        if (window?.FirstFrameShownAt is { } shown)
        {
            m.FirstFrameSeconds = (shown - Process.GetCurrentProcess().StartTime).TotalSeconds;
        }

        return m;
    }

    private static void StopQuietly(Task<EmbeddedGameServer> start)
    {
        try
        {
            start.GetAwaiter().GetResult().DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
        catch (SettingsException)
        {
            // Nothing was started.
        }
    }

    private static void RememberPlacement(GameHost host, DesktopWindow? window, string dataDir, AppOptions options)
    {
        if (window?.Placement is not { } placement || options.Window is not null)
        {
            return;
        }

        try
        {
            WindowPlacementFile.Save(dataDir, placement);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            host.Log.Error("The window's place could not be remembered: " + e.Message);
        }
    }

    /// <summary>Hands a web address (already checked to be http or https) to the desktop's browser.</summary>
    private static void OpenInBrowser(GameHost host, string url)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(url) { UseShellExecute = true });
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            host.Log.Error("No browser could open the address: " + e.Message);
        }
    }
}
