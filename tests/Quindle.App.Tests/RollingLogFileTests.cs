/*
 * Checks that RollingLogFile keeps its folder within a fixed size by moving full files to numbered
 * names and dropping the oldest. The first test writes far more than the cap and then joins the
 * files again to look for gaps. The second opens the same path repeatedly, as separate runs would.
 */
namespace Quindle.App.Tests;

public sealed class RollingLogFileTests : IDisposable
{
    private readonly TempFolder _dir = new("quindle-logs-");

    public void Dispose() => _dir.Dispose();

    private string LogPath => Path.Combine(_dir.Path, "logs", "quindle.log");

    private long FolderBytes => Directory.GetFiles(Path.Combine(_dir.Path, "logs")).Sum(f => new FileInfo(f).Length);

    [Fact]
    public void The_folder_stays_within_its_cap_and_the_oldest_lines_go_first()
    {
        const long limit = 1000;
        using (var log = new RollingLogFile(LogPath, limit, rolledFiles: 3))
        {
            for (var i = 0; i < 2000; i++)
            {
                log.WriteLine("line " + i.ToString("D5", System.Globalization.CultureInfo.InvariantCulture));
                // The cap is 4,000 bytes: three rolled files and the current one at 1,000 each.
                // The 2,000 lines take at least 11 bytes apiece, over 22,000 in all, so old lines
                // have to go.
                Assert.True(FolderBytes <= limit * 4, $"{FolderBytes} bytes after line {i}");
            }

            Assert.Equal(["quindle.1.log", "quindle.2.log", "quindle.3.log", "quindle.log"],
                Directory.GetFiles(Path.Combine(_dir.Path, "logs")).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        }

        Assert.Equal("line 01999", File.ReadLines(LogPath).Last());

        // The rolled files follow on from one another, oldest in the highest number.
        var kept = Enumerable.Range(1, 3).Reverse().Select(log => File.ReadAllLines(Path.Combine(_dir.Path, "logs", $"quindle.{log}.log")))
            .Append(File.ReadAllLines(LogPath)).SelectMany(lines => lines).ToList();
        var first = int.Parse(kept[0][5..], System.Globalization.CultureInfo.InvariantCulture);
        // The kept lines must run from the first survivor to 1999 without a gap, a repeat or a
        // change of order.
        Assert.Equal(Enumerable.Range(first, 2000 - first).Select(i => "line " + i.ToString("D5", System.Globalization.CultureInfo.InvariantCulture)), kept);
    }

    [Fact]
    public void A_later_run_appends_within_the_limit_and_a_huge_old_log_is_dropped()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(LogPath)!);

        // Written before logs rolled over: far beyond the whole folder's share.
        File.WriteAllText(LogPath, new string('x', 50_000));
        using (var log = new RollingLogFile(LogPath, 1000, rolledFiles: 3))
        {
            log.WriteLine("first of this run");
        }

        // The old file is dropped, not rolled, because its 50,000 bytes would break the 4,000-byte
        // cap under any name.
        Assert.Equal(["first of this run"], File.ReadAllLines(LogPath));
        Assert.True(FolderBytes <= 4000, $"{FolderBytes} bytes");

        using (var log = new RollingLogFile(LogPath, 1000, rolledFiles: 3))
        {
            log.WriteLine("second run");
        }

        Assert.Equal(["first of this run", "second run"], File.ReadAllLines(LogPath));
    }
}
