
/*
 * Checks that RaceStanding, given the player's TF and then the rivals one by one, keeps the rank
 * and the greatest TF seen.
 */
using Quindle.Game.Slide;

namespace Quindle.Game.Tests.Slide;

public sealed class RaceStandingTests
{
    /// <summary>
    /// The rank is 1 plus the rivals ahead: against 0.5, 0.6 and 0.7 count and 0.3 does not, giving
    /// 3.
    /// </summary>
    [Theory]
    [InlineData(0.5f, new float[0], 1, 0.5f)]
    [InlineData(0.5f, new[] { 0.2f, 0.3f }, 1, 0.5f)]
    [InlineData(0.5f, new[] { 0.6f, 0.3f, 0.7f }, 3, 0.7f)]
    [InlineData(0.5f, new[] { 0.5f, 0.5f }, 1, 0.5f)]
    [InlineData(0.5f, new[] { 0.5f, 0.50001f }, 2, 0.50001f)]
    [InlineData(0f, new[] { 0f, 0f, 0f }, 1, 0f)]
    public void Each_rival_strictly_ahead_costs_a_place_and_a_tie_favours_the_player(float player, float[] rivals, int rank, float leader)
    {
        var standing = new RaceStanding(player);
        foreach (var r in rivals)
        {
            standing.AddRival(r);
        }

        Assert.Equal(rank, standing.Rank);
        Assert.Equal(leader, standing.Leader);
        Assert.Equal(player, standing.Player);
    }
}
