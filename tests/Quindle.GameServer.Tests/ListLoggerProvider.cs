/*
 * Turns each log call into one formatted string in a list the caller owns, whatever its level or
 * category. Writers lock the list itself, so a test must take the same lock to read it while a
 * server may still be logging.
 */
using Microsoft.Extensions.Logging;

namespace Quindle.GameServer.Tests;

/// <summary>Collects formatted log messages so a test can read what the server would print.</summary>
public sealed class ListLoggerProvider(List<string> lines) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new ListLogger(lines);

    public void Dispose()
    {
    }

    private sealed class ListLogger(List<string> lines) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            lock (lines)
            {
                lines.Add(formatter(state, exception));
            }
        }
    }
}
