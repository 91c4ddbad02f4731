/*
 * Sends faulty requests to a running game server and checks that each is refused with the expected
 * status and, where it is fixed, the exact reason. The abstract base holds the tests, and the
 * nested classes at the end run them once per storage backend through their fixtures. Field tests
 * start from a table of valid forms and break one field, so the refusal can only come from that
 * field. Tests of a backend share one server and its data, so stored events are compared before
 * and after a request and not with zero.
 */
using System.Net;
using System.Text;

namespace Quindle.GameServer.Tests;

public abstract class BadRequestTests
{
    private readonly GameServerFixture server;

    protected BadRequestTests(GameServerFixture server)
    {
        // Runs for each test, because xUnit builds a new instance every time. A missing backend
        // must surface as a skip, which is why the tests carry the Skippable attributes.
        server.SkipIfUnavailable();
        this.server = server;
    }

    /// <summary>
    /// Placeholder for an id that exists only once a device is registered at run time, so the
    /// static table cannot hold it.
    /// </summary>
    private const string User = "{user}";

    // A valid form for each action; each case below breaks one thing about it.
    private static readonly Dictionary<string, (string Name, string Value)[]> ValidForms = new()
    {
        ["UploadGameMoveDate"] =
        [
            ("GameName", "QuindleAndroid"), ("UserID", User), ("ModuleName", "Admob"),
            ("EventName", "InterstitialAdmobShow"), ("Param", "interstialId=:0,"), ("Version", "1.0"),
        ],
        ["UserSaveReplay"] =
        [
            ("UserID", User), ("GameName", "QuindleAndroid"), ("GameData", "data"), ("Version", "1.0"),
            ("Level", "3"), ("Result", "1"), ("TimesCount", "12.5"), ("Star", "2"),
        ],
        ["UserLoadReplay2"] = [("GameName", "QuindleAndroid"), ("Version", "1.0"), ("Level", "3"), ("Index", "0")],
        ["UserLoadRaceReplay"] = [("GameName", "QuindleAndroid"), ("Version", "1.0"), ("Level", "3"), ("Index", "0"), ("UserID", "")],
        ["Get_Level_AD"] = [("GameName", "QuindleAndroid")],
    };

    /// <summary>
    /// Null leaves the field out, an empty text sends it empty, and "#4097" sends 4097 characters,
    /// one more than 4096. Numeric fields report an empty value as not a number, unlike text fields
    /// such as EventName. The value 99999999999 consists of digits only but does not fit in 32
    /// bits.
    /// </summary>
    [SkippableTheory]
    [InlineData("UploadGameMoveDate", "Param", null, "missing field: Param")]
    [InlineData("UploadGameMoveDate", "EventName", "", "empty field: EventName")]
    [InlineData("UploadGameMoveDate", "ModuleName", "#4097", "field too long: ModuleName")]
    [InlineData("UploadGameMoveDate", "Param", "#16385", "field too long: Param")]
    [InlineData("UploadGameMoveDate", "UserID", "1.0", "not a number: UserID")]
    [InlineData("UserSaveReplay", "Level", "three", "not a number: Level")]
    [InlineData("UserSaveReplay", "Level", "99999999999", "not a number: Level")]
    [InlineData("UserSaveReplay", "Star", "2.5", "not a number: Star")]
    [InlineData("UserSaveReplay", "Star", " 2", "not a number: Star")]
    [InlineData("UserSaveReplay", "Result", null, "missing field: Result")]
    [InlineData("UserSaveReplay", "TimesCount", "NaN", "not a number: TimesCount")]
    [InlineData("UserSaveReplay", "TimesCount", "12,5", "not a number: TimesCount")]
    [InlineData("UserSaveReplay", "GameData", "#262145", "field too long: GameData")]
    [InlineData("UserLoadReplay2", "Index", "-1", "negative field: Index")]
    [InlineData("UserLoadReplay2", "Level", "", "not a number: Level")]
    [InlineData("UserLoadRaceReplay", "UserID", "x", "not a number: UserID")]
    [InlineData("UserLoadRaceReplay", "Index", null, "missing field: Index")]
    [InlineData("Get_Level_AD", "GameName", null, "missing field: GameName")]
    public async Task A_broken_field_gets_400_with_its_reason(string action, string field, string? value, string reason)
    {
        var userId = await server.RegisterAsync("device-bad");
        // The order matters: the real id goes in first, so a case that breaks UserID can still
        // overwrite it. A field to be left out is dropped before the last step, so Expand never
        // receives null.
        var fields = ValidForms[action]
            .Select(f => f.Value == User ? (f.Name, userId) : f)
            .Where(f => f.Name != field || value is not null)
            .Select(f => f.Name == field ? (f.Name, Expand(value!)) : f)
            .ToArray();
        // Counted after the registration, so that only the refused request can change the number.
        var eventsBefore = server.Host.Database.ListEvents().Count;

        var (status, text) = await server.PostAsync(action, fields);

        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Equal(reason, text);
        Assert.Equal(eventsBefore, server.Host.Database.ListEvents().Count);
    }

