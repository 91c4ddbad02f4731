using System.Globalization;
using Quindle.Platform.Logging;

namespace Quindle.App;

/// <summary>
/// Writes the host's log lines to the console and to logs/quindle.log in the data folder, which rolls over
/// (<see cref="RollingLogFile"/>) so that the logs stay within about 10 MB.
/// </summary>
public sealed class LogSink : IDisposable
{
    private readonly object _gate = new();
    private readonly TextWriter? _console;
    private readonly TextWriter? _problems;
    private RollingLogFile? _file;

    /// <param name="problems">Where the sink's own troubles with the file go, when not to <paramref name="console"/>.</param>
    public LogSink(string? logFile, TextWriter? console, TextWriter? problems = null)
    {
        _console = console;
        _problems = problems ?? console;
        if (logFile is not null)
        {
            try
            {
                _file = new RollingLogFile(logFile);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _problems?.WriteLine("Log file " + logFile + " could not be opened: " + e.Message);
            }
        }
    }

    public void Write(LogLine line)
    {
        var level = line.Level switch
        {
            LogLevel.Error => "ERROR",
            LogLevel.Warning => "WARN",
            _ => "INFO",
        };
        var text = string.Create(CultureInfo.InvariantCulture, $"[{line.Frame,6}] {level} {line.Text}");
        lock (_gate)
        {
            _console?.WriteLine(text);
            if (_file is null)
            {
                return;
            }

            try
            {
                _file.WriteLine(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture) + " " + text);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A full disk must not stop the game; the console still gets its lines (all of them with --verbose).
                _problems?.WriteLine("The log file stopped taking lines and is closed for this run: " + e.Message);
                var broken = _file;
                _file = null;
                try
                {
                    broken.Dispose();
                }
                catch (IOException)
                {
                    // Whatever it still held was also offered to the console.
                }
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
