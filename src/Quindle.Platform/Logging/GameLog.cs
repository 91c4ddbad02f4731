namespace Quindle.Platform.Logging;

/// <summary>
/// Info and error lines. The newest lines are kept in memory (tests read them); sinks added by the app write
/// them to the console and a file.
/// </summary>
public sealed class GameLog
{
    private readonly object _gate = new();
    private readonly Queue<LogLine> _recent = new();

    public GameLog(int keep = 20000)
    {
        Keep = keep;
    }

    public int Keep { get; }

    public int InfoCount { get; private set; }

    public int ErrorCount { get; private set; }

    public int ExceptionCount { get; private set; }

    /// <summary>The frame counter stamped on lines; set by the host.</summary>
    public Func<int>? FrameSource { get; set; }

    public event Action<LogLine>? LineWritten;

    public IReadOnlyList<LogLine> Lines
    {
        get
        {
            lock (_gate)
            {
                return _recent.ToArray();
            }
        }
    }

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>Logs an exception that ended a callback.</summary>
    public void Exception(Exception e, string where)
    {
        lock (_gate)
        {
            ExceptionCount++;
        }

        Write(LogLevel.Error, $"{where}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }

    public bool Contains(string text)
    {
        lock (_gate)
        {
            foreach (var l in _recent)
            {
                if (l.Text.Contains(text, StringComparison.Ordinal))
                {
                    return true;
                }
            }
        }

        return false;
    }

    public int Count(string exactText)
    {
        var n = 0;
        lock (_gate)
        {
            foreach (var l in _recent)
            {
                if (l.Text == exactText)
                {
                    n++;
                }
            }
        }

        return n;
    }

    public void Clear()
    {
        lock (_gate)
        {
            _recent.Clear();
        }
    }

    private void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text, FrameSource?.Invoke() ?? 0);
        lock (_gate)
        {
            if (level == LogLevel.Error)
            {
                ErrorCount++;
            }
            else
            {
                InfoCount++;
            }

            _recent.Enqueue(line);
            while (_recent.Count > Keep)
            {
                _recent.Dequeue();
            }
        }

        LineWritten?.Invoke(line);
    }
}
