/*
 * Checks how the server treats the SQLite file it finds at start: damaged, sound, or made with an
 * older schema. Most tests prepare the file, start a host through Options, and then look at the
 * result through the host or through Scalar, which opens its own connection. One test drives
 * SqliteGameServerStore directly to check when a user counts as existing. Each case gets its own
 * folder, deleted in Dispose, so hosts and connections must have let go of the file by then.
 */
using System.Net;
using System.Text;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Quindle.GameServer.Tests;

/// <summary>What only the SQLite file has: a damaged file, a file from before schema versions, WAL.</summary>
public sealed class SqliteFileTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "quindle-sqlite-" + Guid.NewGuid().ToString("N"));

    public SqliteFileTests() => Directory.CreateDirectory(folder);

    private string DatabasePath => Path.Combine(folder, "gameserver.db");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData("text")]
    [InlineData("ff-bytes")]
    [InlineData("header-then-garbage")]
    public async Task A_file_that_is_not_a_database_is_kept_aside_unchanged_and_a_fresh_one_serves(string kind)
    {
        // The kinds fail at different points: text shorter than a SQLite header, two pages' worth
        // of wrong bytes, and a correct 16-byte signature followed by garbage. The last would pass
        // a check of the signature alone.
        var damaged = kind switch
        {
            "text" => Encoding.UTF8.GetBytes("this is not a database\n"),
            "ff-bytes" => Enumerable.Repeat((byte)0xFF, 8192).ToArray(),
            _ => Encoding.ASCII.GetBytes("SQLite format 3\0").Concat(Enumerable.Repeat((byte)0x5A, 8192)).ToArray(),
        };
        await File.WriteAllBytesAsync(DatabasePath, damaged);
        var lines = new List<string>();

        await using var host = await GameServerHost.StartAsync(Options(lines), CancellationToken.None);

        // Exactly one file may be set aside, and its bytes must equal the damaged input, so
        // nothing is lost to whoever wants to recover it.
        var keptAside = Assert.Single(Directory.GetFiles(folder, "gameserver.db.corrupt-*"));
        Assert.Equal(damaged, await File.ReadAllBytesAsync(keptAside));
        var warning = Assert.Single(host.StartWarnings);
        Assert.Contains(keptAside, warning, StringComparison.Ordinal);
        Assert.Contains(DatabasePath, warning, StringComparison.Ordinal);
        // The host is still running and may log from another thread; ListLogger adds to the list
        // under this same lock.
        lock (lines)
        {
            Assert.Contains(warning, lines);
        }

        using var client = new HttpClient();
        using var content = new FormUrlEncodedContent([new("UserName", "d"), new("GameName", "g"), new("IPaddr", ""), new("Version", "1")]);
        using var response = await client.PostAsync(host.BaseAddress + "index.php?m=GameRec&c=index&a=Get_game_user", content);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // The registration shows that the replacement file has its tables and accepts writes, not
        // merely that it opens.
        Assert.Equal(1, host.Database.CountUsers());
    }

    [Fact]
    public async Task A_sound_file_starts_without_warnings_in_wal_mode()
    {
        // The block ends the first host before the second opens the same file. The user it leaves
        // behind shows that a restart keeps the data.
        await using (var first = await GameServerHost.StartAsync(Options(), CancellationToken.None))
        {
            first.Database.RegisterUser("device", "game", "", "1", DateTime.UtcNow);
        }

        await using var host = await GameServerHost.StartAsync(Options(), CancellationToken.None);

        Assert.Empty(host.StartWarnings);
        Assert.Equal(1, host.Database.CountUsers());
        // WAL mode is recorded in the database file, so a separate connection can see it.
        Assert.Equal("wal", Scalar("PRAGMA journal_mode;"));
        // SQLite integers arrive as boxed long values, hence 1L; an int would not be equal.
        Assert.Equal(1L, Scalar("SELECT version FROM schema_version;"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_user_is_taken_as_existing_only_once_a_write_that_added_it_has_committed(bool keepWriteConnection)
    {
        // The store remembers users it has seen committed; a rolled-back placeholder must not count as one.
        var store = new SqliteGameServerStore(DatabasePath, flushEveryCommit: false, keepWriteConnection);
        try
        {
            store.EnsureCreated();
            // Disposed without Commit, so the placeholder for user 42 and its event are rolled
            // back.
            using (var rolledBack = store.BeginWrite())
            {
                Assert.True(AddEvent(rolledBack).AddedPlaceholderUser);
            }

            // Must add the placeholder again. Had the store remembered user 42 from the
            // rolled-back batch, it would skip the insert and report false.
            using (var first = store.BeginWrite())
            {
                Assert.True(AddEvent(first).AddedPlaceholderUser);
                first.Commit();
            }

            using (var second = store.BeginWrite())
            {
                Assert.False(AddEvent(second).AddedPlaceholderUser);
                second.Commit();
            }

            Assert.Single(store.ListUsers(), user => user.Id == 42);
            // Three events were added but one was rolled back, which leaves two.
            Assert.Equal(2, store.ListEvents().Count);
        }
        finally
        {
            // Runs even when an assertion fails, because a connection left open can keep Dispose
            // from deleting the folder.
            store.ReleaseConnections();
        }

        static WriteOutcome AddEvent(IGameServerWriteBatch batch) => batch.AddEvent("game", 42, "Module", "Event", "", "1", DateTime.UtcNow);
    }

    [Fact]
    public async Task A_file_from_before_schema_versions_keeps_its_rows_and_gets_the_new_ranking_index()
    {
        // With pooling off, disposing the connection really closes the file before the host opens
        // it.
        using (var connection = new SqliteConnection("Data Source=" + DatabasePath + ";Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // This older layout has no schema_version or events table, and its index puts stars
            // before time, unlike the ranking served now. The explicit id 7 makes it plain that
            // the row was kept and not created anew.
            command.CommandText = """
                CREATE TABLE users (id INTEGER PRIMARY KEY AUTOINCREMENT, device_id TEXT NOT NULL, game_name TEXT NOT NULL,
                    ip_addr TEXT NOT NULL, version TEXT NOT NULL, created_utc TEXT NOT NULL, last_seen_utc TEXT NOT NULL,
                    UNIQUE (device_id, game_name));
                CREATE TABLE replays (id INTEGER PRIMARY KEY AUTOINCREMENT, user_id INTEGER NOT NULL REFERENCES users(id),
                    game_name TEXT NOT NULL, game_data TEXT NOT NULL, version TEXT NOT NULL, level INTEGER NOT NULL,
                    result INTEGER NOT NULL, times_count REAL NOT NULL, star INTEGER NOT NULL, saved_utc TEXT NOT NULL);
                CREATE INDEX replays_by_level ON replays (game_name, level, result DESC, star DESC, times_count ASC, id ASC);
                INSERT INTO users VALUES (7, 'old-device', 'g', '', '1', '2026-01-01T00:00:00.0000000Z', '2026-01-01T00:00:00.0000000Z');
                """;
            command.ExecuteNonQuery();
        }

        await using var host = await GameServerHost.StartAsync(Options(), CancellationToken.None);

        Assert.Equal(7, Assert.Single(host.Database.ListUsers()).Id);
        // The upgrade must drop the old index, add the new one and create the missing events
        // table.
        Assert.Equal(0L, Scalar("SELECT COUNT(*) FROM sqlite_master WHERE name = 'replays_by_level';"));
        Assert.Equal(1L, Scalar("SELECT COUNT(*) FROM sqlite_master WHERE name = 'replays_ranking';"));
        Assert.Equal(1L, Scalar("SELECT COUNT(*) FROM sqlite_master WHERE name = 'events';"));
    }

    /// <summary>
    /// Without a list logging is switched off; with one, messages are collected there for the test
    /// to read.
    /// </summary>
    private GameServerOptions Options(List<string>? lines = null) => new()
    {
        DatabasePath = DatabasePath,
        ConfigureLogging = logging =>
        {
            if (lines is null)
            {
                logging.SetMinimumLevel(LogLevel.None);
            }
            else
            {
                logging.AddProvider(new ListLoggerProvider(lines));
            }
        },
    };

    /// <summary>
    /// Reads the first column of the first row over a connection of its own, unpooled so that it
    /// does not hold the file after returning.
    /// </summary>
    private object? Scalar(string sql)
    {
        using var connection = new SqliteConnection("Data Source=" + DatabasePath + ";Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
