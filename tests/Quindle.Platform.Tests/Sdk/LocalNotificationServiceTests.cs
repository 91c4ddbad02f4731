/*
 * Checks when scheduled notifications are delivered, both in a running game and across a restart.
 * A ManualClock supplies the time, so hours pass in one call, but delivery happens only when the
 * host steps a frame. Pending notifications are kept in a folder, which is how a new service on a
 * new host learns of them. Each test has its own folder, and Dispose deletes it.
 */
using Quindle.Platform.Sdk;
using Quindle.Platform.Timing;

namespace Quindle.Platform.Tests.Sdk;

public sealed class LocalNotificationServiceTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quindle-notify-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    /// <summary>
    /// Fills in the fields that these tests do not vary. The delay is in seconds: 3600 falls due
    /// within the five hours that the restart test lets pass.
    /// </summary>
    private static LocalNotification Note(int id, long delay, string message) =>
        new(id, delay, "Tips!", message, [255, 68, 68, 255], true, true, true, "notify_icon_small", NotificationTiming.Inexact);

    [Fact]
    public void A_notification_falling_due_while_running_shows_as_a_notice_and_a_later_one_with_its_id_replaces_it()
    {
        var clock = new ManualClock(new DateTime(2025, 3, 1, 9, 0, 0));
        var host = new GameHost(new HostOptions { Clock = clock });
        var service = new LocalNotificationService(host, null, _dir);
        service.Schedule(Note(2, 60, "first"));
        service.Schedule(Note(2, 120, "second"));
        var run = new HeadlessRunner(host);

        // At 100 s the first notification would have been due for 40 s. An empty list shows that
        // the second, due at 120 s, took its place and was not added beside it.
        clock.Advance(TimeSpan.FromSeconds(100));
        run.Frames(2);
        Assert.Empty(service.Delivered);

        clock.Advance(TimeSpan.FromSeconds(30));
        run.Frames(2);
        var shown = Assert.Single(service.Delivered);
        Assert.Equal("second", shown.Message);
        Assert.True(service.Notice!.IsShowing);
        Assert.Equal(("Tips!", "second"), (service.Notice.Title, service.Notice.Message));
        Assert.Empty(service.Pending);
    }

    [Fact]
    public void A_notification_due_before_the_game_started_is_shown_on_the_first_frame()
    {
        var clock = new ManualClock(new DateTime(2025, 3, 1, 9, 0, 0));
        // This host never runs a frame, so the folder alone carries the notification over to the
        // next service.
        new LocalNotificationService(new GameHost(new HostOptions { Clock = clock }), null, _dir).Schedule(Note(1, 3600, "energy"));

        clock.Advance(TimeSpan.FromHours(5));
        var host = new GameHost(new HostOptions { Clock = clock });
        var service = new LocalNotificationService(host, null, _dir);
        Assert.Single(service.Pending);
        host.Step(1f / 60f);

        Assert.Equal("energy", Assert.Single(service.Delivered).Message);
        // A third service on the same folder finds nothing waiting, so delivery must also be
        // saved; otherwise the notice would come back at each start.
        Assert.Empty(new LocalNotificationService(new GameHost(new HostOptions { Clock = clock }), null, _dir).Pending);
    }
}
