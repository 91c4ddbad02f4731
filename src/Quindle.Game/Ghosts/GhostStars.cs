namespace Quindle.Game.Ghosts;

/// <summary>
/// The star rating sent with a level record, 0 to 3: no star for a race that was not passed; one for a pass; one
/// more for finishing first; one more for finishing within the course's par time (its length at the par speed).
/// </summary>
public static class GhostStars
{
    public static int Rate(bool passed, int rank, float time, float parTime)
    {
        if (!passed)
        {
            return 0;
        }

        var stars = 1;
        if (rank == 1)
        {
            stars++;
        }

        if (parTime > 0f && time <= parTime)
        {
            stars++;
        }

        return stars;
    }
}
