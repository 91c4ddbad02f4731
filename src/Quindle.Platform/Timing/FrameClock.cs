namespace Quindle.Platform.Timing;

/// <summary>
/// The clock of a run without a window: it starts at the real time the run began and then moves only with the
/// frames' unscaled time, so everything dated by it (adverts, notifications, attribution) sees the same time as the
/// game does, however fast the frames are computed.
/// </summary>
public sealed class FrameClock : IClock
{
    private readonly DateTime _start;
    private long _elapsedTicks;

    public FrameClock(DateTime start)
    {
        _start = start;
    }

    // Read by the log sink from other threads too; a 64-bit read is atomic.
    public DateTime Now => _start.AddTicks(Volatile.Read(ref _elapsedTicks));

    public void FrameElapsed(float unscaledSeconds) =>
        Volatile.Write(ref _elapsedTicks, _elapsedTicks + (long)Math.Round(unscaledSeconds * (double)TimeSpan.TicksPerSecond));
}
