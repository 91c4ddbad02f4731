namespace Quindle.GameServer;

/// <summary>
/// Where the server keeps users, events and level records. The handlers see only this, so SQLite and
/// PostgreSQL are interchangeable; writes go through <see cref="BeginWrite"/> so the server's single writer
/// can put many of them in one transaction. Every implementation is safe to share between threads.
/// </summary>
public interface IGameServerStore
{
    /// <summary>What the store is, for log lines: a file path, or a database host and name (never a password).</summary>
    string Description { get; }

    /// <summary>Creates the tables or brings an older schema up to date.</summary>
    void EnsureCreated();

    /// <summary>Answers whether the database can be reached right now.</summary>
    bool Ping();

    /// <summary>Opens one write transaction; nothing is stored until <see cref="IGameServerWriteBatch.Commit"/>.</summary>
    IGameServerWriteBatch BeginWrite();

    /// <summary>Level records of one game and level in ranking order (best first), skipping <paramref name="offset"/>.</summary>
    IReadOnlyList<ReplayRecord> ListReplays(string gameName, int level, long offset, int count);

    /// <summary>The record at <paramref name="index"/> in the level's ranking over all players, with its data; null when there is none.</summary>
    ReplayWithData? LoadReplay(string gameName, int level, long index);

    int CountUsers();

    IReadOnlyList<UserRecord> ListUsers();

    /// <summary>All stored events in the order they arrived.</summary>
    IReadOnlyList<GameEventRecord> ListEvents();

    /// <summary>Closes pooled connections (so a SQLite file can be moved or deleted).</summary>
    void ReleaseConnections();

    /// <summary>Registers a device outside the writer, in a transaction of its own (tools and tests).</summary>
    long RegisterUser(string deviceId, string gameName, string ipAddr, string version, DateTime utcNow)
    {
        using var batch = BeginWrite();
        var id = batch.RegisterUser(deviceId, gameName, ipAddr, version, utcNow);
        batch.Commit();
        return id;
    }
}
