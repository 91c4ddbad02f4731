/*
 * Keeps scheduled notifications in a list mirrored to a JSON file and turns them into in-game
 * notices. The constructor loads the store before it hooks DeliverDue to the clock, so entries
 * that fell due earlier appear at the first tick. Schedule and Cancel change the list and save it;
 * DeliverDue takes due entries off the front, saves, then queues them on the notice. The list must
 * stay sorted by due time, as delivery and trimming both rely on it. Without a data folder it
 * lives in memory only.
 */
using System.Text.Json;

namespace Quindle.Platform.Sdk;

/// <summary>
/// The local-notification stand-in. Scheduled notifications are kept in a file in the data folder with their due
/// time; one that falls due while the game runs, or fell due before it started, is shown as an in-game notice with
/// its title and message and then forgotten. Due times follow the host's local clock.
/// </summary>
public sealed class LocalNotificationService
{
    private readonly GameHost _host;
    private readonly string? _storePath;
    private readonly List<ScheduledNotification> _pending = new();
    private readonly List<ScheduledNotification> _delivered = new();
    /// <summary>
    /// Created at the first delivery and then reused, so it is null until something has been shown.
    /// </summary>
    private NotificationNotice? _notice;

    public LocalNotificationService(GameHost host, LocalNotificationOptions? options = null, string? dataDirectory = null)
    {
        _host = host;
        Options = options ?? new LocalNotificationOptions();
        _storePath = dataDirectory is null ? null : Path.Combine(dataDirectory, Options.StoreFileName);
        Load();
        var clock = new StandInClock(host);
        clock.Tick += DeliverDue;
    }

    public LocalNotificationOptions Options { get; }

    public IReadOnlyList<ScheduledNotification> Pending => _pending;

    public IReadOnlyList<ScheduledNotification> Delivered => _delivered;

    public NotificationNotice? Notice => _notice;

    public void Schedule(LocalNotification notification)
    {
        var now = _host.Time.Now;
        // A negative delay such as -5 becomes 0 and falls due at the next check. The upper limit
        // keeps AddSeconds from passing the largest DateTime, which would throw.
        var seconds = Math.Clamp(notification.DelaySeconds, 0, (long)(DateTime.MaxValue - now).TotalSeconds);
        // Null texts become empty ones, because Load drops stored entries whose title or message
        // is null.
        var entry = new ScheduledNotification(notification.Id, now.AddSeconds(seconds), notification.Title ?? string.Empty, notification.Message ?? string.Empty, notification.SmallIcon ?? string.Empty);
        _pending.RemoveAll(p => p.Id == notification.Id);
        _pending.Add(entry);
        _pending.Sort(static (a, b) => a.Due.CompareTo(b.Due));
        // The list is sorted by now, so the cut removes the latest-due entries. With a limit of
        // 64, a 65th notification due after the others is itself dropped.
        if (_pending.Count > Options.MaxPending)
        {
            _pending.RemoveRange(Options.MaxPending, _pending.Count - Options.MaxPending);
        }

        Save();
    }

    public void Cancel(int id)
    {
        if (_pending.RemoveAll(p => p.Id == id) > 0)
        {
            Save();
        }
    }

    private void DeliverDue()
    {
        // Kept sorted by due time: most frames only look at the first one.
        var now = _host.Time.Now;
        if (_pending.Count == 0 || _pending[0].Due > now)
        {
            return;
        }

        var due = 0;
        // Counts the due entries at the front: with due times of 1, 5 and 20 seconds and the clock
        // at 5, the result is 2.
        while (due < _pending.Count && _pending[due].Due <= now)
        {
            due++;
        }

        var shown = _pending.GetRange(0, due);
        _pending.RemoveRange(0, due);
        // Saved before showing, so a game that stops in the middle does not show the same
        // notifications again at the next start.
        Save();
        foreach (var n in shown)
        {
            _delivered.Add(n);
            _host.Log.Info("Notification " + n.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) + " shown: " + n.Title + " " + n.Message);
            _notice ??= NotificationNotice.Create(_host, Options.NoticeSeconds);
            _notice.Enqueue(n.Title, n.Message);
        }
    }

    private void Load()
    {
        if (_storePath is null || !File.Exists(_storePath))
        {
            return;
        }

        try
        {
            var stored = JsonSerializer.Deserialize(File.ReadAllText(_storePath), SdkJsonContext.Default.ListScheduledNotification);
            if (stored is not null)
            {
                // Save writes in due order, so the first entries taken are the earliest ones. The
                // sort restores that order if the file came in another.
                _pending.AddRange(stored.Where(s => s is not null && s.Title is not null && s.Message is not null).Take(Options.MaxPending));
                _pending.Sort(static (a, b) => a.Due.CompareTo(b.Due));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            // The list stays empty and the game goes on; the unread file remains until the next
            // Save replaces it.
            _host.Log.Error("Notification stand-in: the stored notifications could not be read and were dropped: " + e.Message);
        }
    }

    private void Save()
    {
        if (_storePath is null)
        {
            return;
        }

        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_storePath)!);
            // Writing beside the store and then moving over it means an interrupted write leaves
            // the previous store whole.
            var temp = _storePath + ".tmp";
            File.WriteAllText(temp, JsonText.Write(_pending, WritePending));
            File.Move(temp, _storePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _host.Log.Error("Notification stand-in: could not store notifications: " + e.Message);
        }
    }

    // The store's shape is SdkJsonContext's contract for the list, which reads it back.
    private static void WritePending(Utf8JsonWriter w, List<ScheduledNotification> pending)
    {
        w.WriteStartArray();
        foreach (var n in pending)
        {
            w.WriteStartObject();
            w.WriteNumber("Id", n.Id);
            w.WriteString("Due", n.Due);
            w.WriteString("Title", n.Title);
            w.WriteString("Message", n.Message);
            w.WriteString("SmallIcon", n.SmallIcon);
            w.WriteEndObject();
        }

        w.WriteEndArray();
    }
}
