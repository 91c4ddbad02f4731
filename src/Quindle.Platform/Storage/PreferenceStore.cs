using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quindle.Platform.Logging;
using Quindle.Platform.Timing;

namespace Quindle.Platform.Storage;

/// <summary>
/// The persistent map from text keys to 32-bit integers and texts. Writes go to memory at once and reach the
/// disk when the host flushes at the end of the frame: a temporary file is written and flushed, then renamed over
/// the old one, so a crash never leaves a half-written file and loses nothing set in an earlier frame.
/// </summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly GameLog _log;
    private readonly IClock _clock;
    private bool _dirty;

    /// <param name="filePath">The backing file, or null for a store that lives in memory only.</param>
    public PreferenceStore(string? filePath, GameLog log, IClock? clock = null)
    {
        FilePath = filePath;
        _log = log;
        _clock = clock ?? SystemClock.Instance;
        Load();
    }

    public string? FilePath { get; }

    public bool IsDirty => _dirty;

    public int WriteCount { get; private set; }

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;

    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var v) ? v : defaultValue;

    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        _strings.Remove(key);
        if (_ints.TryGetValue(key, out var old) && old == value)
        {
            return;
        }

        _ints[key] = value;
        _dirty = true;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _ints.Remove(key);
        if (_strings.TryGetValue(key, out var old) && old == value)
        {
            return;
        }

        _strings[key] = value;
        _dirty = true;
    }

    public void DeleteKey(string key)
    {
        if (_ints.Remove(key) | _strings.Remove(key))
        {
            _dirty = true;
        }
    }

    public void DeleteAll()
    {
        _ints.Clear();
        _strings.Clear();
        _dirty = true;
    }

    public IReadOnlyDictionary<string, int> Ints => _ints;

    public IReadOnlyDictionary<string, string> Strings => _strings;

    /// <summary>Writes pending changes to disk (no-op when nothing changed or the store is memory-only).</summary>
    public void Flush()
    {
        if (!_dirty)
        {
            return;
        }

        _dirty = false;
        if (FilePath is null)
        {
            return;
        }

        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(FilePath));
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            var tmp = FilePath + ".tmp";
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true }))
                {
                    WriteJson(writer);
                }

                fs.Flush(flushToDisk: true);
            }

            File.Move(tmp, FilePath, overwrite: true);
            WriteCount++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Keep the change in memory and try again at the next flush.
            _dirty = true;
            _log.Error("Preferences could not be saved: " + e.Message);
        }
    }

    private void WriteJson(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteNumber("version", 1);
        w.WriteStartObject("ints");
        foreach (var (k, v) in _ints)
        {
            w.WriteNumber(k, v);
        }

        w.WriteEndObject();
        w.WriteStartObject("strings");
        foreach (var (k, v) in _strings)
        {
            w.WriteString(k, v);
        }

        w.WriteEndObject();
        w.WriteEndObject();
    }

    private void Load()
    {
        if (FilePath is null || !File.Exists(FilePath))
        {
            return;
        }

        try
        {
            var node = JsonNode.Parse(File.ReadAllText(FilePath)) as JsonObject
                ?? throw new JsonException("the file does not hold an object");
            if (node["ints"] is JsonObject ints)
            {
                foreach (var (k, v) in ints)
                {
                    _ints[k] = v?.GetValue<int>() ?? throw new JsonException($"no value for {k}");
                }
            }

            if (node["strings"] is JsonObject strings)
            {
                foreach (var (k, v) in strings)
                {
                    _strings[k] = v?.GetValue<string>() ?? throw new JsonException($"no value for {k}");
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            _ints.Clear();
            _strings.Clear();
            var aside = FilePath + ".corrupt-" + _clock.Now.ToUniversalTime().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            try
            {
                File.Move(FilePath, aside, overwrite: true);
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                aside = "(could not be moved: " + moveError.Message + ")";
            }

            _log.Error($"Preferences file was unreadable ({e.Message}); kept aside as {aside}; starting from defaults.");
        }
    }
}
