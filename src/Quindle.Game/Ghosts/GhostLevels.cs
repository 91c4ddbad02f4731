namespace Quindle.Game.Ghosts;

/// <summary>
/// The level numbers runs are filed under on the game server. A water-slide level scene is its number, 1 to 5 (the
/// track belongs to the scene, not to the stage); a zipline level is 1000 plus the stored level, so the two races
/// never share a ranking. Generated zipline courses differ from race to race: the course hash inside a run tells
/// whether it fits the course being raced.
/// </summary>
public static class GhostLevels
{
    public const int ZiplineBase = 1000;

    /// <summary>The highest level number the game server accepts.</summary>
    public const int Max = 1_000_000;

    public static int Slide(int sceneLevel) => Math.Clamp(sceneLevel, 1, 5);

    public static int Zipline(int storedLevel) => ZiplineBase + Math.Clamp(storedLevel, 0, Max - ZiplineBase);
}
