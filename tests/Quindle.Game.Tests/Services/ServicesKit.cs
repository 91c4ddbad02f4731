using Quindle.Game.Cameras;
using Quindle.Game.Services;
using Quindle.Platform;
using Quindle.Platform.Device;
using Quindle.Platform.Net;
using Quindle.Platform.Scenes;
using Quindle.Platform.Sdk;
using Quindle.Platform.Timing;

namespace Quindle.Game.Tests.Services;

/// <summary>Hosts, an ad service wired to the stand-in network, and a poster that records instead of sending.</summary>
internal static class ServicesKit
{
    public const float Frame = 1f / 60f;

    public static readonly string[] Interstitials = ["int-0", "int-1", "int-2"];
    public static readonly string[] Rewarded = ["vid-0", "vid-1"];

    /// <summary>Class-wide state of the services outlives a host; every test starts from a clean slate.</summary>
    public static void ResetStatics()
    {
        PrefsAds.ResetForTests();
        ServicesManager.ResetForTests();
        UrlController.ResetForTests();
        Toast.ResetForTests();
        Quindle.Game.Cameras.Timer.ResetForTests();
        ADPlayCtrl.ResetForTests();
        AdmobPlayCtrl.ResetForTests();
        OpenAD.ResetForTests();
    }

    public static GameHost Host(RuntimePlatform platform = RuntimePlatform.Android, ManualClock? clock = null) =>
        new(new HostOptions { Platform = platform, Clock = clock ?? new ManualClock(new DateTime(2025, 3, 1, 9, 0, 0)), DeviceId = "device-1" });

    public static AdNetwork Network(GameHost host, Action<AdNetworkOptions>? configure = null)
    {
        var options = new AdNetworkOptions();

        // The app-open advert would cover the first seconds of every Android test; tests that want it say so.
        options.Units[new Settings.AdvertSettings().AppOpenId] = new AdUnitOptions { NeverAnswers = true };
        configure?.Invoke(options);
        var network = new AdNetwork(host, options);
        host.Services.Add(network);
        return network;
    }

    public static ServicesManager Service(GameHost host)
    {
        var o = host.CreateObject("GameServices");
        o.SetActive(false);
        var s = o.AddComponent<ServicesManager>();
        s.appIDAndroid = "app";
        s.appIDIos = "app-ios";
        s.bannerIDAndroid = "banner";
        s.bannerIDIos = "banner-ios";
        s.interstitialID = Interstitials;
        s.interstitialIDIos = Interstitials;
        s.rewardedVideoAdsID = Rewarded;
        s.rewardedVideoAdsIDIos = Rewarded;
        o.SetActive(true);
        return s;
    }

    /// <summary>A registered game-server client on its own object that records every form instead of posting it.</summary>
    public static (UrlController Client, RecordingPoster Poster) Client(GameHost host, bool registered = true)
    {
        var poster = new RecordingPoster();
        host.Services.Add<IFormPoster>(poster);
        var o = host.CreateObject("Client");
        var client = o.AddComponent<UrlController>();
        if (registered)
        {
            PrefsAds.UserID = "7";
        }

        return (client, poster);
    }

    public static int Count(GameHost host, string line) => host.Log.Count(line);

    public static bool AnyLine(GameHost host, string start) => host.Log.Lines.Any(l => l.Text.StartsWith(start, StringComparison.Ordinal));

    /// <summary>A host whose game-server client talks to a real server; each post is answered within its frame.</summary>
    public static (GameHost Host, UrlController Client, HttpFormPoster Poster) LiveClient(string baseAddress, RuntimePlatform platform = RuntimePlatform.Android, string device = "device-1")
    {
        var host = new GameHost(new HostOptions { Platform = platform, DeviceId = device });
        var poster = new HttpFormPoster(host.MainThread, new HttpFormPosterOptions { TimeoutSeconds = 2, AnswerWithinFrame = true });
        host.Services.Add<IFormPoster>(poster);
        host.Services.Add(new GameServerLink(baseAddress));
        var client = host.CreateObject("GameServices").AddComponent<UrlController>();
        return (host, client, poster);
    }

    /// <summary>Steps frames until the condition holds; each post is answered before the frame after it.</summary>
    public static bool PumpUntil(GameHost host, Func<bool> condition, float gameSeconds = 10f) =>
        new HeadlessRunner(host, Frame).Until(condition, gameSeconds);
}
