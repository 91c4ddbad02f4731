/*
 * Fakes an install-attribution service: it makes or reloads an id for the installation, answers a
 * start with conversion data and records events. The constructor settles the id; Init then
 * schedules DeliverConversionData on the clock, which finds the callback object by name and calls
 * its method by reflection. TrackRichEvent needs no Init: it adds to the list in memory, then
 * Append writes one JSON line if there is a data folder. Set the app id before tracking the events
 * that should carry it, since each line takes the value of that moment.
 */
using System.Globalization;
using System.Reflection;

namespace Quindle.Platform.Sdk;

/// <summary>
/// The install-attribution stand-in. Started with a developer key and the name of a scene object, it calls that
/// object's operation "didReceiveConversionData" by name, with the conversion data as JSON text, a short while later
/// (on the main thread). Rich events go to a JSON-lines file in the data folder. The attribution id is made once per
/// installation and kept there too. The developer key is never written anywhere.
/// </summary>
public sealed class AttributionTracker
{
    private readonly GameHost _host;
    private readonly string? _dataDirectory;
    private readonly List<AttributionEvent> _events = new();
    private readonly StandInClock _clock;
    /// <summary>
    /// True when construction found no usable id on disk, which includes having no data folder.
    /// Only the default organic data reports it.
    /// </summary>
    private readonly bool _firstLaunch;
    /// <summary>
    /// Set by the first failed write and not cleared again, so one error is logged and file output
    /// stops while Events keeps growing in memory.
    /// </summary>
    private bool _writeFailed;

    public AttributionTracker(GameHost host, AttributionOptions? options = null, string? dataDirectory = null)
    {
        // The host, options and folder must be set before LoadOrCreateId runs at the end, because
        // it reads all three.
        _host = host;
        Options = options ?? new AttributionOptions();
        _dataDirectory = dataDirectory;
        _clock = new StandInClock(host);
        (AttributionId, _firstLaunch) = LoadOrCreateId();
    }

    public AttributionOptions Options { get; }

    public string? AppId { get; private set; }

    /// <summary>The key the game last gave, as the real SDK would keep it for its requests.</summary>
    public string? DeveloperKey { get; private set; }

    public bool IsStarted { get; private set; }

    public string? CallbackObjectName { get; private set; }

    /// <summary>The stable id of this installation.</summary>
    public string AttributionId { get; }

    public IReadOnlyList<AttributionEvent> Events => _events;

    /// <summary>
    /// Null without a data folder, which Append takes as memory only. It is worked out on each
    /// read, so a changed EventsFileName applies to the next event, whereas IdFileName is read only
    /// during construction.
    /// </summary>
    public string? EventsFilePath => _dataDirectory is null ? null : Path.Combine(_dataDirectory, Options.EventsFileName);

    public void SetDeveloperKey(string developerKey) => DeveloperKey = developerKey;

    public void SetAppId(string appId) => AppId = appId;

    /// <summary>Starts tracking and asks for the conversion data to be sent to the object named <paramref name="callbackObjectName"/>.</summary>
    public void Init(string developerKey, string callbackObjectName)
    {
        // Refused before any state changes, so a later call with a real key can still start
        // tracking.
        if (string.IsNullOrWhiteSpace(developerKey))
        {
            _host.Log.Error("Attribution stand-in: no developer key is set, tracking not started.");
            return;
        }

        DeveloperKey = developerKey;
        CallbackObjectName = callbackObjectName;
        // A repeated call still replaces the key and the callback name, but must not schedule
        // again or the conversion data would arrive twice. The name is read at delivery, so a
        // second call within the delay redirects the pending callback.
        if (IsStarted)
        {
            return;
        }

        IsStarted = true;
        _host.Log.Info("Attribution stand-in started for " + (AppId ?? "(no app id)") + ".");
        _clock.After(Options.ConversionDelaySeconds, DeliverConversionData);
    }

    public string GetAttributionId() => AttributionId;

    public void TrackRichEvent(string eventName, IReadOnlyDictionary<string, string> values)
    {
        // The copy keeps the recorded event unchanged if the caller reuses its dictionary. A null
        // dictionary throws here, before anything is recorded.
        var copy = new Dictionary<string, string>(values, StringComparer.Ordinal);
        var e = new AttributionEvent(_host.Time.Now, eventName, copy);
        _events.Add(e);
        Append(e);
    }

