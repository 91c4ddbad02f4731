/*
 * Checks that preferences survive restarts, damaged files, failed saves and a killed process.
 * Values are set in memory, which marks the store dirty, and reach preferences.json through a
 * temporary file when Flush runs, or at the end of a frame when a host owns the store. Each test
 * proves what was saved by opening a second store or host on the same folder. Warnings and errors
 * are counted in a GameLog, since loading and saving report trouble there instead of throwing.
 */
using System.Diagnostics;
using System.Globalization;
using Quindle.Platform.Logging;
using Quindle.Platform.Storage;

namespace Quindle.Platform.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every case has a folder of its own. The
    /// folder is not created here; tests that write a file first have to create it.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quindle-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [Fact]
    public void ValuesSurviveARestartOfTheHost()
    {
        var host = new GameHost(new HostOptions { DataDirectory = _dir });
        // A missing key gives the caller's default, or an empty string when none is passed.
        Assert.Equal(5, host.Prefs.GetInt("LoseAdLevel", 5));
        Assert.Equal(string.Empty, host.Prefs.GetString("CurGameScene"));
        host.Prefs.SetInt("GameLevel", 7);
        host.Prefs.SetString("PlayerName", "Zoë 玩家");
        host.Prefs.SetString("CurGameScene", "PlashdaleLevel3");
        // One frame is enough to save. Without it the second host would find nothing.
        new HeadlessRunner(host).Frame();

        var again = new GameHost(new HostOptions { DataDirectory = _dir });
        Assert.Equal(7, again.Prefs.GetInt("GameLevel"));
        Assert.Equal("Zoë 玩家", again.Prefs.GetString("PlayerName"));
        Assert.Equal("PlashdaleLevel3", again.Prefs.GetString("CurGameScene"));
        Assert.True(again.Prefs.HasKey("GameLevel"));
        Assert.False(again.Prefs.HasKey("UserID"));
    }

    [Fact]
    public void NothingReachesTheDiskBeforeTheEndOfTheFrame()
    {
        var host = new GameHost(new HostOptions { DataDirectory = _dir });
        host.Prefs.SetInt("GameLevel", 1);
        Assert.False(File.Exists(Path.Combine(_dir, "preferences.json")));
        new HeadlessRunner(host).Frame();
        Assert.True(File.Exists(Path.Combine(_dir, "preferences.json")));
        // No temporary file is left behind after a successful save.
        Assert.False(File.Exists(Path.Combine(_dir, "preferences.json.tmp")));
    }

    /// <summary>
    /// The first and last contents are not JSON at all. The middle two parse, but their root is an
    /// array or a string rather than an object.
    /// </summary>
    [Theory]
    [InlineData("{ this is not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\"GameLevel\"")]
    [InlineData("")]
    public void CorruptFileIsKeptAsideAndTheGameStartsFromDefaults(string content)
    {
        Directory.CreateDirectory(_dir);
        var file = Path.Combine(_dir, "preferences.json");
        File.WriteAllText(file, content);
        var log = new GameLog();
        var store = new PreferenceStore(file, log);
        Assert.Equal(0, store.GetInt("GameLevel"));
        Assert.Equal(1, log.WarningCount);
        Assert.Equal(0, log.ErrorCount);
        // The damaged file is moved away rather than copied, which frees its name for the next
        // save.
        Assert.False(File.Exists(file));
        var aside = Assert.Single(Directory.GetFiles(_dir, "preferences.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));

        store.SetInt("GameLevel", 2);
        store.Flush();
        Assert.Equal(2, new PreferenceStore(file, new GameLog()).GetInt("GameLevel"));
    }

    [Fact]
    public void ABadValueCostsOnlyItsOwnKeyAndTheOriginalIsKeptAsideOnce()
    {
        Directory.CreateDirectory(_dir);
        var file = Path.Combine(_dir, "preferences.json");
        // Only GameLevel has the wrong type, text among the ints. Its neighbour and the strings
        // section must still load.
        const string content = "{\"ints\": {\"GameLevel\": \"seven\", \"TransitionLevel\": 3}, \"strings\": {\"PlayerName\": \"Ann\"}}";
        File.WriteAllText(file, content);
        var log = new GameLog();
        var store = new PreferenceStore(file, log);

        Assert.Equal(0, store.GetInt("GameLevel"));
        Assert.Equal(3, store.GetInt("TransitionLevel"));
        Assert.Equal("Ann", store.GetString("PlayerName"));
        Assert.Equal(1, log.WarningCount);
        Assert.Equal(content, File.ReadAllText(Assert.Single(Directory.GetFiles(_dir, "preferences.json.corrupt-*"))));

        // The clean file is written with the first flush, so the next start finds nothing wrong.
        Assert.True(store.IsDirty);
        store.Flush();
        var again = new GameLog();
        Assert.Equal(3, new PreferenceStore(file, again).GetInt("TransitionLevel"));
        Assert.Equal(0, again.WarningCount);
        // Still a single file: the second start read clean data and put nothing aside.
        Assert.Single(Directory.GetFiles(_dir, "preferences.json.corrupt-*"));
    }

    [Fact]
    public void AFailedSaveIsLoggedOnceAndEverySaveAfterItTriesAgain()
    {
        Directory.CreateDirectory(_dir);
        var file = Path.Combine(_dir, "preferences.json");
        var log = new GameLog();
        var store = new PreferenceStore(file, log);

        // A folder where the temporary file belongs makes every save fail.
        Directory.CreateDirectory(file + ".tmp");
        store.SetInt("GameLevel", 4);
        for (var i = 0; i < 3; i++)
        {
            store.Flush();
        }

        // A failed save leaves the store dirty, and that is what makes the next Flush try again.
        Assert.True(store.IsDirty);
        Assert.False(File.Exists(file));
        // Three failures log one error; the count comes out later in the message about saving
        // again.
        Assert.Equal(1, log.ErrorCount);
        Assert.Contains("Preferences could not be saved", log.Lines.Single(l => l.Level == LogLevel.Error).Text, StringComparison.Ordinal);

        Directory.Delete(file + ".tmp");
        store.Flush();
        Assert.False(store.IsDirty);
        Assert.True(log.Contains("Preferences saved again after 3 failed attempts."));
        Assert.Equal(4, new PreferenceStore(file, new GameLog()).GetInt("GameLevel"));
    }

    [Fact]
    public void KillingTheWriterMidWriteLosesNothingFromEarlierFrames()
    {
        // The writer project builds into its own folder beside this one.
        var writer = Path.Combine(AppContext.BaseDirectory.Replace("Quindle.Platform.Tests", "Quindle.PrefsWriter", StringComparison.Ordinal), "Quindle.PrefsWriter.dll");
        Assert.True(File.Exists(writer), "the writer is built with the tests: " + writer);
        // All rounds use one folder, so each later writer starts on the file a killed one left.
        for (var round = 0; round < 3; round++)
        {
            var psi = new ProcessStartInfo("dotnet", $"\"{writer}\" \"{_dir}\"") { RedirectStandardOutput = true, UseShellExecute = false };
            using var process = Process.Start(psi)!;
            var last = 0;
            // Gives 200, 337 and 474, so the kill falls at different points of the run.
            var target = 200 + (round * 137);
            while (last < target)
            {
                var line = process.StandardOutput.ReadLine();
                // A null line means the writer ended by itself, which would make the kill
                // meaningless.
                Assert.NotNull(line);
                last = int.Parse(line, CultureInfo.InvariantCulture);
            }

            process.Kill();
            // Killing does not wait for the process to be gone. The file is opened only after it
            // has ended.
            process.WaitForExit();

            var log = new GameLog();
            var store = new PreferenceStore(Path.Combine(_dir, "preferences.json"), log);
            Assert.Equal(0, log.ErrorCount);
            var stored = store.GetInt("counter");
            // The writer runs on between the last line read and the kill, so the stored number may
            // be higher but not lower.
            Assert.True(stored >= last, $"stored {stored} but frame {last} had finished");
            // The padding ends in the same counter, so both values must come from one and the same
            // save.
            Assert.EndsWith(stored.ToString(CultureInfo.InvariantCulture), store.GetString("padding"));
        }
    }
}
