/*
 * Gathers the figures from the host's form poster, advert network, settings and preferences.
 * Collect builds the ordered result and can be called alone; AddStats copies it into a caller's
 * dictionary. The services it requires are those ServicesInstaller.Install registers, so that must
 * run first.
 */
using Quindle.Game.Settings;
using Quindle.Platform;
using Quindle.Platform.Net;
using Quindle.Platform.Sdk;

namespace Quindle.Game.Services;

/// <summary>The services' share of the run statistics: user id, posts sent and failed, adverts shown by kind.</summary>
public sealed class ServicesStats : IStatsContributor
{
    private readonly GameHost _host;

    public ServicesStats(GameHost host)
    {
        _host = host;
    }

    /// <summary>
    /// Overwrites entries that already use one of these keys and leaves the others.
    /// </summary>
    public void AddStats(IDictionary<string, object> stats)
    {
        foreach (var pair in Collect(_host))
        {
            stats[pair.Key] = pair.Value;
        }
    }

    /// <summary>Keys in order: userId, postsSent, postsFailed, advertsShown (banner, interstitial, rewarded, appOpen).</summary>
    public static IReadOnlyDictionary<string, object> Collect(GameHost host)
    {
        var poster = host.Services.Require<IFormPoster>();
        var network = host.Services.Require<AdNetwork>();
        var appOpenId = host.Services.Require<GameSettings>().Adverts.AppOpenId;
        // App-open adverts are created as interstitials, so their count is taken out of that total
        // below: 5 interstitials shown, 1 of them app-open, gives 4 and 1.
        var appOpen = network?.ShownCount(appOpenId) ?? 0;
        var shown = new OrderedDictionary<string, int>(StringComparer.Ordinal)
        {
            ["banner"] = network?.ShownCount(AdFormat.Banner) ?? 0,
            ["interstitial"] = (network?.ShownCount(AdFormat.Interstitial) ?? 0) - appOpen,
            ["rewarded"] = network?.ShownCount(AdFormat.RewardedVideo) ?? 0,
            ["appOpen"] = appOpen,
        };
        return new OrderedDictionary<string, object>(StringComparer.Ordinal)
        {
            ["userId"] = host.Prefs.GetString("UserID", string.Empty),
            ["postsSent"] = poster?.PostsSent ?? 0,
            ["postsFailed"] = poster?.PostsFailed ?? 0,
            ["advertsShown"] = shown,
        };
    }
}
