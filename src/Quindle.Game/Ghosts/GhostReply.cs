using System.Text.Json;

namespace Quindle.Game.Ghosts;

/// <summary>
/// The game server's answer to a race-replay request: one JSON object for the record at the asked index of the
/// level's ranking ({"rank":0,"userId":1,"level":3,"result":1,"timesCount":57.25,"star":3,"version":"1.0.0",
/// "savedUtc":"…","gameData":"…"}), or {} when there is none. Anything else is not a replay.
/// </summary>
public sealed class GhostReply
{
    private const int MaxReplyLength = (GhostCodec.MaxTextLength * 2) + 4096;

    public long UserId { get; private init; }

    public float TimesCount { get; private init; }

    public string GameData { get; private init; } = string.Empty;

    /// <summary>Reads a reply; null with the reason when it holds no replay.</summary>
    public static GhostReply? Read(string? text, out string reason)
    {
        reason = string.Empty;
        if (string.IsNullOrWhiteSpace(text))
        {
            reason = "empty reply";
            return null;
        }

        if (text.Length > MaxReplyLength)
        {
            reason = "reply too large";
            return null;
        }

        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 4 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                reason = "reply is not a JSON object";
                return null;
            }

            if (!root.TryGetProperty("gameData", out var data) || data.ValueKind != JsonValueKind.String)
            {
                reason = "no replay for this level";
                return null;
            }

            var user = root.TryGetProperty("userId", out var u) && u.ValueKind == JsonValueKind.Number && u.TryGetInt64(out var id) ? id : 0;
            var time = root.TryGetProperty("timesCount", out var t) && t.ValueKind == JsonValueKind.Number && t.TryGetSingle(out var f) ? f : 0f;
            return new GhostReply { UserId = user, TimesCount = time, GameData = data.GetString() ?? string.Empty };
        }
        catch (JsonException)
        {
            reason = "reply is not JSON";
            return null;
        }
    }
}
