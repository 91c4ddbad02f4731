using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Quindle.Game;
using Quindle.Game.Services;
using Quindle.Game.Settings;
using Quindle.Platform;

namespace Quindle.Bench;

/// <summary>
/// One frame of a running race, as a headless autoplay run computes it: the mode's scripted player, then the host's
/// frame, with the advert and notification stand-ins installed (no game server). Each iteration starts from a fresh
/// host played into a race; the mean is per frame. Real-time factor = (1/60 s) / mean.
/// </summary>
[MemoryDiagnoser]
// Enough warm-up iterations for the race's hot methods to be recompiled optimised (after 300 calls, in the
// background); with two, most of the measured frames ran their first, unoptimised code.
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 12, iterationCount: 10)]
public class RaceFrameBenchmarks
{
    private const int FramesPerIteration = 300;

    private GameHost _host = null!;
    private ModeRun _run = null!;

    [Params("slide", "zipline")]
    public string Mode { get; set; } = "slide";

    [IterationSetup]
    public void IntoARace()
    {
        _host = new GameHost(new HostOptions { Seed = 1 });
        var settings = new GameSettings();
        ServicesInstaller.Install(_host, settings, "off");
        _run = GameModes.Get(Mode).Start(_host, settings);
        _host.Scenes.LoadNow(_run.FirstScene);
        _run.Autoplayer!.Begin(_host);

        // Play until a race has run for a while: its start-up is not what is measured.
        var racing = 0;
        for (var i = 0; i < 60 * 120 && racing < 120; i++)
        {
            Frame();
            racing = _run.RaceRunning!() ? racing + 1 : 0;
        }

        if (racing < 120)
        {
            throw new InvalidOperationException("no race started within two minutes of game time");
        }
    }

    [Benchmark(OperationsPerInvoke = FramesPerIteration)]
    public void RaceFrame()
    {
        for (var i = 0; i < FramesPerIteration; i++)
        {
            Frame();
        }
    }

    private void Frame()
    {
        _run.Autoplayer!.BeforeFrame(_host);
        _host.Step(1f / 60f);
    }
}
