namespace Quindle.Platform.Sdk;

/// <summary>The analytics stand-in: every event with its named text parameters goes to the info log.</summary>
public sealed class AnalyticsLog
{
    private readonly GameHost _host;

    public AnalyticsLog(GameHost host)
    {
        _host = host;
    }

    public int EventCount { get; private set; }

    public string? LastEvent { get; private set; }

    public void LogEvent(string eventName, IReadOnlyList<KeyValuePair<string, string>> parameters)
    {
        EventCount++;
        var line = eventName + " {" + string.Join(", ", parameters.Select(p => p.Key + "=" + p.Value)) + "}";
        LastEvent = line;
        _host.Log.Info("Analytics event (stand-in): " + line);
    }
}
