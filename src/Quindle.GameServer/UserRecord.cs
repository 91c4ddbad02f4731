namespace Quindle.GameServer;

/// <summary>One registered installation: the device identifier it sent and the game it plays.</summary>
public sealed record UserRecord(
    long Id,
    string DeviceId,
    string GameName,
    string IpAddr,
    string Version,
    DateTime CreatedUtc,
    DateTime LastSeenUtc);
