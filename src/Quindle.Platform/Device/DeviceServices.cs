using Quindle.Platform.Logging;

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

    /// <summary>Reads a stable per-installation identifier from <paramref name="file"/>, creating it on first use.</summary>
    public static string LoadOrCreateIdentifier(string? file)
    {
        if (file is null)
        {
            return Guid.NewGuid().ToString("N");
        }

        try
        {
            if (File.Exists(file))
            {
                var text = File.ReadAllText(file).Trim();
                if (text.Length is > 0 and <= 64)
                {
                    return text;
                }
            }

            var id = Guid.NewGuid().ToString("N");
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
            File.WriteAllText(file, id);
            return id;
        }
        catch (IOException)
        {
            return Guid.NewGuid().ToString("N");
        }
    }
}
