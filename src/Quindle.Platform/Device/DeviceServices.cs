using Quindle.Platform.Logging;
using Quindle.Platform.Storage;
using Quindle.Platform.Timing;

namespace Quindle.Platform.Device;

/// <summary>Device and application services: identity, version, platform, frame rate, quit, URLs, vibration.</summary>
public sealed class DeviceServices
{
    private readonly GameLog _log;

    public DeviceServices(GameLog log, string uniqueIdentifier, string version, RuntimePlatform platform)
    {
        _log = log;
        deviceUniqueIdentifier = uniqueIdentifier;
        this.version = version;
        this.platform = platform;
    }

    public string deviceUniqueIdentifier { get; }

    public string version { get; }

    public RuntimePlatform platform { get; set; }

    /// <summary>The frame rate the game asks for; the window's loop honours it, -1 means the backend's default.</summary>
    public int targetFrameRate { get; set; } = 60;

    public bool QuitRequested { get; private set; }

    public int VibrateCount { get; private set; }

    public event Action? Vibrated;

    /// <summary>Raised for every http or https address the game asks to open; the app decides how to show it.</summary>
    public event Action<string>? UrlOpened;

    public void Quit()
    {
        QuitRequested = true;
        _log.Info("Application quit requested");
    }

    public void Vibrate()
    {
        VibrateCount++;
        Vibrated?.Invoke();
    }

    /// <summary>Opens a web address; anything but an absolute http or https address is refused and logged.</summary>
    public bool OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            _log.Error("Refused to open a non-web address.");
            return false;
        }

        UrlOpened?.Invoke(uri.AbsoluteUri);
        return true;
    }

    /// <summary>Longest identifier kept; a longer file is not one this game wrote.</summary>
    public const int MaxIdentifierLength = 64;

    /// <summary>Reads a stable per-installation identifier from <paramref name="file"/>, creating it on first use.</summary>
    public static string LoadOrCreateIdentifier(string? file) => LoadOrCreateIdentifier(file, null);

    /// <summary>
    /// Reads a stable per-installation identifier from <paramref name="file"/>, creating it on first use. A file
    /// that holds no usable identifier (empty, or longer than <see cref="MaxIdentifierLength"/>) is kept aside
    /// beside it and replaced by a new identifier, with a warning in <paramref name="log"/>.
    /// </summary>
    public static string LoadOrCreateIdentifier(string? file, GameLog? log, IClock? clock = null)
    {
        if (file is null)
        {
            return Guid.NewGuid().ToString("N");
        }

        var id = Guid.NewGuid().ToString("N");
        try
        {
            if (File.Exists(file))
            {
                var why = ReadIdentifier(file, out var text);
                if (why is null)
                {
                    return text;
                }

                log?.Warning($"The device identifier file {file} {why}; the old file is {AsideFile.Keep(file, move: true, (clock ?? SystemClock.Instance).Now.ToUniversalTime())}; this installation now has the new identifier {id}.");
            }

            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
            File.WriteAllText(file, id);
            return id;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Warning($"The device identifier file {file} could not be used ({e.Message}); this run uses the identifier {id}.");
            return id;
        }
    }

    private static string? ReadIdentifier(string file, out string text)
    {
        text = string.Empty;

        // Checked before reading, so a huge file is never loaded whole.
        var bytes = new FileInfo(file).Length;
        if (bytes > MaxIdentifierLength * 4 + 16)
        {
            return $"is {bytes} bytes long, more than an identifier of {MaxIdentifierLength} characters";
        }

        text = File.ReadAllText(file).Trim();
        if (text.Length == 0)
        {
            return "is empty";
        }

        return text.Length > MaxIdentifierLength
            ? $"holds {text.Length} characters, more than the {MaxIdentifierLength} an identifier may have"
            : null;
    }
}
