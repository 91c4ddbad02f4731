using Quindle.Game.Core;
using Quindle.Platform.Randomness;

namespace Quindle.Game.Tests.Core;

public sealed class GameDataTests : IDisposable
{
    public GameDataTests() => GameData.ResetCounters();

    public void Dispose() => GameData.ResetCounters();

    [Fact]
    public void GetNumData_draws_2_3_or_4_into_randomNum()
    {
        var random = new GameRandom(7);
        var seen = new HashSet<int>();
        for (var i = 0; i < 200; i++)
        {
            var n = GameData.GetNumData(random);
            Assert.Equal(n, GameData.randomNum);
            seen.Add(n);
        }

        Assert.Equal(new[] { 2, 3, 4 }, seen.Order());
    }

    [Fact]
    public void Counters_start_at_zero()
    {
        Assert.Equal(0, GameData.randomNum);
        Assert.Equal(0, GameData.gameLevelNum);
    }
}
