/*
 * Checks what showing an advert brings about: events posted to the server, the host's pause, the
 * reward action, the toast when nothing is loaded, and the components that pass calls on to the
 * service. Many tests start from Ready, which hands over a service whose first adverts have
 * loaded; those that need an unanswered load or no service build their own host. Results are read
 * from the recorded posts, the host's log and the network's show counts.
 */
using Quindle.Game.Cameras;
using Quindle.Game.Services;
using Quindle.Platform;
using Quindle.Platform.Device;
using Quindle.Platform.Sdk;
using Quindle.Platform.Timing;
using Quindle.Platform.Widgets;
using static Quindle.Game.Tests.Services.ServicesKit;

namespace Quindle.Game.Tests.Services;

public sealed class AdServiceShowingTests
{
    public AdServiceShowingTests() => ResetStatics();

    /// <summary>
    /// Sets up network and client before the service, which loads and posts through them, then runs
    /// 1.5 s so that the first loads can answer. The manual clock lets a test choose how long an
    /// advert was open, and adverts close by themselves after 0.5 s.
    /// </summary>
    private static (GameHost Host, ManualClock Clock, ServicesManager Service, RecordingPoster Poster, AdNetwork Network, HeadlessRunner Run) Ready(
        RuntimePlatform platform = RuntimePlatform.Android)
    {
        var clock = new ManualClock(new DateTime(2025, 3, 1, 9, 0, 0));
        var host = Host(platform, clock);
        var network = Network(host, o => o.AutoCloseSeconds = 0.5f);
        var (_, poster) = Client(host);
        var service = Service(host);
        var run = new HeadlessRunner(host, Frame);
        run.Seconds(1.5f);
        return (host, clock, service, poster, network, run);
    }

    [Fact]
    public void Two_interstitial_calls_in_a_row_show_one_advert_and_report_both_calls()
    {
        var (host, _, service, poster, network, _) = Ready();
        Assert.True(service.interstitial!.IsLoaded());
        var shown = service.interstitial;

        service.ShowInterstitialAdmob();
        // Showing puts the next advert in the field at once. It has not loaded yet when the second
        // call comes, so that call posts its Show event without a Success.
        Assert.NotSame(shown, service.interstitial);
        // Moves the budget away from 30 so that its renewal by the second call can be seen.
        service.InterstiaTime = 12f;
        service.ShowInterstitialAdmob();

        Assert.Equal(new[] { "InterstitialAdmobShow", "InterstitialAdmobSuccess", "InterstitialAdmobShow" }, poster.Events);
        Assert.Equal("interstialId=:0,", RecordingPoster.Field(poster.Posts.First(p => p.Url.EndsWith("UploadGameMoveDate", StringComparison.Ordinal)).Fields, "Param"));
        Assert.Equal(1, Count(host, "Interstitial was loaded succesfully! interstialId=0"));
        Assert.Equal(30f, service.InterstiaTime);
        Assert.Equal(1, network.ShownCount(AdFormat.Interstitial));
        Assert.True(host.Paused);
    }

    [Fact]
    public void The_locked_interstitial_call_ignores_calls_within_ten_seconds_of_an_accepted_one()
    {
        var host = Host();
        // An advert that never loads keeps the screen free, so each accepted call leaves exactly
        // one Show event.
        Network(host, o => o.Units["int-0"] = new AdUnitOptions { NeverAnswers = true });
        var (_, poster) = Client(host);
        var service = Service(host);
        var run = new HeadlessRunner(host, Frame);
        run.Frames(2);

        // The calls come at 0, 5 and 11 s. The second is dropped and must not extend the lock:
        // counted from 5 s, the third would be only 6 s later and be dropped too, leaving one
        // event and not two.
        service.ShowInterstitialAdmob2();
        run.Seconds(5f);
        service.ShowInterstitialAdmob2();
        run.Seconds(6f);
        service.ShowInterstitialAdmob2();

        Assert.Equal(2, poster.Events.Count(e => e == "InterstitialAdmobShow"));
    }

