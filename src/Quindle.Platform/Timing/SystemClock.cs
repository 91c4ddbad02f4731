using System.Diagnostics;

namespace Quindle.Platform.Timing;

/// <summary>
/// The one place that reads the machine's clocks. The game reads time through its host's <see cref="IClock"/>; this
/// is that clock in a window, the start of a run without one, and the timer of measurements (run length, frame rate).
/// </summary>
public sealed class SystemClock : IClock
{
    public static readonly SystemClock Instance = new();

#pragma warning disable RS0030 // The real clock is read here and nowhere else.
    public DateTime Now => DateTime.Now;

    /// <summary>A high-resolution timestamp for measuring how long something took in real time.</summary>
    public static long Timestamp() => Stopwatch.GetTimestamp();

    /// <summary>Real seconds since <paramref name="timestamp"/> was taken with <see cref="Timestamp"/>.</summary>
    public static double SecondsSince(long timestamp) => Stopwatch.GetElapsedTime(timestamp).TotalSeconds;
#pragma warning restore RS0030
}
