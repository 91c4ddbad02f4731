namespace Quindle.Game.Ghosts;

/// <summary>
/// A whole recorded run as the game keeps and sends it: which course it was on, who rode it, how it ended, and the
/// rider's path and pose changes in time order.
/// </summary>
public sealed class GhostTrack
{
    /// <summary>The level number the game server files the run under (see <see cref="GhostLevels"/>).</summary>
    public int LevelId { get; init; }

    /// <summary>Identifies the course's geometry; a run is only ever replayed on a course with the same hash.</summary>
    public uint CourseHash { get; init; }

    /// <summary>Seed of the game's random source in the run that was recorded.</summary>
    public int Seed { get; init; }

    public string GameVersion { get; init; } = string.Empty;

    public string PlayerName { get; init; } = string.Empty;

    /// <summary>Seconds from the start to the finish.</summary>
    public float FinishTime { get; init; }

    /// <summary>Place at the finish, 1 being first.</summary>
    public int Rank { get; init; }

    public GhostSample[] Samples { get; init; } = [];

    public GhostPoseChange[] Poses { get; init; } = [];
}
