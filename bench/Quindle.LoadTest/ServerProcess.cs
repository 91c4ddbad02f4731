/*
 * Runs a server assembly under the dotnet host and gives the caller its address once a printed
 * line shows one. StartAsync launches the child, then waits on a single completion source that
 * OnLine completes with the address and the Exited handler fails. Both output streams feed OnLine,
 * which also fills the queue that LastLines reads for the failure message. StopAsync and
 * DisposeAsync end the child, and a failed start goes through the same path before its exception
 * leaves StartAsync.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace Quindle.LoadTest;

/// <summary>
/// One game server started as a child process on a free loopback port (port 0, read back from the
/// line it prints when it listens). Its request log is drained and dropped; warnings and failures
/// are passed on to standard error, and the last lines are kept to explain a failed start.
/// </summary>
internal sealed partial class ServerProcess : IAsyncDisposable
{
    private const int KeptLines = 40;

    private readonly Process process;
    private readonly string name;
    private readonly Queue<string> lastLines = new();
    /// <summary>
    /// Completed from process callbacks, so continuations are queued elsewhere; otherwise waiting
    /// code could run inside the callback and hold up the reading of output.
    /// </summary>
    private readonly TaskCompletionSource<Uri> listening = new(TaskCreationOptions.RunContinuationsAsynchronously);
    /// <summary>
    /// 0 until the first StopAsync call swaps in 1; changed only through Interlocked, so one caller
    /// alone sends the signal.
    /// </summary>
    private int stopped;

    private ServerProcess(Process process, string name)
    {
        this.process = process;
        this.name = name;
    }

    /// <summary>Scheme, host, port and a trailing slash.</summary>
    public Uri BaseAddress { get; private set; } = new("http://127.0.0.1/");

    public int? ExitCode => process.HasExited ? process.ExitCode : null;

    /// <summary>Starts the server with the given storage arguments and waits until it listens.</summary>
    public static async Task<ServerProcess> StartAsync(
        string serverAssembly, IEnumerable<string> storageArguments, string name, CancellationToken cancellationToken)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = false,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(serverAssembly)!,
        };
        // The assembly path must come first: the dotnet host takes it as the program to run and
        // hands everything after it to the server.
        start.ArgumentList.Add(serverAssembly);
        start.ArgumentList.Add("--urls");
        start.ArgumentList.Add("http://127.0.0.1:0");
        foreach (var argument in storageArguments)
        {
            start.ArgumentList.Add(argument);
        }

        // Without EnableRaisingEvents the Exited event is not raised, and a server that dies early
        // would be noticed only at the timeout.
        var process = new Process { StartInfo = start, EnableRaisingEvents = true };
        var server = new ServerProcess(process, name);
        // Handlers are attached before Start, so an early line or a quick exit is not missed.
        process.OutputDataReceived += (_, e) => server.OnLine(e.Data);
        process.ErrorDataReceived += (_, e) => server.OnLine(e.Data);
        // An exit after the address was found changes nothing here, because TrySetException does
        // not replace a result already set.
        process.Exited += (_, _) => server.listening.TrySetException(
            new InvalidOperationException(name + " exited with code " + process.ExitCode + " before it listened." + server.LastLines()));
        if (!process.Start())
        {
            throw new InvalidOperationException("could not start " + start.FileName);
        }

        // Reading has to begin for lines to arrive at all, and it keeps the redirected pipes from
        // filling up, which would block the child on a write.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            // The wait ends in one of four ways: an address, the child's exit, 60 seconds passing,
            // or cancellation. The last three throw.
            server.BaseAddress = await server.listening.Task.WaitAsync(TimeSpan.FromSeconds(60), cancellationToken).ConfigureAwait(false);
        }
        catch
        {
            // The caller gets no object to dispose when the start fails, so the child is stopped
            // here before the exception goes on.
            await server.DisposeAsync().ConfigureAwait(false);
            throw;
        }

        return server;
    }

    /// <summary>Asks the server to stop (SIGTERM) and waits for it; kills it when it does not stop in time.</summary>
    public async Task<int> StopAsync(TimeSpan grace)
    {
        // A second caller, or one that finds the child gone, only waits and reads the exit code.
        if (Interlocked.Exchange(ref stopped, 1) != 0 || process.HasExited)
        {
            await process.WaitForExitAsync().ConfigureAwait(false);
            return process.ExitCode;
        }

        // On Windows, or when the signal cannot be sent (a non-zero return), control drops
        // straight to the forced kill below.
        if (!OperatingSystem.IsWindows() && Kill(process.Id, SigTerm) == 0)
        {
            // The token cancels only the wait, not the child, which is why the kill must follow
            // when the grace period runs out.
            using var wait = new CancellationTokenSource(grace);
            try
            {
                await process.WaitForExitAsync(wait.Token).ConfigureAwait(false);
                return process.ExitCode;
            }
            catch (OperationCanceledException)
            {
                Console.Error.WriteLine(name + " did not stop within " + grace.TotalSeconds + " s of SIGTERM; killing it.");
            }
        }

        process.Kill(entireProcessTree: true);
        await process.WaitForExitAsync().ConfigureAwait(false);
        return process.ExitCode;
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            await StopAsync(TimeSpan.FromSeconds(10)).ConfigureAwait(false);
        }
        catch (InvalidOperationException)
        {
            // Never started or already gone.
        }

        process.Dispose();
    }

    private void OnLine(string? line)
    {
        // A null line marks the end of a stream.
        if (line is null)
        {
            return;
        }

        // The two streams can deliver lines at the same time, and LastLines may read the queue
        // meanwhile, so each access takes this lock.
        lock (lastLines)
        {
            lastLines.Enqueue(line);
            if (lastLines.Count > KeptLines)
            {
                lastLines.Dequeue();
            }
        }

        if (!listening.Task.IsCompleted)
        {
            var match = ListeningAddress().Match(line);
            if (match.Success)
            {
                var address = match.Value.EndsWith('/') ? match.Value : match.Value + "/";
                listening.TrySetResult(new Uri(address));
                return;
            }
        }

        // Until the address is known every line is echoed, whatever its level; afterwards only
        // lines holding one of these markers are.
        if (line.Contains("warn:", StringComparison.Ordinal)
            || line.Contains("fail:", StringComparison.Ordinal)
            || line.Contains("crit:", StringComparison.Ordinal)
            || !listening.Task.IsCompleted)
        {
            Console.Error.WriteLine("[" + name + "] " + line);
        }
    }

    private string LastLines()
    {
        // The text starts with a line break so it can be appended directly to a message, and is
        // empty when nothing was printed.
        lock (lastLines)
        {
            return lastLines.Count == 0 ? string.Empty : Environment.NewLine + string.Join(Environment.NewLine, lastLines);
        }
    }

    /// <summary>The dotnet host this tool runs on, so the server runs on the same runtime.</summary>
    private static string DotnetHost()
    {
        // A tool started through its own executable has another file name here, so the environment
        // variable is tried next, and last a plain "dotnet" left to the system's search path.
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            return self;
        }

        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return !string.IsNullOrEmpty(host) && File.Exists(host) ? host : "dotnet";
    }

    private const int SigTerm = 15;

    /// <summary>
    /// Returns 0 when the signal was sent. It needs libc, so the caller checks for Windows first.
    /// </summary>
    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Kill(int pid, int signal);

    [GeneratedRegex(@"http://127\.0\.0\.1:[0-9]+/?")]
    private static partial Regex ListeningAddress();
}
