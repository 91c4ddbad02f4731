/*
 * Checks how the server hands out user ids: one per device and game, stable when asked again, and
 * single even under concurrent requests. The abstract class holds the tests, and the nested
 * classes run them against each store by supplying a fixture. xUnit shares that fixture, and so
 * its database, among the tests of one nested class. User counts are therefore compared with a
 * value read at the start of the test, never with a fixed number.
 */
using System.Globalization;
using System.Net;

namespace Quindle.GameServer.Tests;

public abstract class RegistrationTests
{
    private readonly GameServerFixture server;

    protected RegistrationTests(GameServerFixture server)
    {
        // Runs before each test, as xUnit constructs the class anew each time, so a store that is
        // missing skips the test before any request is sent.
        server.SkipIfUnavailable();
        this.server = server;
    }

    [SkippableFact]
    public async Task Each_device_gets_its_own_id_and_keeps_it()
    {
        var first = await server.RegisterAsync("device-a");
        var second = await server.RegisterAsync("device-b");
        var again = await server.RegisterAsync("device-a");
        var otherGame = await server.RegisterAsync("device-a", GameServerFixture.Ios);

        // NumberStyles.None admits digits only, so a sign, a space or any other text around the id
        // fails the test.
        Assert.True(long.Parse(first, NumberStyles.None, CultureInfo.InvariantCulture) > 0);
        Assert.NotEqual(first, second);
        Assert.Equal(first, again);
        Assert.NotEqual(first, otherGame);
    }

    [SkippableFact]
    public async Task Simultaneous_registrations_of_one_device_share_one_id()
    {
        var before = server.Host.Database.CountUsers();

        // The tasks all start before any is awaited, so lookups and inserts for the same new
        // device can overlap. Sixteen answers must hold one distinct id and add one row.
        var ids = await Task.WhenAll(Enumerable.Range(0, 16).Select(_ => server.RegisterAsync("device-burst")));

        Assert.Single(ids.Distinct());
        Assert.Equal(before + 1, server.Host.Database.CountUsers());
    }

    [SkippableFact]
    public async Task Registrations_of_one_device_through_two_instances_at_once_make_one_user()
    {
        // A second host on the options of the same fixture has its own memory, so a lock or cache
        // inside one process object cannot be what keeps the id unique.
        await using var second = await GameServerHost.StartAsync(server.NewOptions(), CancellationToken.None);
        var before = server.Host.Database.CountUsers();

        // Even numbers go to the first host and odd ones to the second, sixteen requests each.
        var ids = await Task.WhenAll(Enumerable.Range(0, 32).Select(i =>
            server.RegisterAsync(i % 2 == 0 ? server.Host : second, "device-two-instances")));

        Assert.Single(ids.Distinct());
        Assert.Equal(before + 1, server.Host.Database.CountUsers());
        Assert.Single(second.Database.ListUsers(), u => u.DeviceId == "device-two-instances");
    }

    [SkippableTheory]
    [InlineData("", GameServerFixture.Android)]
    [InlineData("   ", GameServerFixture.Android)]
    [InlineData("device-c", "")]
    public async Task Registration_without_device_or_game_is_refused_with_zero(string deviceId, string gameName)
    {
        // A refusal still answers 200; the body "0" and the unchanged count are what show that no
        // user was made.
        var before = server.Host.Database.CountUsers();

        var (status, text) = await server.PostAsync("Get_game_user", ("UserName", deviceId), ("GameName", gameName), ("IPaddr", ""), ("Version", "1.0"));

        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal("0", text);
        Assert.Equal(before, server.Host.Database.CountUsers());
    }

    [SkippableFact]
    public async Task Registration_with_no_fields_at_all_is_refused_with_zero()
    {
        var (status, text) = await server.PostAsync("Get_game_user");

        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal("0", text);
    }

    public sealed class OnSqlite(SqliteServerFixture server) : RegistrationTests(server), IClassFixture<SqliteServerFixture>;

    public sealed class OnEmbedded(EmbeddedServerFixture server) : RegistrationTests(server), IClassFixture<EmbeddedServerFixture>;

    public sealed class OnPostgres(PostgresServerFixture server) : RegistrationTests(server), IClassFixture<PostgresServerFixture>;
}
