using System.Numerics;

namespace Quindle.Platform.Splines;

/// <summary>
/// For each leaf of a spline's nearest-point tree (a run of chords), how far its bounding box is from every chord
/// outside its window, the leaf with <see cref="WindowLeaves"/> leaves on either side: no point of those chords is
/// nearer than that to any point of the box. A point close to the leaf whose nearest chord in the window is nearer
/// than what the clearance leaves over has its nearest chord in the window, wherever the rest of the track winds.
/// </summary>
internal sealed class LeafClearance
{
    /// <summary>Leaves on each side of a leaf that belong to its window.</summary>
    public const int WindowLeaves = 4;

    // Beyond this many leaves the table would take long to work out; such splines always search their tree.
    private const int MaxLeaves = 4096;

    private readonly float[] _clearance;

    public LeafClearance(Vector3[] leafMin, Vector3[] leafMax, Vector3[] samples)
    {
        var leaves = leafMin.Length;
        _clearance = new float[leaves];
        if (leaves > MaxLeaves)
        {
            return;
        }

        // Rounding in the distances the search works out grows with the coordinates: keep well clear of it.
        var largest = 0f;
        foreach (var p in samples)
        {
            largest = MathF.Max(largest, MathF.Max(MathF.Abs(p.X), MathF.Max(MathF.Abs(p.Y), MathF.Abs(p.Z))));
        }

        Margin = 0.01f + (1e-5f * largest);
        for (var l = 0; l < leaves; l++)
        {
            var nearest = double.MaxValue;
            for (var m = 0; m < leaves; m++)
            {
                if (Math.Abs(m - l) > WindowLeaves)
                {
                    nearest = Math.Min(nearest, GapSquared(leafMin[l], leafMax[l], leafMin[m], leafMax[m]));
                }
            }

            // Rounded down, so it never claims more room than there is.
            _clearance[l] = nearest == double.MaxValue ? float.MaxValue : MathF.BitDecrement((float)Math.Sqrt(nearest));
        }
    }

    /// <summary>Allowance for rounding in the distances compared against a clearance.</summary>
    public float Margin { get; } = float.MaxValue;

    /// <summary>The clearance of one leaf (0 for splines too long to have them).</summary>
    public float Of(int leaf) => _clearance[leaf];

    private static double GapSquared(Vector3 aMin, Vector3 aMax, Vector3 bMin, Vector3 bMax)
    {
        var x = Math.Max(0d, Math.Max((double)bMin.X - aMax.X, (double)aMin.X - bMax.X));
        var y = Math.Max(0d, Math.Max((double)bMin.Y - aMax.Y, (double)aMin.Y - bMax.Y));
        var z = Math.Max(0d, Math.Max((double)bMin.Z - aMax.Z, (double)aMin.Z - bMax.Z));
        return (x * x) + (y * y) + (z * z);
    }
}
