using System.Numerics;

namespace Quindle.Platform.Splines;

/// <summary>
/// For each leaf of a spline's nearest-point tree (a run of chords), how far its bounding box is from every chord
/// outside its window, the leaf with <see cref="WindowLeaves"/> leaves on either side: no point of those chords is
/// nearer than that to any point of the box. A point close to the leaf whose nearest chord in the window is nearer
/// than what the clearance leaves over has its nearest chord in the window, wherever the rest of the track winds.
/// </summary>
internal static class LeafClearance
{
    /// <summary>Leaves on each side of a leaf that belong to its window.</summary>
    public const int WindowLeaves = 4;

    /// <summary>
    /// Clearances are counted up to this (local units): far more than a racer strays from its track, and it keeps
    /// the pairs of leaves to look at few.
    /// </summary>
    public const float Cap = 16f;

    // Beyond this many leaves the table would take long to work out; such splines always search their tree.
    private const int MaxLeaves = 1 << 16;

    /// <summary>
    /// Works out the clearance of every leaf from the boxes, and returns the allowance for rounding in the distances
    /// compared against a clearance (float.MaxValue, so that no clearance is ever enough, for splines too long).
    /// </summary>
    public static float Fill(LeafBox[] leafBoxes, Vector3[] samples)
    {
        var leaves = leafBoxes.Length;
        if (leaves > MaxLeaves)
        {
            return float.MaxValue;
        }

        // Rounding in the distances the search works out grows with the coordinates: keep well clear of it.
        var largest = 0f;
        foreach (var p in samples)
        {
            largest = MathF.Max(largest, MathF.Max(MathF.Abs(p.X), MathF.Max(MathF.Abs(p.Y), MathF.Abs(p.Z))));
        }

        var nearest = new float[leaves];
        for (var l = 0; l < leaves; l++)
        {
            nearest[l] = Cap * Cap;
        }

        // Each pair of leaves farther apart in the table than a window, and less than the cap apart along x, once;
        // the gap counts for both. In order of the boxes' low x, a leaf's partners follow it until one starts more
        // than the cap beyond its high x.
        var order = new int[leaves];
        var low = new float[leaves];
        for (var l = 0; l < leaves; l++)
        {
            order[l] = l;
            low[l] = leafBoxes[l].Min.X;
        }

        SortByKey(low, order);
        for (var i = 0; i < leaves; i++)
        {
            var l = order[i];
            var aMin = leafBoxes[l].Min;
            var aMax = leafBoxes[l].Max;
            var reach = aMax.X + Cap;
            for (var j = i + 1; j < leaves && low[j] <= reach; j++)
            {
                var m = order[j];
                if (Math.Abs(m - l) <= WindowLeaves)
                {
                    continue;
                }

                var gap = GapSquared(aMin, aMax, leafBoxes[m].Min, leafBoxes[m].Max);
                if (gap < nearest[l])
                {
                    nearest[l] = gap;
                }

                if (gap < nearest[m])
                {
                    nearest[m] = gap;
                }
            }
        }

        // Rounded down a step, so it never claims more room than there is (rounding is allowed for in the margin).
        for (var l = 0; l < leaves; l++)
        {
            leafBoxes[l].Clearance = MathF.BitDecrement(MathF.Sqrt(nearest[l]));
        }

        return 0.01f + (1e-5f * largest);
    }

    /// <summary>
    /// Sorts the items by their keys, smallest first, in place (a heap sort; NaN first, as the framework's sort puts
    /// it). Equal keys may end up in any order: a pair of leaves with the same low x is looked at from whichever comes
    /// first, and the gap is the same both ways. Not <c>Array.Sort(keys, items)</c>: the framework picks that sorter by
    /// reflection, so its code for float keys with int items is not in any precompiled image and would be compiled on
    /// the main thread while the first track of a run is built.
    /// </summary>
    internal static void SortByKey(float[] keys, int[] items)
    {
        var n = keys.Length;
        for (var root = (n / 2) - 1; root >= 0; root--)
        {
            SiftDown(keys, items, root, n);
        }

        for (var end = n - 1; end > 0; end--)
        {
            (keys[0], keys[end]) = (keys[end], keys[0]);
            (items[0], items[end]) = (items[end], items[0]);
            SiftDown(keys, items, 0, end);
        }
    }

    private static void SiftDown(float[] keys, int[] items, int root, int count)
    {
        while (true)
        {
            var child = (2 * root) + 1;
            if (child >= count)
            {
                return;
            }

            if (child + 1 < count && keys[child].CompareTo(keys[child + 1]) < 0)
            {
                child++;
            }

            if (keys[root].CompareTo(keys[child]) >= 0)
            {
                return;
            }

            (keys[root], keys[child]) = (keys[child], keys[root]);
            (items[root], items[child]) = (items[child], items[root]);
            root = child;
        }
    }

    // Squared distance between two boxes (0 where they overlap).
    private static float GapSquared(Vector3 aMin, Vector3 aMax, Vector3 bMin, Vector3 bMax)
    {
        var x = Gap(aMin.X, aMax.X, bMin.X, bMax.X);
        var y = Gap(aMin.Y, aMax.Y, bMin.Y, bMax.Y);
        var z = Gap(aMin.Z, aMax.Z, bMin.Z, bMax.Z);
        return (x * x) + (y * y) + (z * z);
    }

    private static float Gap(float aMin, float aMax, float bMin, float bMax)
    {
        var gap = bMin - aMax;
        var other = aMin - bMax;
        if (other > gap)
        {
            gap = other;
        }

        return gap > 0f ? gap : 0f;
    }
}
