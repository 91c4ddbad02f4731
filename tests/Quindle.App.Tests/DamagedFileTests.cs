/*
 * Runs the built game once for each row of a table, each time on a new data folder holding one
 * damaged preferences or device id file. The test writes the row's bytes, starts the game for 30
 * frames and waits for it to end. It then checks four things against the row: the run summary, the
 * files set aside, the warnings in log file and console, and the values left in the saved
 * preferences. The order matters, because the folder is read only after the process has ended and
 * its files are final.
 */
using System.Text;
using Quindle.Platform.Logging;
using Quindle.Platform.Storage;

namespace Quindle.App.Tests;

/// <summary>
/// The real game started on a data folder with one damaged file: it plays on, uses what it can, keeps the damaged
/// file aside and says so in its log file and, as a warning, on the console.
/// </summary>
public sealed class DamagedFileTests : IDisposable
{
    private const string Prefs = "preferences.json";
    private const string DeviceId = "device-id.txt";

    /// <summary>
    /// Keyed by the row's name, which is also the test case's name; two rows with one name would
    /// throw here and fail the whole class. A row lists just the values worth checking: with
    /// GameLevel "9" stored as a text, that one number is lost and reads 0, while TransitionLevel 2
    /// and the name Ann beside it are kept. The oversized row pads with 1,100,000 characters to
    /// pass the 1,048,576 limit quoted in its message.
    /// </summary>
    private static readonly Dictionary<string, DamagedFile> Cases = new[]
    {
        new DamagedFile("cut-off JSON", Prefs, """{ "ints": { "GameLevel": 3""",
            Aside.Moved, "Preferences file was unreadable (it is not JSON", Opens: "PlashdaleLevel1", Ints: [("GameLevel", 0)]),
        new DamagedFile("an array", Prefs, "[1, 2, 3]",
            Aside.Moved, "Preferences file was unreadable (it holds an array, not an object)", Opens: "PlashdaleLevel1"),
        new DamagedFile("nothing", Prefs, "",
            Aside.Moved, "Preferences file was unreadable (the file is empty)", Opens: "PlashdaleLevel1"),
        new DamagedFile("over 1 MB", Prefs, """{ "strings": { "CurGameScene": "PlashdaleLevel3", "Pad": """ + '"' + new string('x', 1_100_000) + "\" } }",
            Aside.Moved, "more than the 1048576 a preferences file may hold", Opens: "PlashdaleLevel1"),
        new DamagedFile("GameLevel \"9\" as a text", Prefs,
            """{ "ints": { "GameLevel": "9", "TransitionLevel": 2 }, "strings": { "CurGameScene": "PlashdaleLevel3", "PlayerName": "Ann" } }""",
            Aside.Copied, "ints.GameLevel: a text where a number is kept (\"9\")", Opens: "PlashdaleLevel3",
            Ints: [("GameLevel", 0), ("TransitionLevel", 2)], Strings: [("PlayerName", "Ann")]),
        new DamagedFile("a number where a text is kept", Prefs,
            """{ "ints": { "GameLevel": 4 }, "strings": { "PlayerName": 7, "CurGameScene": "PlashdaleLevel2" } }""",
            Aside.Copied, "strings.PlayerName: a number where a text is kept (7)", Opens: "PlashdaleLevel2",
            Ints: [("GameLevel", 4)], Strings: [("PlayerName", "PLAYER")]),
        new DamagedFile("a key given twice", Prefs,
            """{ "ints": { "GameLevel": 4, "GameLevel": 5, "TransitionLevel": 1 }, "strings": { "CurGameScene": "PlashdaleLevel2" } }""",
            Aside.Copied, "\"GameLevel\" is stored 2 times", Opens: "PlashdaleLevel2", Ints: [("GameLevel", 0), ("TransitionLevel", 1)]),
        new DamagedFile("a section of the wrong kind", Prefs,
            """{ "ints": [1, 2], "strings": { "CurGameScene": "PlashdaleLevel4", "PlayerName": "Ann" } }""",
            Aside.Copied, "the \"ints\" section is an array, not an object ([1, 2])", Opens: "PlashdaleLevel4", Strings: [("PlayerName", "Ann")]),
        new DamagedFile("a number beyond 32 bits", Prefs,
            """{ "ints": { "GameLevel": 99999999999, "TransitionLevel": 2 }, "strings": { "CurGameScene": "PlashdaleLevel5" } }""",
            Aside.Copied, "ints.GameLevel: not a whole 32-bit number (99999999999)", Opens: "PlashdaleLevel5",
            Ints: [("GameLevel", 0), ("TransitionLevel", 2)]),
        new DamagedFile("GameLevel kept as a text", Prefs,
            """{ "ints": { "TransitionLevel": 1 }, "strings": { "GameLevel": "9", "CurGameScene": "PlashdaleLevel2" } }""",
            Aside.None, "Stored \"GameLevel\" holds a text (\"9\") where a number is read", Opens: "PlashdaleLevel2",
            Ints: [("GameLevel", 0), ("TransitionLevel", 1)]),
        new DamagedFile("a scene that is no level", Prefs,
            """{ "ints": { "GameLevel": 6, "TransitionLevel": 3 }, "strings": { "CurGameScene": "PlashdaleLevel9" } }""",
            Aside.None, "Stored CurGameScene \"PlashdaleLevel9\" names no level scene; starting at PlashdaleLevel1", Opens: "PlashdaleLevel1",
            Ints: [("GameLevel", 6), ("TransitionLevel", 3)], Strings: [("CurGameScene", "PlashdaleLevel1")]),
        new DamagedFile("a scene name that is garbage", Prefs,
            """{ "strings": { "CurGameScene": "garbage", "PlayerName": "Ann" } }""",
            Aside.None, "Stored CurGameScene \"garbage\" names no level scene", Opens: "PlashdaleLevel1",
            Strings: [("CurGameScene", "PlashdaleLevel1"), ("PlayerName", "Ann")]),
        new DamagedFile("a byte-order mark", Prefs,
            "\uFEFF" + """{ "ints": { "GameLevel": 2 }, "strings": { "CurGameScene": "PlashdaleLevel5" } }""",
            Aside.None, LogSays: null, Opens: "PlashdaleLevel5", Ints: [("GameLevel", 2)]),
        new DamagedFile("an empty device id", DeviceId, "  \n",
            Aside.Moved, "device-id.txt is empty; the old file is kept aside as", Opens: "PlashdaleLevel1"),
        new DamagedFile("a device id of 100 characters", DeviceId, new string('7', 100),
            Aside.Moved, "device-id.txt holds 100 characters, more than the 64 an identifier may have", Opens: "PlashdaleLevel1"),
        new DamagedFile("a device id file of 1 MB", DeviceId, new string('7', 1 << 20),
            Aside.Moved, "device-id.txt is 1048576 bytes long", Opens: "PlashdaleLevel1"),
    }.ToDictionary(c => c.Name);

