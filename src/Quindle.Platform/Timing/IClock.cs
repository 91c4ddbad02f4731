namespace Quindle.Platform.Timing;

/// <summary>The local date-time source the whole game reads through its host; tests replace it to set the day.</summary>
public interface IClock
{
    DateTime Now { get; }

    /// <summary>Told by the host at the start of every frame how much unscaled time the frame covers.</summary>
    void FrameElapsed(float unscaledSeconds)
    {
    }
}
