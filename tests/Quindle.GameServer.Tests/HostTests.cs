/*
 * Covers starting and configuring a host: the address it reports, the advert levels it answers,
 * what it logs, and how options are read from configuration. Tests of default behaviour use the
 * fixture's host; the others change the result of NewOptions and start a further host on the same
 * database. The nested classes run every case once per fixture.
 */
using System.Net;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;

namespace Quindle.GameServer.Tests;

public abstract class HostTests
{
    private readonly GameServerFixture server;

    protected HostTests(GameServerFixture server)
    {
        server.SkipIfUnavailable();
        this.server = server;
    }

    [SkippableFact]
    public void The_base_address_is_a_loopback_address_with_its_port_and_a_trailing_slash()
    {
        // The other tests build URLs by appending text such as "index.php" or "healthz" straight
        // to BaseAddress, so they depend on the trailing slash and on a real port in place of 0.
        var address = new Uri(server.Host.BaseAddress);

        Assert.Equal("http", address.Scheme);
        Assert.Equal("127.0.0.1", address.Host);
        Assert.NotEqual(0, address.Port);
        Assert.Equal("/", address.AbsolutePath);
        Assert.EndsWith("/", server.Host.BaseAddress, StringComparison.Ordinal);
    }

    /// <summary>
    /// The fixture sets "3:2" for the iOS game when it starts its host. The Android game has no
    /// entry and the empty name matches none, so both get the default "5:4".
    /// </summary>
    [SkippableTheory]
    [InlineData(GameServerFixture.Android, "5:4")]
    [InlineData(GameServerFixture.Ios, "3:2")]
    [InlineData("", "5:4")]
    public async Task Advert_levels_are_the_default_or_the_game_s_own_setting(string gameName, string expected)
    {
        var (status, text) = await server.PostAsync("Get_Level_AD", ("GameName", gameName));

        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(expected, text);
    }

    [SkippableFact]
    public async Task Configured_advert_levels_and_stored_users_carry_over_to_a_second_server_on_the_same_file()
    {
        // Registered through the fixture's host, which keeps running while the second server opens
        // the same database.
        var id = await server.RegisterAsync("device-host");
        var options = server.NewOptions();
        options.AdLevels = "7:6";

        await using var second = await GameServerHost.StartAsync(options, CancellationToken.None);

        Assert.NotEqual(server.Host.BaseAddress, second.BaseAddress);
        Assert.Equal("7:6", (await server.PostAsync(second, "Get_Level_AD", ("GameName", GameServerFixture.Android))).Text);
        // The version is 1.1 here and was 1.0 at registration; the id must be the same, so a
        // changed version does not make a new user.
        var again = await server.PostAsync(second, "Get_game_user", ("UserName", "device-host"), ("GameName", GameServerFixture.Android), ("IPaddr", ""), ("Version", "1.1"));
        Assert.Equal(id, again.Text);
    }

    /// <summary>
    /// One number, three numbers, words and nothing at all: a readable setting is two numbers with
    /// a colon between them.
    /// </summary>
    [SkippableTheory]
    [InlineData("5")]
    [InlineData("5:4:3")]
    [InlineData("five:four")]
    [InlineData("")]
    public async Task Unreadable_advert_levels_stop_the_start(string adLevels)
    {
        var options = server.NewOptions();
        options.AdLevels = adLevels;

        // The exception comes out of StartAsync itself, so there is no host to dispose, and a bad
        // setting shows at the start instead of at the first request.
        await Assert.ThrowsAsync<ArgumentException>(() => GameServerHost.StartAsync(options, CancellationToken.None));
    }

    [SkippableFact]
    public async Task Log_lines_name_the_action_and_status_but_no_form_value()
    {
        var lines = new List<string>();
        var options = server.NewOptions();
        options.ConfigureLogging = logging => logging.AddProvider(new ListLoggerProvider(lines));
        await using var host = await GameServerHost.StartAsync(options, CancellationToken.None);

        await server.PostAsync(host, "Get_game_user", ("UserName", "secret-device-id"), ("GameName", GameServerFixture.Android), ("IPaddr", ""), ("Version", "1.0"));
        // The action name comes from the client's URL. The log must replace an unknown one with a
        // fixed text, so that a caller cannot put words of its own into the log.
        await server.PostAsync(host, "NoSuchAction-injected", ("GameName", "x"));

        lock (lines)
        {
            // On a list of strings Contains compares whole elements, so the line must be exactly
            // this, with nothing added.
            Assert.Contains("Get_game_user 200", lines);
            Assert.Contains("(unknown action) 404", lines);
            // One text was sent as a form value and the other in the URL; neither may turn up in
            // any line, including those the framework writes.
            Assert.DoesNotContain(lines, l => l.Contains("secret-device-id", StringComparison.Ordinal) || l.Contains("injected", StringComparison.Ordinal));
        }
    }

    [SkippableFact]
    public void Options_are_read_from_the_game_server_section()
    {
        // A colon separates levels in a configuration key, so AdLevelsByGame:QuindleIos becomes
        // the entry "QuindleIos" of the dictionary.
        var configuration = new ConfigurationBuilder()
            .AddInMemoryCollection(new Dictionary<string, string?>
            {
                ["GameServer:DatabasePath"] = "data/x.db",
                ["GameServer:Urls"] = "http://127.0.0.1:5080",
                ["GameServer:AdLevels"] = "2:1",
                ["GameServer:AdLevelsByGame:QuindleIos"] = "9:8",
                ["GameServer:ReplayPageSize"] = "25",
                ["GameServer:Postgres"] = "Host=db;Database=quindle",
                ["GameServer:AllowedHosts"] = "game.example.org; games.example.org",
            })
            .Build();

        var options = GameServerOptions.FromConfiguration(configuration);

        Assert.Equal("data/x.db", options.DatabasePath);
        Assert.Equal("http://127.0.0.1:5080", options.Urls);
        Assert.Equal("2:1", options.AdLevels);
        Assert.Equal("9:8", options.AdLevelsByGame["QuindleIos"]);
        Assert.Equal(25, options.ReplayPageSize);
        // This setting is not in the configuration above, so the line shows that a missing key
        // leaves the default in place.
        Assert.Equal(4096, options.MaxFieldLength);
        Assert.Equal("Host=db;Database=quindle", options.Postgres);
        // The host names arrive as one string, which is split at the semicolon with the space
        // after it trimmed away.
        Assert.Equal(["game.example.org", "games.example.org"], options.AllowedHosts);
    }

    public sealed class OnSqlite(SqliteServerFixture server) : HostTests(server), IClassFixture<SqliteServerFixture>;

    public sealed class OnEmbedded(EmbeddedServerFixture server) : HostTests(server), IClassFixture<EmbeddedServerFixture>;

    public sealed class OnPostgres(PostgresServerFixture server) : HostTests(server), IClassFixture<PostgresServerFixture>;
}
