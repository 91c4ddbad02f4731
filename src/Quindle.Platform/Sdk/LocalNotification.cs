namespace Quindle.Platform.Sdk;

/// <summary>A notification to show after a delay: its id (a later one with the same id replaces it), texts and style.</summary>
public sealed record LocalNotification(
    int Id,
    long DelaySeconds,
    string Title,
    string Message,
    byte[] Color,
    bool Sound,
    bool Vibrate,
    bool Lights,
    string SmallIcon,
    NotificationTiming Timing);
