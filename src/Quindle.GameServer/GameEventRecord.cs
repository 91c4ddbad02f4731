namespace Quindle.GameServer;

/// <summary>One stored game-server event, exactly as posted, with the time the server received it.</summary>
public sealed record GameEventRecord(
    long Id,
    string GameName,
    long UserId,
    string ModuleName,
    string EventName,
    string Param,
    string Version,
    DateTime ReceivedUtc);
