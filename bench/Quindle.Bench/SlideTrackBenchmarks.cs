using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quindle.Game.Slide;
using Quindle.Platform;
using Quindle.Platform.Splines;

namespace Quindle.Bench;

/// <summary>
/// A race tracker's question on the first slide level's own track: the nearest TF of a rider hanging 2.35 below the
/// curve and swaying across the tube, asked with the hint of the frame before, as at 12 units a second and 60 fps.
/// </summary>
[MemoryDiagnoser]
public class SlideTrackBenchmarks
{
    private const int Queries = 4000;
    private TrackSpline _spline = null!;
    private Vector3[] _ride = null!;

    [GlobalSetup]
    public void Setup()
    {
        var host = new GameHost(new HostOptions { Seed = 1 });
        SlideMode.Register(host);
        host.Scenes.LoadNow("PlashdaleLevel1");
        host.Step(1f / 60f);
        _spline = host.FindObjectOfType<TrackSpline>()!;
        var step = 12f / 60f / _spline.Length;
        _ride = new Vector3[Queries];
        for (var i = 0; i < Queries; i++)
        {
            var tf = 0.02f + (i * step);
            var up = _spline.GetUpLocal(tf);
            var side = Vector3.Normalize(Vector3.Cross(up, _spline.GetTangentLocal(tf)));
            _ride[i] = _spline.InterpolateLocal(tf) - (up * 2.35f) + (side * 1.2f * MathF.Sin(i * 0.05f));
        }
    }

    [Benchmark(OperationsPerInvoke = Queries)]
    public float TrackerQuestion()
    {
        var sum = 0f;
        var hint = -1;
        foreach (var q in _ride)
        {
            sum += _spline.GetNearestPointTF(q, ref hint);
        }

        return sum;
    }
}
