using System.Runtime.InteropServices;

namespace Quindle.Desktop.Benchmarks;

/// <summary>
/// Processor time spent, for benchmarks on a shared machine: the whole process (the software rasteriser's threads
/// included) and the calling thread alone. Other programs slow a frame down but do not add to these.
/// </summary>
public static partial class CpuTime
{
    private const int ThreadCpuClock = 3;

    /// <summary>Seconds of processor time used by every thread of the process so far.</summary>
    public static double Process() => Environment.CpuUsage.TotalTime.TotalSeconds;

    /// <summary>Seconds of processor time used by the calling thread so far; 0 where the system cannot tell.</summary>
    public static double Thread()
    {
        if (!OperatingSystem.IsLinux())
        {
            return 0;
        }

        return clock_gettime(ThreadCpuClock, out var ts) == 0 ? ts.Seconds + (ts.Nanoseconds * 1e-9) : 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int clock_gettime(int clock, out TimeSpec time);
}
