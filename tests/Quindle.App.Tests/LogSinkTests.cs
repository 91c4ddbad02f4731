/*
 * Checks when lines given to LogSink reach the disk: at once for warnings and errors, a little
 * later for others, and at the latest on Dispose. OnDisk reads the file while the sink still has
 * it open. xUnit creates a new instance for each test, so each has its own folder.
 */
using Quindle.Platform.Logging;

namespace Quindle.App.Tests;

public sealed class LogSinkTests : IDisposable
{
    private readonly TempFolder _dir = new("quindle-sink-");

    public void Dispose() => _dir.Dispose();

    private string LogPath => Path.Combine(_dir.Path, "logs", "quindle.log");

    // The sink keeps the file open for writing; others may still read it.
    private string OnDisk()
    {
        using var stream = new FileStream(LogPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    [Fact]
    public void Warnings_and_errors_are_on_disk_at_once_and_other_lines_follow_within_the_flush_period()
    {
        using var sink = new LogSink(LogPath, null);

        sink.Write(new LogLine(LogLevel.Info, "offset(1, 0, 0)", 1));
        sink.Write(new LogLine(LogLevel.Warning, "a warning", 2));
        // The earlier info line must be there too: writing out the warning also brings out what
        // waited before it.
        Assert.Contains("offset(1, 0, 0)", OnDisk(), StringComparison.Ordinal);
        Assert.Contains("a warning", OnDisk(), StringComparison.Ordinal);

        sink.Write(new LogLine(LogLevel.Info, "offset(2, 0, 0)", 3));
        // Nothing more is written meanwhile, so only the sink's own periodic flush can bring this
        // line out. Ten seconds allows for a slow machine.
        Assert.True(SpinWait.SpinUntil(() => OnDisk().Contains("offset(2, 0, 0)", StringComparison.Ordinal), TimeSpan.FromSeconds(10)), "the line never reached the disk");

        sink.Write(new LogLine(LogLevel.Info, "offset(3, 0, 0)", 4));
        sink.Write(new LogLine(LogLevel.Error, "an error", 5));
        Assert.EndsWith("ERROR an error" + Environment.NewLine, OnDisk(), StringComparison.Ordinal);
    }

    [Fact]
    public void Disposing_writes_the_lines_still_waiting()
    {
        using (var sink = new LogSink(LogPath, null))
        {
            for (var i = 0; i < 50; i++)
            {
                sink.Write(new LogLine(LogLevel.Info, "line " + i, i));
            }
        }

        // The exact count shows that no line was lost or written twice.
        var lines = File.ReadAllLines(LogPath);
        Assert.Equal(50, lines.Length);
        Assert.EndsWith("INFO line 49", lines[^1], StringComparison.Ordinal);
    }
}
