using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Quindle.GameServer;

/// <summary>
/// The store in one SQLite file, in WAL mode so readers never wait for the writer. Every call opens its own
/// pooled connection; every statement is parameterised. Times are kept as round-trip ISO 8601 text.
/// </summary>
public sealed class SqliteGameServerStore : IGameServerStore
{
    // SQLite's "file is not a database" and "database disk image is malformed".
    private const int NotADatabase = 26;
    private const int Corrupt = 11;

    private static readonly string[] Migrations =
    [
        """
        CREATE TABLE IF NOT EXISTS users (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            device_id TEXT NOT NULL,
            game_name TEXT NOT NULL,
            ip_addr TEXT NOT NULL,
            version TEXT NOT NULL,
            created_utc TEXT NOT NULL,
            last_seen_utc TEXT NOT NULL,
            UNIQUE (device_id, game_name)
        );
        CREATE TABLE IF NOT EXISTS events (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            game_name TEXT NOT NULL,
            user_id INTEGER NOT NULL REFERENCES users(id),
            module_name TEXT NOT NULL,
            event_name TEXT NOT NULL,
            param TEXT NOT NULL,
            version TEXT NOT NULL,
            received_utc TEXT NOT NULL
        );
        CREATE TABLE IF NOT EXISTS replays (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            user_id INTEGER NOT NULL REFERENCES users(id),
            game_name TEXT NOT NULL,
            game_data TEXT NOT NULL,
            version TEXT NOT NULL,
            level INTEGER NOT NULL,
            result INTEGER NOT NULL,
            times_count REAL NOT NULL,
            star INTEGER NOT NULL,
            saved_utc TEXT NOT NULL
        );
        DROP INDEX IF EXISTS replays_by_level;
        CREATE INDEX IF NOT EXISTS replays_ranking
            ON replays (game_name, level, result DESC, times_count ASC, saved_utc ASC, id ASC);
        """,
    ];

    private readonly string connectionString;
    private readonly bool flushEveryCommit;
    private readonly bool keepWriteConnection;

    // The most users a store remembers as existing; past it, writes for others ask the database as before.
    private const int KnownUsersKept = 4096;

    // The write connection between transactions, with its statements compiled; null while a batch has it.
    private WriteStatements? idleWriter;

    // Users a committed transaction has shown to exist. Users are never deleted, so a write for one of them needs no
    // statement to make sure its row is there.
    private readonly HashSet<long> knownUsers = [];

    /// <param name="databasePath">The database file.</param>
    /// <param name="flushEveryCommit">Whether each commit waits until the disk has it.</param>
    /// <param name="keepWriteConnection">
    /// Keeps one write connection open between transactions with its statements compiled, instead of taking a pooled
    /// connection and compiling them again for each. For a store whose writes come one transaction at a time (the
    /// server's single writer); a second transaction begun meanwhile simply takes a connection of its own. The
    /// level-record reads use it too while no transaction has it.
    /// </param>
    public SqliteGameServerStore(string databasePath, bool flushEveryCommit = true, bool keepWriteConnection = false)
    {
        this.flushEveryCommit = flushEveryCommit;
        this.keepWriteConnection = keepWriteConnection;
        ArgumentException.ThrowIfNullOrWhiteSpace(databasePath);
        DatabasePath = Path.GetFullPath(databasePath);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = DatabasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    /// <summary>Full path of the database file.</summary>
    public string DatabasePath { get; }

    public string Description => DatabasePath;

    /// <summary>Where <see cref="EnsureCreated"/> moved a file that was not a readable database, or null.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>
    /// Creates the folder, the file and the tables when missing and switches the file to WAL. A file that
    /// is not a database is moved aside unchanged and a fresh one started, so a damaged file never stops play.
    /// </summary>
    public void EnsureCreated()
    {
        var folder = Path.GetDirectoryName(DatabasePath);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        try
        {
            Migrate();
        }
        catch (SqliteException e) when (e.SqliteErrorCode is NotADatabase or Corrupt)
        {
            ReleaseConnections();
            MovedAsidePath = MoveAside();
            Migrate();
        }
    }

    public bool Ping()
    {
        using var connection = Open(forWriting: false);
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT 1;";
        return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture) == 1;
    }

    public IGameServerWriteBatch BeginWrite()
    {
        var statements = (keepWriteConnection ? Interlocked.Exchange(ref idleWriter, null) : null) ?? new WriteStatements(Open(forWriting: true));
        return new WriteBatch(statements, this);
    }

