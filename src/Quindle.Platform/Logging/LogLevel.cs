namespace Quindle.Platform.Logging;

public enum LogLevel
{
    Info,
    Error,
}
