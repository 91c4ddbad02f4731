/*
 * Exercises the switches of an embedded server against a SQLite file: rehearsed posts, the kept
 * write connection and the single log provider. Most tests start a host from EmbeddedLikeOptions,
 * post through PostAsync with fields built by Event, Replay and Read, and then look into the
 * database directly; one drives SqliteGameServerStore without a host. The prefix given to
 * PostAsync decides whether a post is rehearsed or real. Every host is disposed within its test,
 * before Dispose deletes the folder that holds the database.
 */
using System.Net;
using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace Quindle.GameServer.Tests;

/// <summary>The options a host that embeds the server turns on: rehearsals and the kept write connection.</summary>
public sealed class EmbeddedOptionsTests : IDisposable
{
    private const string Game = GameServerFixture.Android;

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the GUID gives each case
    /// its own folder and an empty database. The tests rely on that when they expect the first user
    /// to be 1 and exact row counts.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "quindle-embedded-options-" + Guid.NewGuid().ToString("N"));
    private readonly HttpClient client = new();

    public EmbeddedOptionsTests() => Directory.CreateDirectory(folder);

    private string DatabasePath => Path.Combine(folder, "game.db");

    /// <summary>
    /// Runs after the test method has ended, when its hosts are already disposed. On Windows a
    /// database file that is still open would make the recursive delete throw.
    /// </summary>
    public void Dispose()
    {
        client.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public async Task Rehearsed_posts_answer_like_real_ones_and_leave_no_row_and_no_used_up_id()
    {
        await using var host = await GameServerHost.StartAsync(EmbeddedLikeOptions());

        Assert.Equal((HttpStatusCode.OK, "1"), await PostAsync(host, "rehearsal/", "Get_game_user", ("UserName", "device"), ("GameName", Game), ("IPaddr", ""), ("Version", "1")));
        // No user 7 exists. A real event from an unknown id creates a placeholder user, so the
        // user count of zero checked below also shows that the rehearsal left no placeholder
        // behind.
        Assert.Equal((HttpStatusCode.OK, "1"), await PostAsync(host, "rehearsal/", "UploadGameMoveDate", Event("7")));
        Assert.Equal((HttpStatusCode.OK, "1"), await PostAsync(host, "rehearsal/", "UserSaveReplay", Replay("7")));
        var (status, rehearsedRead) = await PostAsync(host, "rehearsal/", "UserLoadRaceReplay", Read());

        // A rehearsed read that finds nothing still answers with a record, so the reply of a found one is rehearsed too.
        Assert.Equal(HttpStatusCode.OK, status);
        using (var record = JsonDocument.Parse(rehearsedRead))
        {
            // No replay has been stored, yet the rehearsed record must carry more than 4096
            // characters of game data, so that a reply of real size is built and sent.
            Assert.True(record.RootElement.GetProperty("gameData").GetString()!.Length > 4096);
        }

        Assert.Equal(0, host.Database.CountUsers());
        Assert.Empty(host.Database.ListEvents());
        // Level 3 is the level that Replay posts; another number here would make the list empty
        // whatever the rehearsal did.
        Assert.Empty(host.Database.ListReplays(Game, 3, 0, 10));

        // The real paths: the first player is user 1, and a read of nothing is still empty.
        Assert.Equal((HttpStatusCode.OK, "1"), await PostAsync(host, string.Empty, "Get_game_user", ("UserName", "device"), ("GameName", Game), ("IPaddr", ""), ("Version", "1")));
        Assert.Equal((HttpStatusCode.OK, "{}"), await PostAsync(host, string.Empty, "UserLoadRaceReplay", Read()));
    }

    [Fact]
    public async Task Without_the_option_the_rehearsal_path_is_unknown()
    {
        var options = EmbeddedLikeOptions();
        // The first test shows that EmbeddedLikeOptions accepts rehearsals, so this one switch is
        // what turns the path into a 404.
        options.AcceptRehearsals = false;
        await using var host = await GameServerHost.StartAsync(options);

        Assert.Equal(HttpStatusCode.NotFound, (await PostAsync(host, "rehearsal/", "UploadGameMoveDate", Event("1"))).Status);
        Assert.Empty(host.Database.ListEvents());
    }

    [Fact]
    public async Task With_the_kept_write_connection_every_answered_write_is_committed_around_rehearsals_and_refusals()
    {
        // The block ends the host's life before the file is opened again below, so the second look
        // finds what is in the database and not something the running server still held.
        await using (var host = await GameServerHost.StartAsync(EmbeddedLikeOptions()))
        {
            var user = (await PostAsync(host, string.Empty, "Get_game_user", ("UserName", "device"), ("GameName", Game), ("IPaddr", ""), ("Version", "1"))).Text;
            // Each round puts a real write between a rehearsal and a refused post. If the rollback
            // of a rehearsal or the refusal touched a neighbouring write, a row would be missing
            // or extra. Round i adds one event, so the count is 1, 2 and then 3.
            for (var i = 0; i < 3; i++)
            {
                Assert.Equal("1", (await PostAsync(host, "rehearsal/", "UploadGameMoveDate", Event(user))).Text);
                Assert.Equal("1", (await PostAsync(host, string.Empty, "UploadGameMoveDate", Event(user, "real-" + i))).Text);
                Assert.Equal(HttpStatusCode.BadRequest, (await PostAsync(host, string.Empty, "UploadGameMoveDate", Event("not-a-user"))).Status);
                Assert.Equal("1", (await PostAsync(host, string.Empty, "UserSaveReplay", Replay(user))).Text);

                // Seen at once from another connection: the answer came after the commit.
                Assert.Equal(i + 1, host.Database.ListEvents().Count);
            }
        }

        // And still there for a store that opens the file afresh.
        var reopened = new SqliteGameServerStore(DatabasePath);
        // Rehearsed events carry Event's default name "E", so the exact list shows that none of
        // them slipped in with a later commit.
        Assert.Equal(["real-0", "real-1", "real-2"], reopened.ListEvents().Select(e => e.EventName));
        Assert.Equal(3, reopened.ListReplays(Game, 3, 0, 10).Count);
        reopened.ReleaseConnections();
    }

    [Fact]
    public void A_kept_write_connection_starts_each_transaction_afresh()
    {
        // With keepWriteConnection both transactions below use the same connection, so state left
        // over from the first would show in the second.
        IGameServerStore store = new SqliteGameServerStore(DatabasePath, flushEveryCommit: false, keepWriteConnection: true);
        store.EnsureCreated();
        var user = store.RegisterUser("device", Game, "", "1", DateTime.UnixEpoch);

        // Leaving the block without Commit is what rolls the event back.
        using (var rolledBack = store.BeginWrite())
        {
            rolledBack.AddEvent(Game, user, "M", "rolled-back", "", "1", DateTime.UnixEpoch);
        }

        using (var committed = store.BeginWrite())
        {
            committed.AddEvent(Game, user, "M", "committed", "", "1", DateTime.UnixEpoch);
            committed.Commit();
        }

        Assert.Equal(["committed"], store.ListEvents().Select(e => e.EventName));
        store.ReleaseConnections();
        // A second store reads the file by itself, so the result does not rest on anything the
        // first store holds.
        Assert.Equal(["committed"], new SqliteGameServerStore(DatabasePath).ListEvents().Select(e => e.EventName));
    }

    [Theory]
    [InlineData(false, LogLevel.Information)]
    [InlineData(true, LogLevel.Information)]
    [InlineData(true, LogLevel.Warning)]
    [InlineData(true, LogLevel.Debug)]
    public async Task A_single_log_provider_gets_the_server_s_lines_under_its_levels_and_never_the_framework_s_request_lines(bool minimalFront, LogLevel minimum)
    {
        var lines = new List<string>();
        var options = EmbeddedLikeOptions();
        // EmbeddedLikeOptions sets the level to None in this callback. It is cleared so that
        // LogProvider and MinimumLogLevel decide what is logged.
        options.ConfigureLogging = null;
        options.LogProvider = new ListLoggerProvider(lines);
        options.MinimumLogLevel = minimum;
        options.MinimalFront = minimalFront;
        await using var host = await GameServerHost.StartAsync(options);

        await PostAsync(host, string.Empty, "Get_Level_AD", ("GameName", Game));
        using var refused = new HttpRequestMessage(HttpMethod.Get, host.BaseAddress + "healthz");
        // The request still goes to the loopback address, since the URI decides where to connect;
        // the foreign Host header gets it refused and logged.
        refused.Headers.Host = "elsewhere.example";
        using var refusal = await client.SendAsync(refused);

        lock (lines)
        {
            // Expected in all four rows, so the refusal has to be logged at Warning or above.
            Assert.Contains(lines, l => l.StartsWith("Refused a request", StringComparison.Ordinal));
            // Debug is 1, Information 2 and Warning 3: the request line must be there in the first
            // two cases and absent when the minimum is Warning.
            Assert.Equal(minimum <= LogLevel.Information, lines.Contains("Get_Level_AD 200"));
            // ASP.NET Core writes its request lines at Information and Kestrel its connection
            // lines at Debug, so the Debug row is the one where a missing filter would show most.
            Assert.DoesNotContain(lines, l => l.StartsWith("Request starting", StringComparison.Ordinal) || l.StartsWith("Request finished", StringComparison.Ordinal)
                || l.StartsWith("Connection id", StringComparison.Ordinal));
        }
    }

    private GameServerOptions EmbeddedLikeOptions() => new GameServerOptions
    {
        DatabasePath = DatabasePath,
        ConfigureLogging = logging => logging.SetMinimumLevel(LogLevel.None),
        Metrics = false,
    }.ForOneLocalClient();

    private static (string, string)[] Event(string user, string name = "E") =>
        [("GameName", Game), ("UserID", user), ("ModuleName", "M"), ("EventName", name), ("Param", "a=:1,"), ("Version", "1")];

    /// <summary>
    /// The level must stay equal to the one in Read and in the ListReplays calls, or the tests
    /// would look for replays in the wrong place.
    /// </summary>
    private static (string, string)[] Replay(string user) =>
        [("UserID", user), ("GameName", Game), ("GameData", new string('x', 9000)), ("Version", "1"), ("Level", "3"), ("Result", "1"), ("TimesCount", "10.5"), ("Star", "2")];

    private static (string, string)[] Read() =>
        [("GameName", Game), ("Version", "1"), ("Level", "3"), ("Index", "0"), ("UserID", "")];

    /// <summary>
    /// BaseAddress ends in a slash and the prefix is put straight after it, so a prefix needs its
    /// own trailing slash: "rehearsal/" gives /rehearsal/index.php, and an empty one gives the real
    /// path /index.php.
    /// </summary>
    private async Task<(HttpStatusCode Status, string Text)> PostAsync(GameServerHost host, string prefix, string action, params (string Name, string Value)[] fields)
    {
        using var content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value)));
        using var response = await client.PostAsync(host.BaseAddress + prefix + "index.php?m=GameRec&c=index&a=" + action, content);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }
}
