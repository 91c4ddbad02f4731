/*
 * Puts a TcpRelay between a server and its PostgreSQL, cuts the relay and opens it again, and
 * checks what a client sees in each phase. The single test posts an event before, during and after
 * the cut through PostEventAsync, asks HealthAsync for the health status, and finally compares the
 * stored rows with the answers given. The relay is started before its port goes into the host's
 * connection string, so the host's own traffic passes through it from the first connection on.
 */
using System.Net;
using Microsoft.Extensions.Logging;
using Npgsql;

namespace Quindle.GameServer.Tests;

/// <summary>A PostgreSQL that goes away while the server runs, and comes back.</summary>
public sealed class DatabaseOutageTests : IClassFixture<PostgresServerFixture>
{
    private readonly PostgresServerFixture server;

    public DatabaseOutageTests(PostgresServerFixture server)
    {
        server.SkipIfUnavailable();
        this.server = server;
    }

    [SkippableFact]
    public async Task Posts_get_503_while_the_database_is_gone_and_succeed_again_when_it_is_back()
    {
        var database = new NpgsqlConnectionStringBuilder(server.ConnectionString);
        var address = (await Dns.GetHostAddressesAsync(database.Host!))[0];
        using var relay = new TcpRelay(new IPEndPoint(address, database.Port));
        relay.Start();
        var lines = new List<string>();
        var options = server.NewOptions();
        // Timeout is Npgsql's limit in seconds for opening a connection. Three instead of the
        // default fifteen keeps the posts made during the cut from waiting long for their 503.
        options.Postgres = new NpgsqlConnectionStringBuilder(server.ConnectionString) { Host = "127.0.0.1", Port = relay.Port, Timeout = 3 }.ConnectionString;
        options.ConfigureLogging = logging => logging.AddProvider(new ListLoggerProvider(lines));
        await using var host = await GameServerHost.StartAsync(options, CancellationToken.None);
        var userId = await server.RegisterAsync(host, "device-outage");
        Assert.Equal((HttpStatusCode.OK, "1"), await PostEventAsync(host, userId, "before"));

        relay.Cut();

        Assert.Equal((HttpStatusCode.ServiceUnavailable, "database unavailable"), await PostEventAsync(host, userId, "during"));
        Assert.Equal(HttpStatusCode.ServiceUnavailable, await HealthAsync(host));
        // Server threads may still be logging, and enumerating a List while it changes throws, so
        // the list is locked while it is read.
        lock (lines)
        {
            Assert.Contains(lines, l => l.StartsWith("UploadGameMoveDate: database unavailable", StringComparison.Ordinal));
        }

        relay.Start();

        // Connections broken by the cut may fail once more each; the server must come back by itself.
        var answer = await PostEventAsync(host, userId, "after");
        // At most 50 further posts, without a pause between them; the loop ends at the first 200,
        // and the assertion below fails if none came.
        for (var attempt = 0; attempt < 50 && answer.Status != HttpStatusCode.OK; attempt++)
        {
            answer = await PostEventAsync(host, userId, "after");
        }

        Assert.Equal((HttpStatusCode.OK, "1"), answer);
        Assert.Equal(HttpStatusCode.OK, await HealthAsync(host));
        // ListEvents gives the id as a number while the server answered it as text, hence the
        // culture-free conversion before comparing.
        var stored = host.Database.ListEvents().Where(e => e.UserId.ToString(System.Globalization.CultureInfo.InvariantCulture) == userId).Select(e => e.EventName).ToList();
        Assert.Equal("before", stored[0]);
        Assert.DoesNotContain("during", stored);
        // Contains, not an exact count, because the loop may have posted "after" several times.
        Assert.Contains("after", stored);
    }

    private Task<(HttpStatusCode Status, string Text)> PostEventAsync(GameServerHost host, string userId, string eventName) =>
        server.PostAsync(
            host,
            "UploadGameMoveDate",
            ("GameName", GameServerFixture.Android),
            ("UserID", userId),
            ("ModuleName", "Test"),
            ("EventName", eventName),
            ("Param", ""),
            ("Version", "1.0"));

    private async Task<HttpStatusCode> HealthAsync(GameServerHost host)
    {
        using var response = await server.Client.GetAsync(host.BaseAddress + "healthz");
        return response.StatusCode;
    }
}
