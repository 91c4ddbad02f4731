using Quindle.Game.Services;
using Quindle.Game.Settings;
using Quindle.GameServer;
using Quindle.Platform;
using Quindle.Platform.Net;
using static Quindle.Game.Tests.Services.ServicesKit;

namespace Quindle.Game.Tests.Services;

/// <summary>The services object on a headless host against the reference server, as the app runs it.</summary>
public sealed class ServicesRunTests : IAsyncLifetime
{
    private LiveGameServer _live = null!;

    public ServicesRunTests() => ResetStatics();

    public async Task InitializeAsync() => _live = await LiveGameServer.StartAsync();

    public async Task DisposeAsync() => await _live.DisposeAsync();

    private GameServerHost Server => _live.Server;

    [Fact]
    public void A_minute_of_adverts_leaves_one_user_and_every_sent_advert_event_on_the_server()
    {
        var host = new GameHost(new HostOptions { DataDirectory = Path.Combine(_live.Folder, "data") });
        var settings = new GameSettings();
        settings.Adverts.Network.AutoCloseSeconds = 0.5f;
        using var installation = ServicesInstaller.Install(host, settings, Server.BaseAddress);
        var services = ServicesObject.EnsureCreated(host, settings);
        Assert.Same(services, ServicesObject.EnsureCreated(host, settings));
        var entry = host.CreateObject("Race").AddComponent<AdmobPlayCtrl>();

        // Without a window every post is answered before the next frame, however fast the frames run.
        var next = 10f;
        var turn = 0;
        while (host.Time.unscaledTime < 60f)
        {
            host.Step(Frame);
            if (host.Time.unscaledTime >= next && !host.Paused)
            {
                if (turn++ % 2 == 0)
                {
                    entry.ShowIn();
                }
                else
                {
                    entry.ShowVideo();
                }

                next += 6f;
            }
        }

        // Let the last advert close (it stays up a few seconds of game time) and its report reach the server.
        var network = host.Services.Require<Quindle.Platform.Sdk.AdNetwork>();
        var run = new HeadlessRunner(host, Frame);
        Assert.True(run.Until(() => !network.FullScreenOpen, 10f));
        run.Frames(3);
        Assert.True(run.Until(() => installation.Poster.PostsInFlight == 0, 10f));

        var stats = ServicesStats.Collect(host);
        var events = Server.Database.ListEvents();
        var shown = (IReadOnlyDictionary<string, int>)stats["advertsShown"];
        Assert.Equal(1, Server.Database.CountUsers());
        Assert.Equal(Server.Database.ListUsers()[0].Id.ToString(System.Globalization.CultureInfo.InvariantCulture), stats["userId"]);
        Assert.Equal(0, stats["postsFailed"]);
        Assert.Equal(1, shown["appOpen"]);
        Assert.True(shown["interstitial"] >= 3);
        Assert.True(shown["rewarded"] >= 3);
        Assert.Equal(1, shown["banner"]);
        Assert.Equal(shown["interstitial"], events.Count(e => e.EventName == "InterstitialAdmobSuccess"));
        Assert.Equal(shown["rewarded"], events.Count(e => e.EventName == "VideoAdAdmobSuccess"));
        Assert.Equal(shown["interstitial"], events.Count(e => e.EventName.StartsWith("ClosedInterstialAdmob", StringComparison.Ordinal)));

        // Every post that reached the server is a registration, the advert-settings request or a stored event.
        var client = UrlController.Live(host)!;
        Assert.Equal((int)stats["postsSent"], client.RegistrationsPosted + 1 + events.Count);
        Assert.Equal(0, host.Log.ExceptionCount);
        Assert.Equal(2, events.Count(e => e.ModuleName == "TrackwellTrackerCallbacks"));

        // On game time the conversion data comes after the registration and an advert is up for seconds.
        Assert.Contains(events, e => e.EventName == "TrackwellData");
        Assert.Contains(events, e => e.EventName == "af_cost_model");
        Assert.Contains(events, e => e.EventName == "UpdataAdvertisement");
        Assert.All(events.Where(e => e.EventName.StartsWith("ClosedInterstialAdmob", StringComparison.Ordinal)), e => Assert.Equal("ClosedInterstialAdmob>1", e.EventName));
    }
}
