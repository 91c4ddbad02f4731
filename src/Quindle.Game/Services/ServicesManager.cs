/*
 * Drives advert loading and showing through network events, per-frame budgets and delayed calls.
 * Start picks the platform's ids, then requests the interstitial, app-open, rewarded and banner
 * adverts. A failed interstitial or rewarded load moves on to the next id from its event handler,
 * while the loadInterstialOver and loadVideoOver flags keep a second request from starting a cycle
 * on top of a running one. The show methods report the attempt, show what is ready and arrange the
 * next load. Update counts down the budgets and polls the app-open advert, which has no event
 * handlers.
 */
using System.Globalization;
using Quindle.Game.Cameras;
using Quindle.Game.Settings;
using Quindle.Platform;
using Quindle.Platform.Device;
using Quindle.Platform.Scenes;
using Quindle.Platform.Sdk;

namespace Quindle.Game.Services;

/// <summary>
/// The ad service. Keeps one banner, one interstitial and the shared rewarded video loaded, trying each kind's unit
/// ids in order until one loads (a cycle always starts at the first id), with a 30-second budget per interstitial
/// and rewarded load cycle; on Android it shows one app-open interstitial in the first seconds after start. Shows are
/// reported to the game server as "Admob" events. Lives for the whole process on its persistent object.
/// </summary>
public sealed class ServicesManager : Component
{
    /// <summary>
    /// Set by the latest Awake and not cleared when the object goes, so callers should go through
    /// Live, which checks existence and host.
    /// </summary>
    public static ServicesManager? instance;

    /// <summary>True until the app-open interstitial has been shown: once per process.</summary>
    public static bool isOpenAd = true;

    /// <summary>
    /// The id fields down to rewardedVideoAdsIDIos are filled by ServicesObject while the object is
    /// inactive; they must be in place before Start reads them.
    /// </summary>
    public string appIDAndroid = string.Empty;
    public string appIDIos = string.Empty;
    public string bannerIDAndroid = string.Empty;
    public string bannerIDIos = string.Empty;
    public string[] interstitialID = [];
    public string[] interstitialIDIos = [];
    public string[] rewardedVideoAdsID = [];
    public string[] rewardedVideoAdsIDIos = [];

    /// <summary>
    /// Start copies the current platform's ids into appID and bannerID; the initialise methods read
    /// only these two.
    /// </summary>
    public string appID = string.Empty;
    public string bannerID = string.Empty;

    [NotCopied]
    public BannerView? bannerView;

    [NotCopied]
    public InterstitialAd? interstitial;

    [NotCopied]
    public InterstitialAd? interstitialOpen;

    [NotCopied]
    public RewardedVideoAd? rewardVideoAd;

    /// <summary>
    /// Lets click run once per rewarded cycle; RequestRewardedVideoAdAdmob clears it when it starts
    /// a new cycle.
    /// </summary>
    public bool isRewardAdded;
    /// <summary>
    /// Runs down only in frames where interstitialOpen exists and the app-open advert has not been
    /// shown, so off Android it keeps its starting value.
    /// </summary>
    public float openAdTime = AdvertPacing.AppOpenWindowSeconds;
    public float InterstiaTime = AdvertPacing.LoadBudgetSeconds;
    public float VideoTime = AdvertPacing.LoadBudgetSeconds;
    /// <summary>
    /// False while an interstitial cycle walks through its ids. It gates new requests and also
    /// tells Update whether to count the budget down.
    /// </summary>
    public bool loadInterstialOver = true;
    public int interstialId;
    public bool loadVideoOver = true;
    public int rewardedVideoId;
    /// <summary>
    /// Stays true after a success until a later cycle runs out of ids; ResetLoadVideo reads it to
    /// decide whether a retry is still needed.
    /// </summary>
    public bool isLoadSuccess;
    /// <summary>
    /// Guards the rewarded event subscriptions: the rewarded object is shared, so subscribing again
    /// would run each handler twice per event.
    /// </summary>
    public bool isOne = true;
    public DateTime lastNow;
    public bool interstitialWait;

    /// <summary>
    /// Replaced on every ShowRewardedVideoAdAdmob call, also by null, so a reward goes to the
    /// latest caller.
    /// </summary>
    [NotCopied]
    public Action? click;

