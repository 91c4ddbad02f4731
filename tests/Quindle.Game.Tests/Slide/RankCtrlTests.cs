/*
 * Checks how SetSelfRank fills the result table. A row at index i draws its name from the band of
 * three that starts at personName[3 * i], except the row at playerRank - 1, which takes the stored
 * player name and the player's sprite. The tests read names back through the label the fixture
 * puts under each row.
 */
using Quindle.Game.Core;
using Quindle.Platform.Widgets;

namespace Quindle.Game.Tests.Slide;

public sealed class RankCtrlTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(10)]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(0)]
    public void Each_row_draws_from_its_band_and_the_players_row_is_marked(int playerRank)
    {
        var level = new SlideLevelFixture();
        level.Host.Prefs.SetString(GameData.playerName, "Ada");
        var rank = level.Rank;
        rank.SetSelfRank(playerRank);
        Assert.True(level.Host.Log.Contains("num:11"));
        for (var i = 0; i < 11; i++)
        {
            var row = rank.imageRanks[i];
            var name = Name(row);
            // Ranks 0 and 12 match no index from 0 to 10, so no row is marked then.
            if (i == playerRank - 1)
            {
                Assert.Same(level.SelfSprite, row.sprite);
                Assert.Equal("Ada", name);
            }
            else
            {
                Assert.Same(level.RowSprite, row.sprite);
                var expected = i == 9 ? new[] { "Fred" } : new[] { rank.personName[3 * i], rank.personName[(3 * i) + 1] };
                Assert.Contains(name, expected);
            }
        }
    }

    [Fact]
    public void Over_many_tables_both_first_names_of_a_band_appear_and_the_third_never()
    {
        var level = new SlideLevelFixture();
        var seen = new HashSet<string>();
        for (var n = 0; n < 40; n++)
        {
            // Rank 0 marks no row, so the player's name does not enter the set.
            level.Rank.SetSelfRank(0);
            foreach (var row in level.Rank.imageRanks)
            {
                seen.Add(Name(row));
            }
        }

        Assert.Contains("Pierre", seen);
        Assert.Contains("Monroe", seen);
        Assert.DoesNotContain("Ingrid", seen);
        Assert.DoesNotContain("Holland", seen);
        // Ten bands give two names and the one at index 9 only Fred: 10 * 2 + 1 = 21.
        Assert.Equal(21, seen.Count);
    }

    [Fact]
    public void A_table_with_more_rows_than_name_bands_fills_what_it_can()
    {
        var level = new SlideLevelFixture(resultRows: 12);
        level.Rank.SetSelfRank(3);
        Assert.True(level.Host.Log.Contains("num:12"));
        // The twelfth row has no band and keeps the fixture's dash.
        Assert.Equal("-", Name(level.Rank.imageRanks[11]));
        Assert.Contains(Name(level.Rank.imageRanks[10]), new[] { "Aleksandra", "Yolanda" });
        Assert.Equal(0, level.Host.Log.ErrorCount);
    }

    private static string Name(Image row) => row.transform.Find("TextName")!.gameObject.GetComponent<TextLabel>()!.text;
}
