/*
 * Drives the simulated advert network through loading, showing and closing for interstitials, a
 * rewarded video and a banner. Make builds a host, an initialised network and a runner at 60
 * frames a second. Each test subscribes to events, calls LoadAd, runs game time past the load
 * delay and then looks at the events and the overlay. Time passes only when the runner steps, so
 * the delays cost no real waiting and results do not depend on machine speed.
 */
using System.Numerics;
using Quindle.Platform.Input;
using Quindle.Platform.Scenes;
using Quindle.Platform.Sdk;

namespace Quindle.Platform.Tests.Sdk;

public sealed class AdNetworkTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The portrait size matters to the banner test, which computes its expected rectangle from 540
    /// by 960. Passing null leaves the network on its default options.
    /// </summary>
    private static (GameHost Host, AdNetwork Network, HeadlessRunner Run) Make(AdNetworkOptions? options = null)
    {
        var host = new GameHost(new HostOptions { ScreenSize = new Vector2(540, 960) });
        var network = new AdNetwork(host, options);
        network.Initialize("test-app");
        return (host, network, new HeadlessRunner(host, Frame));
    }

    [Fact]
    public void A_load_answers_after_its_delay_at_a_frame_start_and_never_inside_the_call()
    {
        var (_, network, run) = Make(new AdNetworkOptions { DefaultUnit = new AdUnitOptions { LoadDelaySeconds = 1f } });
        var ad = network.CreateInterstitial("unit-a");
        var loaded = 0;
        ad.OnAdLoaded += (_, _) => loaded++;

        ad.LoadAd(new AdRequest());
        Assert.Equal(0, loaded);
        // The checks at 0.9 s and 1.1 s stand a few frames either side of the 1 s delay, so
        // rounding in the sum of frame times cannot tip them.
        run.Seconds(0.9f);
        Assert.Equal(0, loaded);
        run.Seconds(0.2f);
        Assert.Equal(1, loaded);
        Assert.True(ad.IsLoaded());
    }

    [Fact]
    public void Per_unit_options_give_failures_with_a_message_and_loads_that_never_answer()
    {
        var options = new AdNetworkOptions();
        // A fill chance of 0 makes the failure certain instead of random, so the test can expect
        // exactly one message.
        options.Units["empty"] = new AdUnitOptions { FillChance = 0, LoadDelaySeconds = 0.5f, FailureMessage = "No fill." };
        options.Units["hang"] = new AdUnitOptions { NeverAnswers = true };
        var (_, network, run) = Make(options);
        var empty = network.CreateInterstitial("empty");
        var hang = network.CreateInterstitial("hang");
        var messages = new List<string>();
        var any = 0;
        empty.OnAdFailedToLoad += (_, e) => messages.Add(e.Message);
        // Success and failure raise the same counter, so zero after a minute of game time means
        // that neither answer came.
        hang.OnAdLoaded += (_, _) => any++;
        hang.OnAdFailedToLoad += (_, _) => any++;

        empty.LoadAd(new AdRequest());
        hang.LoadAd(new AdRequest());
        run.Seconds(60);

        Assert.Equal(new[] { "No fill." }, messages);
        Assert.Equal(0, any);
        Assert.False(empty.IsLoaded());
    }

    [Fact]
    public void An_open_interstitial_pauses_the_game_until_its_close_button_is_clicked()
    {
        var (host, network, run) = Make();
        var counter = host.CreateObject("counter").AddComponent<TickCounter>();
        var ad = network.CreateInterstitial("unit");
        var events = new List<string>();
        ad.OnAdOpening += (_, _) => events.Add("opening");
        ad.OnAdClosed += (_, _) => events.Add("closed");
        ad.LoadAd(new AdRequest());
        run.Seconds(1.1f);

        // The pause takes hold inside Show, before a frame runs. Showing also uses the ad up, so
        // IsLoaded turns false and another show needs another load.
        ad.Show();
        Assert.True(host.Paused);
        Assert.False(ad.IsLoaded());
        run.Frames(2);
        // The count is taken once the ad is open and compared a second later, which proves that
        // component updates stand still while the overlay's own countdown goes on.
        var ticks = counter.Ticks;
        Assert.Equal(new[] { "opening" }, events);

        run.Seconds(1f);
        Assert.Equal(ticks, counter.Ticks);
        Assert.False(network.Overlay!.CloseButton.gameObject.activeSelf);
        Assert.Equal("Close in 2", network.Overlay.CountdownText);

        // This brings the time since Show to a little over 3 s, past the end of the countdown that
        // read "Close in 2" after one second, so the button is now present.
        run.Seconds(2.1f);
        var close = network.Overlay.CloseButton;
        Assert.True(close.gameObject.activeInHierarchy);
        var input = new ScriptedInput();
        host.Input.Source = input;
        var at = host.Widgets.ToInput(close.Rect.ScreenRect.center);
        // The click arrives while the host is paused, so input and the overlay must keep working
        // then; otherwise the ad could not be closed and the game would stay frozen.
        input.Press(at);
        run.Frame();
        input.Release();
        run.Frame();

        Assert.False(host.Paused);
        Assert.Equal(new[] { "opening", "closed" }, events);
        run.Frames(3);
        Assert.True(counter.Ticks > ticks);
        Assert.Equal(1, network.ShownCount(AdFormat.Interstitial));
    }

    [Fact]
    public void A_rewarded_video_plays_then_completes_rewards_and_closes()
    {
        // Video and closing delay are short so that the stages can be told apart: at 3.5 s it
        // still plays, at 4.2 s it has completed and rewarded, and at 5.3 s it has closed itself,
        // 1 s after the end at 4 s.
        var (host, network, run) = Make(new AdNetworkOptions { VideoSeconds = 4, RewardType = "coins", RewardAmount = 10, AutoCloseSeconds = 1 });
        var video = network.RewardedVideo;
        var events = new List<string>();
        video.OnAdOpening += (_, _) => events.Add("opening");
        video.OnAdStarted += (_, _) => events.Add("started");
        video.OnAdCompleted += (_, _) => events.Add("completed");
        // The invariant culture keeps the amount's text the same on machines with other number
        // formats.
        video.OnAdRewarded += (_, r) => events.Add("rewarded " + r.Type + " " + r.Amount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        video.OnAdClosed += (_, _) => events.Add("closed");
        video.LoadAd(new AdRequest(), "video-unit");
        run.Seconds(1.1f);

        video.Show();
        run.Seconds(3.5f);
        Assert.Equal(new[] { "opening", "started" }, events);
        Assert.False(network.Overlay!.IsClosable);

        run.Seconds(0.7f);
        Assert.Equal(new[] { "opening", "started", "completed", "rewarded coins 10" }, events);
        // Completion and reward do not resume the game; that waits for the ad to close.
        Assert.True(host.Paused);

        run.Seconds(1.1f);
        Assert.Equal("closed", events[^1]);
        Assert.False(host.Paused);
        Assert.False(video.IsLoaded());
        Assert.Equal(1, network.ShownCount("video-unit"));
    }

    [Fact]
    public void The_banner_is_a_320_by_50_strip_on_the_bottom_edge_until_destroyed()
    {
        var (host, network, run) = Make();
        var banner = network.CreateBanner("banner", AdSize.Banner, AdPosition.Bottom);
        banner.LoadAd(new AdRequest());
        run.Seconds(1.1f);

        Assert.True(banner.IsOnScreen);
        run.Frame();
        var rect = banner.StripRect!.ScreenRect;
        // Both ratios are 1.5 here, so the strip is 480 by 75 pixels. Centred on x = 270 it runs
        // from 30 to 510, and its yMax of 960 is the bottom edge because y grows downwards.
        var scale = MathF.Min(540f / 360f, 960f / 640f);
        Assert.Equal(320 * scale, rect.width, 0.01f);
        Assert.Equal(50 * scale, rect.height, 0.01f);
        Assert.Equal(960f, rect.yMax, 0.01f);
        Assert.Equal(270f, rect.center.X, 0.01f);
        Assert.False(host.Paused);

        banner.Destroy();
        // Show after Destroy must have no effect: the banner stays off the screen and the shown
        // count stays at 1.
        banner.Show();
        run.Frame();
        Assert.False(banner.IsOnScreen);
        Assert.Equal(1, network.ShownCount(AdFormat.Banner));
    }

    /// <summary>
    /// Counts the updates it receives, so a number that stands still shows that the game is paused.
    /// </summary>
    private sealed class TickCounter : Component
    {
        public int Ticks { get; private set; }

        protected internal override void Update() => Ticks++;
    }
}