    [SkippableFact]
    public async Task The_valid_forms_of_the_table_above_are_accepted()
    {
        // This shows that the forms are good as they stand; without it, a case above could be
        // refused for a fault in the table.
        var userId = await server.RegisterAsync("device-bad");
        foreach (var (action, form) in ValidForms)
        {
            var fields = form.Select(f => f.Value == User ? (f.Name, userId) : f).ToArray();
            var (status, _) = await server.PostAsync(action, fields);
            // One test covers the whole table, so the message names the action that failed.
            Assert.True(status == HttpStatusCode.OK, action + " gave " + status);
        }
    }

    [SkippableFact]
    public async Task A_field_sent_twice_is_rejected()
    {
        // Both values are harmless alone; the repetition is what must be refused, instead of one
        // value silently winning.
        var (status, text) = await server.PostAsync("Get_Level_AD", ("GameName", "a"), ("GameName", "b"));

        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Equal("repeated field: GameName", text);
    }

    /// <summary>
    /// The cases are an unknown action, an action in the wrong letter case, none at all, a wrong
    /// module, the action given twice, and another page.
    /// </summary>
    [SkippableTheory]
    [InlineData("index.php?m=GameRec&c=index&a=DropTables", HttpStatusCode.NotFound)]
    [InlineData("index.php?m=GameRec&c=index&a=get_game_user", HttpStatusCode.NotFound)]
    [InlineData("index.php?m=GameRec&c=index", HttpStatusCode.NotFound)]
    [InlineData("index.php?m=Other&c=index&a=Get_Level_AD", HttpStatusCode.NotFound)]
    [InlineData("index.php?m=GameRec&c=index&a=Get_Level_AD&a=Get_game_user", HttpStatusCode.NotFound)]
    [InlineData("other.php?m=GameRec&c=index&a=Get_Level_AD", HttpStatusCode.NotFound)]
    public async Task Unknown_addresses_and_actions_get_404(string path, HttpStatusCode expected)
    {
        // The form is valid for Get_Level_AD, so the address alone must cause the refusal.
        using var content = new FormUrlEncodedContent([new("GameName", "QuindleAndroid")]);
        using var response = await server.Client.PostAsync(server.Host.BaseAddress + path, content);

        Assert.Equal(expected, response.StatusCode);
        Assert.NotEmpty(await response.Content.ReadAsStringAsync());
    }

    [SkippableFact]
    public async Task A_get_is_refused_with_405()
    {
        using var response = await server.Client.GetAsync(server.Address("Get_Level_AD"));

        Assert.Equal(HttpStatusCode.MethodNotAllowed, response.StatusCode);
        // HttpClient files the Allow header under the content headers, not the response headers.
        Assert.Contains("POST", response.Content.Headers.Allow);
    }

    [SkippableFact]
    public async Task A_body_that_is_not_a_url_encoded_form_is_refused_with_415()
    {
        // Carries the same field and value as the valid form, so only the media type differs.
        using var content = new StringContent("{\"GameName\":\"QuindleAndroid\"}", Encoding.UTF8, "application/json");
        using var response = await server.Client.PostAsync(server.Address("Get_Level_AD"), content);

        Assert.Equal(HttpStatusCode.UnsupportedMediaType, response.StatusCode);
    }

