/*
 * Checks saving and reading replays over HTTP: ranking, paging, the accepted ranges and the
 * answers when nothing is found. Tests save through SaveAsync, then read one record with its data
 * through LoadRaceAsync or a page of records without data through UserLoadReplay2. The nested
 * classes repeat the tests on each store. Tests in one nested class share a database, so each
 * keeps to a level or game name of its own; a new test must do the same or it will shift another's
 * ranks.
 */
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
    public async Task Records_rank_passed_first_then_shortest_time_then_earliest_saved_over_all_players()
    {
        var slow = await server.RegisterAsync("device-slow");
        var fast = await server.RegisterAsync("device-fast");
        var loser = await server.RegisterAsync("device-loser");
        var tied = await server.RegisterAsync("device-tied");
        // Quotes, non-ASCII letters, form separators, a percent escape and SQL text must come back
        // exactly, after passing through form encoding, the store and JSON.
        var fastData = "{\"path\":[1.5,2.25],\"名字\":\"快\"} a=b&c=d%20 '; DROP TABLE replays; --";
        // The saving order and values rule out other rankings. The loser is saved first and has
        // the shortest time, 3.5, yet must come last. The slow run has three stars against one for
        // the fast run, yet ranks below it, so stars do not count.
        await SaveAsync(loser, level: 7, result: 0, time: "3.5", star: 0, data: "lost");
        await SaveAsync(slow, level: 7, result: 1, time: "42.75", star: 3, data: "slow run");
        await SaveAsync(fast, level: 7, result: 1, time: "12.5", star: 1, data: fastData);
        // Same time as the fast run but more stars: only the later save can place it second.
        await SaveAsync(tied, level: 7, result: 1, time: "12.5", star: 3, data: "tied, saved later");
        // With a time of 1 this would lead the ranking if levels were mixed.
        await SaveAsync(fast, level: 8, result: 1, time: "1", star: 3, data: "other level");

        // UserID narrows nothing: the ranking is everyone's.
        Assert.Equal<string>([fastData, "tied, saved later", "slow run", "lost"], await Task.WhenAll(
            Enumerable.Range(0, 4).Select(async i => (await LoadRaceAsync(level: 7, index: i, userId: i % 2 == 0 ? "" : slow)).GetProperty("gameData").GetString()!)));

        var (status, text) = await server.PostAsync("UserLoadReplay2", ("GameName", Game), ("Version", "1.0"), ("Level", "7"), ("Index", "0"));
        Assert.Equal(HttpStatusCode.OK, status);
        using var json = JsonDocument.Parse(text);
        var records = json.RootElement.EnumerateArray().ToList();
        // Expected order: 12.5 saved first, 12.5 saved later, 42.75, then the failed run.
        Assert.Equal([fast, tied, slow, loser], records.Select(r => r.GetProperty("userId").GetInt64().ToString(CultureInfo.InvariantCulture)));
        Assert.Equal([0L, 1L, 2L, 3L], records.Select(r => r.GetProperty("rank").GetInt64()));
        Assert.Equal(12.5, records[0].GetProperty("timesCount").GetDouble());
        Assert.Equal(1, records[0].GetProperty("star").GetInt32());
        Assert.Equal(1, records[0].GetProperty("result").GetInt32());
        Assert.Equal(7, records[0].GetProperty("level").GetInt32());
        Assert.Equal("1.0", records[0].GetProperty("version").GetString());
        Assert.Equal(DateTimeKind.Utc, records[0].GetProperty("savedUtc").GetDateTime().ToUniversalTime().Kind);
        // The list leaves the replay data out; a client fetches it for one rank with
        // UserLoadRaceReplay.
        Assert.False(records[0].TryGetProperty("gameData", out _));
    }

    [SkippableFact]
    public async Task A_race_replay_answers_one_object_with_the_record_and_its_data()
    {
        var user = await server.RegisterAsync("device-ghost");
        await SaveAsync(user, level: 3, result: 1, time: "57.25", star: 3, data: "ghost frames");

        var record = await LoadRaceAsync(level: 3, index: 0, userId: "");

        // Sequences are compared in order, so adding, renaming or moving a property in the answer
        // fails here.
        Assert.Equal(
            ["rank", "userId", "level", "result", "timesCount", "star", "version", "savedUtc", "gameData"],
            record.EnumerateObject().Select(p => p.Name));
        Assert.Equal(0, record.GetProperty("rank").GetInt64());
        Assert.Equal(user, record.GetProperty("userId").GetInt64().ToString(CultureInfo.InvariantCulture));
        Assert.Equal(3, record.GetProperty("level").GetInt32());
        Assert.Equal(57.25, record.GetProperty("timesCount").GetDouble());
        Assert.Equal("ghost frames", record.GetProperty("gameData").GetString());
    }

    /// <summary>
    /// One record exists, at index 0 of level 4. The cases ask for the place after it, another
    /// level, another game, and the largest 32-bit index, which must be answered as a missing
    /// record rather than an error.
    /// </summary>
    [SkippableTheory]
    [InlineData(true, 4, 1)]
    [InlineData(true, 5, 0)]
    [InlineData(false, 4, 0)]
    [InlineData(true, 4, 2147483647)]
    public async Task No_record_at_that_place_is_an_empty_object(bool sameGame, int level, int index)
    {
        // A game of its own per case, holding one record on level 4.
        var game = "Empty-" + Guid.NewGuid().ToString("N");
        var user = await server.RegisterAsync("device-empty");
        await SaveAsync(user, level: 4, result: 1, time: "1", star: 1, data: "only one", game: game);

        var answer = await server.PostAsync(
            "UserLoadRaceReplay", ("GameName", sameGame ? game : "NoSuchGame"), ("Version", "1.0"),
            ("Level", level.ToString(CultureInfo.InvariantCulture)), ("Index", index.ToString(CultureInfo.InvariantCulture)), ("UserID", user));

        Assert.Equal((HttpStatusCode.OK, "{}"), answer);
    }

    /// <summary>
    /// Each value lies just outside its range or is no finite number. 1e400 exceeds what a double
    /// can hold, so it is refused like Infinity, as not a number, rather than as out of range.
    /// </summary>
    [SkippableTheory]
    [InlineData("Level", "-1", "out of range: Level (0..1000000)")]
    [InlineData("Level", "1000001", "out of range: Level (0..1000000)")]
    [InlineData("Result", "2", "out of range: Result (0..1)")]
    [InlineData("Result", "-1", "out of range: Result (0..1)")]
    [InlineData("Star", "4", "out of range: Star (0..3)")]
    [InlineData("Star", "-1", "out of range: Star (0..3)")]
    [InlineData("TimesCount", "-0.5", "out of range: TimesCount (0..86400)")]
    [InlineData("TimesCount", "86400.01", "out of range: TimesCount (0..86400)")]
    [InlineData("TimesCount", "Infinity", "not a number: TimesCount")]
    [InlineData("TimesCount", "1e400", "not a number: TimesCount")]
    public async Task A_record_out_of_range_is_refused_and_not_stored(string field, string value, string reason)
    {
        var user = await server.RegisterAsync("device-range");
        // A valid record in which one field is then replaced, so the expected reason can come from
        // that field alone.
        var fields = new Dictionary<string, string>
        {
            ["UserID"] = user, ["GameName"] = "RangeGame", ["GameData"] = "x", ["Version"] = "1.0",
            ["Level"] = "5", ["Result"] = "1", ["TimesCount"] = "10", ["Star"] = "2",
        };
        fields[field] = value;

        var answer = await server.PostAsync("UserSaveReplay", fields.Select(f => (f.Key, f.Value)).ToArray());

        Assert.Equal((HttpStatusCode.BadRequest, reason), answer);
        // The list is asked for the level that was sent, even when that level was itself refused:
        // reading level -1 gives an empty array, not an error. The cases share RangeGame, which
        // works because none of them may store anything.
        var (_, listed) = await server.PostAsync("UserLoadReplay2", ("GameName", "RangeGame"), ("Version", "1.0"), ("Level", fields["Level"]), ("Index", "0"));
        Assert.Equal("[]", listed);
    }

    /// <summary>
    /// The ranges include both ends: the first case sends each lower bound and the second each
    /// upper bound.
    /// </summary>
    [SkippableTheory]
    [InlineData("0", "0", "0", "0")]
    [InlineData("1000000", "1", "86400", "3")]
    public async Task A_record_at_the_edges_of_the_ranges_is_stored(string level, string result, string time, string star)
    {
        var user = await server.RegisterAsync("device-edges");

        var answer = await server.PostAsync(
            "UserSaveReplay", ("UserID", user), ("GameName", "EdgeGame"), ("GameData", "edge"), ("Version", "1.0"),
            ("Level", level), ("Result", result), ("TimesCount", time), ("Star", star));

        Assert.Equal((HttpStatusCode.OK, "1"), answer);
    }

    [SkippableFact]
    public async Task Level_records_come_in_pages_and_an_empty_page_is_an_empty_array()
    {
        var user = await server.RegisterAsync("device-pages");
        // Times run from 10 to 21 in saving order, so run i must get rank i.
        for (var i = 0; i < 12; i++)
        {
            await SaveAsync(user, level: 20, result: 1, time: (10 + i).ToString(CultureInfo.InvariantCulture), star: 1, data: "run " + i);
        }

        // Returns the ranks on one page. They are read into an array before the JSON document is
        // disposed.
        async Task<int[]> PageAsync(string index)
        {
            var (_, text) = await server.PostAsync("UserLoadReplay2", ("GameName", Game), ("Version", "1.0"), ("Level", "20"), ("Index", index));
            using var json = JsonDocument.Parse(text);
            return json.RootElement.EnumerateArray().Select(r => r.GetProperty("rank").GetInt32()).ToArray();
        }

        // Index counts pages of ten here, not records as in UserLoadRaceReplay. Ranks continue
        // across pages: page 1 starts at 10 and holds the two records left.
        Assert.Equal(Enumerable.Range(0, 10), await PageAsync("0"));
        Assert.Equal(new[] { 10, 11 }, await PageAsync("1"));
        Assert.Empty(await PageAsync("2"));
        // This page would start at record 21474836470, beyond a 32-bit integer. A start position
        // that wrapped round could return records or fail, so the answer must be an empty page.
        Assert.Empty(await PageAsync("2147483647"));
    }

    /// <summary>
    /// A save is not refused because its user is unknown: the record is stored and read back under
    /// the id that was sent. StrayGame holds just this record, so it is found at index 0.
    /// </summary>
    [SkippableFact]
    public async Task A_replay_from_a_user_id_never_handed_out_is_kept()
    {
        var (status, text) = await server.PostAsync(
            "UserSaveReplay",
            ("UserID", "424242"), ("GameName", "StrayGame"), ("GameData", "x"), ("Version", "1.0"),
            ("Level", "1"), ("Result", "1"), ("TimesCount", "1.5"), ("Star", "1"));

        Assert.Equal((HttpStatusCode.OK, "1"), (status, text));
        var record = await LoadRaceAsync(level: 1, index: 0, userId: "", game: "StrayGame");
        Assert.Equal(424242, record.GetProperty("userId").GetInt64());
    }

    /// <summary>
    /// Saves one record and fails the test at once if the server refuses it, so later ranking
    /// checks never run on missing data. The time is passed as text to control exactly what is
    /// sent.
    /// </summary>
    private async Task SaveAsync(string userId, int level, int result, string time, int star, string data, string game = Game)
    {
        var (status, text) = await server.PostAsync(
            "UserSaveReplay",
            ("UserID", userId),
            ("GameName", game),
            ("GameData", data),
            ("Version", "1.0"),
            ("Level", level.ToString(CultureInfo.InvariantCulture)),
            ("Result", result.ToString(CultureInfo.InvariantCulture)),
            ("TimesCount", time),
            ("Star", star.ToString(CultureInfo.InvariantCulture)));
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal("1", text);
    }

    /// <summary>
    /// Returns the JSON object at one place in the ranking. If there is no record the object is
    /// empty, and the caller's first GetProperty throws.
    /// </summary>
    private async Task<JsonElement> LoadRaceAsync(int level, int index, string userId, string game = Game)
    {
        var (status, text) = await server.PostAsync(
            "UserLoadRaceReplay",
            ("GameName", game),
            ("Version", "1.0"),
            ("Level", level.ToString(CultureInfo.InvariantCulture)),
            ("Index", index.ToString(CultureInfo.InvariantCulture)),
            ("UserID", userId));
        Assert.Equal(HttpStatusCode.OK, status);
        using var json = JsonDocument.Parse(text);
        // The clone outlives the document, which is disposed on return; the plain element would
        // throw when read afterwards.
        return json.RootElement.Clone();
    }

    public sealed class OnSqlite(SqliteServerFixture server) : ReplayTests(server), IClassFixture<SqliteServerFixture>;

    public sealed class OnEmbedded(EmbeddedServerFixture server) : ReplayTests(server), IClassFixture<EmbeddedServerFixture>;

    public sealed class OnPostgres(PostgresServerFixture server) : ReplayTests(server), IClassFixture<PostgresServerFixture>;
}
