namespace Quindle.GameServer;

/// <summary>One open write transaction. Disposing it without <see cref="Commit"/> rolls everything back.</summary>
public interface IGameServerWriteBatch : IDisposable
{
    /// <summary>The id of the device's user for that game, created on first sight (one upsert, so racing instances agree).</summary>
    long RegisterUser(string deviceId, string gameName, string ipAddr, string version, DateTime utcNow);

    // Events and records of a user id never handed out here (a lost database, or an install registered
    // with another server) are kept: a placeholder user row with that id is added first, and the
    // outcome says so.

    WriteOutcome AddEvent(string gameName, long userId, string moduleName, string eventName, string param, string version, DateTime receivedUtc);

    WriteOutcome SaveReplay(long userId, string gameName, string gameData, string version, int level, int result, double timesCount, int star, DateTime savedUtc);

    void Commit();
}
