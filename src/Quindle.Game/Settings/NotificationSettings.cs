using Quindle.Platform.Sdk;

namespace Quindle.Game.Settings;

/// <summary>Local notifications: the desktop's stand-in shows due ones as in-game notices.</summary>
public sealed class NotificationSettings
{
    public bool Enabled { get; set; } = true;

    public LocalNotificationOptions StandIn { get; set; } = new();
}
