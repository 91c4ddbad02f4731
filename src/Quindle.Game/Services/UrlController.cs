using System.Collections;
using System.Globalization;
using Quindle.Platform;
using Quindle.Platform.Device;
using Quindle.Platform.Net;
using Quindle.Platform.Scenes;
using Quindle.Platform.Sdk;
using Quindle.Platform.Sequences;

namespace Quindle.Game.Services;

/// <summary>
/// The game-server client: registers this installation as a user and reports game-server events (module, event,
/// parameter text) as form posts; every reply is plain text. Events attempted while no user id is stored are dropped
/// and a registration is posted instead. Requests complete on the main thread; failures go to the error log.
/// </summary>
public sealed class UrlController : Component
{
    private const string Gate = "index.php?m=GameRec&c=index&a=";

    public static UrlController? instance;

    /// <summary>The game server's base address (scheme, host, trailing slash); empty takes the one the app set up.</summary>
    public string baseAddress = string.Empty;

    public string m_UploadGameMoveDate = string.Empty;
    public string m_GetGameUser = string.Empty;
    public string m_Get_Level_AD = string.Empty;
    public string m_UserSaveReplay = string.Empty;
    public string m_UserLoadReplay = string.Empty;
    public string userLoadRaceReplay = string.Empty;

    [NotCopied]
    public OrderedDictionary<string, string> postData = new(StringComparer.Ordinal);

    /// <summary>Registration requests posted by this client (for checks and stats).</summary>
    public int RegistrationsPosted { get; private set; }

    /// <summary>Events dropped because no user id was stored yet.</summary>
    public int EventsDropped { get; private set; }

    private string GameName => Host.Device.platform == RuntimePlatform.Android ? "QuindleAndroid" : "QuindleIos";

    private bool InAuthoringEnvironment => Host.Device.platform == RuntimePlatform.Editor;

    /// <summary>The client of <paramref name="host"/>, if one is alive there.</summary>
    public static UrlController? Live(GameHost host) =>
        instance is { Exists: true } c && c.gameObject.Exists && ReferenceEquals(c.Host, host) ? c : null;

    public void SetGameUser()
    {
        if (PrefsAds.UserID.Length != 0)
        {
            return;
        }

        postData.Clear();
        postData.Add("UserName", Host.Device.deviceUniqueIdentifier);
        postData.Add("GameName", GameName);
        postData.Add("IPaddr", GetIP());
        postData.Add("Version", Host.Device.version);
        RegistrationsPosted++;
        StartSequence(PostUrl(m_GetGameUser, postData, RevertGameUser));
    }

    public string GetIP() => string.Empty;

    /// <summary>
    /// The registration reply. Only a decimal id is stored: "0" is the server's refusal, and anything else that is
    /// not a number (an error page, a proxy's reply) would otherwise become the id sent with every later event.
    /// </summary>
    public void RevertGameUser(string data)
    {
        if (data == "0")
        {
            return;
        }

        if (!IsDecimalId(data))
        {
            Host.Log.Error("RevertGameUser: the registration reply is not a user id; nothing stored.");
            return;
        }

        PrefsAds.UserID = data;
        PrefsAds.UserName = "PLAY" + data;
    }

    public void UploadGameMove(string ModuleName, string EventName, string Param, Action<string>? action = null)
    {
        if (InAuthoringEnvironment)
        {
            return;
        }

        if (PrefsAds.UserID.Length == 0)
        {
            EventsDropped++;
            SetGameUser();
            return;
        }

        PostEvent(ModuleName, EventName, Param, action);
    }

    public void UploadGameMove(string ModuleName, string EventName, IEnumerable<KeyValuePair<string, object>>? dic, Action<string>? action = null)
    {
        if (InAuthoringEnvironment)
        {
            return;
        }

        if (PrefsAds.UserID.Length == 0)
        {
            EventsDropped++;
            SetGameUser();
            return;
        }

        if (dic is null)
        {
            return;
        }

        PostEvent(ModuleName, EventName, ParamText(dic), action);
    }

    public void UploadStatwise(string EventName, IEnumerable<KeyValuePair<string, object>> dic, Action<string>? action = null)
    {
        if (InAuthoringEnvironment)
        {
            return;
        }

        var parameters = new List<KeyValuePair<string, string>>();
        foreach (var pair in dic)
        {
            parameters.Add(new KeyValuePair<string, string>(pair.Key, TextOf(pair.Value)));
        }

        // Optional: a host without the analytics stand-in still sends its forms.
        Host.Services.Optional<AnalyticsLog>()?.LogEvent(EventName, parameters);
    }

    /// <summary>Prepares the advert-settings form and posts it; the reply is handled by <see cref="UpdataAdvertisementData"/>.</summary>
    public void GetAdvertisementData()
    {
        postData.Clear();
        postData.Add("GameName", GameName);
        StartSequence(PostUrl(m_Get_Level_AD, postData, UpdataAdvertisementData));
    }

    public void UpdataAdvertisementData(string data)
    {
        var pieces = getStrListWithChar(data, ":");
        if (pieces.Count > 1)
        {
            if (!TryReadInt(pieces[0], out var lose))
            {
                return;
            }

            PrefsAds.LoseAdLevel = lose;
            if (!TryReadInt(pieces[1], out var win))
            {
                return;
            }

            PrefsAds.WinAdLevel = win;
        }

        var map = new OrderedDictionary<string, object>(StringComparer.Ordinal)
        {
            ["LoseAdLevel"] = PrefsAds.LoseAdLevel,
            ["WinAdLevel"] = PrefsAds.WinAdLevel,
        };
        UploadGameMove("Url", "UpdataAdvertisement", map);
    }

