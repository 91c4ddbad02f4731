/*
 * Keeps users, their events and their level replays in one SQLite file. EnsureCreated has to run
 * before the other queries on a new file, since opening a connection creates the file but not its
 * tables. Each method opens a connection, runs one command and disposes it, which returns it to
 * the pool; no transaction spans two calls. Inserts return the row id, and both replay reads sort
 * by the same ranking, so an index means the same place in each. Times are stored as UTC text
 * through FormatTime and read back through ParseTime.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Quindle.GameServer;

/// <summary>
/// The server's SQLite store. Every call opens its own pooled connection, so one instance
/// can be shared by all request threads; every statement is parameterised.
/// </summary>
public sealed class GameServerDatabase
{
    // Best first: wins before losses, more stars, shorter time; the id keeps equal records in save order.
    private const string RankingOrder = "result DESC, star DESC, times_count ASC, id ASC";

    /// <summary>
    /// Fixed after construction. Pools are kept per connection string, so ReleaseConnections must
    /// use this same text to reach the connections Open created.
    /// </summary>
    private readonly string connectionString;

    /// <summary>
    /// Only works out the path and the connection settings; the file is not touched until a
    /// connection opens.
    /// </summary>
    public GameServerDatabase(string databasePath)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(databasePath);
        // Made absolute once, so a later change of the working directory cannot point the store at
        // another file.
        DatabasePath = Path.GetFullPath(databasePath);
        // ReadWriteCreate makes a missing file on first open, and the timeout lets a command wait
        // up to 30 seconds on a locked database before it fails.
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

    /// <summary>Creates the folder, the file and the tables when missing and switches the file to WAL.</summary>
    public void EnsureCreated()
    {
        // The folder must exist first, because SQLite creates a missing file but not a missing
        // directory.
        var folder = Path.GetDirectoryName(DatabasePath);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        using var connection = Open();
        // WAL mode is recorded in the file, so setting it on one connection holds for later ones.
        // It lets readers go on while one connection writes.
        Execute(connection, "PRAGMA journal_mode=WAL;");
        // Safe to repeat on each start, but IF NOT EXISTS leaves an existing table as it is, so a
        // column added here does not reach an old file. RegisterUser's ON CONFLICT needs the
        // UNIQUE pair on users. The index lists game and level, then the columns of RankingOrder
        // in the same directions, so ranked reads can follow it without sorting; change the two
        // together.
        Execute(connection, """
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
            CREATE INDEX IF NOT EXISTS replays_by_level
                ON replays (game_name, level, result DESC, star DESC, times_count ASC, id ASC);
            """);
    }

    /// <summary>Returns the id of the device's user for that game, creating the user on first sight.</summary>
    public long RegisterUser(string deviceId, string gameName, string ipAddr, string version, DateTime utcNow)
    {
        // The key is device plus game, so one device playing two games has two ids. A repeated
        // call keeps the id and created_utc and refreshes the address, version and last_seen_utc;
        // RETURNING gives the id in both cases.
        using var connection = Open();
        using var command = connection.CreateCommand();
        // One statement, so two registrations of the same device racing each other still get one id.
        command.CommandText = """
            INSERT INTO users (device_id, game_name, ip_addr, version, created_utc, last_seen_utc)
            VALUES ($device, $game, $ip, $version, $now, $now)
            ON CONFLICT (device_id, game_name) DO UPDATE
                SET ip_addr = excluded.ip_addr, version = excluded.version, last_seen_utc = excluded.last_seen_utc
            RETURNING id;
            """;
        command.Parameters.AddWithValue("$device", deviceId);
        command.Parameters.AddWithValue("$game", gameName);
        command.Parameters.AddWithValue("$ip", ipAddr);
        command.Parameters.AddWithValue("$version", version);
        // Bound once but used for both time columns, so a new user starts with the two equal.
        command.Parameters.AddWithValue("$now", FormatTime(utcNow));
        return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// EXISTS yields 1 or 0 and always one row, so the scalar is not null even for an unknown id.
    /// </summary>
    public bool UserExists(long userId)
    {
        using var connection = Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT EXISTS (SELECT 1 FROM users WHERE id = $id);";
        command.Parameters.AddWithValue("$id", userId);
        return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture) != 0;
    }

    /// <summary>
    /// Adds a row on each call and returns its new id; posting the same event twice stores it
    /// twice. The values are stored as given, so checking them is up to the caller.
    /// </summary>
    public long AddEvent(string gameName, long userId, string moduleName, string eventName, string param, string version, DateTime receivedUtc)
    {
        using var connection = Open();
        using var command = connection.CreateCommand();
        command.CommandText = """
            INSERT INTO events (game_name, user_id, module_name, event_name, param, version, received_utc)
            VALUES ($game, $user, $module, $event, $param, $version, $received)
            RETURNING id;
            """;
        command.Parameters.AddWithValue("$game", gameName);
        command.Parameters.AddWithValue("$user", userId);
        command.Parameters.AddWithValue("$module", moduleName);
        command.Parameters.AddWithValue("$event", eventName);
        command.Parameters.AddWithValue("$param", param);
        command.Parameters.AddWithValue("$version", version);
        command.Parameters.AddWithValue("$received", FormatTime(receivedUtc));
        return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Each call adds a record rather than replacing the player's earlier one, so a user can hold
    /// several places in a level's ranking. Ranges of level, result, time and star are not checked
    /// here.
    /// </summary>
    public long SaveReplay(long userId, string gameName, string gameData, string version, int level, int result, double timesCount, int star, DateTime savedUtc)
    {
        using var connection = Open();
        using var command = connection.CreateCommand();
        command.CommandText = """
            INSERT INTO replays (user_id, game_name, game_data, version, level, result, times_count, star, saved_utc)
            VALUES ($user, $game, $data, $version, $level, $result, $times, $star, $saved)
            RETURNING id;
            """;
        command.Parameters.AddWithValue("$user", userId);
        command.Parameters.AddWithValue("$game", gameName);
        command.Parameters.AddWithValue("$data", gameData);
        command.Parameters.AddWithValue("$version", version);
        command.Parameters.AddWithValue("$level", level);
        command.Parameters.AddWithValue("$result", result);
        command.Parameters.AddWithValue("$times", timesCount);
        command.Parameters.AddWithValue("$star", star);
        command.Parameters.AddWithValue("$saved", FormatTime(savedUtc));
        return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    /// <summary>Level records of one game and level in ranking order (best first), skipping <paramref name="offset"/>.</summary>
    public IReadOnlyList<ReplayRecord> ListReplays(string gameName, int level, long offset, int count)
    {
        using var connection = Open();
        using var command = connection.CreateCommand();
        // The raw string ends right after ORDER BY with no line break, so the added space keeps
        // the keyword apart from the first column. Only the constant order is joined in; values go
        // through parameters.
        command.CommandText = """
            SELECT id, user_id, game_name, version, level, result, times_count, star, saved_utc
            FROM replays WHERE game_name = $game AND level = $level
            ORDER BY
            """ + " " + RankingOrder + " LIMIT $count OFFSET $offset;";
        command.Parameters.AddWithValue("$game", gameName);
        command.Parameters.AddWithValue("$level", level);
        // Offset 40 with count 20 gives places 40 to 59, counted from zero. An offset past the end
        // gives an empty list, and SQLite reads a negative count as no limit.
        command.Parameters.AddWithValue("$count", count);
        command.Parameters.AddWithValue("$offset", offset);
        using var reader = command.ExecuteReader();
        var records = new List<ReplayRecord>();
        while (reader.Read())
        {
            // Columns are read by position, so the numbers here and the SELECT list must change
            // together.
            records.Add(new ReplayRecord(
                reader.GetInt64(0),
                reader.GetInt64(1),
                reader.GetString(2),
                reader.GetString(3),
                reader.GetInt32(4),
                reader.GetInt32(5),
                reader.GetDouble(6),
                reader.GetInt32(7),
                ParseTime(reader.GetString(8))));
        }

        return records;
    }

    /// <summary>
    /// Replay data of the record at <paramref name="index"/> in ranking order, among one user's records
    /// when <paramref name="userId"/> is given, else among everyone's; null when there is none.
    /// </summary>
    public string? LoadReplayData(string gameName, int level, long index, long? userId)
    {
        using var connection = Open();
        using var command = connection.CreateCommand();
        // The user filter is added only when an id is given; the parameter is bound under the same
        // condition further down. The index therefore counts within that user's records or within
        // everyone's.
        command.CommandText = "SELECT game_data FROM replays WHERE game_name = $game AND level = $level"
            + (userId is null ? string.Empty : " AND user_id = $user")
            + " ORDER BY " + RankingOrder + " LIMIT 1 OFFSET $offset;";
        command.Parameters.AddWithValue("$game", gameName);
        command.Parameters.AddWithValue("$level", level);
        command.Parameters.AddWithValue("$offset", index);
        if (userId is not null)
        {
            command.Parameters.AddWithValue("$user", userId.Value);
        }

        // No row gives null. The column is NOT NULL, so null means the index is past the end,
        // while empty replay data comes back as an empty string.
        return command.ExecuteScalar() as string;
    }

    public int CountUsers()
    {
        using var connection = Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM users;";
        // SQLite counts in 64 bits; the conversion throws rather than wraps if the count does not
        // fit an int.
        return Convert.ToInt32(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Reads the whole table into memory, lowest id first. The list is complete before the
    /// connection closes, so callers can keep it.
    /// </summary>
    public IReadOnlyList<UserRecord> ListUsers()
    {
        using var connection = Open();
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

    /// <summary>All stored events in the order they arrived.</summary>
    public IReadOnlyList<GameEventRecord> ListEvents()
    {
        using var connection = Open();
        using var command = connection.CreateCommand();
        // AUTOINCREMENT ids only grow, so sorting by id gives insertion order without relying on
        // the clock. The column order here must match the reader positions below.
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

    /// <summary>Closes the pooled connections so the file can be moved or deleted.</summary>
    public void ReleaseConnections()
    {
        // This connection is never opened; it only tells ClearPool which pool to empty. A
        // connection still in use at that moment is closed when its user disposes it.
        using var connection = new SqliteConnection(connectionString);
        SqliteConnection.ClearPool(connection);
    }

    /// <summary>
    /// The caller owns the returned connection and must dispose it, or it does not go back to the
    /// pool.
    /// </summary>
    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        return connection;
    }

    /// <summary>
    /// Takes no parameters, so it suits only fixed SQL text such as the setup statements.
    /// </summary>
    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// A local time is converted, while one of unspecified kind is taken to be UTC already: at two
    /// hours ahead of UTC, local 14:00 is stored as 12:00, but unspecified 14:00 stays 14:00. The
    /// "O" format has a fixed width and ends in Z, so the stored texts sort by time.
    /// </summary>
    private static string FormatTime(DateTime utc) =>
        DateTime.SpecifyKind(utc.Kind == DateTimeKind.Local ? utc.ToUniversalTime() : utc, DateTimeKind.Utc).ToString("O", CultureInfo.InvariantCulture);

    /// <summary>
    /// RoundtripKind keeps the Z's meaning, so the result is of UTC kind; a default parse would
    /// convert it to the machine's local time.
    /// </summary>
    private static DateTime ParseTime(string text) =>
        DateTime.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
}
