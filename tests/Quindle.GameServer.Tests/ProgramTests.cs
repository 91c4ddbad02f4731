/*
 * Runs the built server assembly in a child process and judges it by exit code, standard output
 * and standard error. RunAsync starts the process in an empty temporary folder with QUINDLE_
 * variables removed, and returns once it has exited. The tests therefore cover just runs that end
 * by themselves: help, and a start that fails.
 */
using System.Diagnostics;

namespace Quindle.GameServer.Tests;

/// <summary>The standalone server as a process: usage, and clear one-line refusals of a database it cannot use.</summary>
public sealed class ProgramTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "quindle-program-" + Guid.NewGuid().ToString("N"));

    public ProgramTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public async Task Help_prints_usage_and_starts_nothing(string flag)
    {
        var (exitCode, output, error) = await RunAsync(flag);

        Assert.Equal(0, exitCode);
        Assert.StartsWith("usage: Quindle.GameServer", output.TrimStart(), StringComparison.Ordinal);
        Assert.Contains("--postgres", output, StringComparison.Ordinal);
        Assert.Equal("", error);
        // The folder is the child's working directory, so a database created under a relative path
        // would show up here.
        Assert.Empty(Directory.GetFiles(folder));
    }

    /// <summary>
    /// The first two strings fail while being parsed. The third is well formed but points at port
    /// 1, where no server is expected, and Timeout=3 bounds the attempt to three seconds. Its
    /// password is there so that the last assertion can prove the message leaves it out.
    /// </summary>
    [Theory]
    [InlineData("Host=127.0.0.1;Port=notaport", "connection string is not valid")]
    [InlineData("Host=127.0.0.1;Bogus Keyword=1", "connection string is not valid")]
    [InlineData("Host=127.0.0.1;Port=1;Username=postgres;Password=hunter2-secret;Timeout=3", "cannot open the database PostgreSQL 127.0.0.1:1")]
    public async Task A_database_that_cannot_be_used_ends_the_server_with_one_line(string connection, string expected)
    {
        var (exitCode, output, error) = await RunAsync("--urls", "http://127.0.0.1:0", "--postgres", connection);

        Assert.Equal(1, exitCode);
        Assert.Equal("", output);
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Game server could not start: ", line, StringComparison.Ordinal);
        Assert.Contains(expected, line, StringComparison.Ordinal);
        Assert.DoesNotContain("hunter2", line, StringComparison.Ordinal);
    }

    private async Task<(int ExitCode, string Output, string Error)> RunAsync(params string[] arguments)
    {
        // The dotnet command line sets DOTNET_HOST_PATH for its children; using it runs the server
        // on the same host as the tests. Otherwise dotnet is looked up on the PATH.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            WorkingDirectory = folder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Quindle.GameServer.dll"));
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        // Settings of the developer's own shell must not leak into the run.
        foreach (var name in start.Environment.Keys.Where(k => k.StartsWith("QUINDLE_", StringComparison.Ordinal)).ToList())
        {
            // ToList took a copy of the names, so removing one does not change the collection
            // being enumerated.
            start.Environment.Remove(name);
        }

        using var process = Process.Start(start)!;
        // Both reads start before the wait: a child that fills an unread pipe blocks and would
        // never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        await process.WaitForExitAsync(timeout.Token);
        return (process.ExitCode, await output, await error);
    }
}
