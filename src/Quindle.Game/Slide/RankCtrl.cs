using System.Globalization;
using Quindle.Game.Core;
using Quindle.Platform.Scenes;
using Quindle.Platform.Widgets;

namespace Quindle.Game.Slide;

/// <summary>
/// The result table of the pass screen: one row per child of "Bom", the player's row marked with its own image and
/// name, every other row a rival name drawn from that row's band of three names.
/// </summary>
public sealed class RankCtrl : Component
{
    private const int NamesPerBand = 3;
    private const int FredRow = 9;
    private const int FredIndex = 27;

    /// <summary>One image per row, rank 1 first; each has a child "TextName" with the row's label.</summary>
    public Image[] imageRanks = Array.Empty<Image>();

    /// <summary>The image given to the player's row.</summary>
    public Sprite rankSelf = null!;

    /// <summary>The rival names; row r draws from indices 3r to 3r + 2.</summary>
    public List<string> personName = new()
    {
        "Pierre", "Monroe", "Ingrid",
        "Immanuel", "Christy", "Janice",
        "Gino", "Joanne", "Karen",
        "Kenyon", "Elmer", "Lara",
        "Diane", "Gerard", "Mabel",
        "Karolina", "Martina", "Nancy",
        "Star", "Anneliese", "Page",
        "Vienna", "Bridgette", "Rachel",
        "Augustine", "Barry", "Daisy",
        "Fred", "Holland", "Emily",
        "Aleksandra", "Yolanda", "Giselle",
    };

    /// <summary>Fills the table for a player ranked <paramref name="numRank"/> (1 is first; 0 marks no row).</summary>
    public void SetSelfRank(int numRank)
    {
        var rows = transform.Find("Bom")?.childCount ?? 0;
        Host.Log.Info("num:" + rows.ToString(CultureInfo.InvariantCulture));
        for (var i = 0; i < rows; i++)
        {
            var image = i < imageRanks.Length ? imageRanks[i] : null;
            if (image is null)
            {
                continue;
            }

            var label = image.transform.Find("TextName")?.gameObject.GetComponent<TextLabel>();
            if (i == numRank - 1)
            {
                image.sprite = rankSelf;
                if (label is not null)
                {
                    label.text = Host.Prefs.GetString(GameData.playerName);
                }

                continue;
            }

            var k = i == FredRow ? FredIndex : Host.Random.Range(NamesPerBand * i, (NamesPerBand * i) + 2);
            // Rows past the eleventh have no band of names; they keep whatever the scene shows.
            if (k < personName.Count && label is not null)
            {
                label.text = personName[k];
            }
        }
    }
}
