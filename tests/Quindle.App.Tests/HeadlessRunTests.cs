/*
 * Starts the built game with autoplay, waits for it to end and reads back what it left behind: the
 * events table, the log file and the stats line on standard output. Run does all of this and
 * strips dates and machine-dependent figures, so that two runs can be compared for plain equality.
 * Each run gets a fresh data folder, which is kept in _dirs until Dispose.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;

namespace Quindle.App.Tests;

/// <summary>
/// Whole headless runs of the app against its embedded game server, as the soak and measurement runs go. Each run is
/// its own process: the game keeps process-wide state (the services' single instances), as it does on a phone.
/// </summary>
public sealed partial class HeadlessRunTests : IDisposable
{
    private readonly List<TempFolder> _dirs = new();

    public void Dispose()
    {
        // Pooled SQLite connections can keep the database file open after they are disposed. They
        // must go first, or deleting the folders can fail on Windows, and TempFolder would swallow
        // that error and leave them behind.
        SqliteConnection.ClearAllPools();
        foreach (var d in _dirs)
        {
            d.Dispose();
        }
    }

    [Theory]
    [InlineData("slide")]
    [InlineData("zipline")]
    public void Two_runs_with_one_seed_store_the_same_events_and_write_the_same_log(string mode)
    {
        var first = Run(mode, seed: 7, seconds: 120);
        var second = Run(mode, seed: 7, seconds: 120);

        Assert.Equal(first.Events, second.Events);
        Assert.Equal(first.Log, second.Log);
        Assert.Equal(first.Stats, second.Stats);
    }

    [Theory]
    [InlineData("slide")]
    [InlineData("zipline")]
    public void A_run_stores_conversion_data_advert_settings_and_adverts_that_stayed_up(string mode)
    {
        var run = Run(mode, seed: 1, seconds: 120);

        // These two match whole entries: the query blanks param for modules other than Admob and
        // Url, so the entry ends right after the second bar.
        Assert.Contains("TrackwellTrackerCallbacks|TrackwellData|", run.Events);
        Assert.Contains("TrackwellTrackerCallbacks|af_cost_model|", run.Events);
        Assert.Contains(run.Events, e => e.StartsWith("Url|UpdataAdvertisement|", StringComparison.Ordinal));
        var closes = run.Events.Where(e => e.StartsWith("Admob|ClosedInterstialAdmob", StringComparison.Ordinal)).ToList();
        // Assert.All passes on an empty list, so at least one close has to be proved first.
        Assert.NotEmpty(closes);
        Assert.All(closes, e => Assert.StartsWith("Admob|ClosedInterstialAdmob>1|", e));
    }

    private (List<string> Events, List<string> Log, string Stats) Run(string mode, int seed, double seconds)
    {
        var folder = new TempFolder("quindle-headless-");
        _dirs.Add(folder);
        var dir = folder.Path;
        var app = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Quindle.exe" : "Quindle");
        var start = new ProcessStartInfo(app) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "--headless", "--autoplay", "--stats", "--mode", mode, "--seed", seed.ToString(CultureInfo.InvariantCulture),
            "--seconds", seconds.ToString(CultureInfo.InvariantCulture), "--data-dir", dir })
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        // Output is read to its end before waiting. A child that fills the pipe would otherwise
        // block and never exit.
        var output = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(120_000), "the run did not end");
        Assert.Equal(0, process.ExitCode);

        var events = new List<string>();
        // ReadOnly mode does not create a missing database, so a run that stored nothing at all
        // fails here instead of giving an empty list.
        using (var db = new SqliteConnection("Data Source=" + Path.Combine(dir, "gameserver.db") + ";Mode=ReadOnly"))
        {
            db.Open();
            using var cmd = db.CreateCommand();
            // Ordering by id makes the order of the events part of the comparison, not just their
            // content.
            cmd.CommandText = "select module_name, event_name, case when module_name in ('Admob','Url') then param else '' end from events order by id";
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                events.Add(r.GetString(0) + "|" + r.GetString(1) + "|" + r.GetString(2));
            }
        }

        // Real dates differ between runs (each starts at its own time); everything else must not.
        var log = File.ReadAllLines(Path.Combine(dir, "logs", "quindle.log")).Select(l => Dates().Replace(l, "<date>")).ToList();
        // Last throws if no line starts with a brace, so a run without stats fails here.
        var stats = output.Split('\n').Last(l => l.StartsWith('{'));
        stats = WallFigures().Replace(stats, string.Empty);
        return (events, log, stats);
    }

    [GeneratedRegex(@"\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}\.\d{3}")]
    private static partial Regex Dates();

    // Figures that measure the machine, not the game.
    [GeneratedRegex(@"""(wallSeconds|fps|allocatedBytesPerFrame|raceAllocatedBytesPerFrame|peakMemoryBytes)"":[0-9.]+,?")]
    private static partial Regex WallFigures();
}
