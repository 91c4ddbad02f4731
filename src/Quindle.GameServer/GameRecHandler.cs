using System.Globalization;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Quindle.GameServer;

/// <summary>
/// Answers "index.php?m=GameRec&amp;c=index&amp;a=&lt;Action&gt;": one form post in, one short text out.
/// Logs only the action and the status, never form values.
/// </summary>
internal sealed class GameRecHandler(
    GameServerDatabase database,
    GameServerOptions options,
    IReadOnlyDictionary<string, string> adLevelsByGame,
    string defaultAdLevels,
    ILogger logger)
{
    private const string Accepted = "1";
    private const string Refused = "0";

    private static readonly string[] Actions =
    [
        "Get_game_user",
        "UploadGameMoveDate",
        "Get_Level_AD",
        "UserSaveReplay",
        "UserLoadReplay2",
        "UserLoadRaceReplay",
    ];

    public async Task HandleAsync(HttpContext context)
    {
        var action = FindAction(context.Request.Query);
        var (status, text) = await AnswerAsync(context, action).ConfigureAwait(false);
        logger.LogInformation("{Action} {Status}", action ?? "(unknown action)", status);
        await WriteAsync(context, status, text).ConfigureAwait(false);
    }

    public static Task NotFoundAsync(HttpContext context) =>
        WriteAsync(context, StatusCodes.Status404NotFound, "not found");

    private static async Task WriteAsync(HttpContext context, int status, string text)
    {
        var body = Encoding.UTF8.GetBytes(text);
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/plain; charset=utf-8";
        context.Response.ContentLength = body.Length;
        await context.Response.Body.WriteAsync(body, context.RequestAborted).ConfigureAwait(false);
    }

    private async Task<(int Status, string Text)> AnswerAsync(HttpContext context, string? action)
    {
        var request = context.Request;
        if (!HttpMethods.IsPost(request.Method))
        {
            context.Response.Headers.Allow = "POST";
            return (StatusCodes.Status405MethodNotAllowed, "POST only");
        }

        if (action is null)
        {
            return (StatusCodes.Status404NotFound, "unknown action");
        }

        if (!IsUrlEncodedForm(request.ContentType))
        {
            return (StatusCodes.Status415UnsupportedMediaType, "form expected");
        }

        IFormCollection form;
        try
        {
            form = await request.ReadFormAsync(context.RequestAborted).ConfigureAwait(false);
        }
        catch (BadHttpRequestException e)
        {
            return (e.StatusCode, e.StatusCode == StatusCodes.Status413PayloadTooLarge ? "request too large" : "bad request");
        }
        catch (InvalidDataException)
        {
            // The form reader's own limits (field count, key or value length).
            return (StatusCodes.Status400BadRequest, "form too large");
        }

        try
        {
            var fields = new FormFields(form, options);
            var now = options.TimeProvider.GetUtcNow().UtcDateTime;
            return (StatusCodes.Status200OK, action switch
            {
                "Get_game_user" => RegisterUser(fields, now),
                "UploadGameMoveDate" => StoreEvent(fields, now),
                "Get_Level_AD" => AdLevels(fields),
                "UserSaveReplay" => SaveReplay(fields, now),
                "UserLoadReplay2" => ListReplays(fields),
                _ => LoadRaceReplay(fields),
            });
        }
        catch (FormRejectedException e)
        {
            return (e.StatusCode, e.Message);
        }
    }

    private static string? FindAction(IQueryCollection query)
    {
        if (query["m"] != "GameRec" || query["c"] != "index")
        {
            return null;
        }

        var requested = query["a"];
        return requested.Count == 1 ? Array.Find(Actions, a => a == requested[0]) : null;
    }

    private static bool IsUrlEncodedForm(string? contentType) =>
        contentType is not null
        && contentType.Split(';')[0].Trim().Equals("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase);

    private string RegisterUser(FormFields fields, DateTime now)
    {
        // The client stores any other reply as its user id, so every refusal is "0".
        var deviceId = fields.Optional("UserName");
        var gameName = fields.Optional("GameName");
        if (string.IsNullOrWhiteSpace(deviceId) || string.IsNullOrWhiteSpace(gameName))
        {
            return Refused;
        }

        var id = database.RegisterUser(deviceId, gameName, fields.Optional("IPaddr"), fields.Optional("Version"), now);
        return id.ToString(CultureInfo.InvariantCulture);
    }

    private string StoreEvent(FormFields fields, DateTime now)
    {
        var gameName = fields.RequiredNonEmpty("GameName");
        var userId = RegisteredUser(fields);
        var moduleName = fields.RequiredNonEmpty("ModuleName");
        var eventName = fields.RequiredNonEmpty("EventName");
        var param = fields.Required("Param");
        var version = fields.Required("Version");
        database.AddEvent(gameName, userId, moduleName, eventName, param, version, now);
        return Accepted;
    }

    private string AdLevels(FormFields fields)
    {
        var gameName = fields.Required("GameName");
        return adLevelsByGame.TryGetValue(gameName, out var levels) ? levels : defaultAdLevels;
    }

    private string SaveReplay(FormFields fields, DateTime now)
    {
        var userId = RegisteredUser(fields);
        var gameName = fields.RequiredNonEmpty("GameName");
        var gameData = fields.Required("GameData");
        var version = fields.Required("Version");
        var level = fields.RequiredInt("Level");
        var result = fields.RequiredInt("Result");
        var timesCount = fields.RequiredFinite("TimesCount");
        var star = fields.RequiredInt("Star");
        database.SaveReplay(userId, gameName, gameData, version, level, result, timesCount, star, now);
        return Accepted;
    }

    private string ListReplays(FormFields fields)
    {
        var gameName = fields.RequiredNonEmpty("GameName");
        fields.Required("Version");
        var level = fields.RequiredInt("Level");
        var page = fields.RequiredIndex("Index");
        var offset = (long)page * options.ReplayPageSize;
        var records = database.ListReplays(gameName, level, offset, options.ReplayPageSize);

        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartArray();
            for (var i = 0; i < records.Count; i++)
            {
                var record = records[i];
                json.WriteStartObject();
                json.WriteNumber("rank", offset + i);
                json.WriteNumber("userId", record.UserId);
                json.WriteNumber("level", record.Level);
                json.WriteNumber("result", record.Result);
                json.WriteNumber("timesCount", record.TimesCount);
                json.WriteNumber("star", record.Star);
                json.WriteString("version", record.Version);
                json.WriteString("savedUtc", record.SavedUtc.ToString("O", CultureInfo.InvariantCulture));
                json.WriteEndObject();
            }

            json.WriteEndArray();
        }

        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private string LoadRaceReplay(FormFields fields)
    {
        var gameName = fields.RequiredNonEmpty("GameName");
        fields.Required("Version");
        var level = fields.RequiredInt("Level");
        var index = fields.RequiredIndex("Index");
        var userId = fields.UserIdOrNone("UserID");
        return database.LoadReplayData(gameName, level, index, userId) ?? string.Empty;
    }

    private long RegisteredUser(FormFields fields)
    {
        var userId = fields.RequiredUserId("UserID");
        if (!database.UserExists(userId))
        {
            throw new FormRejectedException(StatusCodes.Status403Forbidden, "unknown user");
        }

        return userId;
    }
}
