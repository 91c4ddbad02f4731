
/*
 * Pins the rules that turn a rider's current speed into the next one while holding, holding on red
 * and letting go, with cases on both sides of each threshold.
 */
using Quindle.Game.Zipline;

namespace Quindle.Game.Tests.Zipline;

public sealed class ZiplineSpeedTests
{
    [Theory]
    [InlineData(10f, 10.2f)]
    [InlineData(49.9f, 50.1f)]
    [InlineData(50f, 40f)]
    [InlineData(50.1f, 40f)]
    public void Holding_on_a_cable_gains_a_fifth_until_the_top_speed_then_drops_back_to_forty(float speed, float next)
    {
        // The limit is tested before the gain, so 49.9 may still rise to 50.1, and only a speed
        // already at 50 drops.
        Assert.Equal(next, ZiplineSpeed.Held(speed), 4);
    }

    [Theory]
    [InlineData(10f, 9.5f)]
    [InlineData(5f, 4.5f)]
    [InlineData(4.99f, null)]
    [InlineData(0f, null)]
    public void Holding_on_red_brakes_by_a_half_until_below_five_the_rider_stalls(float speed, float? next)
    {
        // Null means a stall. A speed of 5 still brakes to 4.5, and only the next call stalls.
        var braked = ZiplineSpeed.Braked(speed);
        Assert.Equal(next.HasValue, braked.HasValue);
        if (next is { } n)
        {
            Assert.Equal(n, braked!.Value, 4);
        }
    }

    [Theory]
    [InlineData(30f, 29.8f)]
    [InlineData(20.1f, 19.9f)]
    [InlineData(20f, 20f)]
    [InlineData(8f, 8f)]
    public void Letting_go_coasts_down_by_a_fifth_only_above_twenty(float speed, float next)
    {
        // There is no clamp at twenty: 20.1 falls to 19.9 and then stays there.
        Assert.Equal(next, ZiplineSpeed.Coasting(speed), 4);
    }
}
