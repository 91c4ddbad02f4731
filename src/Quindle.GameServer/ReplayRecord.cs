namespace Quindle.GameServer;

/// <summary>One stored level record without its replay data (which can be large; load it on its own).</summary>
public sealed record ReplayRecord(
    long Id,
    long UserId,
    string GameName,
    string Version,
    int Level,
    int Result,
    double TimesCount,
    int Star,
    DateTime SavedUtc);
