using System.Globalization;
using Quindle.Platform.Logging;
using Quindle.Platform.Timing;

namespace Quindle.App;

/// <summary>Writes the host's log lines to the console and to logs/quindle.log in the data folder.</summary>
public sealed class LogSink : IDisposable
{
    private readonly object _gate = new();
    private readonly StreamWriter? _file;
    private readonly TextWriter? _console;
    private readonly IClock _clock;

    /// <param name="clock">Dates the file's lines; the game's own clock, so a run without a window dates by game time.</param>
    public LogSink(string? logFile, TextWriter? console, IClock? clock = null)
    {
        _console = console;
        _clock = clock ?? SystemClock.Instance;
        if (logFile is not null)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(logFile))!);
                _file = new StreamWriter(new FileStream(logFile, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                console?.WriteLine("Log file " + logFile + " could not be opened: " + e.Message);
            }
        }
    }

    public void Write(LogLine line)
    {
        var level = line.Level == LogLevel.Error ? "ERROR" : "INFO";
        var text = string.Create(CultureInfo.InvariantCulture, $"[{line.Frame,6}] {level} {line.Text}");
        lock (_gate)
        {
            _console?.WriteLine(text);
            _file?.WriteLine(_clock.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture) + " " + text);
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
        }
    }
}
