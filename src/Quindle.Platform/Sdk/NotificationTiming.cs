/*
 * Names the two timing choices a LocalNotification can carry.
 */
namespace Quindle.Platform.Sdk;

public enum NotificationTiming
{
    Inexact,
    Exact,
}
