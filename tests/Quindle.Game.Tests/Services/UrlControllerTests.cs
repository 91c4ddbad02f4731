/*
 * Tests UrlController, the game's client for registration, events and advert settings, in two
 * ways. Tests using LiveClient post over HTTP and pump frames until the reply has taken effect,
 * then look in the server's database and the host's preferences. Tests using Client record the
 * forms instead and check their fields, or hand a reply straight to the method that handles it.
 * The user id in PrefsAds links the steps, because events need one before they are sent. That id
 * is static state, so it is reset before each test.
 */
using Quindle.Game.Services;
using Quindle.GameServer;
using Quindle.Platform;
using Quindle.Platform.Device;
using Quindle.Platform.Net;
using static Quindle.Game.Tests.Services.ServicesKit;

namespace Quindle.Game.Tests.Services;

public sealed class UrlControllerTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit creates a new instance for each test and awaits InitializeAsync after the constructor,
    /// so each test has a server and database of its own.
    /// </summary>
    private LiveGameServer _live = null!;

    public UrlControllerTests() => ResetStatics();

    public async Task InitializeAsync() => _live = await LiveGameServer.StartAsync();

    public async Task DisposeAsync() => await _live.DisposeAsync();

    private GameServerHost Server => _live.Server;

    [Fact]
    public void Registration_at_start_stores_the_servers_id_and_a_known_device_gets_the_same_id_again()
    {
        var (host, _, poster) = LiveClient(Server.BaseAddress);
        // Waiting for the id alone could stop while other posts are still under way, so the
        // condition also asks for none in flight and for 1.5 seconds of game time.
        Assert.True(PumpUntil(host, () => PrefsAds.UserID.Length > 0 && poster.PostsInFlight == 0 && host.Time.time > 1.5f));

        var id = PrefsAds.UserID;
        Assert.Equal(Server.Database.ListUsers().Single().Id.ToString(System.Globalization.CultureInfo.InvariantCulture), id);
        Assert.Equal("PLAY" + id, host.Prefs.GetString("UserName"));
        Assert.Equal("device-1", Server.Database.ListUsers().Single().DeviceId);

        // Clears the id held in static state, so the second host has to get it from the server.
        // Both hosts use "device-1", which is why the user count stays at 1.
        ResetStatics();
        var (again, _, _) = LiveClient(Server.BaseAddress);
        Assert.True(PumpUntil(again, () => PrefsAds.UserID.Length > 0));
        Assert.Equal(id, PrefsAds.UserID);
        Assert.Equal(1, Server.Database.CountUsers());
        poster.Dispose();
    }

    [Fact]
    public void Events_while_unregistered_are_dropped_and_post_registrations_then_later_events_are_stored_with_every_field()
    {
        var (host, client, poster) = LiveClient(Server.BaseAddress);
        host.Step(Frame);

        client.UploadGameMove("Admob", "InterstitialAdmobShow", new Dictionary<string, object> { ["interstialId="] = 0 });
        client.UploadGameMove("Admob", "VideoAdAdmobShow", "rewardedVideoId=:0,");
        // Neither call finds a user id, so both events are dropped, and two registrations have
        // been posted by this point.
        Assert.Equal(2, client.RegistrationsPosted);
        Assert.Equal(2, client.EventsDropped);
        Assert.True(PumpUntil(host, () => PrefsAds.UserID.Length > 0));

        client.UploadGameMove("Admob", "InterstitialAdmobShow", new Dictionary<string, object> { ["interstialId="] = 0 });
        client.UploadGameMove("Admob", "ClosedInterstialAdmob>1", new Dictionary<string, object> { ["Time="] = 1.5 });
        // Only the two events uploaded after registration are counted here; the dropped ones are
        // not sent again.
        Assert.True(PumpUntil(host, () => Server.Database.ListEvents().Count(e => e.ModuleName == "Admob") == 2 && poster.PostsInFlight == 0));

        // Sorting by name makes the indexes below independent of the order the server lists events
        // in: "Closed..." comes before "Interstitial...".
        var events = Server.Database.ListEvents().Where(e => e.ModuleName == "Admob").OrderBy(e => e.EventName, StringComparer.Ordinal).ToList();
        // The key already ends in "=", and flattening adds a colon before the value and a comma
        // after it, so "Time=" with 1.5 becomes "Time=:1.5,".
        Assert.Equal(("ClosedInterstialAdmob>1", "Time=:1.5,"), (events[0].EventName, events[0].Param));
        Assert.Equal(("InterstitialAdmobShow", "interstialId=:0,"), (events[1].EventName, events[1].Param));
        Assert.All(events, e => Assert.Equal(("QuindleAndroid", "1.0.0"), (e.GameName, e.Version)));
        Assert.Equal(0, host.Log.ErrorCount);
        poster.Dispose();
    }

    [Fact]
    public void The_advert_settings_reply_is_stored_and_confirmed_to_the_server()
    {
        var (host, client, poster) = LiveClient(Server.BaseAddress, RuntimePlatform.IPhonePlayer);
        // Registers the user directly in the database and sets the id before any frame runs, so
        // the confirmation event has a user to be sent for.
        PrefsAds.UserID = Server.Database.RegisterUser("device-1", "QuindleIos", string.Empty, "1.0.0", DateTime.UtcNow).ToString(System.Globalization.CultureInfo.InvariantCulture);

        Assert.True(PumpUntil(host, () => Server.Database.ListEvents().Any(e => e.EventName == "UpdataAdvertisement")));
        var e = Server.Database.ListEvents().Single(x => x.EventName == "UpdataAdvertisement");
        Assert.Equal(("Url", "LoseAdLevel:5,WinAdLevel:4,", "QuindleIos"), (e.ModuleName, e.Param, e.GameName));
        // The fallback of -9 tells a stored 5 apart from a missing key.
        Assert.Equal(5, host.Prefs.GetInt("LoseAdLevel", -9));
        poster.Dispose();
    }

    [Fact]
    public void A_server_that_is_down_costs_an_error_line_and_nothing_else()
    {
        // Port 0 makes the system pick a free port; stopping the listener then leaves an address
        // where nothing answers.
        var port = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        port.Start();
        var address = "http://127.0.0.1:" + ((System.Net.IPEndPoint)port.LocalEndpoint).Port + "/";
        port.Stop();
        var (host, _, poster) = LiveClient(address);

        // Two posts fail by 1.5 seconds of game time, and the log must hold one error line for
        // each and no exception.
        Assert.True(PumpUntil(host, () => poster.PostsFailed == 2 && host.Time.time > 1.5f));
        Assert.Equal(2, host.Log.ErrorCount);
        Assert.Equal(0, host.Log.ExceptionCount);
        Assert.Equal(string.Empty, PrefsAds.UserID);
        poster.Dispose();
    }

    /// <summary>
    /// A reply is "lose:win". With fewer than two pieces the defaults 5 and 4 stay and are still
    /// confirmed. A piece that is not a number stops the handling with no confirmation: "x:2"
    /// changes nothing, while "3:y" has already stored the 3.
    /// </summary>
    [Theory]
    [InlineData("3:2", 3, 2, "LoseAdLevel:3,WinAdLevel:2,")]
    [InlineData("3", 5, 4, "LoseAdLevel:5,WinAdLevel:4,")]
    [InlineData("", 5, 4, "LoseAdLevel:5,WinAdLevel:4,")]
    [InlineData("x:2", 5, 4, null)]
    [InlineData("3:y", 3, 4, null)]
    public void Advert_settings_replies(string reply, int lose, int win, string? confirmed)
    {
        var host = Host();
        var (client, poster) = Client(host);

        client.UpdataAdvertisementData(reply);

        Assert.Equal((lose, win), (PrefsAds.LoseAdLevel, PrefsAds.WinAdLevel));
        // With no post recorded this is the default tuple, whose Fields is null; that stands for
        // the rows expecting no confirmation.
        var post = poster.Posts.SingleOrDefault();
        Assert.Equal(confirmed, post.Fields is null ? null : RecordingPoster.Field(post.Fields, "Param"));
    }

    [Theory]
    [InlineData("0")]
    [InlineData("<html>Bad gateway</html>")]
    [InlineData("")]
    public void Registration_replies_that_are_not_an_id_store_nothing(string reply)
    {
        var host = Host();
        var (client, _) = Client(host, registered: false);

        client.RevertGameUser(reply);

        // Checking for the keys, not their values, also rules out an empty or zero id having been
        // written.
        Assert.False(host.Prefs.HasKey("UserID"));
        Assert.False(host.Prefs.HasKey("UserName"));
    }

    [Fact]
    public void Forms_carry_their_fields_in_order_and_each_request_keeps_its_own()
    {
        var host = Host(RuntimePlatform.IPhonePlayer);
        var (client, poster) = Client(host, registered: false);
        host.Step(Frame);

        client.SetGameUser();
        // Set after the registration form is recorded, so that form goes out without an id and the
        // events that follow are not dropped.
        PrefsAds.UserID = "42";
        client.UploadGameMove("Admob", "A", new Dictionary<string, object> { ["k="] = 1 });
        client.UploadGameMove("Admob", "B", "p");
        client.SetLevelData(1, "3", 12.5f, 2, "data");
        client.LoadRaceReplay("3", 0);

        // The indexes follow the calls above: 0 is the registration, 1 and 2 the events, 3 the
        // level data and 4 the replay request. Since the forms are read only after the last call,
        // each must have kept its own fields.
        Assert.Equal(new[] { "UserName", "GameName", "IPaddr", "Version" }, poster.Posts[0].Fields.Select(f => f.Key));
        Assert.Equal(new[] { "device-1", "QuindleIos", string.Empty, "1.0.0" }, poster.Posts[0].Fields.Select(f => f.Value));
        Assert.Equal(new[] { "GameName", "UserID", "ModuleName", "EventName", "Param", "Version" }, poster.Posts[1].Fields.Select(f => f.Key));
        Assert.Equal(new[] { "QuindleIos", "42", "Admob", "A", "k=:1,", "1.0.0" }, poster.Posts[1].Fields.Select(f => f.Value));
        Assert.Equal("B", RecordingPoster.Field(poster.Posts[2].Fields, "EventName"));
        // The float 12.5 must be sent with a point, as "12.5".
        Assert.Equal(new[] { "42", "QuindleIos", "data", "1.0.0", "3", "1", "12.5", "2" }, poster.Posts[3].Fields.Select(f => f.Value));
        Assert.Equal(new[] { "GameName", "Version", "Level", "Index", "UserID" }, poster.Posts[4].Fields.Select(f => f.Key));
        Assert.EndsWith("index.php?m=GameRec&c=index&a=UserLoadRaceReplay", poster.Posts[4].Url);
    }

    [Fact]
    public void In_the_authoring_environment_events_are_not_sent_but_registration_is()
    {
        var host = Host(RuntimePlatform.Editor);
        var (client, poster) = Client(host, registered: false);

        client.UploadGameMove("Admob", "A", "p");
        client.SetGameUser();
        client.UploadStatwise("Level", new Dictionary<string, object> { ["n"] = 1 });

        // Of the three calls only SetGameUser reaches the poster, so the event and the statistics
        // call leave no form.
        Assert.Single(poster.Posts);
        Assert.EndsWith("Get_game_user", poster.Posts[0].Url);
    }

    /// <summary>
    /// A separator at either end gives an empty piece, so "5:" has two. Empty or null text gives no
    /// pieces at all, unlike string.Split, which returns one empty piece for an empty string.
    /// </summary>
    [Theory]
    [InlineData("5:4", new[] { "5", "4" })]
    [InlineData("5:", new[] { "5", "" })]
    [InlineData(":4", new[] { "", "4" })]
    [InlineData("5", new[] { "5" })]
    [InlineData("", new string[0])]
    [InlineData(null, new string[0])]
    public void Splitting_at_a_character_keeps_empty_pieces(string? text, string[] pieces) =>
        Assert.Equal(pieces, UrlController.getStrListWithChar(text, ":"));

    [Fact]
    public void Parameter_maps_flatten_in_order_with_invariant_numbers()
    {
        Assert.Equal("interstialId=:0,", UrlController.ParamText(new Dictionary<string, object> { ["interstialId="] = 0 }));
        // An OrderedDictionary guarantees the order that the expected text relies on, which a
        // plain Dictionary does not.
        Assert.Equal("LoseAdLevel:5,WinAdLevel:4,Time=:0.25,", UrlController.ParamText(new OrderedDictionary<string, object> { ["LoseAdLevel"] = 5, ["WinAdLevel"] = 4, ["Time="] = 0.25 }));
        Assert.Equal(string.Empty, UrlController.ParamText(new Dictionary<string, object>()));
    }
}
