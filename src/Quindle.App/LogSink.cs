using System.Globalization;
using Quindle.Platform.Logging;

namespace Quindle.App;

/// <summary>Writes the host's log lines to the console and to logs/quindle.log in the data folder.</summary>
public sealed class LogSink : IDisposable
{
    private readonly object _gate = new();
    private readonly StreamWriter? _file;
    private readonly TextWriter? _console;

    public LogSink(string? logFile, TextWriter? console)
    {
        _console = console;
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
            _file?.WriteLine(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture) + " " + text);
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
