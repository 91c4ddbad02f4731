namespace Quindle.App;

/// <summary>
/// When a run with --frames or --seconds ends. Both count frames whether or not the game is paused, so a run
/// stopped by a start-up advert nobody closes still ends. Headless frames are 1/60 s each, so S seconds is
/// exactly 60·S frames; in a window the frames' own (unscaled) durations add up.
/// </summary>
public sealed class RunLength
{
    public const int HeadlessFramesPerSecond = 60;

    private readonly int? _frames;
    private readonly double? _seconds;

    public RunLength(int? frames, double? seconds, bool headless)
    {
        _frames = frames;
        if (seconds is { } s)
        {
            if (headless)
            {
                _frames = (int)Math.Min(int.MaxValue, Math.Ceiling((s * HeadlessFramesPerSecond) - 1e-6));
            }
            else
            {
                _seconds = s;
            }
        }
    }

    /// <summary>The frame count at which the run ends, when known in advance (the last one is screenshotted).</summary>
    public int? Frames => _frames;

    public bool Reached(long framesRun, double unscaledSeconds) =>
        (_frames is { } f && framesRun >= f) || (_seconds is { } s && unscaledSeconds >= s - 1e-6);
}
