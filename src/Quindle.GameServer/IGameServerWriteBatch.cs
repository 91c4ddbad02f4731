namespace Quindle.GameServer;

/// <summary>One open write transaction. Disposing it without <see cref="Commit"/> rolls everything back.</summary>
public interface IGameServerWriteBatch : IDisposable
{
    /// <summary>The id of the device's user for that game, created on first sight (one upsert, so racing instances agree).</summary>
    long RegisterUser(string deviceId, string gameName, string ipAddr, string version, DateTime utcNow);

    /// <summary>
    /// Makes sure a user row with this id exists, adding a placeholder when the id was never handed out here
    /// (a lost database, or an install registered with another server); true when it added one.
    /// </summary>
    bool EnsureUser(long userId, DateTime utcNow);

    long AddEvent(string gameName, long userId, string moduleName, string eventName, string param, string version, DateTime receivedUtc);

    long SaveReplay(long userId, string gameName, string gameData, string version, int level, int result, double timesCount, int star, DateTime savedUtc);

    void Commit();
}
