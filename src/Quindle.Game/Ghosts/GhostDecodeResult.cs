namespace Quindle.Game.Ghosts;

/// <summary>Why a replay text was or was not accepted.</summary>
public enum GhostDecodeResult
{
    Ok,
    Empty,
    TooLarge,
    NotAReplay,
    UnknownVersion,
    BadChecksum,
    Damaged,
    OtherLevel,
    OtherCourse,
}
