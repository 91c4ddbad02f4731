using Quindle.Game.Settings;
using Quindle.Platform.Scenes;
using Quindle.Platform.Sdk;

namespace Quindle.Game.Services;

/// <summary>
/// Starts install attribution when its object starts, naming its own object as the receiver of the callbacks. The
/// developer key comes from the settings and is never logged.
/// </summary>
public sealed class StartUp : Component
{
    public string getTrackwellId() => Host.Services.Require<AttributionTracker>().GetAttributionId() ?? string.Empty;

    public void purchase()
    {
        Host.Services.Require<AttributionTracker>().TrackRichEvent("af_purchase", new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["af_currency"] = "USD",
            ["af_revenue"] = "0.99",
            ["af_quantity"] = "1",
        });
    }

    protected override void Start()
    {
        var tracker = Host.Services.Require<AttributionTracker>();
        var settings = Host.Services.Require<GameSettings>().Attribution;
        tracker.SetDeveloperKey(settings.DeveloperKey);
        tracker.SetAppId(settings.AppId);
        tracker.Init(settings.DeveloperKey, gameObject.name);
    }
}
