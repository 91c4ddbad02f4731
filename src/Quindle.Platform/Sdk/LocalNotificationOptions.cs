namespace Quindle.Platform.Sdk;

public sealed class LocalNotificationOptions
{
    /// <summary>Seconds an in-game notice stays on screen.</summary>
    public float NoticeSeconds { get; set; } = 4f;

    public string StoreFileName { get; set; } = "notifications.json";

    /// <summary>Most notifications kept; the earliest-due ones win when more are scheduled.</summary>
    public int MaxPending { get; set; } = 64;
}
