namespace Quindle.Game.Settings;

/// <summary>
/// Settings supplied with the build rather than fixed in the logic: the game server's address, the platform
/// identity, advert and attribution identifiers, stand-in behaviour. Read from JSON with camelCase keys.
/// </summary>
public sealed class GameSettings
{
    /// <summary>"Android", "iOS" or "Editor" (the desktop authoring environment).</summary>
    public string Platform { get; set; } = "Android";

    public string AppVersion { get; set; } = "1.0.0";

    public GameServerSettings GameServer { get; set; } = new();

    public WindowSettings Window { get; set; } = new();

    public AdvertSettings Adverts { get; set; } = new();

    public AttributionSettings Attribution { get; set; } = new();

    public NotificationSettings Notifications { get; set; } = new();

    public GhostSettings Ghosts { get; set; } = new();
}
