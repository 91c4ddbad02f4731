using System.Numerics;
using System.Runtime.InteropServices;

namespace Quindle.Platform.Splines;

/// <summary>
/// Everything a spline's tables are built from: its control points and their up axes (local space) and the sample
/// spacing. Equal bit for bit means the same tables, so splines of the same shape share one set.
/// </summary>
internal sealed class SplineShape : IEquatable<SplineShape>
{
    private readonly int _hash;

    public SplineShape(Vector3[] points, Vector3[] ups, float sampleSpacing)
    {
        Points = points;
        Ups = ups;
        SampleSpacing = sampleSpacing;
        var h = default(HashCode);
        h.AddBytes(MemoryMarshal.AsBytes(points.AsSpan()));
        h.AddBytes(MemoryMarshal.AsBytes(ups.AsSpan()));
        h.Add(BitConverter.SingleToInt32Bits(sampleSpacing));
        _hash = h.ToHashCode();
    }

    /// <summary>Never changed after the shape is made (the spline reads its children into new arrays).</summary>
    public Vector3[] Points { get; }

    public Vector3[] Ups { get; }

    public float SampleSpacing { get; }

    public bool Equals(SplineShape? other) =>
        other is not null && _hash == other._hash
        && BitConverter.SingleToInt32Bits(SampleSpacing) == BitConverter.SingleToInt32Bits(other.SampleSpacing)
        && MemoryMarshal.AsBytes(Points.AsSpan()).SequenceEqual(MemoryMarshal.AsBytes(other.Points.AsSpan()))
        && MemoryMarshal.AsBytes(Ups.AsSpan()).SequenceEqual(MemoryMarshal.AsBytes(other.Ups.AsSpan()));

    public override bool Equals(object? obj) => Equals(obj as SplineShape);

    public override int GetHashCode() => _hash;
}
