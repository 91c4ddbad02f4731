using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quindle.Game.Ghosts;

namespace Quindle.Bench;

/// <summary>
/// What a ghost race costs: one frame of recording and of playing back (both should allocate nothing), and the
/// encoding of a whole 90 s run, whose text length is printed at set-up.
/// </summary>
[MemoryDiagnoser]
public class GhostBenchmarks
{
    private const float Frame = 1f / 60f;
    private GhostRecorder _recorder = null!;
    private GhostPlayback _playback = null!;
    private GhostTrack _run = null!;
    private float _time;
    private int _hint;

    [GlobalSetup]
    public void Setup()
    {
        _run = Run90Seconds();
        _playback = new GhostPlayback(_run);
        _recorder = new GhostRecorder();
        _recorder.Begin();
        Console.WriteLine("// A 90 s run: " + _run.Samples.Length + " samples, " + GhostCodec.Encode(_run).Length + " characters of text.");
    }

    /// <summary>One frame of recording in the middle of a race.</summary>
    [Benchmark]
    public int RecordFrame()
    {
        _time += Frame;
        if (_time > 500f)
        {
            _time = 0f;
            _recorder.Begin();
        }

        _recorder.Sample(_time, Pose(_time, out var rot), rot, ((int)_time / 7) % 5);
        return _recorder.SampleCount;
    }

    /// <summary>One frame of playing back: the ghost's pose and the gap lookup.</summary>
    [Benchmark]
    public float PlaybackFrame()
    {
        _time += Frame;
        if (_time > 90f)
        {
            _time = 0f;
            _hint = 0;
        }

        _playback.Evaluate(_time, out var p, out _, out _);
        return _playback.TimeNearest(p, ref _hint);
    }

    [Benchmark]
    public int Encode90Seconds() => GhostCodec.Encode(_run).Length;

    /// <summary>A rider winding down a slide for 90 s, rolling around the tube.</summary>
    public static GhostTrack Run90Seconds()
    {
        var recorder = new GhostRecorder();
        recorder.Begin();
        for (var t = 0f; t < 90f; t += Frame)
        {
            recorder.Sample(t, Pose(t, out var rot), rot, ((int)t / 7) % 5);
        }

        return recorder.Finish(90f, Pose(90f, out var end), end, 2, 3, 0x1234u, 1, "1.0.0", "PLAYER")!;
    }

    private static Vector3 Pose(float t, out Quaternion rotation)
    {
        rotation = Quaternion.CreateFromYawPitchRoll(0.4f * MathF.Sin(t * 0.1f), -0.2f, 1.2f * MathF.Sin(t * 0.7f));
        return new Vector3(200f * MathF.Sin(t * 0.05f), 150f - t, 25f * t);
    }
}
