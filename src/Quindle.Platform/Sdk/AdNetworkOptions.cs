namespace Quindle.Platform.Sdk;

/// <summary>Behaviour of the stand-in advertising network. The defaults fill every load after about a second.</summary>
public sealed class AdNetworkOptions
{
    /// <summary>Used for every unit without its own entry in <see cref="Units"/>.</summary>
    public AdUnitOptions DefaultUnit { get; set; } = new();

    /// <summary>Per ad-unit id behaviour.</summary>
    public Dictionary<string, AdUnitOptions> Units { get; set; } = new(StringComparer.Ordinal);

    /// <summary>Seconds an interstitial stays on screen before its close button appears.</summary>
    public float InterstitialCloseDelaySeconds { get; set; } = 3f;

    /// <summary>Seconds a rewarded video plays before it completes, rewards and can be closed.</summary>
    public float VideoSeconds { get; set; } = 5f;

    public string RewardType { get; set; } = "coins";

    public double RewardAmount { get; set; } = 10;

    /// <summary>
    /// When above 0, a full-screen advert closes itself this many seconds after it became closable, as if the player
    /// tapped close (unattended runs). 0 waits for the player.
    /// </summary>
    public float AutoCloseSeconds { get; set; }

    /// <summary>Seed of the fill draws, kept apart from the game's random source.</summary>
    public int Seed { get; set; } = 20240601;

    public AdUnitOptions For(string unitId) => Units.TryGetValue(unitId, out var u) ? u : DefaultUnit;
}
