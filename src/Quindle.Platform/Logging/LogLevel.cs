namespace Quindle.Platform.Logging;

public enum LogLevel
{
    Info,

    /// <summary>Something went wrong and the game carried on, e.g. a damaged file was kept aside.</summary>
    Warning,
    Error,
}
