using System.Diagnostics;
using Quindle.Desktop;
using Quindle.Platform;

namespace Quindle.App;

/// <summary>
/// Frames drawn in the desktop window on the real clock: the screenshot of the last frame, the scene benchmark's
/// probe, web addresses handed to the browser, and the window's place kept for the next run.
/// </summary>
public sealed class WindowDriver : IFrameDriver
{
    private readonly GameHost _host;
    private readonly DesktopWindow _window;
    private readonly IWindowProbe? _probe;
    private readonly string? _screenshot;
    private readonly string? _placementFolder;
    private bool _screenshotTaken;

    /// <param name="placementFolder">Where the window's place is kept; null when the size was given and is not kept.</param>
    public WindowDriver(GameHost host, DesktopWindow window, IWindowProbe? probe, string? screenshot, string? placementFolder)
    {
        _host = host;
        _window = window;
        _probe = probe;
        _screenshot = screenshot;
        _placementFolder = placementFolder;
        window.Attach(host);
        host.Device.UrlOpened += OpenInBrowser;
        host.Log.Info(window.FontPath is null ? "Font: built-in" : "Font: " + window.FontPath);
    }

    public bool Headless => false;

    public bool CloseRequested => _window.CloseRequested;

    public DateTime? FirstFrameShownAt => _window.FirstFrameShownAt;

    public bool HandedOver(Action beforeFrame)
    {
        if (_probe is null || !_probe.Ready(_host, _window))
        {
            return false;
        }

        _probe.Measure(_host, _window, beforeFrame);
        return true;
    }

    public void BeforeLastFrame()
    {
        if (_screenshot is { } shot)
        {
            _window.RequestScreenshot(shot);
            _screenshotTaken = true;
        }
    }

    public void RunFrame() => _window.RunFrame(_host);

    public void AfterLastFrame()
    {
        if (_screenshot is { } path && !_screenshotTaken)
        {
            // Stopped by game time or a quit: draw the final state once more without stepping, and keep that.
            _window.RequestScreenshot(path);
            _window.Redraw(_host);
        }
    }

    public void SaveState()
    {
        if (_placementFolder is null || _window.Placement is not { } placement)
        {
            return;
        }

        try
        {
            WindowPlacementFile.Save(_placementFolder, placement);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _host.Log.Error("The window's place could not be remembered: " + e.Message);
        }
    }

    public void Dispose()
    {
        _host.Device.UrlOpened -= OpenInBrowser;
        _window.Dispose();
    }

    /// <summary>Hands a web address (already checked to be http or https) to the desktop's browser.</summary>
    private void OpenInBrowser(string url)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(url) { UseShellExecute = true });
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            _host.Log.Error("No browser could open the address: " + e.Message);
        }
    }
}