    /// <summary>
    /// Every other platform, the editor included, falls to the iOS ids.
    /// </summary>
    private bool IsAndroid => Host.Device.platform == RuntimePlatform.Android;

    private string[] InterstitialIds => IsAndroid ? interstitialID : interstitialIDIos;

    private string[] RewardedIds => IsAndroid ? rewardedVideoAdsID : rewardedVideoAdsIDIos;

    // Optional: without a network (a host set up without adverts) every entry point does nothing.
    private AdNetwork? Network => Host.Services.Optional<AdNetwork>();

    /// <summary>The service of <paramref name="host"/>, if one is alive there.</summary>
    public static ServicesManager? Live(GameHost host) =>
        instance is { Exists: true } s && s.gameObject.Exists && ReferenceEquals(s.Host, host) ? s : null;

    // Start-up and loading.

    public void InitializeAdmob()
    {
        var network = Network;
        if (network is null)
        {
            Host.Log.Info("ServicesManager: no advertising network on this platform.");
            return;
        }

        // The network is initialised before anything is requested. The interstitial and app-open
        // requests repeat on each call, whereas the rewarded block below runs once.
        network.Initialize(appID);
        RequestInterstialAdmob();
        requestOpenAd();
        if (isOne)
        {
            isOne = false;
            isRewardAdded = false;
            rewardedVideoId = 0;
            rewardVideoAd = network.RewardedVideo;
            rewardVideoAd.OnAdLoaded += RewardedVideoAdAdmobSuccess;
            rewardVideoAd.OnAdFailedToLoad += RewardedVideoAdAdmobFailed;
            rewardVideoAd.OnAdRewarded += HandleRewardBasedVideoRewarded;
            rewardVideoAd.OnAdClosed += ClosedVideoRewarded;
            rewardVideoAd.OnAdOpening += OpeningVideoRewarded;
            rewardVideoAd.OnAdStarted += StartdVideoRewarded;
            rewardVideoAd.OnAdCompleted += CompletedVideoRewarded;
            rewardVideoAd.OnAdLeavingApplication += LeavingApplicationVideoRewarded;
            rewardVideoAd.LoadAd(new AdRequest(), UnitAt(RewardedIds, 0));
        }
    }

    public void InitializeBannerAdmob()
    {
        var network = Network;
        if (network is null)
        {
            return;
        }

        network.Initialize(appID);
        RequestBannerAdmob();
    }

    public void RequestBannerAdmob()
    {
        var network = Network;
        if (network is null)
        {
            return;
        }

        bannerView = network.CreateBanner(bannerID, AdSize.Banner, AdPosition.Bottom);
        bannerView.LoadAd(new AdRequest());
        Host.Log.Info("-------------RequestBannerAdmob---------------");
    }

    /// <summary>
    /// Refills the budget before testing the gate, so a call during a running cycle gives that
    /// cycle a fresh 30 seconds without restarting it.
    /// </summary>
    public void RequestInterstialAdmob()
    {
        Host.Log.Info("RequestInterstialAdmob...");
        InterstiaTime = AdvertPacing.LoadBudgetSeconds;
        if (!loadInterstialOver)
        {
            Host.Log.Info("InterstialIsLoading...");
            return;
        }

        loadInterstialOver = false;
        interstialId = 0;
        LoadInterstitialAt(interstialId);
    }

    /// <summary>
    /// Leaves interstialId at the id that loaded, so later logs and reports name it.
    /// </summary>
    public void InterstialAdmobSuccess(object? sender, EventArgs args)
    {
        Host.Log.Info("InterstialAdmob To Load Success----id=" + Text(interstialId));
        loadInterstialOver = true;
    }

    /// <summary>
    /// Walks to the next id. With three ids, failures at 0, 1 and 2 bring interstialId to 3, which
    /// closes the cycle; no retry is timed here, so loading resumes only when something requests it
    /// again.
    /// </summary>
    public void InterstialAdmobFailed(object? sender, AdFailedToLoadEventArgs failure)
    {
        Host.Log.Info("Interstitial Failed To Load ----id=" + Text(interstialId) + " args:" + failure.Message);
        interstialId++;
        if (interstialId >= InterstitialIds.Length)
        {
            Host.Log.Info("Interstitial return");
            loadInterstialOver = true;
            return;
        }

        LoadInterstitialAt(interstialId);
    }

