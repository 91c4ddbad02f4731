namespace Quindle.App;

/// <summary>What the run loop measured, for the summary.</summary>
public sealed class RunMeasurements
{
    public string Mode { get; set; } = string.Empty;

    public long Frames { get; set; }

    public double WallSeconds { get; set; }

    public double AllocatedBytesPerFrame { get; set; }

    public int EscapedExceptions { get; set; }

    public bool Headless { get; set; }

    public long PeakMemoryBytes { get; set; }

    public double? FirstFrameSeconds { get; set; }
}