    public static List<string> getStrListWithChar(string? str, string tagert)
    {
        var list = new List<string>();
        if (string.IsNullOrEmpty(str))
        {
            return list;
        }

        if (string.IsNullOrEmpty(tagert))
        {
            list.Add(str);
            return list;
        }

        var rest = str;
        int at;
        while ((at = rest.IndexOf(tagert, StringComparison.Ordinal)) >= 0)
        {
            list.Add(rest[..at]);
            rest = rest[(at + 1)..];
        }

        list.Add(rest);
        return list;
    }

    public void SetLevelData(int iswin, string level, float time, int Star, string? data, Action<string>? action = null)
    {
        if (PrefsAds.UserID.Length == 0)
        {
            SetGameUser();
            return;
        }

        if (data is null)
        {
            return;
        }

        postData.Clear();
        postData.Add("UserID", PrefsAds.UserID);
        postData.Add("GameName", GameName);
        postData.Add("GameData", data);
        postData.Add("Version", Host.Device.version);
        postData.Add("Level", level);
        postData.Add("Result", iswin.ToString(CultureInfo.InvariantCulture));
        postData.Add("TimesCount", time.ToString(CultureInfo.InvariantCulture));
        postData.Add("Star", Star.ToString(CultureInfo.InvariantCulture));
        StartSequence(PostUrl(m_UserSaveReplay, postData, action));
    }

    public void LoadLevelData(string level, int index, Action<string>? action = null)
    {
        postData.Clear();
        postData.Add("GameName", GameName);
        postData.Add("Version", Host.Device.version);
        postData.Add("Level", level);
        postData.Add("Index", index.ToString(CultureInfo.InvariantCulture));
        StartSequence(PostUrl(m_UserLoadReplay, postData, action));
    }

    public void LoadRaceReplay(string level, int Index, Action<string>? action = null)
    {
        postData.Clear();
        postData.Add("GameName", GameName);
        postData.Add("Version", Host.Device.version);
        postData.Add("Level", level);
        postData.Add("Index", Index.ToString(CultureInfo.InvariantCulture));
        postData.Add("UserID", PrefsAds.UserID);
        StartSequence(PostUrl(userLoadRaceReplay, postData, action));
    }

    /// <summary>
    /// One request: the form is taken from the map at once, then the sequence waits for the reply. The reply is
    /// handled as it reaches the main thread, so a full-screen advert that holds the game's sequences still does not
    /// hold up a registration (events sent meanwhile would otherwise be dropped).
    /// </summary>
    public IEnumerator PostUrl(string url, IEnumerable<KeyValuePair<string, string>> map, Action<string>? action)
    {
        var poster = Host.Services.Require<IFormPoster>();
        if (poster is null)
        {
            yield break;
        }

        var op = poster.Post(url, map.ToList(), done =>
        {
            if (done.error.Length == 0)
            {
                action?.Invoke(done.text);
            }
            else
            {
                Host.Log.Error(done.error);
            }
        });
        if (op.dropped)
        {
            yield break;
        }

        yield return new WaitUntil(() => op.isDone);
    }

    /// <summary>A parameter map as text: key, ":", value, "," per entry, in order.</summary>
    public static string ParamText(IEnumerable<KeyValuePair<string, object>> dic)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var pair in dic)
        {
            sb.Append(pair.Key).Append(':').Append(TextOf(pair.Value)).Append(',');
        }

        return sb.ToString();
    }

    protected override void Awake()
    {
        instance = this;
        postData = new OrderedDictionary<string, string>(StringComparer.Ordinal);
        PrefsAds.Use(Host.Prefs);
        if (baseAddress.Length == 0)
        {
            // Optional: with no server link the forms go to relative addresses and the poster decides.
            baseAddress = Host.Services.Optional<GameServerLink>()?.BaseAddress ?? string.Empty;
        }

        m_UploadGameMoveDate = baseAddress + Gate + "UploadGameMoveDate";
        m_GetGameUser = baseAddress + Gate + "Get_game_user";
        m_Get_Level_AD = baseAddress + Gate + "Get_Level_AD";
        m_UserSaveReplay = baseAddress + Gate + "UserSaveReplay";
        m_UserLoadReplay = baseAddress + Gate + "UserLoadReplay2";
        userLoadRaceReplay = baseAddress + Gate + "UserLoadRaceReplay";
    }

    protected override void Start()
    {
        Invoke(nameof(SetGameUser), 0.7f);
        Invoke(nameof(GetAdvertisementData), 1f);
    }

    internal static void ResetForTests() => instance = null;

    private static string TextOf(object? value) => Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty;

    private static bool IsDecimalId(string data)
    {
        if (data.Length is 0 or > 19)
        {
            return false;
        }

        foreach (var ch in data)
        {
            if (ch is < '0' or > '9')
            {
                return false;
            }
        }

        return long.TryParse(data, NumberStyles.None, CultureInfo.InvariantCulture, out var id) && id > 0;
    }

    private bool TryReadInt(string text, out int value)
    {
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value))
        {
            return true;
        }

        Host.Log.Error("UpdataAdvertisementData: the advert-settings reply is not two whole numbers.");
        return false;
    }

    private void PostEvent(string moduleName, string eventName, string param, Action<string>? action)
    {
        postData.Clear();
        postData.Add("GameName", GameName);
        postData.Add("UserID", PrefsAds.UserID);
        postData.Add("ModuleName", moduleName);
        postData.Add("EventName", eventName);
        postData.Add("Param", param);
        postData.Add("Version", Host.Device.version);
        StartSequence(PostUrl(m_UploadGameMoveDate, postData, action));
    }
}