    public void RequestRewardedVideoAdAdmob()
    {
        VideoTime = AdvertPacing.LoadBudgetSeconds;
        if (!loadVideoOver)
        {
            Host.Log.Info("VideoIsLoading...");
            return;
        }

        var network = Network;
        if (network is null)
        {
            return;
        }

        // These are reset only once the gate and the network check have passed, so a refused call
        // leaves the running cycle's id and reward flag alone.
        isRewardAdded = false;
        rewardedVideoId = 0;
        loadVideoOver = false;
        rewardVideoAd = network.RewardedVideo;
        rewardVideoAd.LoadAd(new AdRequest(), UnitAt(RewardedIds, 0));
    }

    public void RewardedVideoAdAdmobSuccess(object? sender, EventArgs args)
    {
        Host.Log.Info("RewardedVideoAdAdmob To Load Success----id=" + Text(rewardedVideoId));
        loadVideoOver = true;
        isLoadSuccess = true;
    }

    /// <summary>
    /// Tries the next id on the same cycle and budget. With two ids, a failure at 0 loads id 1, and
    /// a failure at 1 ends the cycle and queues ResetLoadVideo 30 seconds later.
    /// </summary>
    public void RewardedVideoAdAdmobFailed(object? sender, AdFailedToLoadEventArgs failure)
    {
        Host.Log.Info("RewardedVideoAdAdmob Failed To Load ----id=" + Text(rewardedVideoId) + " args:" + failure.Message);
        rewardedVideoId++;
        if (rewardedVideoId < RewardedIds.Length && Network is { } network)
        {
            rewardVideoAd = network.RewardedVideo;
            rewardVideoAd.LoadAd(new AdRequest(), RewardedIds[rewardedVideoId]);
            return;
        }

        Host.Log.Info("RewardedVideo return");
        isLoadSuccess = false;
        loadVideoOver = true;
        Invoke(nameof(ResetLoadVideo), AdvertPacing.RewardedRetrySeconds);
    }

    /// <summary>
    /// Runs after the retry delay; a load that succeeded in the meantime has set isLoadSuccess, and
    /// then nothing is requested.
    /// </summary>
    public void ResetLoadVideo()
    {
        if (!isLoadSuccess)
        {
            RequestRewardedVideoAdAdmob();
        }
    }

    /// <summary>
    /// Makes one attempt with a single id and attaches no handlers; Update asks the advert itself
    /// whether it has loaded.
    /// </summary>
    public void requestOpenAd()
    {
        if (!IsAndroid || Network is not { } network)
        {
            return;
        }

        interstitialOpen = network.CreateInterstitial(AppOpenUnitId());
        interstitialOpen.LoadAd(new AdRequest());
    }

    // Showing and pacing.

    public void ShowBannerAdmob()
    {
        bannerView?.Show();
        Host.Log.Info("------------------ShowBannerAdmob-----------");
    }

    public void DestroyBannerAdmob() => bannerView?.Destroy();

    /// <summary>
    /// "InterstitialAdmobShow" is reported for every call, "InterstitialAdmobSuccess" only when a
    /// loaded advert was shown. The closing request starts a new cycle, or merely refills the
    /// budget if one is still loading.
    /// </summary>
    public void ShowInterstitialAdmob()
    {
        lastNow = Host.Time.Now;
        Report("InterstitialAdmobShow", "interstialId=", interstialId);
        if (interstitial is not null && interstitial.IsLoaded())
        {
            Host.Log.Info("Interstitial was loaded succesfully! interstialId=" + Text(interstialId));
            interstitial.Show();
            Report("InterstitialAdmobSuccess", "interstialId=", interstialId);
        }

        RequestInterstialAdmob();
    }

