using System.Globalization;
using Quindle.Platform.Logging;

namespace Quindle.App;

/// <summary>
/// The console's share of the log: warnings and errors only (on the error stream) unless every line was asked
/// for. The log file keeps every line either way.
/// </summary>
public sealed class ConsoleLog
{
    private readonly object _gate = new();
    private readonly TextWriter _out;
    private readonly TextWriter _err;
    private readonly bool _verbose;

    public ConsoleLog(TextWriter output, TextWriter error, bool verbose)
    {
        _out = output;
        _err = error;
        _verbose = verbose;
    }

    public void Write(LogLine line)
    {
        if (!_verbose && line.Level == LogLevel.Info)
        {
            return;
        }

        var level = line.Level switch
        {
            LogLevel.Error => "ERROR",
            LogLevel.Warning => "WARN",
            _ => "INFO",
        };
        var text = string.Create(CultureInfo.InvariantCulture, $"[{line.Frame,6}] {level} {line.Text}");
        lock (_gate)
        {
            (_verbose ? _out : _err).WriteLine(text);
        }
    }

    /// <summary>A warning about the user's own input (settings), shown whatever the verbosity.</summary>
    public void Warn(string text)
    {
        lock (_gate)
        {
            _err.WriteLine("warning: " + text);
        }
    }
}