    /// <summary>
    /// xUnit builds a new instance of the class for each case, so no case sees the files of
    /// another.
    /// </summary>
    private readonly TempFolder _dir = new("quindle-damaged-");

    /// <summary>
    /// The test separates None from the other two. Moved and Copied are checked alike, by one file
    /// beside the original with the original bytes, and the difference shows in which values
    /// survive.
    /// </summary>
    public enum Aside
    {
        /// <summary>The file was used as it is; nothing beside it.</summary>
        None,

        /// <summary>None of it was usable: it was moved aside and the game began from defaults.</summary>
        Moved,

        /// <summary>Part of it was usable: a copy went aside before the game saved what it kept.</summary>
        Copied,
    }

    /// <summary>
    /// Hands over names only, as plain strings that a test runner can show and select singly; the
    /// test looks the row up again in the table.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    public void Dispose() => _dir.Dispose();

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void The_game_plays_on_and_keeps_the_damaged_file_aside(string name)
    {
        var c = Cases[name];
        File.WriteAllText(Path.Combine(_dir.Path, "settings.json"), """{ "gameServer": { "baseAddress": "off" } }""");
        var held = Encoding.UTF8.GetBytes(c.Held);
        File.WriteAllBytes(Path.Combine(_dir.Path, c.File), held);

        // RunToEnd kills the game and fails the test if it outlasts the patience of AppProcess. It
        // returns after the redirected output is drained, so the lines examined below are
        // complete.
        var (code, run) = AppProcess.RunToEnd("--headless", "--frames", "30", "--stats", "--data-dir", _dir.Path);
        using (run)
        {
            // What the game did.
            Assert.Equal(0, code);
            // Null when no console line begins with a brace, which would mean that the game ended
            // without writing its summary.
            var stats = Assert.NotNull(run.Stats);
            Assert.Equal(c.Opens, stats.GetProperty("activeScene").GetString());
            // Damage to a file is expected to be logged as a warning, so even the unreadable rows
            // must leave the error count at zero.
            Assert.Equal(0, stats.GetProperty("errorLines").GetInt32());
            Assert.Equal(0, stats.GetProperty("unhandledExceptions").GetInt32());

            // What was kept aside: the file byte for byte, or nothing.
            var asides = Directory.GetFiles(_dir.Path, c.File + ".corrupt-*");
            // The file set aside keeps the old name and gains a suffix starting with .corrupt-, so
            // the search finds it without knowing the rest.
            if (c.Aside == Aside.None)
            {
                Assert.Empty(asides);
            }
            else
            {
                // Single also fails on a second copy, so the damage must be set aside exactly once
                // in a run.
                Assert.Equal(held, File.ReadAllBytes(Assert.Single(asides)));
            }

            // What the log said, in the log file and on the console.
            var logFile = File.ReadAllLines(Path.Combine(_dir.Path, "logs", "quindle.log"));
            if (c.LogSays is null)
            {
                // A null text stands for a file that is fine as it is, like the one with a
                // byte-order mark; there, no warning of any kind may appear.
                Assert.DoesNotContain(logFile, l => l.Contains(" WARN ", StringComparison.Ordinal));
            }
            else
            {
                Assert.Contains(logFile, l => l.Contains(" WARN ", StringComparison.Ordinal) && l.Contains(c.LogSays, StringComparison.Ordinal));
                // Lines holds standard output and standard error together, so the warning may
                // arrive on either.
                Assert.Contains(run.Lines, l => l.Contains(" WARN ", StringComparison.Ordinal) && l.Contains(c.LogSays, StringComparison.Ordinal));
            }

            // What the game kept: the saved file reads back clean, with every key that was usable.
            var reread = new GameLog();
            // Opens the file the game left behind, with a log of its own, so that anything logged
            // from here on concerns the rewritten file and not the damaged one.
            var store = new PreferenceStore(Path.Combine(_dir.Path, Prefs), reread);
            foreach (var (key, value) in c.Ints ?? [])
            {
                // A value that could not be used is listed as 0, so this also catches a wrong
                // guess, such as 4 or 5 for the GameLevel that was given twice.
                Assert.Equal(value, store.GetInt(key));
            }

            foreach (var (key, value) in c.Strings ?? [])
            {
                Assert.Equal(value, store.GetString(key));
            }

            // Holds for the device id rows too, where no preferences file existed at the start:
            // the game must have saved the scene itself. For the stored PlashdaleLevel9 it means
            // that the bad name was replaced by PlashdaleLevel1.
            Assert.Equal(c.Opens, store.GetString("CurGameScene"));
            Assert.Equal(0, reread.ErrorCount);
            // The messages about an unreadable file begin with these words, so a file saved in a
            // bad state would show up here.
            Assert.DoesNotContain(reread.Lines, l => l.Text.StartsWith("Preferences file", StringComparison.Ordinal));
            if (c.File == DeviceId)
            {
                var id = File.ReadAllText(Path.Combine(_dir.Path, DeviceId));
                // The unusable id must have been replaced in the same run by 32 lower-case hex
                // digits. That rules out the old contents, being blank or far longer.
                Assert.Matches("^[0-9a-f]{32}$", id);
            }
        }
    }

    /// <summary>One row of the table: what the file held, what the game did, what was kept aside, what the log said.</summary>
    public sealed record DamagedFile(
        string Name,
        string File,
        string Held,
        Aside Aside,
        string? LogSays,
        string Opens,
        (string Key, int Value)[]? Ints = null,
        (string Key, string Value)[]? Strings = null);
}
