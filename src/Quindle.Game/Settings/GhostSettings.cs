namespace Quindle.Game.Settings;

public sealed class GhostSettings
{
    /// <summary>
    /// Race against the best recorded run of the level. Off: no run is recorded, asked for or sent, and no ghost rides.
    /// </summary>
    public bool Enabled { get; set; } = true;
}
