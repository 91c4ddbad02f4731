using System.Numerics;

namespace Quindle.Game.Floating;

/// <summary>
/// Where a floating body samples the water and how a sample becomes a spring push: the grid of blobs over the
/// collider's footprint, the push for a blob above or below the surface, the cheap sampling's smoothing, the
/// moving average over the last few ticks, and each blob's share of the sinking force.
/// </summary>
public static class BuoyancySampling
{
    /// <summary>Blob (<paramref name="i"/>, <paramref name="j"/>) of a grid spread evenly over the footprint, edges included.</summary>
    public static Vector3 Blob(Vector3 size, int i, int j, int slicesX, int slicesZ, float y) =>
        new(size.X * ((i / (float)(slicesX - 1)) - 0.5f), y, size.Z * ((j / (float)(slicesZ - 1)) - 0.5f));

    /// <summary>The spring's push for a blob at height <paramref name="y"/> over water at <paramref name="waterHeight"/> (positive: above).</summary>
    public static float Spring(float magnitude, float y, float waterHeight) => magnitude * (y - waterHeight);

    /// <summary>Half-way from the previous push to this one: the nearest-sample reading is coarse, so it is eased in.</summary>
    public static float Smoothed(float previous, float spring) => previous + ((spring - previous) * 0.5f);

    /// <summary>Puts <paramref name="value"/> in <paramref name="slot"/> and returns the mean of the first <paramref name="count"/> slots.</summary>
    /// <param name="inverseCount">1 / <paramref name="count"/>, worked out once per body.</param>
    public static float PutAndAverage(float[] ring, int slot, int count, float inverseCount, float value)
    {
        ring[slot] = value;
        var total = 0f;
        for (var i = 0; i < count; i++)
        {
            total += ring[i];
        }

        return total * inverseCount;
    }

    /// <summary>
    /// A blob's share of the sinking force from its random draw (squared, in [0, 1]) and the sum of all draws;
    /// an all-zero draw (vanishingly rare) falls back to equal shares.
    /// </summary>
    public static float SinkShare(float draw, float sumOfDraws, float sinkForce, int blobs) =>
        sumOfDraws > 0f ? draw * sinkForce / sumOfDraws : sinkForce / blobs;
}
