/*
 * Pins down the arithmetic behind floating bodies with plain numbers and no host: where sample
 * points lie, how hard a spring pushes, two ways of smoothing that push, and how the sinking force
 * is divided among the points.
 */
using System.Numerics;
using Quindle.Game.Floating;

namespace Quindle.Game.Tests.Floating;

public sealed class BuoyancySamplingTests
{
    /// <summary>
    /// Three points over a width of 4 are 4 / (3 − 1) = 2 apart, giving x = −2, 0 and 2. Dividing
    /// by the count would leave the far edge bare.
    /// </summary>
    [Theory]
    [InlineData(0, 0, -2f, -3f)]
    [InlineData(1, 0, 0f, -3f)]
    [InlineData(2, 2, 2f, 3f)]
    [InlineData(0, 1, -2f, 0f)]
    public void Blobs_spread_evenly_over_the_footprint_edges_included(int i, int j, float x, float z)
    {
        Assert.Equal(new Vector3(x, 0.5f, z), BuoyancySampling.Blob(new Vector3(4f, 1f, 6f), i, j, 3, 3, 0.5f));
    }

    /// <summary>
    /// The result is magnitude times (y − water), so a point below the surface gives a negative
    /// number.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, 0f, 2f)]
    [InlineData(2f, -1f, 0f, -2f)]
    [InlineData(2f, 3f, 3f, 0f)]
    public void The_spring_pushes_by_height_above_the_water(float magnitude, float y, float water, float push)
    {
        Assert.Equal(push, BuoyancySampling.Spring(magnitude, y, water));
    }

    [Theory]
    [InlineData(0f, 4f, 2f)]
    [InlineData(4f, 4f, 4f)]
    [InlineData(-2f, 2f, 0f)]
    public void The_cheap_sampling_goes_half_way_towards_each_new_push(float previous, float spring, float smoothed)
    {
        Assert.Equal(smoothed, BuoyancySampling.Smoothed(previous, spring));
    }

    [Fact]
    public void The_moving_average_keeps_the_last_pushes_in_a_ring()
    {
        var ring = new float[3];
        // Unfilled slots count as zero: 3 / 3 = 1, then 6 / 3 = 2, then 12 / 3 = 4. The fourth
        // push overwrites the oldest, leaving 0, 3 and 6, which average 3.
        Assert.Equal(1f, BuoyancySampling.PutAndAverage(ring, 0, 3, 1f / 3f, 3f), 5);
        Assert.Equal(2f, BuoyancySampling.PutAndAverage(ring, 1, 3, 1f / 3f, 3f), 5);
        Assert.Equal(4f, BuoyancySampling.PutAndAverage(ring, 2, 3, 1f / 3f, 6f), 5);
        Assert.Equal(3f, BuoyancySampling.PutAndAverage(ring, 0, 3, 1f / 3f, 0f), 5);
        Assert.Equal([0f, 3f, 6f], ring);
    }

    /// <summary>
    /// A share is draw / sum × force, so 0.25 of 1 takes 0.75 of 3. A zero sum would divide by
    /// zero; the force is then split evenly, 3 / 4.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 1f, 3f, 4, 0.75f)]
    [InlineData(0.5f, 0.5f, 3f, 4, 3f)]
    [InlineData(0f, 0f, 3f, 4, 0.75f)]
    public void Sinking_force_is_shared_by_draw_or_equally_when_every_draw_is_zero(float draw, float sum, float force, int blobs, float share)
    {
        Assert.Equal(share, BuoyancySampling.SinkShare(draw, sum, force, blobs), 5);
    }
}
