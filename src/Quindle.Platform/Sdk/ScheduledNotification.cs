namespace Quindle.Platform.Sdk;

/// <summary>A notification waiting in the store, with the local date-time it falls due.</summary>
public sealed record ScheduledNotification(int Id, DateTime Due, string Title, string Message, string SmallIcon);
