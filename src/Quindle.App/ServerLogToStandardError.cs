using Microsoft.Extensions.Logging;

namespace Quindle.App;

/// <summary>
/// The embedded server's own log lines, one plain line each ("Game server warn: ..."), written straight to a text
/// writer (standard error): the server only has warnings and errors to say here, which need none of the framework
/// console logger's queue thread, formatters and option monitors.
/// </summary>
public sealed class ServerLogToStandardError(TextWriter error) : ILoggerProvider, ILogger
{
    public ILogger CreateLogger(string categoryName) => this;

    public IDisposable? BeginScope<TState>(TState state)
        where TState : notnull => null;

    // The host's own filters (minimum level, framework categories) decide before this is asked.
    public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        if (!IsEnabled(logLevel))
        {
            return;
        }

        var line = "Game server " + Level(logLevel) + ": " + formatter(state, exception);
        if (exception is not null)
        {
            line += " (" + exception.GetType().Name + ": " + exception.Message + ")";
        }

        lock (error)
        {
            error.WriteLine(line);
        }
    }

    public void Dispose()
    {
    }

    private static string Level(LogLevel level) => level switch
    {
        LogLevel.Trace => "trce",
        LogLevel.Debug => "dbug",
        LogLevel.Information => "info",
        LogLevel.Warning => "warn",
        LogLevel.Error => "fail",
        _ => "crit",
    };
}
