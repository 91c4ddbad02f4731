using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Quindle.App.Tests;

/// <summary>The built game run as a child process, its console lines collected as they come.</summary>
public sealed class AppProcess : IDisposable
{
    /// <summary>Bound on any one wait; generous, as the machines running the tests are shared.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly Process _process;
    private readonly List<string> _lines = new();
    private readonly List<(Func<string, bool> Match, TaskCompletionSource Seen)> _watches = new();
    private readonly TaskCompletionSource _outputDone = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private AppProcess(Process process)
    {
        _process = process;
    }

    public int Id => _process.Id;

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_lines)
            {
                return _lines.ToArray();
            }
        }
    }

    /// <summary>The last line that is a JSON object: the run summary of --stats.</summary>
    public JsonElement? Stats => Lines.LastOrDefault(l => l.StartsWith('{')) is { } json ? JsonDocument.Parse(json).RootElement.Clone() : null;

    public static AppProcess Start(params string[] args)
    {
        // The app is built beside the tests, as the test project references it.
        var app = Path.Combine(AppContext.BaseDirectory, "Quindle.dll");
        Assert.True(File.Exists(app), "the app is built with the tests: " + app);
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(app);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        var process = new Process { StartInfo = psi };
        var result = new AppProcess(process);
        process.OutputDataReceived += (_, e) => result.Take(e.Data, isOutput: true);
        process.ErrorDataReceived += (_, e) => result.Take(e.Data, isOutput: false);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return result;
    }

    /// <summary>Runs the app to its end and returns its exit code.</summary>
    public static (int ExitCode, AppProcess Run) RunToEnd(params string[] args)
    {
        var run = Start(args);
        return (run.WaitForExit(Patience), run);
    }

    /// <summary>Waits until a console line matches; false when the bound passes or the process ends first.</summary>
    public bool WaitForLine(Func<string, bool> match, TimeSpan bound)
    {
        var seen = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_lines)
        {
            if (_lines.Any(match))
            {
                return true;
            }

            _watches.Add((match, seen));
        }

        return Task.WaitAny([seen.Task, _outputDone.Task], bound) == 0;
    }

    /// <summary>Waits for the process to end and for its last console line; returns the exit code.</summary>
    public int WaitForExit(TimeSpan bound)
    {
        if (!_process.WaitForExit(bound))
        {
            _process.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not end within {bound.TotalSeconds} s; last lines:\n" + string.Join('\n', Lines.TakeLast(20)));
        }

        // The parameterless wait also drains the redirected output.
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Signal(int signal)
    {
        Assert.Equal(0, kill(_process.Id, signal));
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }

        _process.Dispose();
    }

    private void Take(string? line, bool isOutput)
    {
        if (line is null)
        {
            if (isOutput)
            {
                _outputDone.TrySetResult();
            }

            return;
        }

        lock (_lines)
        {
            _lines.Add(line);
            foreach (var (match, seen) in _watches)
            {
                if (match(line))
                {
                    seen.TrySetResult();
                }
            }
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);
}
