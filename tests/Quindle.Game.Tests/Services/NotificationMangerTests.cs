/*
 * Checks when NotificationManger schedules its daily and energy reminders, with a ManualClock so
 * that due times can be compared exactly. Make puts a LocalNotificationService on a host and adds
 * the manager to an object of that host. A test then runs frames or calls the manager, and reads
 * the result in two places: the preferences hold the reminder count and the due time as ticks, and
 * service.Pending holds what was scheduled. Constructing the class resets the services' static
 * state, so no test inherits it from another.
 */
using System.Globalization;
using Quindle.Game.Services;
using Quindle.Platform;
using Quindle.Platform.Sdk;
using Quindle.Platform.Timing;
using static Quindle.Game.Tests.Services.ServicesKit;

namespace Quindle.Game.Tests.Services;

public sealed class NotificationMangerTests
{
    public NotificationMangerTests() => ResetStatics();

    private static (GameHost Host, ManualClock Clock, NotificationManger Manager, LocalNotificationService Service) Make(DateTime now)
    {
        var clock = new ManualClock(now);
        var host = Host(clock: clock);
        var service = new LocalNotificationService(host);
        host.Services.Add(service);
        var manager = host.CreateObject("Notifications").AddComponent<NotificationManger>();
        return (host, clock, manager, service);
    }

    [Fact]
    public void The_first_visit_schedules_a_reminder_for_half_past_twelve_tomorrow_and_a_pending_one_blocks_the_next()
    {
        var start = new DateTime(2025, 3, 1, 9, 0, 0);
        var (host, clock, manager, service) = Make(start);
        new HeadlessRunner(host, Frame).Seconds(5.2f);

        // The stored time is the tick count as invariant text, so the checks compare strings
        // rather than dates.
        var due = new DateTime(2025, 3, 2, 12, 30, 0);
        Assert.Equal(1, host.Prefs.GetInt("DayNotification"));
        Assert.Equal(due.Ticks.ToString(CultureInfo.InvariantCulture), host.Prefs.GetString("DayNotificationTime"));
        var n = Assert.Single(service.Pending);
        Assert.Equal((2, "Tips!", "Are you ready for new challenges?"), (n.Id, n.Title, n.Message));
        // 27.5 hours after 09:00 is 12:30 the next day, so the service's own due time must agree
        // with the stored one.
        Assert.Equal(start.AddHours(27.5), n.Due);
        Assert.Equal(1, Count(host, "NotificationTest"));

        clock.Advance(TimeSpan.FromHours(3));
        // It is now 12:00 on 1 March, still before the stored 12:30 on 2 March, so this call must
        // leave the count at 1.
        manager.DayNotification();
        Assert.Equal(1, host.Prefs.GetInt("DayNotification"));

        // After the reminder's time the next visit schedules the second one, for the day after.
        clock.Now = new DateTime(2025, 3, 3, 8, 0, 0);
        manager.DayNotification();
        Assert.Equal(2, host.Prefs.GetInt("DayNotification"));
        Assert.Equal(new DateTime(2025, 3, 4, 12, 30, 0).Ticks.ToString(CultureInfo.InvariantCulture), host.Prefs.GetString("DayNotificationTime"));
    }

    /// <summary>
    /// Each row blocks scheduling by one cause alone: a count of 3 with a readable time, or a count
    /// of 0 with text that is not a number. The count must also stay as it was.
    /// </summary>
    [Theory]
    [InlineData(3, "0")]
    [InlineData(0, "not a number")]
    public void Nothing_is_scheduled_after_three_reminders_or_with_an_unreadable_time(int count, string stored)
    {
        var (host, _, manager, service) = Make(new DateTime(2025, 3, 1, 9, 0, 0));
        host.Prefs.SetInt("DayNotification", count);
        host.Prefs.SetString("DayNotificationTime", stored);

        manager.DayNotification();

        Assert.Empty(service.Pending);
        Assert.Equal(count, host.Prefs.GetInt("DayNotification"));
    }

    /// <summary>
    /// The 15:00 and 12:00 rows fit one hour for each point below six: power 4 waits 7200 seconds
    /// and power 6 waits none. Outside the daytime window the time moves to ten: 19:30 plus two
    /// hours is 21:30, so it becomes 10:00 the next day, 52200 seconds away, while 02:00 plus one
    /// hour becomes 10:00 the same day.
    /// </summary>
    [Theory]
    [InlineData(15, 0, 4, 2025, 3, 1, 17, 0, 7200)]
    [InlineData(19, 30, 4, 2025, 3, 2, 10, 0, 52200)]
    [InlineData(2, 0, 5, 2025, 3, 1, 10, 0, 28800)]
    [InlineData(12, 0, 6, 2025, 3, 1, 12, 0, 0)]
    public void The_energy_reminder_falls_between_ten_and_nine_in_the_evening(int hour, int minute, int power, int y, int mo, int d, int dueHour, int dueMinute, long delay)
    {
        var now = new DateTime(2025, 3, 1, hour, minute, 0);
        var (host, _, manager, service) = Make(now);

        manager.PowerNotification(power);

        var due = new DateTime(y, mo, d, dueHour, dueMinute, 0);
        Assert.Equal(due.Ticks.ToString(CultureInfo.InvariantCulture), host.Prefs.GetString("PowerNotificationTime"));
        var n = Assert.Single(service.Pending);
        Assert.Equal((1, "The energy has been fully restored! Come on! Challenge!"), (n.Id, n.Message));
        Assert.Equal(now.AddSeconds(delay), n.Due);
    }
}
