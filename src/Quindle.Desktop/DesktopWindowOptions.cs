namespace Quindle.Desktop;

/// <summary>How the desktop window opens.</summary>
public sealed class DesktopWindowOptions
{
    /// <summary>Phone-shaped by default: portrait, half of the 1080 by 1920 reference.</summary>
    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    public string Title { get; init; } = "Quindle";

    public bool Fullscreen { get; init; }

    /// <summary>Show the frame-rate counter from the start (F3 toggles it).</summary>
    public bool ShowFps { get; init; }

    /// <summary>Ignore the game's target frame rate and draw as fast as possible (benchmarks only).</summary>
    public bool Uncapped { get; init; }

    /// <summary>Shrink the window, keeping its shape, when it is larger than the monitor allows.</summary>
    public bool FitToMonitor { get; init; }

    /// <summary>Where the player last left the window; used when it still fits the monitor.</summary>
    public WindowPlacement? Remembered { get; init; }

    /// <summary>Let raylib's information lines through to the console.</summary>
    public bool Verbose { get; init; }

    /// <summary>Open without showing the window (benchmarks that only need the GL context).</summary>
    public bool Hidden { get; init; }

    /// <summary>
    /// Draw and lay out as if the window were this big, whatever its framebuffer (0: the window's own size).
    /// Benchmarks pair it with a tiny window, so a real frame's work is done while its pixels mostly fall off it.
    /// </summary>
    public int DrawWidth { get; init; }

    public int DrawHeight { get; init; }

    /// <summary>Frame rate used when the game asks for the backend's default (-1 or 0).</summary>
    public int DefaultFrameRate { get; init; } = 60;
}
