/*
 * Holds one immutable log entry, compared by value, with its frame number.
 */
namespace Quindle.Platform.Logging;

public readonly record struct LogLine(LogLevel Level, string Text, int Frame);
