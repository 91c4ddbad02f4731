namespace Quindle.Desktop;

/// <summary>
/// Sizes the opening window to the monitor. Raylib reports the whole monitor but not its work area, so panels,
/// docks and the title bar are allowed for with a fixed strip, and a margin is kept on every side.
/// </summary>
public static class WindowFit
{
    /// <summary>Kept free on every side of the window.</summary>
    public const int Margin = 24;

    /// <summary>Height allowed for a taskbar or top panel plus the window's title bar.</summary>
    public const int Chrome = 96;

    /// <summary>The largest size of the same shape as <paramref name="width"/> x <paramref name="height"/> that fits.</summary>
    public static (int Width, int Height) Fit(int width, int height, int monitorWidth, int monitorHeight)
    {
        var (availW, availH) = Available(monitorWidth, monitorHeight);
        var scale = Math.Min(1.0, Math.Min(availW / (double)width, availH / (double)height));
        return (Math.Max(64, (int)Math.Floor(width * scale)), Math.Max(64, (int)Math.Floor(height * scale)));
    }

    /// <summary>Centred on the monitor, below the strip kept for panels and the title bar.</summary>
    public static WindowPlacement Centre(int width, int height, int monitorX, int monitorY, int monitorWidth, int monitorHeight)
    {
        var x = monitorX + ((monitorWidth - width) / 2);
        var y = monitorY + Math.Max(Margin + (Chrome / 2), (monitorHeight - height + (Chrome / 2)) / 2);
        return new WindowPlacement(x, y, width, height);
    }

    /// <summary>Whether a remembered placement is still wholly usable on this monitor (monitors change).</summary>
    public static bool Fits(WindowPlacement p, int monitorX, int monitorY, int monitorWidth, int monitorHeight) =>
        p.Width >= 64 && p.Height >= 64
        && p.X >= monitorX && p.Y >= monitorY
        && p.X + p.Width <= monitorX + monitorWidth
        && p.Y + p.Height <= monitorY + monitorHeight;

    private static (int Width, int Height) Available(int monitorWidth, int monitorHeight) =>
        (Math.Max(64, monitorWidth - (2 * Margin)), Math.Max(64, monitorHeight - (2 * Margin) - Chrome));
}