    /// <summary>
    /// Works like ShowInterstitialAdmob behind a ten-second lock, and requests the next advert one
    /// second later instead of at once. After an accepted call at 0 s, a call at 4 s is dropped
    /// without a report. The lock is taken even if no advert is ready.
    /// </summary>
    public void ShowInterstitialAdmob2()
    {
        if (interstitialWait)
        {
            return;
        }

        interstitialWait = true;
        Invoke(nameof(InterstitialWait), AdvertPacing.LockedCallSeconds);
        lastNow = Host.Time.Now;
        Host.Log.Info("lastNow" + lastNow.ToString(CultureInfo.InvariantCulture));
        Report("InterstitialAdmobShow", "interstialId=", interstialId);
        if (interstitial is not null && interstitial.IsLoaded())
        {
            Host.Log.Info("Interstitial was loaded succesfully! interstialId=" + Text(interstialId));
            interstitial.Show();
            Report("InterstitialAdmobSuccess", "interstialId=", interstialId);
        }

        Invoke(nameof(RequestInterstialAdmob), 1f);
    }

    public void InterstitialWait() => interstitialWait = false;

    /// <summary>
    /// Measures from lastNow, which each accepted show call sets whether or not an advert appeared.
    /// A gap of 12 seconds is reported as "&gt;1"; 0.4 seconds, or exactly 1, as "&lt;1".
    /// </summary>
    public void ClosedInterstialAdmob(object? sender, EventArgs args)
    {
        var seconds = Math.Abs((lastNow - Host.Time.Now).TotalSeconds);
        Host.Log.Info("ClosedInterstialAdmob  time=" + seconds.ToString(CultureInfo.InvariantCulture));
        Report(seconds > 1.0 ? "ClosedInterstialAdmob>1" : "ClosedInterstialAdmob<1", "Time=", seconds);
    }

    /// <summary>
    /// Returns true when the advert was shown, not when the reward was earned; the reward arrives
    /// later through HandleRewardBasedVideoRewarded, which runs click. When nothing is loaded, it
    /// shows a toast, requests a load and returns false.
    /// </summary>
    public bool ShowRewardedVideoAdAdmob(Action? action = null)
    {
        click = action;
        // In the editor the action runs here at once, whether or not an advert is loaded.
        if (action is not null && Host.Device.platform == RuntimePlatform.Editor)
        {
            action();
        }

        Report("VideoAdAdmobShow", "rewardedVideoId=", rewardedVideoId);
        if (rewardVideoAd is null || !rewardVideoAd.IsLoaded())
        {
            ShowToast("Loding...", 1.5f);
            RequestRewardedVideoAdAdmob();
            return false;
        }

        Host.Log.Info("Rewarded was loaded succesfully! rewardedVideoId=" + Text(rewardedVideoId));
        rewardVideoAd.Show();
        Report("VideoAdAdmobSuccess", "rewardedVideoId=", rewardedVideoId);
        return true;
    }

    public void HandleRewardBasedVideoRewarded(object? sender, Reward reward)
    {
        Host.Log.Info("OnAdRewarded =   type=" + reward.Type + " Amount" + reward.Amount.ToString(CultureInfo.InvariantCulture));
        if (isRewardAdded)
        {
            return;
        }

        // Set before the callback, so a reward event raised from inside click cannot pay a second
        // time.
        isRewardAdded = true;
        click?.Invoke();
    }

    /// <summary>
    /// Loads the next video as soon as this one closes, which also re-arms isRewardAdded.
    /// </summary>
    public void ClosedVideoRewarded(object? sender, EventArgs args) => RequestRewardedVideoAdAdmob();

    public void StartdVideoRewarded(object? sender, EventArgs args) => Host.Log.Info("StartdVideoRewarded = " + Text(rewardedVideoId));

    public void OpeningVideoRewarded(object? sender, EventArgs args) => Host.Log.Info("OpeningVideoRewarded = " + Text(rewardedVideoId));

    public void CompletedVideoRewarded(object? sender, EventArgs args) => Host.Log.Info("CompletedVideoRewarded = " + Text(rewardedVideoId));

    public void LeavingApplicationVideoRewarded(object? sender, EventArgs args) => Host.Log.Info("LeavingApplicationVideoRewarded = " + Text(rewardedVideoId));

