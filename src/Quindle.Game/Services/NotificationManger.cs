/*
 * Plans local reminders and keeps in the preferences what it planned. Start delays DayNotification
 * by five seconds; that step uses the stored count as its index into the day array and the stored
 * due time as the lock against overlapping reminders. PowerNotification takes a power value and
 * shares no state with the daily step. Both turn a due time into a delay in seconds and pass it to
 * Schedule.
 */
using System.Globalization;
using Quindle.Platform.Scenes;
using Quindle.Platform.Sdk;

namespace Quindle.Game.Services;

/// <summary>
/// Schedules the reminders that call the player back: up to three daily ones at 12:30 a set number of days after the
/// visit that schedules them, never while one is still pending, and an energy-refilled one between 10:00 and 20:59.
/// </summary>
public sealed class NotificationManger : Component
{
    /// <summary>
    /// Holds how many daily reminders have been scheduled, which is also the next index into day.
    /// </summary>
    private const string DayCountKey = "DayNotification";
    private const string DayTimeKey = "DayNotificationTime";
    private const string PowerTimeKey = "PowerNotificationTime";
    private const int FullPower = 6;
    private const string Title = "Tips!";

    public int[] day = [1, 1, 4];

    /// <summary>
    /// Added as seconds, once per missing power unit: with power 4, 3600 * (6 - 4) gives 7200
    /// seconds, or two hours.
    /// </summary>
    public int intervalTimeMinutes = 3600;

    public void DayNotification()
    {
        var prefs = Host.Prefs;
        var count = prefs.GetInt(DayCountKey, 0);
        if (count > 2)
        {
            return;
        }

        var now = Host.Time.Now;
        if (count < 0 || count >= day.Length)
        {
            return;
        }

        // Counts from the date of this visit, not from the last reminder: with count 2, a visit on
        // the 10th at 18:00 gives the 14th at 12:30.
        var due = now.Date.Add(new TimeSpan(12, 30, 0)).AddDays(day[count]);
        // A missing entry reads as tick 0, the earliest DateTime, so it never counts as pending.
        if (!TryReadTicks(prefs.GetString(DayTimeKey, "0"), out var pending) || pending > now)
        {
            return;
        }

        prefs.SetString(DayTimeKey, due.Ticks.ToString(CultureInfo.InvariantCulture));
        prefs.SetInt(DayCountKey, count + 1);
        Schedule(2, SecondsBetween(due, now), "Are you ready for new challenges?");
    }

    public void PowerNotification(int power = 0)
    {
        var now = Host.Time.Now;
        var due = now.AddSeconds((double)intervalTimeMinutes * (FullPower - power));
        // Moves night hours to 10:00. At 16:00 with power 0 the raw due time is 22:00, so it
        // becomes 10:00 tomorrow and the delay is 18 hours.
        if (due.Hour < 10)
        {
            due = due.Date.AddHours(10);
        }
        else if (due.Hour > 20)
        {
            due = due.Date.AddDays(1).AddHours(10);
        }

        Host.Prefs.SetString(PowerTimeKey, due.Ticks.ToString(CultureInfo.InvariantCulture));
        Schedule(1, SecondsBetween(due, now), "The energy has been fully restored! Come on! Challenge!");
    }

    protected override void Start()
    {
        Host.Log.Info("NotificationTest");
        Invoke(nameof(DayNotification), 5f);
    }

    private static long SecondsBetween(DateTime a, DateTime b) => (long)Math.Abs((a - b).TotalSeconds);

    // A stored text that is not a tick count ends the step, as a reader that refuses it would.
    private static bool TryReadTicks(string text, out DateTime time)
    {
        time = default;
        // The range test must precede the DateTime constructor, which throws on ticks outside it.
        if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var ticks)
            || ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks)
        {
            return false;
        }

        time = new DateTime(ticks, DateTimeKind.Unspecified);
        return true;
    }

    private void Schedule(int id, long delaySeconds, string message)
    {
        Host.Services.Require<LocalNotificationService>().Schedule(new LocalNotification(
            id,
            delaySeconds,
            Title,
            message,
            [255, 68, 68, 255],
            Sound: true,
            Vibrate: true,
            Lights: true,
            "notify_icon_small",
            NotificationTiming.Inexact));
    }
}
