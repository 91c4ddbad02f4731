using System.Numerics;
using System.Runtime.CompilerServices;
using Quindle.Game.Cameras;
using Quindle.Game.Settings;
using Quindle.Platform;
using Quindle.Platform.Animation;
using Quindle.Platform.Device;
using Quindle.Platform.Rendering;
using Quindle.Platform.Scenes;
using Quindle.Platform.Widgets;

namespace Quindle.Game.Services;

/// <summary>
/// Builds the persistent object that carries the online services (ad service, game-server client, attribution,
/// notifications, purchase catalogue) and the toast. Made once per host; it survives every scene load, so both the
/// boot scene and the zipline host scene may ask for it.
/// </summary>
public static class ServicesObject
{
    public const string ObjectName = "GameServices";

    private static readonly ConditionalWeakTable<GameHost, GameObject> Made = new();

    public static GameObject EnsureCreated(GameHost host, GameSettings settings)
    {
        if (Made.TryGetValue(host, out var existing) && existing.Exists)
        {
            return existing;
        }

        if (host.Services.Optional<GameSettings>() is null)
        {
            host.Services.Add(settings);
        }

        // Built inactive so every component's scene data is in place before its creation step runs.
        var root = host.CreateObject(ObjectName);
        root.SetActive(false);

        root.AddComponent<UrlController>();
        var ads = root.AddComponent<ServicesManager>();
        var a = settings.Adverts;
        ads.appIDAndroid = a.AppIdAndroid;
        ads.appIDIos = a.AppIdIos;
        ads.bannerIDAndroid = a.BannerIdAndroid;
        ads.bannerIDIos = a.BannerIdIos;
        ads.interstitialID = [.. a.InterstitialIdsAndroid];
        ads.interstitialIDIos = [.. a.InterstitialIdsIos];
        ads.rewardedVideoAdsID = [.. a.RewardedIdsAndroid];
        ads.rewardedVideoAdsIDIos = [.. a.RewardedIdsIos];
        root.AddComponent<StartUp>();
        root.AddComponent<TrackwellTrackerCallbacks>();
        if (settings.Notifications.Enabled)
        {
            root.AddComponent<NotificationManger>();
        }

        root.AddComponent<Purchaser>();
        root.AddComponent<OpenAD>();
        BuildToast(host, root);

        host.DontDestroyOnLoad(root);
        root.SetActive(true);
        Made.AddOrUpdate(host, root);
        return root;
    }

    private static void BuildToast(GameHost host, GameObject root)
    {
        var canvasObject = host.CreateObject("ToastCanvas", root);
        canvasObject.AddComponent<Canvas>().sortingOrder = 1100;

        var toastObject = host.CreateObject("Toast", canvasObject);
        toastObject.AddComponent<WidgetRect>().Stretch();
        toastObject.AddComponent<Animator>();

        var background = host.CreateObject("Background", toastObject);
        var backgroundRect = background.AddComponent<WidgetRect>();
        backgroundRect.Anchor(new Vector2(0.5f, 0.78f), Vector2.Zero, new Vector2(400, 120), new Vector2(0.5f, 0.5f));
        var image = background.AddComponent<Image>();
        image.color = new Color(0.08f, 0.1f, 0.16f, 0.85f);
        image.cornerRadius = 60;
        image.raycastTarget = false;

        var message = host.CreateObject("Message", background);
        var messageRect = message.AddComponent<WidgetRect>();
        messageRect.Stretch();
        var label = message.AddComponent<TextLabel>();
        label.fontSize = 56;
        label.color = Color.White;
        label.raycastTarget = false;

        var toast = toastObject.AddComponent<Toast>();
        toast.backgroundTransform = backgroundRect;
        toast.messageTransform = messageRect;
    }

    /// <summary>"QuindleAndroid" on Android, "QuindleIos" elsewhere: the game name the server knows this build by.</summary>
    public static string GameName(GameHost host) => host.Device.platform == RuntimePlatform.Android ? "QuindleAndroid" : "QuindleIos";
}
