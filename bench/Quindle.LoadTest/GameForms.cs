using System.Globalization;

namespace Quindle.LoadTest;

/// <summary>The forms the game's client posts, built as it builds them: fields in its order, its values.</summary>
internal static class GameForms
{
    public const string GameName = "QuindleAndroid";
    public const string Version = "1.0.0";

    public const string RegisterPath = "index.php?m=GameRec&c=index&a=Get_game_user";
    public const string EventPath = "index.php?m=GameRec&c=index&a=UploadGameMoveDate";

    /// <summary>A read the server answers from its settings alone, for servers without a no-op endpoint.</summary>
    public const string AdLevelsPath = "index.php?m=GameRec&c=index&a=Get_Level_AD";

    public const string NoopPath = "noop";

    // The advert reports the game sends most; each carries one numbered entry in its parameter text.
    private static readonly (string Module, string Event, string Key)[] Kinds =
    [
        ("Admob", "InterstitialAdmobShow", "interstialId="),
        ("Admob", "InterstitialAdmobSuccess", "interstialId="),
        ("Admob", "VideoAdAdmobShow", "rewardedVideoId="),
        ("Admob", "ClosedInterstialAdmob>1", "Time="),
    ];

    public static FormUrlEncodedContent Registration(string deviceId) => new(
    [
        new("UserName", deviceId),
        new("GameName", GameName),
        new("IPaddr", string.Empty),
        new("Version", Version),
    ]);

    /// <summary>
    /// Event number <paramref name="sequence"/> of the run. The number is the value in the parameter
    /// text ("interstialId=:17,"), so every stored row names the post it came from.
    /// </summary>
    public static FormUrlEncodedContent Event(string userId, int sequence)
    {
        var kind = Kinds[sequence % Kinds.Length];
        return new FormUrlEncodedContent(
        [
            new("GameName", GameName),
            new("UserID", userId),
            new("ModuleName", kind.Module),
            new("EventName", kind.Event),
            new("Param", Param(kind.Key, sequence)),
            new("Version", Version),
        ]);
    }

    public static string Param(string key, int sequence) =>
        key + ":" + sequence.ToString(CultureInfo.InvariantCulture) + ",";

    /// <summary>The post number in a stored parameter text, or false for a text this tool did not send.</summary>
    public static bool TryReadSequence(string param, out int sequence)
    {
        sequence = -1;
        var colon = param.IndexOf(':', StringComparison.Ordinal);
        if (colon < 0 || !param.EndsWith(',') || param.Length - colon < 3
            || !Array.Exists(Kinds, kind => param.AsSpan(0, colon).SequenceEqual(kind.Key)))
        {
            return false;
        }

        return int.TryParse(param.AsSpan(colon + 1, param.Length - colon - 2), NumberStyles.None, CultureInfo.InvariantCulture, out sequence);
    }
}