    [SkippableFact]
    public async Task A_body_over_the_whole_form_cap_is_refused_with_413()
    {
        // The filler alone is 5,242,880 characters, while the GameName beside it is valid.
        using var request = new HttpRequestMessage(HttpMethod.Post, server.Address("Get_Level_AD"))
        {
            Content = new FormUrlEncodedContent([new("GameName", "QuindleAndroid"), new("Filler", new string('x', 5 * 1024 * 1024))]),
        };
        // The server turns the body down before reading it; waiting for its go-ahead lets the
        // client read that answer instead of losing it to a half-sent upload.
        request.Headers.ExpectContinue = true;

        using var response = await server.Client.SendAsync(request);

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
        Assert.Equal("request too large", await response.Content.ReadAsStringAsync());
    }

    [SkippableFact]
    public async Task A_form_with_too_many_fields_is_refused_with_400()
    {
        // 100 fillers and the valid GameName make 101 fields, so the number of fields is the only
        // fault.
        var fields = Enumerable.Range(0, 100).Select(i => ("F" + i, "v")).Prepend(("GameName", "QuindleAndroid")).ToArray();

        var (status, _) = await server.PostAsync("Get_Level_AD", fields);

        Assert.Equal(HttpStatusCode.BadRequest, status);
    }

    [SkippableFact]
    public async Task Broken_url_encoding_does_not_crash_the_server()
    {
        // The first value stops after two bytes of a three-byte UTF-8 character, %zz is not
        // hexadecimal, and the last percent sign has nothing after it. Accepting or refusing is
        // both allowed; only a server error fails.
        using var content = new StringContent("GameName=%E4%B8&Version=%zz%", Encoding.UTF8, "application/x-www-form-urlencoded");
        using var response = await server.Client.PostAsync(server.Address("Get_Level_AD"), content);

        Assert.True((int)response.StatusCode < 500, response.StatusCode.ToString());
    }

    /// <summary>
    /// The first and last cases send the NUL percent-encoded, and the middle one puts the raw
    /// character in the body.
    /// </summary>
    [SkippableTheory]
    [InlineData("a%00b")]
    [InlineData("a\0b")]
    [InlineData("%00")]
    public async Task A_nul_character_is_refused_alike_whether_percent_encoded_or_raw(string param)
    {
        var userId = await server.RegisterAsync("device-nul");
        var before = server.Host.Database.ListEvents().Count;
        // Joined by hand because FormUrlEncodedContent would escape the percent sign to %25 and
        // encode the raw NUL, which would erase the difference under test.
        var body = "GameName=QuindleAndroid&UserID=" + userId + "&ModuleName=Admob&EventName=Show&Param=" + param + "&Version=1.0";
        using var content = new StringContent(body, Encoding.UTF8, "application/x-www-form-urlencoded");

        using var response = await server.Client.PostAsync(server.Address("UploadGameMoveDate"), content);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Equal("NUL character in form", await response.Content.ReadAsStringAsync());
        Assert.Equal(before, server.Host.Database.ListEvents().Count);
    }

    // "#N" stands for a text of N characters, to keep the table readable.
    private static string Expand(string value) =>
        value.StartsWith('#') ? new string('字', int.Parse(value[1..], System.Globalization.CultureInfo.InvariantCulture)) : value;

    /// <summary>
    /// xUnit does not run the abstract base itself. Each nested class inherits the full set of
    /// tests, and its class fixture gives them one shared server, so a new backend needs only
    /// another class like this.
    /// </summary>
    public sealed class OnSqlite(SqliteServerFixture server) : BadRequestTests(server), IClassFixture<SqliteServerFixture>;

    public sealed class OnEmbedded(EmbeddedServerFixture server) : BadRequestTests(server), IClassFixture<EmbeddedServerFixture>;

    public sealed class OnPostgres(PostgresServerFixture server) : BadRequestTests(server), IClassFixture<PostgresServerFixture>;
}
