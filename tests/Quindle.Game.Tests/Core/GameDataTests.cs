/*
 * Checks the random number draw, which also leaves its result in a static field, and the reading
 * of the saved stage, which is forced into 0 to 4. The static counters are reset before and after
 * each test because they are shared by the whole process.
 */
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
        // With 200 draws from a fixed seed, all three values turn up and the outcome repeats from
        // run to run.
        for (var i = 0; i < 200; i++)
        {
            var n = GameData.GetNumData(random);
            Assert.Equal(n, GameData.randomNum);
            seen.Add(n);
        }

        Assert.Equal(new[] { 2, 3, 4 }, seen.Order());
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData(-1, 0)]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(4, 4)]
    [InlineData(5, 4)]
    [InlineData(int.MaxValue, 4)]
    public void The_stored_stage_reads_as_0_to_4_whatever_is_stored(int? stored, int stage)
    {
        var host = new Quindle.Platform.GameHost(new Quindle.Platform.HostOptions());
        // A null case leaves the key unset, which tests reading a store that has no stage yet.
        if (stored is { } value)
        {
            host.Prefs.SetInt(GameData.transitionLevel, value);
        }

        Assert.Equal(stage, GameData.StoredStage(host.Prefs));
    }
}
