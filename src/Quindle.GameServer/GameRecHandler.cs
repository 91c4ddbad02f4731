/*
 * Turns one HTTP request into a status and a short text, then logs, sends and measures it. Both
 * entry points go through AnswerAsync, which checks method, action and content type before it
 * reads the body, and FinishAsync, which writes the reply. Action methods take validated values
 * from FormFields and signal bad input by throwing FormRejectedException, which AnswerAsync turns
 * into the reply. Writes are passed to the writer as delegates and awaited, so a success reply is
 * sent only after the writer has completed them.
 */
using System.Data.Common;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Quindle.GameServer;

/// <summary>
/// Answers "index.php?m=GameRec&amp;c=index&amp;a=&lt;Action&gt;": one form post in, one short text out.
/// Reads go to the store, writes through the single writer. Logs only the action and the status, never form values.
/// </summary>
internal sealed class GameRecHandler(
    IGameServerStore store,
    GameServerWriter writer,
    GameServerMetrics? metrics,
    GameServerOptions options,
    IReadOnlyDictionary<string, string> adLevelsByGame,
    string defaultAdLevels,
    ILogger logger)
{
    /// <summary>The metrics label of the endpoint that reads the form and touches no database.</summary>
    public const string NoopAction = "noop";

    /// <summary>
    /// Reply to a stored event or replay.
    /// </summary>
    private const string Accepted = "1";
    private const string Refused = "0";

    // Upper bounds of a level record: far beyond any real level or a day-long race, low enough to rank sanely.
    private const int MaxLevel = 1_000_000;
    /// <summary>
    /// Also spelled out as text in SaveReplayAsync's range message, so change both together.
    /// </summary>
    private const double MaxTimesCount = 86_400;

    /// <summary>
    /// The exact names FindAction accepts. Each needs its own arm in AnswerAsync's switch, except
    /// the last, which is served by the default arm; a name added only here would be answered as a
    /// race replay.
    /// </summary>
    private static readonly string[] Actions =
    [
        "Get_game_user",
        "UploadGameMoveDate",
        "Get_Level_AD",
        "UserSaveReplay",
        "UserLoadReplay2",
        "UserLoadRaceReplay",
    ];

    /// <param name="context">The request.</param>
    /// <param name="rehearsal">Answers as usual but rolls every write back (see <see cref="GameServerOptions.AcceptRehearsals"/>).</param>
    public async Task HandleAsync(HttpContext context, bool rehearsal = false)
    {
        // Taken before anything else, so the measured time includes reading the form and sending
        // the reply.
        var started = Stopwatch.GetTimestamp();
        // Null for an unknown action. The fixed label below then stands in for it, so text chosen
        // by the client does not reach the log or become a metrics label.
        var action = FindAction(context.Request.Query);
        var (status, text) = await AnswerAsync(context, action, noop: false, rehearsal).ConfigureAwait(false);
        await FinishAsync(context, action ?? "(unknown action)", status, text, started).ConfigureAwait(false);
    }

    /// <summary>POST /noop: the same form reading as every action, then "ok"; the load tool's baseline.</summary>
    public async Task HandleNoopAsync(HttpContext context)
    {
        var started = Stopwatch.GetTimestamp();
        var (status, text) = await AnswerAsync(context, NoopAction, noop: true, rehearsal: false).ConfigureAwait(false);
        await FinishAsync(context, NoopAction, status, text, started).ConfigureAwait(false);
    }

    public static Task WriteAsync(HttpContext context, int status, string text)
    {
        // Encoded first because the content length counts bytes, not characters: "é" is one
        // character but two bytes.
        var body = Encoding.UTF8.GetBytes(text);
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/plain; charset=utf-8";
        context.Response.ContentLength = body.Length;
        return context.Response.Body.WriteAsync(body, context.RequestAborted).AsTask();
    }

    private async Task FinishAsync(HttpContext context, string action, int status, string text, long started)
    {
        // Checked first: the logging call builds its message state (and boxes the status) even when the level is off.
        if (logger.IsEnabled(LogLevel.Information))
        {
            logger.LogInformation("{Action} {Status}", action, status);
        }

        // The reply goes out before the observation, so the sending time is counted; if sending
        // throws, for example on an aborted request, nothing is observed.
        await WriteAsync(context, status, text).ConfigureAwait(false);
        metrics?.Observe(action, status, Stopwatch.GetElapsedTime(started));
    }

    /// <summary>
    /// The order of checks decides the status when several things are wrong: a GET for an unknown
    /// action gets 405, not 404. The checks before ReadFormAsync refuse without parsing the body.
    /// </summary>
    private async Task<(int Status, string Text)> AnswerAsync(HttpContext context, string? action, bool noop, bool rehearsal)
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
            // Keeps the status the server chose, such as 413 for a body over its size limit, but
            // replaces the exception's message with a fixed text.
            return (e.StatusCode, e.StatusCode == StatusCodes.Status413PayloadTooLarge ? "request too large" : "bad request");
        }
        catch (InvalidDataException e) when (e.InnerException is InvalidOperationException)
        {
            // The form decoder refuses a %00; a raw NUL gets the same answer from FormFields.
            return (StatusCodes.Status400BadRequest, FormFields.NulRefused);
        }
        catch (InvalidDataException)
        {
            // The form reader's own limits (field count, key or value length).
            return (StatusCodes.Status400BadRequest, "form too large");
        }

        // Leaves after the form has been parsed but before FormFields exists, so no field is
        // looked up or checked against its cap.
        if (noop)
        {
            return (StatusCodes.Status200OK, "ok");
        }

        try
        {
            var fields = new FormFields(form, options);
            // Read once per request and passed down, so a write uses a single time, and a replaced
            // TimeProvider controls it.
            var now = options.TimeProvider.GetUtcNow().UtcDateTime;
            return (StatusCodes.Status200OK, action switch
            {
                "Get_game_user" => await RegisterUserAsync(fields, now, rehearsal).ConfigureAwait(false),
                "UploadGameMoveDate" => await StoreEventAsync(fields, now, rehearsal).ConfigureAwait(false),
                "Get_Level_AD" => AdLevels(fields),
                "UserSaveReplay" => await SaveReplayAsync(fields, now, rehearsal).ConfigureAwait(false),
                "UserLoadReplay2" => ListReplays(fields),
                _ => LoadRaceReplay(fields, rehearsal),
            });
        }
        catch (FormRejectedException e)
        {
            // The exception's message is the reply body, so reason texts thrown by FormFields or
            // this class are seen by the client.
            return (e.StatusCode, e.Message);
        }
        catch (DbException e)
        {
            // The database is down or unreachable: the client may try again later; nothing was acknowledged.
            logger.LogWarning("{Action}: database unavailable ({Reason})", action, e.Message);
            return (StatusCodes.Status503ServiceUnavailable, "database unavailable");
        }
    }

    /// <summary>
    /// Matches case-sensitively and returns null unless "m", "c" and "a" are each given once with a
    /// known value. A repeated "a" is refused rather than its first value being picked.
    /// </summary>
    private static string? FindAction(IQueryCollection query)
    {
        if (query["m"] != "GameRec" || query["c"] != "index")
        {
            return null;
        }

        var requested = query["a"];
        return requested.Count == 1 ? Array.Find(Actions, a => a == requested[0]) : null;
    }

    /// <summary>
    /// Compares only the part before the first semicolon, so "application/x-www-form-urlencoded;
    /// charset=UTF-8" passes while a multipart form or a missing type does not.
    /// </summary>
    private static bool IsUrlEncodedForm(string? contentType) =>
        contentType is not null
        && contentType.Split(';')[0].Trim().Equals("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase);

    private async Task<string> RegisterUserAsync(FormFields fields, DateTime now, bool rehearsal)
    {
        // The client stores any other reply as its user id, so every refusal is "0".
        var deviceId = fields.Optional("UserName");
        // Optional turns a missing field into empty text, so a missing name and a blank one both
        // reach the check below and get "0" with status 200.
        var gameName = fields.Optional("GameName");
        if (string.IsNullOrWhiteSpace(deviceId) || string.IsNullOrWhiteSpace(gameName))
        {
            return Refused;
        }

        var ipAddr = fields.Optional("IPaddr");
        var version = fields.Optional("Version");
        // Registering creates a real user, so the placeholder flag is false. The id comes back
        // through the outcome and becomes the reply text.
        var outcome = await writer.WriteAsync(batch => new WriteOutcome(batch.RegisterUser(deviceId, gameName, ipAddr, version, now), false), rehearsal).ConfigureAwait(false);
        return outcome.Id.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Reads and checks every field before calling the writer, so a bad field means no write is
    /// queued. Param and Version must be present but may be empty.
    /// </summary>
    private async Task<string> StoreEventAsync(FormFields fields, DateTime now, bool rehearsal)
    {
        var gameName = fields.RequiredNonEmpty("GameName");
        var userId = fields.RequiredUserId("UserID");
        var moduleName = fields.RequiredNonEmpty("ModuleName");
        var eventName = fields.RequiredNonEmpty("EventName");
        var param = fields.Required("Param");
        var version = fields.Required("Version");
        var outcome = await writer.WriteAsync(batch => batch.AddEvent(gameName, userId, moduleName, eventName, param, version, now), rehearsal).ConfigureAwait(false);
        LogPlaceholder(outcome, userId, rehearsal);
        return Accepted;
    }

    private string AdLevels(FormFields fields)
    {
        // The game name must be present; a name without its own entry, including an empty one,
        // gets the default levels.
        var gameName = fields.Required("GameName");
        return adLevelsByGame.TryGetValue(gameName, out var levels) ? levels : defaultAdLevels;
    }

    private async Task<string> SaveReplayAsync(FormFields fields, DateTime now, bool rehearsal)
    {
        var userId = fields.RequiredUserId("UserID");
        var gameName = fields.RequiredNonEmpty("GameName");
        var gameData = fields.Required("GameData");
        var version = fields.Required("Version");
        // Bounds are inclusive: Level 0 to 1,000,000, Result 0 or 1, and Star 0 to 3.
        var level = InRange(fields.RequiredInt("Level"), 0, MaxLevel, "Level");
        var result = InRange(fields.RequiredInt("Result"), 0, 1, "Result");
        // RequiredFinite has to come first: NaN is neither below 0 nor above the maximum, so the
        // range test alone would let it through.
        var timesCount = fields.RequiredFinite("TimesCount");
        if (timesCount is < 0 or > MaxTimesCount)
        {
            throw OutOfRange("TimesCount", "0", "86400");
        }

        var star = InRange(fields.RequiredInt("Star"), 0, 3, "Star");
        var outcome = await writer.WriteAsync(batch => batch.SaveReplay(userId, gameName, gameData, version, level, result, timesCount, star, now), rehearsal).ConfigureAwait(false);
        LogPlaceholder(outcome, userId, rehearsal);
        return Accepted;
    }

    private string ListReplays(FormFields fields)
    {
        var gameName = fields.RequiredNonEmpty("GameName");
        // Called only for its checks: a missing, repeated or overlong Version is refused, and the
        // value is not used.
        fields.Required("Version");
        var level = fields.RequiredInt("Level");
        var page = fields.RequiredIndex("Index");
        // Widened to long before multiplying, because a large page number times the page size can
        // exceed an int. With a page size of 20, page 2 starts at offset 40.
        var offset = (long)page * options.ReplayPageSize;
        var records = store.ListReplays(gameName, level, offset, options.ReplayPageSize);
        return Json(json =>
        {
            json.WriteStartArray();
            for (var i = 0; i < records.Count; i++)
            {
                json.WriteStartObject();
                // Ranks are zero-based and run on across pages: at offset 40 the third record gets
                // rank 42.
                WriteRecord(json, offset + i, records[i]);
                json.WriteEndObject();
            }

            json.WriteEndArray();
        });
    }

    private string LoadRaceReplay(FormFields fields, bool rehearsal)
    {
        var gameName = fields.RequiredNonEmpty("GameName");
        fields.Required("Version");
        var level = fields.RequiredInt("Level");
        var index = fields.RequiredIndex("Index");

        // Checked for form, but the ranking is everyone's: a ghost race picks any player's record.
        fields.UserIdOrNone("UserID");
        var found = store.LoadReplay(gameName, level, index) ?? (rehearsal ? StandInRecord(gameName, level) : null);
        return Json(json =>
        {
            json.WriteStartObject();
            // With no record the reply is an empty object, "{}", still with status 200.
            if (found is not null)
            {
                WriteRecord(json, index, found.Record);
                json.WriteString("gameData", found.GameData);
            }

            json.WriteEndObject();
        });
    }

    /// <summary>
    /// What a rehearsed read that finds nothing answers with, so that a found record's reply is rehearsed too: a
    /// record of the usual shape with replay data of a usual size (a few kilobytes of base64 text).
    /// </summary>
    private static ReplayWithData StandInRecord(string gameName, int level)
    {
        // 6144 bytes become 8192 characters of base64.
        var data = new byte[6 * 1024];
        for (var i = 0; i < data.Length; i++)
        {
            // Keeps only the low byte, so i = 2 gives 262, stored as 6. The shifted term changes
            // the pattern every 128 bytes, and the result is the same on each call.
            data[i] = (byte)(i * 131 + (i >> 7));
        }

        return new ReplayWithData(new ReplayRecord(0, 0, gameName, "0", level, 1, 0, 0, DateTime.UnixEpoch), Convert.ToBase64String(data));
    }

    /// <summary>
    /// Writes properties only; the caller opens and closes the object, which lets LoadRaceReplay
    /// add "gameData" to the same one.
    /// </summary>
    private static void WriteRecord(Utf8JsonWriter json, long rank, ReplayRecord record)
    {
        json.WriteNumber("rank", rank);
        json.WriteNumber("userId", record.UserId);
        json.WriteNumber("level", record.Level);
        json.WriteNumber("result", record.Result);
        json.WriteNumber("timesCount", record.TimesCount);
        json.WriteNumber("star", record.Star);
        json.WriteString("version", record.Version);
        json.WriteString("savedUtc", record.SavedUtc.ToString("O", CultureInfo.InvariantCulture));
    }

    private static string Json(Action<Utf8JsonWriter> write)
    {
        using var buffer = new MemoryStream();
        // The inner block must end before the buffer is read, because disposing the writer flushes
        // its last bytes into the stream.
        using (var json = new Utf8JsonWriter(buffer))
        {
            write(json);
        }

        // GetBuffer returns the whole backing array, which can be longer than what was written, so
        // the length limits the decoding.
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private void LogPlaceholder(WriteOutcome outcome, long userId, bool rehearsal)
    {
        // A rehearsal's placeholder was rolled back with the rest of it.
        if (outcome.AddedPlaceholderUser && !rehearsal)
        {
            logger.LogWarning("User id {UserId} was never handed out here; its posts are kept under a placeholder user", userId);
        }
    }

    /// <summary>
    /// Returns the value unchanged when it lies within the inclusive bounds, so calls can wrap the
    /// parsing; otherwise it throws the 400.
    /// </summary>
    private static int InRange(int value, int min, int max, string name) =>
        value >= min && value <= max
            ? value
            : throw OutOfRange(name, min.ToString(CultureInfo.InvariantCulture), max.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// For Star the message reads "out of range: Star (0..3)".
    /// </summary>
    private static FormRejectedException OutOfRange(string name, string min, string max) =>
        new(StatusCodes.Status400BadRequest, "out of range: " + name + " (" + min + ".." + max + ")");
}