    internal static void ResetForTests()
    {
        instance = null;
        isOpenAd = true;
    }

    /// <summary>
    /// Gives lastNow a real time, so a close event before any show call does not measure from the
    /// default date.
    /// </summary>
    protected override void Awake()
    {
        instance = this;
        lastNow = Host.Time.Now;
    }

    protected override void Start()
    {
        Host.DontDestroyOnLoad(gameObject);
        Host.Device.targetFrameRate = 60;
        // Must come before the two initialise calls below, which hand appID and bannerID to the
        // network.
        if (IsAndroid)
        {
            appID = appIDAndroid;
            bannerID = bannerIDAndroid;
        }
        else
        {
            appID = appIDIos;
            bannerID = bannerIDIos;
        }

        InitializeAdmob();
        InitializeBannerAdmob();
    }

    protected override void Update()
    {
        var dt = Host.Time.deltaTime;
        InterstiaTime = AdvertPacing.BudgetLeft(InterstiaTime, !loadInterstialOver, dt);
        VideoTime = AdvertPacing.BudgetLeft(VideoTime, !loadVideoOver, dt);
        if (AdvertPacing.BudgetSpent(InterstiaTime))
        {
            // The gate has to open first; otherwise RequestInterstialAdmob would only refill the
            // budget and return. That refill also keeps this branch from running again next frame.
            loadInterstialOver = true;
            Host.Log.Info("InterstiaTime<=0");
            interstitial?.Destroy();
            RequestInterstialAdmob();
        }

        // Only opens the gate, with no restart: the next rewarded cycle waits for a show call, a
        // closed video or a queued retry. VideoTime stays spent until that request refills it.
        if (AdvertPacing.BudgetSpent(VideoTime))
        {
            loadVideoOver = true;
        }

        // Tests the window before subtracting the frame: with 0.01 s left and a 0.016 s frame, the
        // advert is still polled once, and the next frame finds the window negative.
        if (AdvertPacing.AppOpenMayShow(isOpenAd, openAdTime) && interstitialOpen is not null)
        {
            openAdTime -= dt;
            if (interstitialOpen.IsLoaded())
            {
                Host.Log.Info("------------成功--------");
                interstitialOpen.Show();
                isOpenAd = false;
            }
            else
            {
                Host.Log.Info("------------开屏失败--------");
            }
        }
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    // The scene data promises at least one id per array; an empty array still must not throw inside a tick.
    private static string UnitAt(string[] ids, int index) => index < ids.Length ? ids[index] : string.Empty;

    /// <summary>
    /// Falls back to the default advert settings when the host has no GameSettings registered.
    /// </summary>
    private string AppOpenUnitId() => (Host.Services.Optional<GameSettings>()?.Adverts ?? new AdvertSettings()).AppOpenId;

    private void LoadInterstitialAt(int index)
    {
        if (Network is not { } network)
        {
            // Closes the cycle when there is no network; left false, the flag would turn later
            // requests away.
            loadInterstialOver = true;
            return;
        }

        // Each id gets a new advert object, so the handlers are attached anew, and before LoadAd
        // so that no event of the load is missed.
        interstitial = network.CreateInterstitial(UnitAt(InterstitialIds, index));
        interstitial.OnAdLoaded += InterstialAdmobSuccess;
        interstitial.OnAdFailedToLoad += InterstialAdmobFailed;
        interstitial.OnAdClosed += ClosedInterstialAdmob;
        interstitial.LoadAd(new AdRequest());
    }

    /// <summary>
    /// Sends one key and value as an "Admob" event; without a live UrlController the event is
    /// dropped, not queued.
    /// </summary>
    private void Report(string eventName, string key, object value)
    {
        var map = new OrderedDictionary<string, object>(StringComparer.Ordinal) { [key] = value };
        UrlController.Live(Host)?.UploadGameMove("Admob", eventName, map);
    }

    /// <summary>
    /// Writes the message to the log when no toast is alive on this host.
    /// </summary>
    private void ShowToast(string message, float seconds)
    {
        if (Toast.Live(Host) is { } toast)
        {
            toast.ShowMessage(message, seconds);
        }
        else
        {
            Host.Log.Info(message);
        }
    }
}
