/*
 * Checks that a host's date can come from the frames stepped through it instead of from the
 * machine. The first two tests start a FrameClock at a fixed moment and let a HeadlessRunner push
 * frames of a known length, so hours pass in a loop. The last one checks which clock a host picks
 * when its options name none.
 */
using Quindle.Platform.Sdk;
using Quindle.Platform.Timing;

namespace Quindle.Platform.Tests.Timing;

/// <summary>Without a window the date moves with the frames: however fast they run, the game sees its own time.</summary>
public sealed class FrameClockTests
{
    private static readonly DateTime Start = new(2026, 5, 4, 23, 0, 0, DateTimeKind.Local);

    [Fact]
    public void The_date_moves_by_unscaled_frame_time_also_while_the_game_is_paused()
    {
        var host = new GameHost(new HostOptions { Clock = new FrameClock(Start) });
        var run = new HeadlessRunner(host, 1f / 60f);

        run.Frames(60);
        host.PushPause();
        run.Frames(120);
        host.PopPause();

        // All 180 frames of 1/60 s move the date and unscaled time, giving 3 s; only the 60 before
        // the pause count for scaled time, giving 1 s.
        Assert.Equal(Start.AddSeconds(3), host.Time.Now, TimeSpan.FromMilliseconds(1));
        Assert.Equal(1f, host.Time.time, 3);
        Assert.Equal(3f, host.Time.unscaledTime, 3);
    }

    [Fact]
    public void A_notification_due_tomorrow_is_shown_after_that_much_game_time_and_not_before()
    {
        var host = new GameHost(new HostOptions { Clock = new FrameClock(Start) });
        var service = new LocalNotificationService(host);
        // From 23:00 to 12:30 the next day is 13.5 hours, so dueIn is 48600.
        var dueIn = (long)(Start.Date.AddDays(1).AddHours(12.5) - Start).TotalSeconds;
        service.Schedule(new LocalNotification(1, dueIn, "Tips!", "energy", [255, 68, 68, 255], true, true, true, "notify_icon_small", NotificationTiming.Inexact));
        var run = new HeadlessRunner(host, 0.25f);

        run.Seconds(dueIn - 1);
        Assert.Empty(service.Delivered);
        // Eight frames of 0.25 s go from one second before the due time to one second after it.
        run.Frames(8);
        Assert.Single(service.Delivered);
    }

    [Fact]
    public void A_host_without_a_window_or_a_given_clock_runs_on_frame_time()
    {
        Assert.IsType<FrameClock>(new GameHost().Time.Clock);
        Assert.IsType<SystemClock>(new GameHost(new HostOptions { Headless = false }).Time.Clock);
    }
}
