using System.Globalization;
using System.Net;
using System.Text.Json;

namespace Quindle.GameServer.Tests;

public abstract class ReplayTests
{
    private readonly GameServerFixture server;

    protected ReplayTests(GameServerFixture server)
    {
        server.SkipIfUnavailable();
        this.server = server;
    }

    private const string Game = GameServerFixture.Android;

    [SkippableFact]
    public async Task A_saved_replay_loads_back_unchanged_and_ranks_best_first()
    {
        var slow = await server.RegisterAsync("device-slow");
        var fast = await server.RegisterAsync("device-fast");
        var loser = await server.RegisterAsync("device-loser");
        var fastData = "{\"path\":[1.5,2.25],\"名字\":\"快\"} a=b&c=d%20 '; DROP TABLE replays; --";
        await SaveAsync(loser, level: 7, result: 0, time: "3.5", star: 0, data: "lost");
        await SaveAsync(slow, level: 7, result: 1, time: "42.75", star: 3, data: "slow run");
        await SaveAsync(fast, level: 7, result: 1, time: "12.5", star: 3, data: fastData);
        await SaveAsync(fast, level: 8, result: 1, time: "1", star: 3, data: "other level");

        Assert.Equal(fastData, await LoadRaceAsync(level: 7, index: 0, userId: ""));
        Assert.Equal("slow run", await LoadRaceAsync(level: 7, index: 1, userId: ""));
        Assert.Equal("lost", await LoadRaceAsync(level: 7, index: 2, userId: ""));
        Assert.Equal("", await LoadRaceAsync(level: 7, index: 3, userId: ""));
        Assert.Equal("slow run", await LoadRaceAsync(level: 7, index: 0, userId: slow));
        Assert.Equal("", await LoadRaceAsync(level: 7, index: 1, userId: slow));

        var (status, text) = await server.PostAsync("UserLoadReplay2", ("GameName", Game), ("Version", "1.0"), ("Level", "7"), ("Index", "0"));
        Assert.Equal(HttpStatusCode.OK, status);
        using var json = JsonDocument.Parse(text);
        var records = json.RootElement.EnumerateArray().ToList();
        Assert.Equal([fast, slow, loser], records.Select(r => r.GetProperty("userId").GetInt64().ToString(CultureInfo.InvariantCulture)));
        Assert.Equal([0L, 1L, 2L], records.Select(r => r.GetProperty("rank").GetInt64()));
        Assert.Equal(12.5, records[0].GetProperty("timesCount").GetDouble());
        Assert.Equal(3, records[0].GetProperty("star").GetInt32());
        Assert.Equal(1, records[0].GetProperty("result").GetInt32());
        Assert.Equal("1.0", records[0].GetProperty("version").GetString());
        Assert.False(records[0].TryGetProperty("gameData", out _));
    }

    [SkippableFact]
    public async Task Level_records_come_in_pages_and_an_empty_page_is_an_empty_array()
    {
        var user = await server.RegisterAsync("device-pages");
        for (var i = 0; i < 12; i++)
        {
            await SaveAsync(user, level: 20, result: 1, time: (10 + i).ToString(CultureInfo.InvariantCulture), star: 1, data: "run " + i);
        }

        async Task<int[]> PageAsync(string index)
        {
            var (_, text) = await server.PostAsync("UserLoadReplay2", ("GameName", Game), ("Version", "1.0"), ("Level", "20"), ("Index", index));
            using var json = JsonDocument.Parse(text);
            return json.RootElement.EnumerateArray().Select(r => r.GetProperty("rank").GetInt32()).ToArray();
        }

        Assert.Equal(Enumerable.Range(0, 10), await PageAsync("0"));
        Assert.Equal(new[] { 10, 11 }, await PageAsync("1"));
        Assert.Empty(await PageAsync("2"));
        Assert.Empty(await PageAsync("2147483647"));
    }

    [SkippableFact]
    public async Task A_replay_from_an_unregistered_user_is_rejected()
    {
        var (status, _) = await server.PostAsync(
            "UserSaveReplay",
            ("UserID", "424242"), ("GameName", Game), ("GameData", "x"), ("Version", "1.0"),
            ("Level", "1"), ("Result", "1"), ("TimesCount", "1.5"), ("Star", "1"));

        Assert.Equal(HttpStatusCode.Forbidden, status);
        Assert.Equal("", await LoadRaceAsync(level: 1, index: 0, userId: ""));
    }

    private async Task SaveAsync(string userId, int level, int result, string time, int star, string data)
    {
        var (status, text) = await server.PostAsync(
            "UserSaveReplay",
            ("UserID", userId),
            ("GameName", Game),
            ("GameData", data),
            ("Version", "1.0"),
            ("Level", level.ToString(CultureInfo.InvariantCulture)),
            ("Result", result.ToString(CultureInfo.InvariantCulture)),
            ("TimesCount", time),
            ("Star", star.ToString(CultureInfo.InvariantCulture)));
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal("1", text);
    }

    private async Task<string> LoadRaceAsync(int level, int index, string userId)
    {
        var (status, text) = await server.PostAsync(
            "UserLoadRaceReplay",
            ("GameName", Game),
            ("Version", "1.0"),
            ("Level", level.ToString(CultureInfo.InvariantCulture)),
            ("Index", index.ToString(CultureInfo.InvariantCulture)),
            ("UserID", userId));
        Assert.Equal(HttpStatusCode.OK, status);
        return text;
    }

    public sealed class OnSqlite(SqliteServerFixture server) : ReplayTests(server), IClassFixture<SqliteServerFixture>;

    public sealed class OnPostgres(PostgresServerFixture server) : ReplayTests(server), IClassFixture<PostgresServerFixture>;
}
