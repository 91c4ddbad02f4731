namespace Quindle.App;

/// <summary>What the run loop measured, for the summary.</summary>
public sealed class RunMeasurements
{
    public string Mode { get; set; } = string.Empty;

    public long Frames { get; set; }

    public double WallSeconds { get; set; }

    public double AllocatedBytesPerFrame { get; set; }

    /// <summary>Per frame while a race was under way, scene loads left out.</summary>
    public double RaceAllocatedBytesPerFrame { get; set; }

    public long RaceFrames { get; set; }

    public int EscapedExceptions { get; set; }

    public bool Headless { get; set; }

    public long PeakMemoryBytes { get; set; }

    public double? FirstFrameSeconds { get; set; }
}
