namespace Quindle.Game.Settings;

/// <summary>The desktop window: its size when it opens, full screen, and the frame-rate counter.</summary>
public sealed class WindowSettings
{
    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    public bool Fullscreen { get; set; }

    /// <summary>Show the frame-rate counter from the start (F3 toggles it).</summary>
    public bool ShowFps { get; set; }

    /// <summary>Draw as fast as the machine allows instead of at the game's target frame rate (for measuring).</summary>
    public bool Uncapped { get; set; }
}
