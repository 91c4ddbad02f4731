namespace Quindle.Game.Services;

/// <summary>
/// How the ad service paces its adverts: each interstitial or rewarded load cycle has a budget counted down
/// only while it loads (once spent, the cycle is over and the interstitial starts again); a rewarded cycle whose
/// every id failed is retried once; the locked interstitial call ignores calls for a while after one it
/// accepted; the app-open advert may show only within its window after start, and once per process.
/// </summary>
public static class AdvertPacing
{
    public const float LoadBudgetSeconds = 30f;

    /// <summary>After every rewarded id failed, the cycle is tried once more this much later unless a load succeeded.</summary>
    public const float RewardedRetrySeconds = 30f;

    public const float LockedCallSeconds = 10f;

    public const float AppOpenWindowSeconds = 7f;

    /// <summary>The budget left after a frame of <paramref name="deltaTime"/>; it stands still while nothing loads.</summary>
    public static float BudgetLeft(float left, bool loading, float deltaTime) => loading ? left - deltaTime : left;

    public static bool BudgetSpent(float left) => left <= 0f;

    /// <summary>Whether the app-open advert may still show; a window left of exactly zero still gets its check.</summary>
    public static bool AppOpenMayShow(bool notShownYet, float windowLeft) => notShownYet && windowLeft >= 0f;
}
