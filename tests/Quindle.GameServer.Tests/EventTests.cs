/*
 * Follows an event from the UploadGameMoveDate post to its stored row: exact fields, many posts at
 * once, ids the server never gave out, and ids it cannot read. The tests post through the fixture
 * and read back with ListEvents, counting on it to return older rows first, so that the last row,
 * or the rows past an earlier count, are their own. That holds because xUnit runs the tests of one
 * class in turn. The nested classes repeat the cases for each store and for the embedded setup.
 */
using System.Net;
using Microsoft.Extensions.Logging;

namespace Quindle.GameServer.Tests;

public abstract class EventTests
{
    private readonly GameServerFixture server;

    protected EventTests(GameServerFixture server)
    {
        server.SkipIfUnavailable();
        this.server = server;
    }

    /// <summary>
    /// The values are chosen for what could change on the way: an empty Param, non-ASCII text, the
    /// form separators = and &amp;, and quotes that would end an SQL string if the value were
    /// pasted into the statement.
    /// </summary>
    [SkippableTheory]
    [InlineData("Admob", "InterstitialAdmobShow", "interstialId=:0,")]
    [InlineData("Url", "UpdataAdvertisement", "LoseAdLevel:5,WinAdLevel:4,")]
    [InlineData("TrackwellTrackerCallbacks", "TrackwellData", "{\"af_status\":\"Organic\",\"campaign\":\"春季 活动 = 1&2\"}")]
    [InlineData("TrackwellTrackerCallbacks", "af_cost_model", "")]
    [InlineData("Admob", "ClosedInterstialAdmob>1", "Time=:1.5,")]
    [InlineData("Admob", "x'); DROP TABLE events; --", "' OR '1'='1")]
    public async Task An_event_is_stored_with_every_field_exactly_as_posted(string module, string eventName, string param)
    {
        var userId = await server.RegisterAsync("device-events");
        var before = DateTime.UtcNow;

        var (status, text) = await server.PostAsync(
            "UploadGameMoveDate",
            ("GameName", GameServerFixture.Android),
            ("UserID", userId),
            ("ModuleName", module),
            ("EventName", eventName),
            ("Param", param),
            ("Version", "1.0.3 测试"));

        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal("1", text);
        var stored = server.Host.Database.ListEvents()[^1];
        Assert.Equal(GameServerFixture.Android, stored.GameName);
        Assert.Equal(userId, stored.UserId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(module, stored.ModuleName);
        Assert.Equal(eventName, stored.EventName);
        Assert.Equal(param, stored.Param);
        Assert.Equal("1.0.3 测试", stored.Version);
        Assert.Equal(DateTimeKind.Utc, stored.ReceivedUtc.Kind);
        // The server runs in the test's own process, so both ends of the range and the stored time
        // come from the same clock.
        Assert.InRange(stored.ReceivedUtc, before, DateTime.UtcNow);
    }

    [SkippableFact]
    public async Task Many_different_events_posted_at_once_are_each_stored_once_with_their_own_fields()
    {
        var userId = await server.RegisterAsync("device-many-events");
        var before = server.Host.Database.ListEvents().Count;

        // Enough posts at once that the writer batches them: every row must hold the fields of the post that made it.
        var posts = Enumerable.Range(0, 300).Select(i => server.PostAsync(
            "UploadGameMoveDate",
            ("GameName", GameServerFixture.Android),
            ("UserID", userId),
            ("ModuleName", "Module" + (i % 7)),
            ("EventName", "Event" + i),
            ("Param", "post=" + i + ","),
            ("Version", "v" + (i % 3))));
        // Select is lazy: the posts start when WhenAll enumerates the sequence, one after another
        // without waiting for replies, which puts many in flight together.
        var replies = await Task.WhenAll(posts);

        Assert.All(replies, r => Assert.Equal((HttpStatusCode.OK, "1"), r));
        var stored = server.Host.Database.ListEvents().Skip(before).ToList();
        Assert.Equal(300, stored.Count);
        foreach (var row in stored)
        {
            // Rows may be stored in another order than posted, so the number in the event name
            // tells which post made the row. "Event10" gives i = 10, and the row must hold
            // Module3, "post=10," and v1.
            var i = int.Parse(row.EventName["Event".Length..], System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal(("Module" + (i % 7), "post=" + i + ",", "v" + (i % 3)), (row.ModuleName, row.Param, row.Version));
        }

        // Together with the count of 300 this rules out a row stored twice in the place of one
        // that was lost.
        Assert.Equal(300, stored.Select(r => r.EventName).Distinct().Count());
    }

    [SkippableFact]
    public async Task An_event_from_a_user_id_never_handed_out_is_kept_under_a_placeholder_user_and_logged()
    {
        // The fixture's own host has its log switched off, so this test starts another one that
        // logs into a list.
        var lines = new List<string>();
        var options = server.NewOptions();
        options.ConfigureLogging = logging => logging.AddProvider(new ListLoggerProvider(lines));
        await using var host = await GameServerHost.StartAsync(options, CancellationToken.None);
        const long unknown = 987654;

        var first = await PostEventAsync(host, "987654", "VideoAdAdmobShow");
        var second = await PostEventAsync(host, "987654", "VideoAdAdmobSuccess");

        Assert.Equal((HttpStatusCode.OK, "1"), first);
        Assert.Equal((HttpStatusCode.OK, "1"), second);
        // Filtering by the id leaves out events that other tests stored in the shared database.
        Assert.Equal(["VideoAdAdmobShow", "VideoAdAdmobSuccess"], host.Database.ListEvents().Where(e => e.UserId == unknown).Select(e => e.EventName));
        // Single also shows that the second event reused the placeholder. Its game name is empty
        // although the posted event named a game, which tells it apart from a registered user.
        var placeholder = Assert.Single(host.Database.ListUsers(), u => u.Id == unknown);
        Assert.Equal("", placeholder.GameName);
        lock (lines)
        {
            // Two events but one line: the message belongs to the creation of the placeholder, not
            // to each event that uses it.
            Assert.Single(lines, l => l.Contains("987654", StringComparison.Ordinal) && l.Contains("placeholder", StringComparison.Ordinal));
        }

        // A device registering later is never handed the placeholder's id.
        var fresh = await server.RegisterAsync(host, "device-after-placeholder");
        Assert.NotEqual("987654", fresh);
        // The same device asking again gets the same id, so the registration after the placeholder
        // was really stored.
        Assert.Equal(fresh, await server.RegisterAsync(host, "device-after-placeholder"));
    }

    /// <summary>
    /// An empty value has a reason of its own. -1 and 0 are integers, yet they are refused with the
    /// same text as "abc", so a usable id starts at 1.
    /// </summary>
    [SkippableTheory]
    [InlineData("", "empty field: UserID")]
    [InlineData("abc", "not a number: UserID")]
    [InlineData("-1", "not a number: UserID")]
    [InlineData("0", "not a number: UserID")]
    public async Task An_event_without_a_readable_user_id_is_refused_and_not_stored(string userId, string reason)
    {
        var before = server.Host.Database.ListEvents().Count;

        var answer = await PostEventAsync(server.Host, userId, "VideoAdAdmobShow");

        Assert.Equal((HttpStatusCode.BadRequest, reason), answer);
        Assert.Equal(before, server.Host.Database.ListEvents().Count);
    }

    /// <summary>
    /// Takes the host as a parameter because some tests post to the fixture's server and others to
    /// one they started themselves.
    /// </summary>
    private Task<(HttpStatusCode Status, string Text)> PostEventAsync(GameServerHost host, string userId, string eventName) =>
        server.PostAsync(
            host,
            "UploadGameMoveDate",
            ("GameName", GameServerFixture.Android),
            ("UserID", userId),
            ("ModuleName", "Admob"),
            ("EventName", eventName),
            ("Param", "rewardedVideoId=:0,"),
            ("Version", "1.0"));

    /// <summary>
    /// Each nested class gets its own fixture, and with it a database that the other two do not
    /// write to.
    /// </summary>
    public sealed class OnSqlite(SqliteServerFixture server) : EventTests(server), IClassFixture<SqliteServerFixture>;

    public sealed class OnEmbedded(EmbeddedServerFixture server) : EventTests(server), IClassFixture<EmbeddedServerFixture>;

    public sealed class OnPostgres(PostgresServerFixture server) : EventTests(server), IClassFixture<PostgresServerFixture>;
}
