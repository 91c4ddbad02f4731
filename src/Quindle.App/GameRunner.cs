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
    private EscapeCounter? _escapes;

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
        using var escapes = _escapes = new EscapeCounter();
        using var signals = _signals = new ShutdownSignals();

        if (options.Reset)
        {
            host.Prefs.DeleteAll();
            host.Prefs.Flush();
            host.Log.Info("Stored progress wiped");
        }

        // The embedded server's port is bound now; the server starts behind it while the window opens and the first
        // scene builds, and a post made before it runs waits for it in the port's queue.
        EmbeddedGameServer server;
        try
        {
            server = EmbeddedGameServer.Start(settings.GameServer, dataDir);
        }
        catch (SettingsException e)
        {
            _err.WriteLine(e.Message);
            return 2;
        }

        IFrameDriver driver;
        try
        {
            driver = OpenDriver(host, options, settings, size, dataDir);
        }
        catch (InvalidOperationException e)
        {
            _err.WriteLine(e.Message + " Use --headless to run without a window.");
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            return 3;
        }

        server.ReportStartTo(host);
        using var services = ServicesInstaller.Install(host, settings, server.BaseAddress);
        _ = server.WarmUp(services.Poster);
        try
        {
            // A mode whose services are missing fails here, naming the first one.
            var mode = GameModes.Get(options.Mode).Start(host, settings);
            if (options.Headless)
            {
                // Nothing else wants the time without a window: the frames start once the server answers, so that its
                // start does not compete with them for the processor and the compiler.
                server.WaitForStart();
            }

            var m = Loop(host, driver, mode, options);
            if (options.Stats)
            {
                var contributors = new List<IStatsContributor> { new ServicesStats(host) };
                if (mode.Stats is { } modeStats)
                {
                    contributors.Add(modeStats);
                }

                contributors.AddRange(host.FindObjectsOfType<IStatsContributor>());
                _out.WriteLine(RunStats.ToJsonLine(RunStats.Collect(host, m, contributors)));
            }

            return m.EscapedExceptions > 0 ? 1 : 0;
        }
        finally
        {
            host.Prefs.Flush();
            driver.SaveState();
            driver.Dispose();
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    /// <summary>The window, or a headless driver; a window that cannot open throws <see cref="InvalidOperationException"/>.</summary>
    private IFrameDriver OpenDriver(GameHost host, AppOptions options, GameSettings settings, WindowSize size, string dataDir)
    {
        if (options.Headless)
        {
            return new HeadlessDriver(host);
        }

        var window = new DesktopWindow(new DesktopWindowOptions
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
        return new WindowDriver(host, window, Probe, options.Screenshot, options.Window is null ? dataDir : null);
    }

    private RunMeasurements Loop(GameHost host, IFrameDriver driver, ModeRun mode, AppOptions options)
    {
        var m = new RunMeasurements { Mode = options.Mode, Headless = driver.Headless };
        var wallStart = SystemClock.Timestamp();
        host.Scenes.LoadNow(mode.FirstScene);
        if (options.Autoplay)
        {
            if (mode.Autoplayer is { } player)
            {
                player.Begin(host);
            }
            else
            {
                host.Log.Info("Mode " + options.Mode + " has no autoplay player; input stays with the user.");
            }
        }

        var raceMeter = new RaceAllocationMeter(host, mode.RaceRunning);
        var warmAllocated = GC.GetAllocatedBytesForCurrentThread();
        long warmFrame = 0;
        var stop = new RunLength(options.Frames, options.Seconds, driver.Headless);
        Action autoplayTurn = () => mode.Autoplayer?.BeforeFrame(host);
        while (true)
        {
            if (stop.Reached(m.Frames, host.Time.unscaledTime) || host.Device.QuitRequested
                || driver.CloseRequested)
            {
                break;
            }

            if (driver.HandedOver(autoplayTurn))
            {
                break;
            }

            if (_signals?.Received is { } signal)
            {
                host.Log.Info("Stopping on " + signal);
                break;
            }

            if (stop.Frames is { } n && m.Frames == n - 1)
            {
                driver.BeforeLastFrame();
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
                    mode.Autoplayer?.BeforeFrame(host);
                }

                driver.RunFrame();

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

        driver.AfterLastFrame();

        m.WallSeconds = SystemClock.SecondsSince(wallStart);
        var counted = m.Frames - warmFrame;
        m.AllocatedBytesPerFrame = counted > 0 ? (GC.GetAllocatedBytesForCurrentThread() - warmAllocated) / (double)counted : 0;
        m.RaceAllocatedBytesPerFrame = raceMeter.BytesPerFrame;
        m.RaceFrames = raceMeter.Frames;
        m.EscapedExceptions += _escapes?.Count ?? 0;
        m.PeakMemoryBytes = Process.GetCurrentProcess().PeakWorkingSet64;
        if (driver.FirstFrameShownAt is { } shown)
        {
            m.FirstFrameSeconds = (shown - Process.GetCurrentProcess().StartTime).TotalSeconds;
        }

        return m;
    }
}
