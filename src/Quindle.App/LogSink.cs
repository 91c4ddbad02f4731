using System.Globalization;
using Quindle.Platform.Logging;
using Quindle.Platform.Timing;

namespace Quindle.App;

/// <summary>
/// Writes the host's log lines to the console and to logs/quindle.log in the data folder, which rolls over
/// (<see cref="RollingLogFile"/>) so that the logs stay within about 10 MB. A warning or an error reaches the disk at
/// once; other lines within <see cref="FlushMilliseconds"/>, so that a race logging every frame costs no write to the
/// disk per line.
/// </summary>
public sealed class LogSink : IDisposable
{
    public const int FlushMilliseconds = 100;

    private readonly object _gate = new();
    private readonly Timer _flushTimer;
    private bool _unflushed;
    private readonly TextWriter? _console;
    private readonly TextWriter? _problems;
    private readonly IClock _clock;
    private RollingLogFile? _file;
    private char[] _buffer = new char[256];

    /// <param name="clock">Dates the file's lines; the game's own clock, so a run without a window dates by game time.</param>
    /// <param name="problems">Where the sink's own troubles with the file go, when not to <paramref name="console"/>.</param>
    public LogSink(string? logFile, TextWriter? console, IClock? clock = null, TextWriter? problems = null)
    {
        _console = console;
        _clock = clock ?? SystemClock.Instance;
        _problems = problems ?? console;
        _flushTimer = new Timer(_ => FlushPending(), null, Timeout.Infinite, Timeout.Infinite);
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
        lock (_gate)
        {
            // Composed in one reused buffer: a race that logs every frame should not allocate for it.
            var needed = LogDate.Length + 1 + 16 + level.Length + line.Text.Length;
            if (_buffer.Length < needed)
            {
                _buffer = new char[Math.Max(needed, _buffer.Length * 2)];
            }

            var span = _buffer.AsSpan();
            LogDate.Write(_clock.Now, span);
            var date = LogDate.Length;
            span[date++] = ' ';
            span[date..].TryWrite(CultureInfo.InvariantCulture, $"[{line.Frame,6}] {level} ", out var head);
            line.Text.AsSpan().CopyTo(span[(date + head)..]);
            var end = date + head + line.Text.Length;
            _console?.WriteLine(span[date..end]);
            if (_file is null)
            {
                return;
            }

            try
            {
                _file.WriteLine(span[..end]);
                if (line.Level is LogLevel.Warning or LogLevel.Error)
                {
                    Flush(_file);
                }
                else if (!_unflushed)
                {
                    // The first line waiting since the last flush sets the timer going.
                    _unflushed = true;
                    _flushTimer.Change(FlushMilliseconds, Timeout.Infinite);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                CloseBroken(e);
            }
        }
    }

    public void Dispose()
    {
        _flushTimer.Dispose();
        lock (_gate)
        {
            try
            {
                _file?.Dispose();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _problems?.WriteLine("The log file's last lines could not be written: " + e.Message);
            }

            _file = null;
        }
    }

    private void FlushPending()
    {
        lock (_gate)
        {
            if (_file is null || !_unflushed)
            {
                return;
            }

            try
            {
                Flush(_file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                CloseBroken(e);
            }
        }
    }

    private void Flush(RollingLogFile file)
    {
        file.Flush();
        _unflushed = false;
    }

    private void CloseBroken(Exception e)
    {
        // A full disk must not stop the game; the console still gets its lines (all of them with --verbose).
        _problems?.WriteLine("The log file stopped taking lines and is closed for this run: " + e.Message);
        var broken = _file;
        _file = null;
        try
        {
            broken?.Dispose();
        }
        catch (IOException)
        {
            // Whatever it still held was also offered to the console.
        }
    }
}
