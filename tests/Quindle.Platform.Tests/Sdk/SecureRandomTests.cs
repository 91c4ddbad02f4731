/*
 * Checks the bounds of SecureRandom.Int32: the lower one can be drawn, the upper one cannot, and
 * an empty range throws. Draws cannot be seeded here, so the tests assert ranges and coverage, not
 * particular values.
 */
using Quindle.Platform.Sdk;

namespace Quindle.Platform.Tests.Sdk;

public sealed class SecureRandomTests
{
    [Theory]
    [InlineData(100_000_000, int.MaxValue)]
    [InlineData(int.MinValue, int.MaxValue)]
    [InlineData(-5, 5)]
    [InlineData(7, 8)]
    public void Draws_stay_in_the_half_open_range(int min, int max)
    {
        for (var i = 0; i < 2000; i++)
        {
            // InRange includes both ends, hence max - 1. For 7 and 8 only 7 may come out.
            Assert.InRange(SecureRandom.Int32(min, max), min, max - 1);
        }
    }

    [Fact]
    public void Every_value_of_a_small_range_comes_up()
    {
        var seen = new HashSet<int>();
        // Stops once the five values are seen. Missing one in 500 even draws has a chance of about
        // 5 × 0.8^500, practically zero.
        for (var i = 0; i < 500 && seen.Count < 5; i++)
        {
            seen.Add(SecureRandom.Int32(10, 15));
        }

        Assert.Equal(new[] { 10, 11, 12, 13, 14 }, seen.Order());
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(4, 3)]
    public void An_empty_range_is_refused(int min, int max)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => SecureRandom.Int32(min, max));
    }
}