    /// <summary>
    /// Exactly one second still reports as &lt;1; only more than that gives &gt;1.
    /// </summary>
    [Theory]
    [InlineData(0.4, "ClosedInterstialAdmob<1")]
    [InlineData(1.0, "ClosedInterstialAdmob<1")]
    [InlineData(1.5, "ClosedInterstialAdmob>1")]
    public void A_closed_interstitial_reports_how_long_it_stayed_open(double seconds, string expected)
    {
        var (host, clock, service, poster, _, run) = Ready();
        service.ShowInterstitialAdmob();
        clock.Advance(TimeSpan.FromSeconds(seconds));

        // Calls the handler directly with no frame in between, so the reported time is just what
        // the clock was advanced by.
        service.ClosedInterstialAdmob(null, EventArgs.Empty);

        var post = poster.Posts[^1].Fields;
        Assert.Equal(expected, RecordingPoster.Field(post, "EventName"));
        Assert.Equal("Time=:" + seconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + ",", RecordingPoster.Field(post, "Param"));
        Assert.True(host.Log.Contains("ClosedInterstialAdmob  time=" + seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void A_closed_interstitial_on_screen_reaches_the_handler_through_the_network()
    {
        var (host, clock, service, poster, _, run) = Ready();
        service.ShowInterstitialAdmob();
        clock.Advance(TimeSpan.FromSeconds(4));

        // Nothing calls the handler by hand here: the network closes the advert itself, which must
        // both post the event and lift the pause.
        run.Seconds(4.5f);
        Assert.False(host.Paused);
        Assert.Equal("ClosedInterstialAdmob>1", poster.Events.Last());
    }

    [Fact]
    public void A_rewarded_video_grants_its_action_once_however_often_the_network_rewards()
    {
        var (host, _, service, poster, network, run) = Ready();
        var granted = 0;

        Assert.True(service.ShowRewardedVideoAdAdmob(() => granted++));
        run.Seconds(5.2f);
        Assert.Equal(1, granted);
        // The network has already rewarded once during the run. This second report is logged as
        // well, hence two log lines, but the action has been used up.
        service.HandleRewardBasedVideoRewarded(null, new Reward("coins", 10));
        run.Seconds(2f);

        Assert.Equal(1, granted);
        Assert.False(host.Paused);
        Assert.Equal(2, Count(host, "OnAdRewarded =   type=coins Amount10"));
        Assert.Equal(new[] { "VideoAdAdmobShow", "VideoAdAdmobSuccess" }, poster.Events.Where(e => e.StartsWith("Video", StringComparison.Ordinal)));
        Assert.Equal(1, Count(host, "OpeningVideoRewarded = 0"));
        Assert.Equal(1, Count(host, "StartdVideoRewarded = 0"));
        Assert.Equal(1, Count(host, "CompletedVideoRewarded = 0"));
        Assert.Equal(1, network.ShownCount(AdFormat.RewardedVideo));
    }

    [Fact]
    public void A_reward_reported_after_the_close_is_still_granted_once()
    {
        var (_, _, service, _, _, _) = Ready();
        var granted = 0;
        service.ShowRewardedVideoAdAdmob(() => granted++);

        // No frame runs, so the only rewards are the two below. The close must leave the action
        // waiting for the first of them, and that one must use it up.
        service.ClosedVideoRewarded(null, EventArgs.Empty);
        service.HandleRewardBasedVideoRewarded(null, new Reward("coins", 10));
        service.HandleRewardBasedVideoRewarded(null, new Reward("coins", 10));

        Assert.Equal(1, granted);
    }

    /// <summary>
    /// In the editor the action runs even though nothing is loaded, yet the call still returns
    /// false; on Android it does not run.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Android, 0)]
    [InlineData(RuntimePlatform.Editor, 1)]
    public void A_rewarded_call_with_nothing_loaded_shows_the_loading_toast_and_returns_false(RuntimePlatform platform, int granted)
    {
        var host = Host(platform);
        Network(host, o => { o.Units["vid-0"] = new AdUnitOptions { NeverAnswers = true }; });
        Client(host);
        var toast = ToastKit.Make(host);
        var service = Service(host);
        new HeadlessRunner(host, Frame).Seconds(1.5f);
        var runs = 0;

        Assert.False(service.ShowRewardedVideoAdAdmob(() => runs++));

        Assert.Equal(granted, runs);
        Assert.True(toast.isShowing);
        Assert.Equal("Loding...", toast.messageTransform!.GetComponent<TextLabel>()!.text);
        // The call also starts a new timed load, which is still waiting for its answer.
        Assert.False(service.loadVideoOver);
    }

    [Fact]
    public void After_the_banner_is_destroyed_showing_it_logs_but_shows_nothing()
    {
        var (host, _, service, _, _, run) = Ready(RuntimePlatform.IPhonePlayer);
        Assert.True(service.bannerView!.IsOnScreen);

        service.DestroyBannerAdmob();
        service.ShowBannerAdmob();
        run.Frame();

        Assert.False(service.bannerView.IsOnScreen);
        // The show call is logged, but the request line stays at one, so no new banner is asked
        // for in place of the destroyed one.
        Assert.Equal(1, Count(host, "------------------ShowBannerAdmob-----------"));
        Assert.Equal(1, Count(host, "-------------RequestBannerAdmob---------------"));
    }

    [Fact]
    public void Entry_points_do_nothing_without_the_ad_service()
    {
        var host = Host();
        Network(host);
        var (_, poster) = Client(host);
        var entry = host.CreateObject("Menu").AddComponent<AdmobPlayCtrl>();

        // The network and the client are there but no service, so the calls must end without a
        // post or an error.
        entry.ShowIn();
        entry.ShowBanner();
        entry.ShowVideo();
        new HeadlessRunner(host, Frame).Frames(3);

        Assert.Same(entry, AdmobPlayCtrl.instance);
        Assert.Empty(poster.Posts);
        Assert.Equal(0, host.Log.ErrorCount);
    }

    [Fact]
    public void Entry_points_forward_to_the_service_and_a_video_from_them_grants_nothing()
    {
        var (host, _, service, poster, network, run) = Ready();
        var entry = host.CreateObject("Zipline").AddComponent<ADPlayCtrl>();

        entry.ShowVideo();
        run.Seconds(7f);
        // The entry point passes no action, so the reward is logged and nothing is left waiting.
        Assert.Null(service.click);
        Assert.True(host.Log.Contains("OnAdRewarded =   type=coins"));
        Assert.Equal(1, network.ShownCount(AdFormat.RewardedVideo));

        entry.ShowIn();
        Assert.Contains("InterstitialAdmobShow", poster.Events);

        host.Destroy(service.gameObject);
        run.Frame();
        // Counted after the frame that follows the destruction, so only a post made by the next
        // call could change it.
        var posts = poster.Posts.Count;
        entry.ShowIn();
        Assert.Equal(posts, poster.Posts.Count);
    }
}
