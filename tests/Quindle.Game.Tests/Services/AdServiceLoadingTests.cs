/*
 * Checks how the ad service loads interstitials, rewarded videos and the app-open interstitial:
 * the walk through the ids, load budgets, retries and the window for showing. A test makes the
 * host, then a network with chosen answers per unit, then the service, and steps frames. The
 * network comes first because the service starts loading without being asked. Results are read
 * from counted log lines, the service's public fields and the network's counters.
 */
using Quindle.Game.Services;
using Quindle.Platform;
using Quindle.Platform.Device;
using Quindle.Platform.Sdk;
using static Quindle.Game.Tests.Services.ServicesKit;

namespace Quindle.Game.Tests.Services;

public sealed class AdServiceLoadingTests
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so this clears static state such as
    /// ServicesManager.isOpenAd before each one; otherwise the result would depend on test order.
    /// </summary>
    public AdServiceLoadingTests() => ResetStatics();

    /// <summary>
    /// Sets how one ad unit answers: a chance of 0 gives no fill, 1 a sure fill, after one second
    /// unless told otherwise. With hang set no answer comes, whatever the chance. Units not set
    /// here keep the network's own behaviour.
    /// </summary>
    private static void Fill(AdNetworkOptions o, string unit, double chance, float delay = 1f, bool hang = false) =>
        o.Units[unit] = new AdUnitOptions { FillChance = chance, LoadDelaySeconds = delay, NeverAnswers = hang };

    [Fact]
    public void Every_interstitial_id_failing_walks_the_waterfall_once_then_waits_for_the_next_request()
    {
        var host = Host();
        Network(host, o => { foreach (var id in Interstitials) { Fill(o, id, 0); } });
        var service = Service(host);
        var run = new HeadlessRunner(host, Frame);

        // Three ids failing one after another, a second each, take about 3 s, so 4 s covers the
        // whole walk.
        run.Seconds(4f);
        var lines = host.Log.Lines.Select(l => l.Text).Where(t => t.StartsWith("Interstitial", StringComparison.Ordinal)).ToList();
        Assert.Equal(
            new[]
            {
                "Interstitial Failed To Load ----id=0 args:No fill.",
                "Interstitial Failed To Load ----id=1 args:No fill.",
                "Interstitial Failed To Load ----id=2 args:No fill.",
                "Interstitial return",
            },
            lines);
        Assert.True(service.loadInterstialOver);
        // The index ends one past the last id, 2, which marks the walk as used up.
        Assert.Equal(3, service.interstialId);

        // No load runs, so the budget stands still and nothing is retried.
        var budget = service.InterstiaTime;
        // Longer than a full budget of 30 s, so a budget that kept counting would run out here and
        // show up.
        run.Seconds(40f);
        Assert.Equal(budget, service.InterstiaTime);
        Assert.Equal(1, Count(host, "Interstitial return"));
    }

    [Fact]
    public void A_request_during_a_load_only_renews_its_budget_and_a_success_keeps_its_index_until_the_next_cycle()
    {
        var host = Host();
        Network(host, o => { Fill(o, "int-0", 0); Fill(o, "int-1", 0); });
        var service = Service(host);
        var run = new HeadlessRunner(host, Frame);
        // Half a second in, the first load of one second is still running, so the next request
        // falls in the middle of it.
        run.Seconds(0.5f);

        service.RequestInterstialAdmob();
        Assert.Equal(30f, service.InterstiaTime);
        Assert.Equal(1, Count(host, "InterstialIsLoading..."));
        // The service's own first request and this one both log the line, though only the first
        // started a load.
        Assert.Equal(2, Count(host, "RequestInterstialAdmob..."));

        run.Seconds(3.5f);
        Assert.Equal(1, Count(host, "InterstialAdmob To Load Success----id=2"));
        Assert.Equal(2, service.interstialId);

        // After a success the index stays at 2 until this request sets it back to 0 at once; id 0
        // then fails a second time within 1.2 s.
        service.RequestInterstialAdmob();
        Assert.Equal(0, service.interstialId);
        run.Seconds(1.2f);
        Assert.Equal(2, Count(host, "Interstitial Failed To Load ----id=0 args:No fill."));
    }

    [Fact]
    public void A_hanging_interstitial_load_is_destroyed_after_30_seconds_and_the_cycle_restarts_at_the_first_id()
    {
        var host = Host();
        var network = Network(host, o => Fill(o, "int-0", 1, hang: true));
        var service = Service(host);
        var run = new HeadlessRunner(host, Frame);
        run.Frames(2);
        // Kept so that the old advert can be checked after the service has put a new one in its
        // place.
        var hanging = service.interstitial!;

        // Together with the two frames before, this stops just short of the 30 s budget; the next
        // second goes past it.
        run.Seconds(29.5f);
        Assert.Equal(0, Count(host, "InterstiaTime<=0"));
        run.Seconds(1f);

        Assert.Equal(1, Count(host, "InterstiaTime<=0"));
        Assert.True(hanging.IsDestroyed);
        Assert.NotSame(hanging, service.interstitial);
        Assert.Equal("int-0", service.interstitial!.AdUnitId);
        Assert.False(service.loadInterstialOver);
        // The new load has a budget of its own, of which about half a second is gone.
        Assert.True(service.InterstiaTime > 29f);
    }

    [Fact]
    public void Rewarded_ids_all_failing_retry_once_after_30_seconds_unless_a_load_succeeded_meanwhile()
    {
        var host = Host();
        var network = Network(host, o => { Fill(o, "vid-0", 0); Fill(o, "vid-1", 0); });
        var service = Service(host);
        var run = new HeadlessRunner(host, Frame);

        // Both ids have failed by about 2 s, which puts the retry at about 32 s. At 30 s nothing
        // has changed; at 34.5 s the retry has run and failed on both ids again.
        run.Seconds(3f);
        Assert.Equal(1, Count(host, "RewardedVideo return"));
        Assert.False(service.isLoadSuccess);
        run.Seconds(27f);
        Assert.Equal(1, Count(host, "RewardedVideoAdAdmob Failed To Load ----id=0 args:No fill."));
        run.Seconds(4.5f);
        Assert.Equal(2, Count(host, "RewardedVideoAdAdmob Failed To Load ----id=0 args:No fill."));
        Assert.Equal(2, Count(host, "RewardedVideo return"));

        // The second failure schedules another retry; a success before it falls due cancels it.
        Fill(network.Options, "vid-0", 1);
        service.RequestRewardedVideoAdAdmob();
        run.Seconds(2f);
        Assert.True(service.isLoadSuccess);
        var loads = network.LoadsStarted;
        // The second retry would fall due about 64 s into the run, and these 30 s reach from about
        // 36.5 s to 66.5 s, so an uncancelled one would raise the count.
        run.Seconds(30f);
        Assert.Equal(loads, network.LoadsStarted);
    }

    [Fact]
    public void The_first_rewarded_load_is_untimed_and_a_request_during_it_starts_another_load()
    {
        var host = Host();
        var network = Network(host, o => Fill(o, "vid-0", 1, delay: 5f));
        var service = Service(host);
        var run = new HeadlessRunner(host, Frame);
        run.Frames(2);
        // The flag still reads true although the first load is under way for another 5 s. The next
        // request therefore takes the service for idle and starts a second load; that one clears
        // the flag, so the third request only logs.
        Assert.True(service.loadVideoOver);
        var loads = network.LoadsStarted;

        service.RequestRewardedVideoAdAdmob();
        Assert.Equal(loads + 1, network.LoadsStarted);
        Assert.False(service.loadVideoOver);
        Assert.Equal(0, Count(host, "VideoIsLoading..."));
        service.RequestRewardedVideoAdAdmob();
        Assert.Equal(1, Count(host, "VideoIsLoading..."));
    }

    [Fact]
    public void A_rewarded_load_that_runs_out_of_budget_is_only_marked_over()
    {
        var host = Host();
        var network = Network(host, o => Fill(o, "vid-0", 1, hang: true));
        var service = Service(host);
        var run = new HeadlessRunner(host, Frame);
        run.Frames(2);
        // This request starts a load that is timed, unlike the first one, which would never be
        // marked over by its budget.
        service.RequestRewardedVideoAdAdmob();
        Assert.False(service.loadVideoOver);
        var loads = network.LoadsStarted;

        run.Seconds(29f);
        Assert.False(service.loadVideoOver);
        run.Seconds(2f);
        Assert.True(service.loadVideoOver);
        // Unlike an interstitial that runs out of time, no new load follows.
        Assert.Equal(loads, network.LoadsStarted);
    }

    [Theory]
    [InlineData(2f, true)]
    [InlineData(8f, false)]
    public void On_Android_the_app_open_interstitial_shows_only_within_its_window(float loadDelay, bool shown)
    {
        var host = Host();
        var openId = new Settings.AdvertSettings().AppOpenId;
        var network = Network(host, o => Fill(o, openId, 1, delay: loadDelay));
        Service(host);
        var run = new HeadlessRunner(host, Frame);
        network.Options.AutoCloseSeconds = 0.5f;

        run.Seconds(12f);
        Assert.Equal(shown ? 1 : 0, network.ShownCount(openId));
        Assert.Equal(shown ? 1 : 0, Count(host, "------------成功--------"));
        var waits = Count(host, "------------开屏失败--------");
        if (shown)
        {
            // One line per frame before the load answered (about 2 s at 60 frames a second), then one show.
            Assert.InRange(waits, 115, 125);
            Assert.False(ServicesManager.isOpenAd);
        }
        else
        {
            // About 420 frames at 60 a second make a window of some 7 s, so a load answering after
            // 8 s comes too late and the advert stays unshown.
            Assert.InRange(waits, 415, 425);
            Assert.True(ServicesManager.isOpenAd);
        }
    }

    [Fact]
    public void Elsewhere_no_app_open_interstitial_exists()
    {
        var host = Host(RuntimePlatform.IPhonePlayer);
        Network(host);
        var service = Service(host);
        new HeadlessRunner(host, Frame).Seconds(3f);

        Assert.Null(service.interstitialOpen);
        Assert.Equal(0, Count(host, "------------开屏失败--------"));
        Assert.Equal("app-ios", service.appID);
    }

    [Fact]
    public void An_app_open_window_at_exactly_zero_still_gets_its_last_check()
    {
        var host = Host();
        var network = Network(host, o =>
        {
            o.AutoCloseSeconds = 0.5f;
            o.Units.Clear();
        });
        var service = Service(host);
        var run = new HeadlessRunner(host, Frame);
        // A window already below zero keeps the advert from showing while it loads.
        service.openAdTime = -1f;
        run.Seconds(1.5f);
        Assert.True(service.interstitialOpen!.IsLoaded());

        // Zero still counts as inside the window, so the check has to come before the frame's time
        // is taken off; after it the value would be negative and nothing would show.
        service.openAdTime = 0f;
        run.Frame();
        Assert.Equal(1, Count(host, "------------成功--------"));
        Assert.False(ServicesManager.isOpenAd);
        Assert.True(network.FullScreenOpen);
    }
}
