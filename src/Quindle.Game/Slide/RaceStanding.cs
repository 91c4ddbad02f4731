namespace Quindle.Game.Slide;

/// <summary>
/// The player's place in a water-slide race from how far along the track each racer is (0 to 1): one place
/// down for every rival strictly ahead, so a tie favours the player; and the leader's distance, for the
/// progress bar.
/// </summary>
public struct RaceStanding
{
    public RaceStanding(float player)
    {
        Player = player;
        Rank = 1;
        Lead = 0f;
    }

    public float Player { get; }

    /// <summary>1 is first.</summary>
    public int Rank { get; private set; }

    /// <summary>The furthest rival so far; <see cref="Leader"/> counts the player too.</summary>
    public float Lead { get; private set; }

    public readonly float Leader => Player > Lead ? Player : Lead;

    public void AddRival(float distance)
    {
        if (distance > Lead)
        {
            Lead = distance;
        }

        if (distance > Player)
        {
            Rank++;
        }
    }
}
