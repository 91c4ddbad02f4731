using System.Globalization;
using System.Text.Json;
using Quindle.Platform.Logging;
using Quindle.Platform.Timing;

namespace Quindle.Platform.Storage;

/// <summary>
/// The persistent map from text keys to 32-bit integers and texts. Writes go to memory at once and reach the
/// disk when the host flushes at the end of the frame: a temporary file is written and flushed, then renamed over
/// the old one, so a crash never leaves a half-written file and loses nothing set in an earlier frame. A failed
/// save keeps every change in memory and is tried again at the next flush.
/// A damaged file never stops the game: a bad entry costs only its own key (a copy of the file is kept aside
/// first), and a file with nothing usable in it (not JSON, over <see cref="PreferenceFile.MaxBytes"/>) is moved
/// aside; either way a warning names what was lost and where the original went.
/// </summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly HashSet<string> _kindWarned = new(StringComparer.Ordinal);
    private readonly GameLog _log;
    private readonly IClock _clock;
    private bool _dirty;
    private int _failedSaves;

    /// <param name="filePath">The backing file, or null for a store that lives in memory only.</param>
    /// <param name="clock">Dates the copies of damaged files; the host's clock.</param>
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

    public int GetInt(string key, int defaultValue = 0)
    {
        if (_ints.TryGetValue(key, out var v))
        {
            return v;
        }

        if (_strings.TryGetValue(key, out var text))
        {
            WarnKindOnce(key, "a text (\"" + text + "\") where a number is read");
        }

        return defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        if (_strings.TryGetValue(key, out var v))
        {
            return v;
        }

        if (_ints.TryGetValue(key, out var number))
        {
            WarnKindOnce(key, "a number (" + number.ToString(CultureInfo.InvariantCulture) + ") where a text is read");
        }

        return defaultValue;
    }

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

        var tmp = FilePath + ".tmp";
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(FilePath));
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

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
            if (_failedSaves > 0)
            {
                _log.Warning(string.Create(CultureInfo.InvariantCulture, $"Preferences saved again after {_failedSaves} failed attempts."));
                _failedSaves = 0;
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Keep the change in memory and try again at the next flush; one line per run of failures, as a full
            // or read-only disk would otherwise fail every frame.
            _dirty = true;
            if (_failedSaves++ == 0)
            {
                _log.Error("Preferences could not be saved (" + e.GetType().Name + ": " + e.Message + "); every change is kept and saving is tried again each frame.");
            }

            TryDelete(tmp);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing lost: the temporary file is rewritten whole by the next save.
        }
    }

    private void WarnKindOnce(string key, string what)
    {
        if (_kindWarned.Add(key))
        {
            _log.Warning($"Stored \"{key}\" holds {what}; it reads as its default until it is written again.");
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

        PreferenceFile.Contents contents;
        try
        {
            contents = PreferenceFile.Read(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            contents = PreferenceFile.Contents.Unusable("it could not be read: " + e.Message);
        }

        if (contents.UnusableBecause is { } why)
        {
            var moved = AsideFile.Keep(FilePath, move: true, _clock.Now.ToUniversalTime());
            _log.Warning($"Preferences file was unreadable ({why}); {moved}; starting from defaults.");
            return;
        }

        foreach (var (k, v) in contents.Ints)
        {
            _ints[k] = v;
        }

        foreach (var (k, v) in contents.Strings)
        {
            _strings[k] = v;
        }

        if (contents.Problems.Count > 0)
        {
            // The next save writes only what was usable, so the original goes aside first.
            var copied = AsideFile.Keep(FilePath, move: false, _clock.Now.ToUniversalTime());
            _dirty = true;
            _log.Warning($"Preferences file had damaged entries, which read as their defaults; every other key was kept: {Describe(contents.Problems)}; {copied}.");
        }
    }

    private static string Describe(List<string> problems)
    {
        const int Shown = 10;
        var text = string.Join("; ", problems.Take(Shown));
        return problems.Count > Shown
            ? text + string.Create(CultureInfo.InvariantCulture, $"; and {problems.Count - Shown} more")
            : text;
    }
}
