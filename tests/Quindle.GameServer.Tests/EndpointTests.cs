/*
 * Checks the HTTP surface around the game actions: health, metrics, the noop endpoint, and the
 * refusal of requests by their Origin or Host header. The cases live in an abstract class, which
 * xUnit does not run by itself; the nested sealed classes run them on SQLite, on the embedded
 * setup and on PostgreSQL. Cases that need nothing special use the fixture's running host. Those
 * that need captured log lines or extra host names start a second host from NewOptions, which
 * points at the same database.
 */
using System.Net;
using Microsoft.Extensions.Logging;

namespace Quindle.GameServer.Tests;

public abstract class EndpointTests
{
    private readonly GameServerFixture server;

    protected EndpointTests(GameServerFixture server)
    {
        // Skips by throwing from the constructor, before a test touches Host, which stays null
        // when the database is unavailable. The tests need the Skippable attributes for this to
        // count as skipped and not as failed.
        server.SkipIfUnavailable();
        this.server = server;
    }

    [SkippableFact]
    public async Task Health_is_ok_while_the_database_answers()
    {
        using var response = await server.Client.GetAsync(server.Host.BaseAddress + "healthz");

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("ok", await response.Content.ReadAsStringAsync());
    }

    [SkippableFact]
    public async Task Metrics_count_requests_per_action_and_show_the_write_queue()
    {
        // These two posts make sure both actions have been counted. The assertions below stop
        // before the counter's value, because other tests of the class use the same host and add
        // to it.
        await server.RegisterAsync("device-metrics");
        await server.PostAsync("Get_Level_AD", ("GameName", GameServerFixture.Android));

        using var response = await server.Client.GetAsync(server.Host.BaseAddress + "metrics");
        var text = await response.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.StartsWith("text/plain", response.Content.Headers.ContentType?.MediaType, StringComparison.Ordinal);
        Assert.Contains("quindle_gameserver_requests_total{action=\"Get_game_user\",status=\"200\"}", text, StringComparison.Ordinal);
        Assert.Contains("quindle_gameserver_requests_total{action=\"Get_Level_AD\",status=\"200\"}", text, StringComparison.Ordinal);
        Assert.Contains("quindle_gameserver_request_duration_seconds_bucket{action=\"Get_game_user\",le=", text, StringComparison.Ordinal);
        // Both posts were awaited and xUnit runs the tests of one class in turn, so no write
        // should be waiting when the metrics are read.
        Assert.Contains("quindle_gameserver_write_queue_depth 0", text, StringComparison.Ordinal);
        Assert.Contains("quindle_gameserver_write_batch_size_count", text, StringComparison.Ordinal);
    }

    [SkippableFact]
    public async Task The_noop_endpoint_reads_the_form_and_stores_nothing()
    {
        // Counts are compared before and after, not with zero, since other tests may already have
        // filled the shared database.
        var before = (server.Host.Database.CountUsers(), server.Host.Database.ListEvents().Count);
        using var content = new FormUrlEncodedContent([new("GameName", GameServerFixture.Android), new("UserID", "1"), new("Param", "x")]);

        using var response = await server.Client.PostAsync(server.Host.BaseAddress + "noop", content);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("ok", await response.Content.ReadAsStringAsync());
        Assert.Equal(before, (server.Host.Database.CountUsers(), server.Host.Database.ListEvents().Count));
    }

    /// <summary>
    /// Browsers send the Origin "null" for pages without a usable origin, such as sandboxed frames.
    /// The last row begins with the loopback address, so a check that looked at the start of the
    /// host name would let it through.
    /// </summary>
    [SkippableTheory]
    [InlineData("Origin", "https://evil.example", HttpStatusCode.Forbidden, "cross-site request refused")]
    [InlineData("Origin", "null", HttpStatusCode.Forbidden, "cross-site request refused")]
    [InlineData("Host", "evil.example", HttpStatusCode.MisdirectedRequest, "unknown host")]
    [InlineData("Host", "127.0.0.1.evil.example:80", HttpStatusCode.MisdirectedRequest, "unknown host")]
    public async Task A_request_from_a_web_page_is_refused_logged_and_not_stored(string header, string value, HttpStatusCode expected, string reason)
    {
        var lines = new List<string>();
        var options = server.NewOptions();
        options.ConfigureLogging = logging => logging.AddProvider(new ListLoggerProvider(lines));
        await using var host = await GameServerHost.StartAsync(options, CancellationToken.None);
        var before = host.Database.CountUsers();
        using var request = new HttpRequestMessage(HttpMethod.Post, host.BaseAddress + "index.php?m=GameRec&c=index&a=Get_game_user")
        {
            Content = new FormUrlEncodedContent([new("UserName", "device-web"), new("GameName", GameServerFixture.Android), new("IPaddr", ""), new("Version", "1.0")]),
        };
        // Added without validation so that the value reaches the server exactly as the row gives
        // it.
        request.Headers.TryAddWithoutValidation(header, value);

        using var response = await server.Client.SendAsync(request);

        Assert.Equal(expected, response.StatusCode);
        Assert.Equal(reason, await response.Content.ReadAsStringAsync());
        Assert.Equal(before, host.Database.CountUsers());
        lock (lines)
        {
            Assert.Contains(lines, l => l.Contains(reason, StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// One name is configured, in lower case. The GAME row shows that case does not matter, and
    /// localhost passes without being listed.
    /// </summary>
    [SkippableTheory]
    [InlineData("localhost", false)]
    [InlineData("game.example.org", false)]
    [InlineData("GAME.example.org", false)]
    [InlineData("other.example.org", true)]
    public async Task Loopback_names_and_configured_host_names_are_accepted(string hostName, bool refused)
    {
        var options = server.NewOptions();
        options.AllowedHosts.Add("game.example.org");
        await using var host = await GameServerHost.StartAsync(options, CancellationToken.None);
        using var request = new HttpRequestMessage(HttpMethod.Get, host.BaseAddress + "healthz");
        // Overrides the header but not the destination, which comes from the URI. The port is this
        // host's real one, so the name alone decides the answer.
        request.Headers.Host = hostName + ":" + new Uri(host.BaseAddress).Port;

        using var response = await server.Client.SendAsync(request);

        Assert.Equal(refused ? HttpStatusCode.MisdirectedRequest : HttpStatusCode.OK, response.StatusCode);
    }

    /// <summary>
    /// A class fixture is created once per nested class, so the three runs have separate servers
    /// and databases.
    /// </summary>
    public sealed class OnSqlite(SqliteServerFixture server) : EndpointTests(server), IClassFixture<SqliteServerFixture>;

    public sealed class OnEmbedded(EmbeddedServerFixture server) : EndpointTests(server), IClassFixture<EmbeddedServerFixture>;

    public sealed class OnPostgres(PostgresServerFixture server) : EndpointTests(server), IClassFixture<PostgresServerFixture>;
}
