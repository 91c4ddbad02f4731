using BenchmarkDotNet.Attributes;
using Quindle.Platform;
using Quindle.Platform.Scenes;

namespace Quindle.Bench;

/// <summary>One frame of the host loop with 1,000 objects, each carrying one ticking component.</summary>
[MemoryDiagnoser]
public class FrameLoopBenchmarks
{
    private GameHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost(new HostOptions());
        for (var i = 0; i < 1000; i++)
        {
            _host.CreateObject("o" + i).AddComponent<Spinner>();
        }

        // Warm up: starts, first-frame work and list growth happen here, not in the measurement.
        for (var i = 0; i < 120; i++)
        {
            _host.Step(1f / 60f);
        }
    }

    [Benchmark]
    public void Frame() => _host.Step(1f / 60f);

    private sealed class Spinner : Component
    {
        private float _angle;

        protected internal override void Update() => _angle += 90f * Host.Time.deltaTime;
    }
}
