namespace Quindle.Desktop.Tests;

/// <summary>One window for all window tests: raylib allows a single window per process.</summary>
public sealed class WindowFixture : IDisposable
{
    private DesktopWindow? _window;

    public DesktopWindow Window => _window ??= new DesktopWindow(new DesktopWindowOptions { Width = 540, Height = 960 });

    public void Dispose() => _window?.Dispose();
}
