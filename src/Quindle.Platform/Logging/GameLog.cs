namespace Quindle.Platform.Logging;

/// <summary>
/// Info, warning and error lines. The newest lines are kept in memory (tests read them); sinks added by the app
/// write them to the console and a file. Lines written before the first sink is added (while the host reads its
/// files) are held and handed to that sink when it comes, so nothing said at start-up is lost.
/// </summary>
public sealed class GameLog
{
    /// <summary>At most this many early lines wait for a sink; later ones are only counted.</summary>
    public const int EarlyLinesKept = 1000;

    private readonly object _gate = new();
    private readonly Queue<LogLine> _recent = new();
    private List<LogLine>? _early = new();
    private int _earlyDropped;

    public GameLog(int keep = 20000)
    {
        Keep = keep;
    }

    public int Keep { get; }

    public int InfoCount { get; private set; }

    public int WarningCount { get; private set; }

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

    public void Warning(string text) => Write(LogLevel.Warning, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>
    /// Adds a sink and, for the first one, first hands it every line written so far, in order. Later lines reach
    /// every sink through <see cref="LineWritten"/>.
    /// </summary>
    public void AddSink(Action<LogLine> sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        List<LogLine>? early;
        int dropped;
        lock (_gate)
        {
            early = _early;
            dropped = _earlyDropped;
            _early = null;
            LineWritten += sink;
        }

        if (early is null)
        {
            return;
        }

        foreach (var line in early)
        {
            sink(line);
        }

        if (dropped > 0)
        {
            sink(new LogLine(LogLevel.Warning, dropped.ToString(System.Globalization.CultureInfo.InvariantCulture) + " earlier start-up lines were not kept", 0));
        }
    }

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
            switch (level)
            {
                case LogLevel.Error:
                    ErrorCount++;
                    break;
                case LogLevel.Warning:
                    WarningCount++;
                    break;
                default:
                    InfoCount++;
                    break;
            }

            if (_early is not null)
            {
                if (_early.Count < EarlyLinesKept)
                {
                    _early.Add(line);
                }
                else
                {
                    _earlyDropped++;
                }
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