    /// <summary>Calls the operation named <paramref name="method"/> with one text argument on the components of the callback object.</summary>
    public bool SendToCallbackObject(string method, string argument)
    {
        if (CallbackObjectName is null)
        {
            return false;
        }

        var target = _host.Find(CallbackObjectName);
        if (target is null)
        {
            _host.Log.Error("Attribution stand-in: no object named " + CallbackObjectName + " to call back.");
            return false;
        }

        // Becomes true once a component has a matching method, even if that method then throws.
        var called = false;
        // Looping over a copy lets a called method add or remove components without disturbing the
        // loop.
        foreach (var c in target.Components.ToArray())
        {
            // The name is case-sensitive and private methods count, but a private method declared
            // on a base class is not found. Passing the parameter type picks the overload that
            // accepts one string.
            var m = c.GetType().GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, new[] { typeof(string) });
            if (m is null)
            {
                continue;
            }

            called = true;
            try
            {
                m.Invoke(c, new object?[] { argument });
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                // Invoke wraps what the method threw, so the inner exception is the useful one to
                // log. The loop then goes on with the remaining components.
                _host.Log.Exception(e.InnerException, c + " " + method);
            }
        }

        return called;
    }

    private void DeliverConversionData()
    {
        // An error text wins over conversion data when both are set. The options are read here and
        // not in Init, so changes made during the delay still count.
        if (Options.ConversionError is { } error)
        {
            SendToCallbackObject("didReceiveConversionDataWithError", error);
            return;
        }

        SendToCallbackObject("didReceiveConversionData", Options.ConversionDataJson ?? OrganicInstall());
    }

    /// <summary>
    /// Used when no JSON is configured. The install time is the host clock at delivery, not the
    /// moment the id was made.
    /// </summary>
    private string OrganicInstall()
    {
        var install = _host.Time.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        return JsonText.Write((install, _firstLaunch), static (w, s) =>
        {
            w.WriteStartObject();
            w.WriteString("af_status", "Organic");
            w.WriteString("af_message", "organic install");
            w.WriteBoolean("is_first_launch", s._firstLaunch);
            w.WriteString("install_time", s.install);
            w.WriteEndObject();
        });
    }

    private (string Id, bool Created) LoadOrCreateId()
    {
        // Unix milliseconds, a dash and a random number from 100,000,000 up: about 23 characters
        // with a present-day clock, well inside the 64 accepted on reading back. It is made first
        // because each path that cannot reuse a stored id returns it.
        var fresh = new DateTimeOffset(_host.Time.Now).ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture) + "-"
            + SecureRandom.Int32(100_000_000, int.MaxValue).ToString(CultureInfo.InvariantCulture);
        if (_dataDirectory is null)
        {
            return (fresh, true);
        }

        var file = Path.Combine(_dataDirectory, Options.IdFileName);
        try
        {
            if (File.Exists(file))
            {
                var text = File.ReadAllText(file).Trim();
                // An empty or overlong text counts as no id: the file is overwritten and this run
                // reports a first launch.
                if (text.Length is > 0 and <= 64)
                {
                    return (text, false);
                }
            }

            Directory.CreateDirectory(_dataDirectory);
            File.WriteAllText(file, fresh);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The run goes on with the fresh id after a failed read or write, and also counts as a
            // first launch.
            _host.Log.Error("Attribution stand-in: could not keep the attribution id: " + e.Message);
        }

        return (fresh, true);
    }

    private void Append(AttributionEvent e)
    {
        var path = EventsFilePath;
        if (path is null || _writeFailed)
        {
            return;
        }

        // The app id and the started flag are not part of AttributionEvent; they are taken as they
        // stand at the moment of writing.
        var line = JsonText.Write((e, AppId, IsStarted), static (w, s) =>
        {
            w.WriteStartObject();
            w.WriteString("time", s.e.Time.ToString("O", CultureInfo.InvariantCulture));
            w.WriteString("name", s.e.Name);
            if (s.e.Values is null)
            {
                w.WriteNull("values");
            }
            else
            {
                w.WriteStartObject("values");
                foreach (var (key, value) in s.e.Values)
                {
                    w.WriteString(key, value);
                }

                w.WriteEndObject();
            }

            // A null app id is written as a JSON null, so the field is present in each line.
            w.WriteString("appId", s.AppId);
            w.WriteBoolean("started", s.IsStarted);
            w.WriteEndObject();
        });
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.AppendAllText(path, line + "\n");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _writeFailed = true;
            _host.Log.Error("Attribution stand-in: could not record events: " + ex.Message);
        }
    }
}
