/*
 * Checks how GameLog holds lines written before a sink exists and passes them to the first sink
 * added. The buffer for them is limited to EarlyLinesKept, and lines beyond it are reported only
 * as a number.
 */
using Quindle.Platform.Logging;

namespace Quindle.Platform.Tests.Logging;

public sealed class GameLogTests
{
    [Fact]
    public void LinesWrittenBeforeTheSinkReachItFirstAndInOrder()
    {
        var log = new GameLog();
        log.Warning("kept aside");
        log.Info("started");
        var seen = new List<LogLine>();

        log.AddSink(seen.Add);
        log.Error("later");

        Assert.Equal(["kept aside", "started", "later"], seen.Select(l => l.Text));
        Assert.Equal([LogLevel.Warning, LogLevel.Info, LogLevel.Error], seen.Select(l => l.Level));
        // The counters include lines written before there was a sink.
        Assert.Equal((1, 1, 1), (log.InfoCount, log.WarningCount, log.ErrorCount));

        // Only the first sink gets the start-up lines; the next one sees what comes after it.
        var second = new List<LogLine>();
        log.AddSink(second.Add);
        log.Info("last");
        Assert.Equal(["last"], second.Select(l => l.Text));
        // The first sink goes on receiving lines after a second one is added: three before, plus
        // "last".
        Assert.Equal(4, seen.Count);
    }

    [Fact]
    public void EarlyLinesBeyondTheBufferAreReportedAsACount()
    {
        var log = new GameLog();
        for (var i = 0; i < GameLog.EarlyLinesKept + 5; i++)
        {
            log.Info("line " + i);
        }

        var seen = new List<LogLine>();
        log.AddSink(seen.Add);

        // The kept lines plus one that tells how many were dropped, which arrives after them.
        Assert.Equal(GameLog.EarlyLinesKept + 1, seen.Count);
        Assert.Equal("5 earlier start-up lines were not kept", seen[^1].Text);
    }
}
