/*
 * Follows conversion data from the attribution tracker into the callbacks component, which posts
 * it raw, reads the cost model out of it, posts that too and on Android hands it to the native
 * activity. The tracker delivers by itself once frames run; tests also call the callback directly
 * to repeat it or to pass bad data. The purchase event of StartUp is checked against the events
 * the tracker kept.
 */
using Quindle.Game.Services;
using Quindle.Game.Settings;
using Quindle.Platform;
using Quindle.Platform.Device;
using Quindle.Platform.Sdk;
using static Quindle.Game.Tests.Services.ServicesKit;

namespace Quindle.Game.Tests.Services;

public sealed class AttributionCallbacksTests
{
    public AttributionCallbacksTests() => ResetStatics();

    /// <summary>
    /// Registers tracker, bridge and settings with the host before adding the components. The
    /// callbacks share one object with StartUp, so tests reach it through GetComponent. Data
    /// arrives after 0.5 s; with a null conversion the tracker delivers its organic default.
    /// </summary>
    private static (GameHost Host, TrackwellTrackerCallbacks Callbacks, RecordingPoster Poster, NativeActivityBridge Bridge, AttributionTracker Tracker) Make(
        RuntimePlatform platform = RuntimePlatform.Android, string? conversion = null)
    {
        var host = Host(platform);
        var tracker = new AttributionTracker(host, new AttributionOptions { ConversionDelaySeconds = 0.5f, ConversionDataJson = conversion });
        var bridge = new NativeActivityBridge(host);
        host.Services.Add(tracker);
        host.Services.Add(bridge);
        host.Services.Add(new GameSettings());
        var (client, poster) = Client(host);
        client.gameObject.name = "GameServices";
        client.gameObject.AddComponent<StartUp>();
        var callbacks = client.gameObject.AddComponent<TrackwellTrackerCallbacks>();
        return (host, callbacks, poster, bridge, tracker);
    }

    [Fact]
    public void Conversion_data_is_forwarded_once_and_its_cost_model_handed_to_the_activity()
    {
        const string data = "{\"af_status\":\"Non-organic\",\"af_cost_model\":\"CPI\",\"is_first_launch\":true,\"af_click_lookback\":7}";
        var (host, callbacks, poster, bridge, tracker) = Make(conversion: data);
        new HeadlessRunner(host, Frame).Seconds(1f);
        // The tracker has delivered the data during the second above. This repeat is logged again,
        // but posts nothing more and does not call the activity again.
        callbacks.didReceiveConversionData(data);

        Assert.True(tracker.IsStarted);
        Assert.Equal(2, Count(host, "TrackwellTrackerCallbacks:: got conversion data = " + data));
        Assert.Equal(new[] { "TrackwellData", "af_cost_model" }, poster.Events);
        Assert.Equal(data, RecordingPoster.Field(poster.Posts[0].Fields, "Param"));
        Assert.Equal("CPI", RecordingPoster.Field(poster.Posts[1].Fields, "Param"));
        Assert.Equal(new[] { "com.plashdale.tevrino.MainActivity.mInstance.GetUerType(CPI)" }, bridge.Calls);
        Assert.Equal(1, Count(host, "TrackwellTrackerCallbacks didReceiveConversionData over"));
        Assert.DoesNotContain(host.Log.Lines, l => l.Text.Contains(new AttributionSettings().DeveloperKey, StringComparison.Ordinal));
    }

    [Fact]
    public void Conversion_data_that_is_not_json_is_forwarded_raw_then_fails_without_the_cost_model()
    {
        var (host, callbacks, poster, bridge, _) = Make();

        // The raw data is posted before it is parsed, so that event goes out even though parsing
        // fails. The error is logged and still reaches the caller, and isCallbacks stays false.
        Assert.ThrowsAny<Exception>(() => callbacks.didReceiveConversionData("{not json"));

        Assert.Equal(new[] { "TrackwellData" }, poster.Events);
        Assert.Equal(1, Count(host, "TrackwellTrackerCallbacks Error"));
        Assert.Empty(bridge.Calls);
        Assert.False(callbacks.isCallbacks);
    }

    [Fact]
    public void Off_Android_no_activity_is_called_and_the_organic_default_sends_an_empty_cost_model()
    {
        var (host, _, poster, bridge, _) = Make(RuntimePlatform.IPhonePlayer);
        new HeadlessRunner(host, Frame).Seconds(1f);

        Assert.Equal(new[] { "TrackwellData", "af_cost_model" }, poster.Events);
        // The cost model event is posted even when the data names none, with an empty parameter.
        Assert.Equal(string.Empty, RecordingPoster.Field(poster.Posts[^1].Fields, "Param"));
        Assert.Empty(bridge.Calls);
        Assert.Equal(1, Count(host, "TrackwellTrackerCallbacks on Start"));
    }

    [Fact]
    public void The_purchase_event_always_reports_099_usd_and_one_item()
    {
        var (host, callbacks, _, _, tracker) = Make();

        callbacks.GetComponent<StartUp>()!.purchase();

        var e = Assert.Single(tracker.Events);
        Assert.Equal("af_purchase", e.Name);
        // The whole dictionary is compared, so an extra or missing value fails as well; the price
        // is text with a point, whatever the culture.
        Assert.Equal(new Dictionary<string, string> { ["af_currency"] = "USD", ["af_revenue"] = "0.99", ["af_quantity"] = "1" }, e.Values);
        Assert.Equal(tracker.AttributionId, callbacks.GetComponent<StartUp>()!.getTrackwellId());
    }
}
