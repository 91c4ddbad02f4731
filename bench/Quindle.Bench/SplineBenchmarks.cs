using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quindle.Platform;
using Quindle.Platform.Splines;

namespace Quindle.Bench;

/// <summary>
/// Nearest-TF search on a winding 3D track of 400 control points: the tree search against a scan of every chord of
/// the same length table (so both answer with the same accuracy), and the hinted search a racer's tracker makes
/// frame after frame as it rides along below the curve; and a follower's placement (position and rotation) as it
/// moves along at a racer's speed.
/// </summary>
[MemoryDiagnoser]
public class SplineBenchmarks
{
    private const int Queries = 256;
    private TrackSpline _spline = null!;
    private Vector3[] _queries = null!;
    private Vector3[] _ride = null!;

    [GlobalSetup]
    public void Setup()
    {
        var host = new GameHost(new HostOptions());
        var obj = host.CreateObject("track");
        var heading = 0f;
        var p = Vector3.Zero;
        for (var i = 0; i < 400; i++)
        {
            var cp = host.CreateObject("CP" + i.ToString("D4", CultureInfo.InvariantCulture), obj);
            cp.transform.localPosition = p;
            heading += (0.35f * MathF.Sin(i * 0.21f)) + 0.12f;
            var len = 10f * (0.6f + (0.8f * (0.5f + (0.5f * MathF.Sin(i * 1.7f)))));
            p += new Vector3(MathF.Sin(heading) * len, 4f * MathF.Sin(i * 0.33f), MathF.Cos(heading) * len);
        }

        _spline = obj.AddComponent<TrackSpline>();
        var rng = new Random(3);
        _queries = new Vector3[Queries];
        for (var i = 0; i < Queries; i++)
        {
            var onTrack = _spline.InterpolateLocal((float)rng.NextDouble());
            _queries[i] = onTrack + new Vector3((float)(rng.NextDouble() - 0.5) * 8f, (float)(rng.NextDouble() - 0.5) * 8f, (float)(rng.NextDouble() - 0.5) * 8f);
        }

        // A racer at 12 units a second, 60 frames a second, riding 2.35 units below the curve (as on the slide) and swaying across it.
        var step = 12f / 60f / _spline.Length;
        _ride = new Vector3[Queries];
        for (var i = 0; i < Queries; i++)
        {
            var tf = 0.3f + (i * step);
            var up = _spline.GetUpLocal(tf);
            var side = Vector3.Normalize(Vector3.Cross(up, _spline.GetTangentLocal(tf)));
            _ride[i] = _spline.InterpolateLocal(tf) - (up * 2.35f) + (side * 0.6f * MathF.Sin(i * 0.05f));
        }
    }

    [Benchmark(OperationsPerInvoke = Queries)]
    public float NearestTFRiding()
    {
        var sum = 0f;
        var hint = -1;
        foreach (var q in _ride)
        {
            sum += _spline.GetNearestPointTF(q, ref hint);
        }

        return sum;
    }

    [Benchmark(OperationsPerInvoke = Queries)]
    public float PlacementRiding()
    {
        var sum = 0f;
        var hint = -1;
        var step = 12f / 60f / _spline.Length;
        for (var i = 0; i < Queries; i++)
        {
            _spline.GetPlacement(0.3f + (i * step), ref hint, out var position, out var rotation);
            sum += position.X + rotation.W;
        }

        return sum;
    }

    [Benchmark(OperationsPerInvoke = Queries)]
    public float NearestTF()
    {
        var sum = 0f;
        foreach (var q in _queries)
        {
            sum += _spline.GetNearestPointTF(q);
        }

        return sum;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Queries)]
    public float NearestTFBruteForce()
    {
        var sum = 0f;
        foreach (var q in _queries)
        {
            sum += _spline.GetNearestPointTFExhaustive(q);
        }

        return sum;
    }
}
