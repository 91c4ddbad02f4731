using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Quindle.Game.Slide;
using Quindle.Platform;

namespace Quindle.Bench;

/// <summary>
/// Ten seconds of a water-slide race (600 frames at 60 fps) on the headless host, with the player and 11 rivals.
/// Real-time factor = 10 s / mean; allocations are per 600 frames.
/// </summary>
[MemoryDiagnoser]
// Enough warm-up iterations for the race's hot methods to be recompiled optimised (after 300 calls, in the
// background); with two, most of the measured frames ran their first, unoptimised code.
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 12, iterationCount: 10)]
public class SlideRaceBenchmarks
{
    private GameHost _host = null!;

    [IterationSetup]
    public void StartRace()
    {
        // Seed 6 draws 11 rivals, the most a level has.
        _host = new GameHost(new HostOptions { Seed = 6 });
        SlideRaceFrame.Start(_host);
        // Into the race, past the first allocations of the start.
        for (var i = 0; i < 300; i++)
        {
            _host.Step(1f / 60f);
        }

        if (_host.FindObjectOfType<SliderAIManager>()!.numberAI != 11)
        {
            throw new InvalidOperationException("expected 11 rivals with this seed");
        }
    }

    [Benchmark]
    public void TenSecondsOfRacing()
    {
        for (var i = 0; i < 600; i++)
        {
            _host.Step(1f / 60f);
        }
    }
}
