using System.Numerics;

namespace Quindle.Platform.Splines;

/// <summary>One leaf of a spline's nearest-point tree: the bounding box of its chords, and its clearance.</summary>
internal struct LeafBox
{
    public Vector3 Min;
    public Vector3 Max;

    /// <summary>See <see cref="LeafClearance"/>.</summary>
    public float Clearance;
}
