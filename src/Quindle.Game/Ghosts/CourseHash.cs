using System.Numerics;
using Quindle.Platform.Splines;

namespace Quindle.Game.Ghosts;

/// <summary>
/// A fingerprint of a course's geometry: points along each of its splines, rounded to a decimetre, hashed with
/// FNV-1a. Two courses with the same cables in the same places hash alike; a generated course laid out differently
/// does not.
/// </summary>
public struct CourseHash
{
    private const int PointsPerSpline = 16;
    private uint _hash;
    private bool _started;

    public readonly uint Value => _started ? _hash : 0u;

    public void Add(TrackSpline? spline)
    {
        if (!_started)
        {
            _hash = 2166136261u;
            _started = true;
        }

        if (spline is null)
        {
            Add(-1);
            return;
        }

        for (var i = 0; i <= PointsPerSpline; i++)
        {
            Add(spline.Interpolate(i / (float)PointsPerSpline));
        }
    }

    private void Add(Vector3 p)
    {
        Add((int)MathF.Round(p.X * 10f));
        Add((int)MathF.Round(p.Y * 10f));
        Add((int)MathF.Round(p.Z * 10f));
    }

    private void Add(int v)
    {
        for (var i = 0; i < 4; i++)
        {
            _hash ^= (uint)(v >> (i * 8)) & 0xFF;
            _hash *= 16777619u;
        }
    }
}
