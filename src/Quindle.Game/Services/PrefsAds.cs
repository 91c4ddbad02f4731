using Quindle.Platform.Storage;

namespace Quindle.Game.Services;

/// <summary>
/// Process-wide cache of the online services' stored values: the game-server user id and name and the two advert
/// levels. Each is read from the preference store on first use; every write goes to the store and the cache at once.
/// The sentinels mark "not read yet", so a stored value equal to a sentinel is read again on every get.
/// </summary>
public static class PrefsAds
{
    private const string UserIdKey = "UserID";
    private const string UserNameKey = "UserName";
    private const string LoseAdLevelKey = "LoseAdLevel";
    private const string WinAdLevelKey = "WinAdLevel";

    private static PreferenceStore? store;
    private static string m_UserID = "-1";
    private static string userName = "-1";
    private static int m_LoseAdLevel = -1;
    private static int m_WinAdLevel = -1;

    public static string UserID
    {
        get
        {
            if (m_UserID == "-1")
            {
                m_UserID = store?.GetString(UserIdKey, string.Empty) ?? string.Empty;
            }

            return m_UserID;
        }

        set
        {
            store?.SetString(UserIdKey, value);
            m_UserID = value;
        }
    }

    public static string UserName
    {
        get
        {
            if (userName == "-1")
            {
                userName = store?.GetString(UserNameKey, string.Empty) ?? string.Empty;
            }

            return userName;
        }

        set
        {
            store?.SetString(UserNameKey, value);
            userName = value;
        }
    }

    public static int LoseAdLevel
    {
        get
        {
            if (m_LoseAdLevel == -1)
            {
                m_LoseAdLevel = store?.GetInt(LoseAdLevelKey, 5) ?? 5;
            }

            return m_LoseAdLevel;
        }

        set
        {
            store?.SetInt(LoseAdLevelKey, value);
            m_LoseAdLevel = value;
        }
    }

    public static int WinAdLevel
    {
        get
        {
            if (m_WinAdLevel == -1)
            {
                m_WinAdLevel = store?.GetInt(WinAdLevelKey, 4) ?? 4;
            }

            return m_WinAdLevel;
        }

        set
        {
            store?.SetInt(WinAdLevelKey, value);
            m_WinAdLevel = value;
        }
    }

    /// <summary>
    /// Binds the cache to the store of the running game. A different store (a new host, as in tests) starts the cache
    /// afresh, so values of one game never leak into another.
    /// </summary>
    public static void Use(PreferenceStore preferences)
    {
        if (ReferenceEquals(store, preferences))
        {
            return;
        }

        store = preferences;
        ClearCache();
    }

    internal static void ResetForTests()
    {
        store = null;
        ClearCache();
    }

    private static void ClearCache()
    {
        m_UserID = "-1";
        userName = "-1";
        m_LoseAdLevel = -1;
        m_WinAdLevel = -1;
    }
}