    public IReadOnlyList<ReplayRecord> ListReplays(string gameName, int level, long offset, int count) => Query(
        "SELECT " + RecordColumns + " FROM replays WHERE game_name = $game AND level = $level ORDER BY " + RankingOrder + " LIMIT $count OFFSET $offset;",
        parameters =>
        {
            parameters.AddWithValue("$game", gameName);
            parameters.AddWithValue("$level", level);
            parameters.AddWithValue("$count", count);
            parameters.AddWithValue("$offset", offset);
        },
        reader =>
        {
            var records = new List<ReplayRecord>();
            while (reader.Read())
            {
                records.Add(ReadRecord(reader));
            }

            return records;
        });

    public ReplayWithData? LoadReplay(string gameName, int level, long index) => Query(
        "SELECT " + RecordColumns + ", game_data FROM replays WHERE game_name = $game AND level = $level ORDER BY " + RankingOrder + " LIMIT 1 OFFSET $offset;",
        parameters =>
        {
            parameters.AddWithValue("$game", gameName);
            parameters.AddWithValue("$level", level);
            parameters.AddWithValue("$offset", index);
        },
        reader => reader.Read() ? new ReplayWithData(ReadRecord(reader), reader.GetString(9)) : null);

    public int CountUsers()
    {
        using var connection = Open(forWriting: false);
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM users;";
        return Convert.ToInt32(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    public IReadOnlyList<UserRecord> ListUsers()
    {
        using var connection = Open(forWriting: false);
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT id, device_id, game_name, ip_addr, version, created_utc, last_seen_utc FROM users ORDER BY id;";
        using var reader = command.ExecuteReader();
        var users = new List<UserRecord>();
        while (reader.Read())
        {
            users.Add(new UserRecord(
                reader.GetInt64(0),
                reader.GetString(1),
                reader.GetString(2),
                reader.GetString(3),
                reader.GetString(4),
                ParseTime(reader.GetString(5)),
                ParseTime(reader.GetString(6))));
        }

        return users;
    }

    public IReadOnlyList<GameEventRecord> ListEvents()
    {
        using var connection = Open(forWriting: false);
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT id, game_name, user_id, module_name, event_name, param, version, received_utc FROM events ORDER BY id;";
        using var reader = command.ExecuteReader();
        var events = new List<GameEventRecord>();
        while (reader.Read())
        {
            events.Add(new GameEventRecord(
                reader.GetInt64(0),
                reader.GetString(1),
                reader.GetInt64(2),
                reader.GetString(3),
                reader.GetString(4),
                reader.GetString(5),
                reader.GetString(6),
                ParseTime(reader.GetString(7))));
        }

        return events;
    }

    public void ReleaseConnections()
    {
        Interlocked.Exchange(ref idleWriter, null)?.Dispose();
        using var connection = new SqliteConnection(connectionString);
        SqliteConnection.ClearPool(connection);
    }

    private const string RecordColumns = "id, user_id, game_name, version, level, result, times_count, star, saved_utc";

    private const string RankingOrder = GameServerRanking.OrderBy;

    private static ReplayRecord ReadRecord(SqliteDataReader reader) => new(
        reader.GetInt64(0),
        reader.GetInt64(1),
        reader.GetString(2),
        reader.GetString(3),
        reader.GetInt32(4),
        reader.GetInt32(5),
        reader.GetDouble(6),
        reader.GetInt32(7),
        ParseTime(reader.GetString(8)));

    /// <summary>
    /// Runs one of the game's reads: on the kept write connection with its statement compiled when the store keeps one
    /// and no transaction has it (it holds no open transaction then, so it reads what is committed, like any other),
    /// else on a pooled connection.
    /// </summary>
    private T Query<T>(string sql, Action<SqliteParameterCollection> bind, Func<SqliteDataReader, T> read)
    {
        if (keepWriteConnection && Interlocked.Exchange(ref idleWriter, null) is { } kept)
        {
            try
            {
                var statement = kept.Command(sql, transaction: null);
                bind(statement.Parameters);
                using var keptReader = statement.ExecuteReader();
                return read(keptReader);
            }
            finally
            {
                ReturnWriter(kept);
            }
        }

        using var connection = Open(forWriting: false);
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        bind(command.Parameters);
        using var reader = command.ExecuteReader();
        return read(reader);
    }

    private void Migrate()
    {
        using var connection = Open(forWriting: true);
        Execute(connection, "PRAGMA journal_mode=WAL;");
        using var transaction = connection.BeginTransaction();
        Execute(connection, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL);");
        using var read = connection.CreateCommand();
        read.CommandText = "SELECT COALESCE(MAX(version), 0) FROM schema_version;";
        var current = Convert.ToInt32(read.ExecuteScalar(), CultureInfo.InvariantCulture);
        for (var version = current + 1; version <= Migrations.Length; version++)
        {
            Execute(connection, Migrations[version - 1]);
            using var record = connection.CreateCommand();
            record.CommandText = "DELETE FROM schema_version; INSERT INTO schema_version (version) VALUES ($version);";
            record.Parameters.AddWithValue("$version", version);
            record.ExecuteNonQuery();
        }

        transaction.Commit();
    }

    private string MoveAside()
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = DatabasePath + ".corrupt-" + stamp;
        for (var n = 2; File.Exists(target); n++)
        {
            target = DatabasePath + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        File.Move(DatabasePath, target);

        // A journal left beside the damaged file belongs to it, not to the fresh one.
        foreach (var suffix in new[] { "-wal", "-shm" })
        {
            if (File.Exists(DatabasePath + suffix))
            {
                File.Move(DatabasePath + suffix, target + suffix);
            }
        }

        return target;
    }

    private SqliteConnection Open(bool forWriting)
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        if (forWriting && !flushEveryCommit)
        {
            // Per connection, and only a commit reads it: with the write-ahead log this skips the flush at each commit,
            // not the log's order. A pooled connection opened for reading and later for writing gets it then.
            Execute(connection, "PRAGMA synchronous=NORMAL;");
        }

        return connection;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static string FormatTime(DateTime utc) =>
        DateTime.SpecifyKind(utc.Kind == DateTimeKind.Local ? utc.ToUniversalTime() : utc, DateTimeKind.Utc).ToString("O", CultureInfo.InvariantCulture);

    private static DateTime ParseTime(string text) =>
        DateTime.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);

    /// <summary>
    /// Reads a stored time once. The first parse of a date sets the runtime's date parser up (a few milliseconds), which
    /// a warm-up does here rather than leave to the first request that reads a record.
    /// </summary>
    internal static void WarmUpTimes() => ParseTime(FormatTime(DateTime.UnixEpoch));

    private bool IsKnownUser(long userId)
    {
        lock (knownUsers)
        {
            return knownUsers.Contains(userId);
        }
    }

    private void RememberUsers(List<long> users)
    {
        lock (knownUsers)
        {
            foreach (var user in users)
            {
                if (knownUsers.Count >= KnownUsersKept)
                {
                    break;
                }

                knownUsers.Add(user);
            }
        }
    }

    /// <summary>Keeps a write connection that ended its transaction cleanly for the next one; else closes it.</summary>
    private void ReturnWriter(WriteStatements statements)
    {
        if (!statements.Reusable || Interlocked.CompareExchange(ref idleWriter, statements, null) is not null)
        {
            statements.Dispose();
        }
    }

    /// <summary>A write connection and the statements compiled on it, each kept by its SQL text.</summary>
    private sealed class WriteStatements(SqliteConnection connection) : IDisposable
    {
        private readonly Dictionary<string, SqliteCommand> commands = new(StringComparer.Ordinal);

        public SqliteConnection Connection { get; } = connection;

        /// <summary>Still open after its transaction ended: fit for the next one.</summary>
        public bool Reusable => Connection.State == System.Data.ConnectionState.Open;

        public SqliteCommand Command(string sql, SqliteTransaction? transaction)
        {
            if (commands.TryGetValue(sql, out var command))
            {
                command.Parameters.Clear();
            }
            else
            {
                command = Connection.CreateCommand();
                command.CommandText = sql;
                commands.Add(sql, command);
            }

            command.Transaction = transaction;
            return command;
        }

        public void Dispose()
        {
            foreach (var command in commands.Values)
            {
                command.Dispose();
            }

            Connection.Dispose();
        }
    }

    private sealed class WriteBatch : IGameServerWriteBatch
    {
        private readonly WriteStatements statements;
        private readonly SqliteGameServerStore store;
        private readonly SqliteTransaction transaction;

        // Users this transaction registered or made sure of, known to exist once it has committed.
        private readonly List<long> users = [];

        /// <param name="statements">The write connection and its statements.</param>
        /// <param name="store">The store the connection goes back to, when it keeps one, once the transaction has ended.</param>
        public WriteBatch(WriteStatements statements, SqliteGameServerStore store)
        {
            this.statements = statements;
            this.store = store;
            try
            {
                // Immediate: take the write lock now rather than fail to upgrade a read lock later.
                transaction = statements.Connection.BeginTransaction(deferred: false);
            }
            catch
            {
                statements.Dispose();
                throw;
            }
        }

        public long RegisterUser(string deviceId, string gameName, string ipAddr, string version, DateTime utcNow)
        {
            var command = Command("""
                INSERT INTO users (device_id, game_name, ip_addr, version, created_utc, last_seen_utc)
                VALUES ($device, $game, $ip, $version, $now, $now)
                ON CONFLICT (device_id, game_name) DO UPDATE
                    SET ip_addr = excluded.ip_addr, version = excluded.version, last_seen_utc = excluded.last_seen_utc
                RETURNING id;
                """);
            command.Parameters.AddWithValue("$device", deviceId);
            command.Parameters.AddWithValue("$game", gameName);
            command.Parameters.AddWithValue("$ip", ipAddr);
            command.Parameters.AddWithValue("$version", version);
            command.Parameters.AddWithValue("$now", FormatTime(utcNow));
            var id = Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture);
            users.Add(id);
            return id;
        }

        /// <summary>Adds a placeholder row for a user id never handed out here; true when it had to.</summary>
        private bool EnsureUser(long userId, DateTime utcNow)
        {
            if (store.IsKnownUser(userId))
            {
                return false;
            }

            users.Add(userId);
            var command = Command("""
                INSERT INTO users (id, device_id, game_name, ip_addr, version, created_utc, last_seen_utc)
                VALUES ($id, $device, '', '', '', $now, $now)
                ON CONFLICT DO NOTHING;
                """);
            command.Parameters.AddWithValue("$id", userId);
            command.Parameters.AddWithValue("$device", GameServerRanking.PlaceholderDeviceId(userId));
            command.Parameters.AddWithValue("$now", FormatTime(utcNow));
            return command.ExecuteNonQuery() == 1;
        }

        public WriteOutcome AddEvent(string gameName, long userId, string moduleName, string eventName, string param, string version, DateTime receivedUtc)
        {
            var added = EnsureUser(userId, receivedUtc);
            var command = Command("""
                INSERT INTO events (game_name, user_id, module_name, event_name, param, version, received_utc)
                VALUES ($game, $user, $module, $event, $param, $version, $received)
                RETURNING id;
                """);
            command.Parameters.AddWithValue("$game", gameName);
            command.Parameters.AddWithValue("$user", userId);
            command.Parameters.AddWithValue("$module", moduleName);
            command.Parameters.AddWithValue("$event", eventName);
            command.Parameters.AddWithValue("$param", param);
            command.Parameters.AddWithValue("$version", version);
            command.Parameters.AddWithValue("$received", FormatTime(receivedUtc));
            return new WriteOutcome(Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture), added);
        }

