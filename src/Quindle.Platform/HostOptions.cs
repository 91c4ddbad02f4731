using System.Numerics;
using Quindle.Platform.Device;
using Quindle.Platform.Timing;

namespace Quindle.Platform;

/// <summary>How a host is set up: where it keeps data, its seed, clock and device identity.</summary>
public sealed class HostOptions
{
    /// <summary>Folder for preferences and other saved data; null keeps everything in memory (tests).</summary>
    public string? DataDirectory { get; init; }

    public int Seed { get; init; } = 1;

    /// <summary>
    /// True for a run without a window: frames drive the clock (a <see cref="FrameClock"/> from the real start time)
    /// and a frame's posts are answered before the next frame. False in a window: the real clock, replies as they come.
    /// </summary>
    public bool Headless { get; init; } = true;

    /// <summary>The date-time source; when null the host picks one by <see cref="Headless"/>.</summary>
    public IClock? Clock { get; init; }

    public RuntimePlatform Platform { get; init; } = RuntimePlatform.Android;

    public string AppVersion { get; init; } = "1.0.0";

    /// <summary>The device identifier; when null it is read from (or created in) the data folder.</summary>
    public string? DeviceId { get; init; }

    public Vector2 ScreenSize { get; init; } = new(540, 960);

    /// <summary>Most physics steps in one frame, so a long stall cannot snowball.</summary>
    public int MaxPhysicsStepsPerFrame { get; init; } = 8;

    public string PreferencesFileName { get; init; } = "preferences.json";

    /// <summary>
    /// Newest log lines kept in memory for reading back (tests do). The app's sinks write every line to the
    /// console and the log file, so a long run needs only a few here.
    /// </summary>
    public int LogLinesKept { get; init; } = 20000;
}
