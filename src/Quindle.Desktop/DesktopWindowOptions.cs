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

    /// <summary>Frame rate used when the game asks for the backend's default (-1 or 0).</summary>
    public int DefaultFrameRate { get; init; } = 60;
}
