namespace Quindle.Platform.Sequences;

/// <summary>Identifies a running timed sequence so it can be stopped.</summary>
public sealed class SequenceHandle
{
    internal SequenceHandle()
    {
    }

    public bool IsRunning { get; internal set; } = true;
}
