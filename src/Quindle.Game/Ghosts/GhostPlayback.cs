using System.Numerics;

namespace Quindle.Game.Ghosts;

/// <summary>
/// Where a recorded rider is at a time: positions interpolated linearly and rotations spherically between the two
/// samples around it, the pose state in force then. Times before the start give the first sample, times after the
/// finish the last. Reading forward in time costs a step or two; nothing is allocated.
/// </summary>
public sealed class GhostPlayback
{
    private readonly GhostSample[] _samples;
    private readonly GhostPoseChange[] _poses;
    private int _cursor;
    private int _poseCursor;

    public GhostPlayback(GhostTrack track)
    {
        ArgumentNullException.ThrowIfNull(track);
        if (track.Samples.Length == 0)
        {
            throw new ArgumentException("A run without samples cannot be played.", nameof(track));
        }

        Track = track;
        _samples = track.Samples;
        _poses = track.Poses;
    }

    public GhostTrack Track { get; }

    public float FinishTime => Track.FinishTime;

    public void Evaluate(float time, out Vector3 position, out Quaternion rotation, out int state)
    {
        var s = _samples;
        if (_cursor >= s.Length || s[_cursor].Time > time)
        {
            _cursor = 0;
        }

        while (_cursor + 1 < s.Length && s[_cursor + 1].Time <= time)
        {
            _cursor++;
        }

        var a = s[_cursor];
        if (_cursor + 1 >= s.Length || time <= a.Time)
        {
            position = a.Position;
            rotation = a.Rotation;
        }
        else
        {
            var b = s[_cursor + 1];
            var span = b.Time - a.Time;
            var k = span > 0f ? (time - a.Time) / span : 1f;
            position = Vector3.Lerp(a.Position, b.Position, k);
            rotation = Quaternion.Slerp(a.Rotation, b.Rotation, k);
        }

        state = StateAt(time);
    }

    /// <summary>
    /// The time the recorded rider was nearest to <paramref name="position"/>, searched a little around the last
    /// answer so a rider moving along the course is followed cheaply.
    /// </summary>
    public float TimeNearest(Vector3 position, ref int hint)
    {
        var s = _samples;
        var from = Math.Max(0, hint - 15);
        var to = Math.Min(s.Length - 1, hint + 45);
        var best = from;
        var bestD = float.MaxValue;
        for (var i = from; i <= to; i++)
        {
            var d = Vector3.DistanceSquared(s[i].Position, position);
            if (d < bestD)
            {
                bestD = d;
                best = i;
            }
        }

        hint = best;
        // Between the nearest sample and its better neighbour, by projection on the segment.
        var j = best + 1 < s.Length ? best + 1 : best;
        var i0 = best;
        if (best > 0 && (j == best || Vector3.DistanceSquared(s[best - 1].Position, position) < Vector3.DistanceSquared(s[j].Position, position)))
        {
            i0 = best - 1;
            j = best;
        }

        if (i0 == j)
        {
            return s[i0].Time;
        }

        var seg = s[j].Position - s[i0].Position;
        var lenSq = seg.LengthSquared();
        var k = lenSq > 1e-6f ? Math.Clamp(Vector3.Dot(position - s[i0].Position, seg) / lenSq, 0f, 1f) : 0f;
        return s[i0].Time + ((s[j].Time - s[i0].Time) * k);
    }

    private int StateAt(float time)
    {
        var p = _poses;
        if (p.Length == 0)
        {
            return 0;
        }

        if (_poseCursor >= p.Length || p[_poseCursor].Time > time)
        {
            _poseCursor = 0;
        }

        while (_poseCursor + 1 < p.Length && p[_poseCursor + 1].Time <= time)
        {
            _poseCursor++;
        }

        return p[_poseCursor].State;
    }
}
