/*
 * Checks that the attribution tracker delivers conversion data to a scene object, keeps its id
 * between instances and writes events to disk. A tracker is given a host, options and a folder,
 * and the runner moves game time past the conversion delay. Tests that pass a folder share one
 * path per test instance, which Dispose removes. Two of them also check that the developer key
 * does not leak into the log or the stored files.
 */
using System.Text.Json;
using Quindle.Platform.Scenes;
using Quindle.Platform.Sdk;

namespace Quindle.Platform.Tests.Sdk;

public sealed class AttributionTrackerTests : IDisposable
{
    private const string Key = "TestDeveloperKey000000";
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the GUID gives each test its own
    /// folder and no id or event carries over from another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quindle-attr-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder may not exist, since one test gives its tracker no folder, and deleting a
        // missing one would throw.
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [Fact]
    public void Conversion_data_reaches_the_named_object_by_operation_name_after_the_delay()
    {
        var host = new GameHost();
        var receiver = host.CreateObject("Receiver").AddComponent<Receiver>();
        var tracker = new AttributionTracker(host, new AttributionOptions { ConversionDelaySeconds = 2 }, _dir);
        tracker.SetAppId("com.plashdale.tevrino");
        tracker.Init(Key, "Receiver");
        var run = new HeadlessRunner(host);

        // 1.9 s is just short of the 2 s delay and the next 0.2 s passes it, so the data must
        // arrive once, within that gap.
        run.Seconds(1.9f);
        Assert.Empty(receiver.Data);
        run.Seconds(0.2f);

        var data = Assert.Single(receiver.Data);
        using var doc = JsonDocument.Parse(data);
        Assert.Equal("Organic", doc.RootElement.GetProperty("af_status").GetString());
        Assert.True(doc.RootElement.GetProperty("is_first_launch").GetBoolean());
        Assert.DoesNotContain(host.Log.Lines, l => l.Text.Contains(Key, StringComparison.Ordinal));
    }

    [Fact]
    public void The_attribution_id_stays_with_the_installation_and_events_are_recorded_to_a_file()
    {
        var first = new AttributionTracker(new GameHost(), null, _dir);
        first.SetDeveloperKey(Key);
        first.TrackRichEvent("LEVEL_3", new Dictionary<string, string> { ["af_LevelComplete"] = "3" });
        // A second host and tracker on the same folder act as a later start of the game. The id
        // must come from the folder, and the new event must be appended after the first one.
        var second = new AttributionTracker(new GameHost(), null, _dir);
        second.TrackRichEvent("af_purchase", new Dictionary<string, string> { ["af_revenue"] = "0.99" });

        Assert.Equal(first.GetAttributionId(), second.GetAttributionId());
        var lines = File.ReadAllLines(second.EventsFilePath!);
        Assert.Equal(2, lines.Length);
        // Each line of the events file is a JSON document of its own, so one event can be read
        // without the rest.
        using var doc = JsonDocument.Parse(lines[0]);
        Assert.Equal("LEVEL_3", doc.RootElement.GetProperty("name").GetString());
        Assert.Equal("3", doc.RootElement.GetProperty("values").GetProperty("af_LevelComplete").GetString());
        Assert.DoesNotContain(Key, string.Join("\n", Directory.GetFiles(_dir).Select(File.ReadAllText)), StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_developer_key_nothing_starts_and_a_missing_receiver_is_logged()
    {
        var host = new GameHost();
        var tracker = new AttributionTracker(host, new AttributionOptions { ConversionDelaySeconds = 0.1f });
        tracker.Init(string.Empty, "Nobody");
        Assert.False(tracker.IsStarted);

        // The same tracker can still be started by a later Init. Its delivery then finds no object
        // of that name, which must give a log line and not an exception.
        tracker.Init(Key, "Nobody");
        new HeadlessRunner(host).Seconds(0.5f);
        Assert.True(host.Log.Contains("no object named Nobody"));
        Assert.Equal(0, host.Log.ExceptionCount);
    }

    private sealed class Receiver : Component
    {
        public List<string> Data { get; } = new();

        /// <summary>
        /// Found by its name at run time, so renaming it would still compile but the data would no
        /// longer arrive.
        /// </summary>
        public void didReceiveConversionData(string data) => Data.Add(data);
    }
}
