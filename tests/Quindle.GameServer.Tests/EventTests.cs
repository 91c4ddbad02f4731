using System.Net;

namespace Quindle.GameServer.Tests;

public abstract class EventTests
{
    private readonly GameServerFixture server;

    protected EventTests(GameServerFixture server)
    {
        server.SkipIfUnavailable();
        this.server = server;
    }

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
        Assert.InRange(stored.ReceivedUtc, before, DateTime.UtcNow);
    }

    [SkippableTheory]
    [InlineData("999999")]
    [InlineData("")]
    [InlineData("abc")]
    [InlineData("-1")]
    public async Task An_event_from_an_unregistered_user_is_rejected_and_not_stored(string userId)
    {
        var before = server.Host.Database.ListEvents().Count;

        var (status, _) = await server.PostAsync(
            "UploadGameMoveDate",
            ("GameName", GameServerFixture.Android),
            ("UserID", userId),
            ("ModuleName", "Admob"),
            ("EventName", "VideoAdAdmobShow"),
            ("Param", "rewardedVideoId=:0,"),
            ("Version", "1.0"));

        Assert.True(status is HttpStatusCode.Forbidden or HttpStatusCode.BadRequest, status.ToString());
        Assert.Equal(before, server.Host.Database.ListEvents().Count);
    }

    public sealed class OnSqlite(SqliteServerFixture server) : EventTests(server), IClassFixture<SqliteServerFixture>;

    public sealed class OnPostgres(PostgresServerFixture server) : EventTests(server), IClassFixture<PostgresServerFixture>;
}