        public WriteOutcome SaveReplay(long userId, string gameName, string gameData, string version, int level, int result, double timesCount, int star, DateTime savedUtc)
        {
            var added = EnsureUser(userId, savedUtc);
            var command = Command("""
                INSERT INTO replays (user_id, game_name, game_data, version, level, result, times_count, star, saved_utc)
                VALUES ($user, $game, $data, $version, $level, $result, $times, $star, $saved)
                RETURNING id;
                """);
            command.Parameters.AddWithValue("$user", userId);
            command.Parameters.AddWithValue("$game", gameName);
            command.Parameters.AddWithValue("$data", gameData);
            command.Parameters.AddWithValue("$version", version);
            command.Parameters.AddWithValue("$level", level);
            command.Parameters.AddWithValue("$result", result);
            command.Parameters.AddWithValue("$times", timesCount);
            command.Parameters.AddWithValue("$star", star);
            command.Parameters.AddWithValue("$saved", FormatTime(savedUtc));
            return new WriteOutcome(Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture), added);
        }

        public void Commit()
        {
            transaction.Commit();
            store.RememberUsers(users);
        }

        public void Dispose()
        {
            try
            {
                // Rolls back what was not committed; a connection whose rollback fails is not kept.
                transaction.Dispose();
            }
            catch
            {
                statements.Dispose();
                throw;
            }

            if (store.keepWriteConnection)
            {
                store.ReturnWriter(statements);
            }
            else
            {
                statements.Dispose();
            }
        }

        // A batch runs the same few statements many times: each is compiled once per connection.
        private SqliteCommand Command(string sql) => statements.Command(sql, transaction);
    }
}
