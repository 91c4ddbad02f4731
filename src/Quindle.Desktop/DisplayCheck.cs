namespace Quindle.Desktop;

/// <summary>
/// Whether a window can be opened at all. On Linux and the BSDs the window needs an X display (Wayland sessions
/// provide one through XWayland); without one raylib's window set-up crashes the process instead of failing.
/// </summary>
public static class DisplayCheck
{
    public const string NoDisplayMessage = "no display: run under xvfb-run, or use --headless";

    public static bool HasDisplay() => HasDisplay(Environment.GetEnvironmentVariable, OperatingSystem.IsWindows() || OperatingSystem.IsMacOS());

    /// <summary>Windows and macOS always have a desktop; elsewhere the DISPLAY variable must name one.</summary>
    public static bool HasDisplay(Func<string, string?> environment, bool desktopAlwaysThere) =>
        desktopAlwaysThere || !string.IsNullOrWhiteSpace(environment("DISPLAY"));
}
