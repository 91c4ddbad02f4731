using System.Diagnostics;
using Quindle.Platform.Logging;
using Quindle.Platform.Storage;

namespace Quindle.App.Tests;

/// <summary>SIGTERM and SIGINT sent to the real game: it stops at once, saves, stops its server, prints its summary.</summary>
public sealed class ShutdownSignalTests : IDisposable
{
    private const int SIGINT = 2;
    private const int SIGTERM = 15;

    /// <summary>From the signal to the end of the process; a second or two is the aim, the rest is a shared machine.</summary>
    private static readonly TimeSpan StopBound = TimeSpan.FromSeconds(5);

    private readonly TempFolder _dir = new("quindle-signal-");

    public void Dispose() => _dir.Dispose();

    [PosixTheory]
    [InlineData(SIGTERM, "slide")]
    [InlineData(SIGINT, "slide")]
    [InlineData(SIGTERM, "zipline")]
    public void A_signal_stops_a_headless_run_with_progress_saved_and_the_summary_printed(int signal, string mode)
    {
        // The embedded server is on (the default): it must leave the signal to the game.
        using var game = AppProcess.Start("--headless", "--autoplay", "--mode", mode, "--seconds", "1000000", "--stats", "--verbose", "--data-dir", _dir.Path);

        // A passed race ends with an interstitial advert; by then the run has stored progress of its own.
        Assert.True(game.WaitForLine(l => l.Contains("ClosedInterstialAdmob", StringComparison.Ordinal), AppProcess.Patience), "no race was passed");
        var sent = Stopwatch.StartNew();
        game.Signal(signal);
        var code = game.WaitForExit(StopBound);
        var took = sent.Elapsed;

        Assert.Equal(0, code);
        Assert.True(took < StopBound, $"stopped {took.TotalSeconds:0.00} s after the signal");
        Assert.Contains(game.Lines, l => l.Contains("Stopping on " + (signal == SIGTERM ? "SIGTERM" : "SIGINT"), StringComparison.Ordinal));
        var stats = Assert.NotNull(game.Stats);
        Assert.Equal(0, stats.GetProperty("errorLines").GetInt32());
        Assert.Equal(0, stats.GetProperty("unhandledExceptions").GetInt32());
        Assert.Equal(0, stats.GetProperty("postsFailed").GetInt32());
        var level = stats.GetProperty("gameLevel").GetInt32();
        Assert.True(level >= 1, "a passed race counts");

        // What the last frame held is on disk.
        var log = new GameLog();
        var stored = new PreferenceStore(Path.Combine(_dir.Path, "preferences.json"), log);
        Assert.Equal(level, stored.GetInt("GameLevel"));
        Assert.Equal(0, log.WarningCount + log.ErrorCount);

        // The server let go of its database.
        using (File.Open(Path.Combine(_dir.Path, "gameserver.db"), FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
        }
    }

    [WindowFact]
    public void SIGTERM_stops_the_window_with_progress_saved_and_the_summary_printed()
    {
        using var game = AppProcess.Start("--mode", "slide", "--stats", "--verbose", "--data-dir", _dir.Path);

        // The attribution data comes well after the boot scene has stored the level it opens.
        Assert.True(game.WaitForLine(l => l.Contains("didReceiveConversionData over", StringComparison.Ordinal), AppProcess.Patience), "the window did not run");
        var sent = Stopwatch.StartNew();
        game.Signal(SIGTERM);
        var code = game.WaitForExit(StopBound);

        Assert.Equal(0, code);
        Assert.True(sent.Elapsed < StopBound, $"stopped {sent.Elapsed.TotalSeconds:0.00} s after the signal");
        var stats = Assert.NotNull(game.Stats);
        Assert.False(stats.GetProperty("headless").GetBoolean());
        Assert.Equal(0, stats.GetProperty("errorLines").GetInt32());
        Assert.Equal("PlashdaleLevel1", new PreferenceStore(Path.Combine(_dir.Path, "preferences.json"), new GameLog()).GetString("CurGameScene"));
    }
}
