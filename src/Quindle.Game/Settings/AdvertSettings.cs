using Quindle.Platform.Sdk;

namespace Quindle.Game.Settings;

/// <summary>
/// Advertising identifiers per platform and the stand-in network's behaviour. The defaults are obviously fake test
/// ids; a build supplies its own through the settings file.
/// </summary>
public sealed class AdvertSettings
{
    public string AppIdAndroid { get; set; } = "test-app-0000000000000000~0000000001";

    public string AppIdIos { get; set; } = "test-app-0000000000000000~0000000002";

    public string BannerIdAndroid { get; set; } = "test-pub-0000000000000000/1000000001";

    public string BannerIdIos { get; set; } = "test-pub-0000000000000000/2000000001";

    /// <summary>Interstitial unit ids on Android, in the order they are tried.</summary>
    public string[] InterstitialIdsAndroid { get; set; } =
        ["test-pub-0000000000000000/1000000002", "test-pub-0000000000000000/1000000003", "test-pub-0000000000000000/1000000004"];

    public string[] InterstitialIdsIos { get; set; } =
        ["test-pub-0000000000000000/2000000002", "test-pub-0000000000000000/2000000003", "test-pub-0000000000000000/2000000004"];

    /// <summary>Rewarded-video unit ids on Android, in the order they are tried.</summary>
    public string[] RewardedIdsAndroid { get; set; } =
        ["test-pub-0000000000000000/1000000005", "test-pub-0000000000000000/1000000006"];

    public string[] RewardedIdsIos { get; set; } =
        ["test-pub-0000000000000000/2000000005", "test-pub-0000000000000000/2000000006"];

    /// <summary>The app-open interstitial's unit id (a 16-digit publisher number, a slash, a 10-digit unit number).</summary>
    public string AppOpenId { get; set; } = "test-pub-0000000000000000/1000000007";

    /// <summary>How the desktop's stand-in network answers (fill chance and delay per unit id, card timings).</summary>
    public AdNetworkOptions Network { get; set; } = new();
}
