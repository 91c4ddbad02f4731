/*
 * Checks what a first start shows on the command line, in the console and in the log. Rules such
 * as RunLength, DisplayCheck and ScreenshotTarget are called directly, and the runner and
 * ConsoleLog write into StringWriters so their text can be inspected. Where the real exit code and
 * streams matter, the test starts Quindle.dll as a child process through dotnet. Tests that need
 * files make their own TempFolder, so they share no state.
 */
using System.Diagnostics;
using Quindle.Desktop;
using Quindle.Platform.Logging;

namespace Quindle.App.Tests;

/// <summary>What a newcomer meets first: help, a run that ends, one-line refusals, a quiet console.</summary>
public sealed class FirstRunTests
{
    [Fact]
    public void Help_lists_the_game_keys_the_exit_codes_and_an_example()
    {
        // The handler is a stub that returns 0, so the parser and its help text are exercised
        // without a game.
        var output = new StringWriter();
        var code = AppCommandLine.Build(_ => 0).Parse(new[] { "--help" }).Invoke(new() { Output = output, Error = TextWriter.Null });
        Assert.Equal(0, code);
        var text = output.ToString();
        foreach (var part in new[] { "--verbose", "Escape", "Start", "F3", "Exit codes:", "3  no display", "Example:", "paused or not" })
        {
            Assert.Contains(part, text, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_headless_run_with_seconds_ends_even_when_the_start_up_advert_holds_the_game_still()
    {
        using var dir = new TempFolder();
        dir.File("settings.json", """{ "gameServer": { "baseAddress": "off" } }""");
        var output = new StringWriter();
        var error = new StringWriter();
        var code = new GameRunner(output, error).Run(new AppOptions { Headless = true, Seconds = 5, DataDirectory = dir.Path, Stats = true });
        Assert.Equal(0, code);
        var stats = output.ToString();
        // Five seconds at 60 frames a second make 300 frames. Frames are counted while the game is
        // held still, which is why this run can end at all.
        Assert.Contains("\"frames\":300,", stats, StringComparison.Ordinal);
        // Nobody closed the advert, so hardly any game time passed; and the console stayed quiet.
        Assert.Single(stats.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(string.Empty, error.ToString());
        Assert.True(File.ReadAllLines(Path.Combine(dir.Path, "logs", "quindle.log")).Length > 5, "the log file has every line");
    }

    [Theory]
    [InlineData(300, null, true, 300)]
    [InlineData(null, 5.0, true, 300)]
    [InlineData(null, 0.01, true, 1)]
    [InlineData(null, 2.5, false, null)]
    public void Runs_end_by_frames_counted_paused_or_not(int? frames, double? seconds, bool headless, int? endFrame)
    {
        // A headless run turns seconds into frames: 5.0 gives 300, and 0.01, which is only 0.6 of
        // a frame, still gives 1. With a window, seconds leave Frames null and the clock decides.
        var length = new RunLength(frames, seconds, headless);
        Assert.Equal(endFrame, length.Frames);
        if (endFrame is { } n)
        {
            Assert.False(length.Reached(n - 1, 0));
            Assert.True(length.Reached(n, 0));
        }
        else
        {
            // Without an end frame the frame count is ignored: a million frames at 2.4 s go on,
            // while a single frame at 2.5 s ends the run.
            Assert.False(length.Reached(1_000_000, 2.4));
            Assert.True(length.Reached(1, 2.5));
        }
    }

    [Fact]
    public void An_unwritable_screenshot_path_gets_one_line_and_a_writable_one_leaves_nothing_behind()
    {
        using var dir = new TempFolder();
        // A plain file takes the place of the parent folder, so the path is unwritable on every
        // system and for every user, which file permissions would not ensure.
        var blocker = dir.File("not-a-folder", "x");
        Assert.StartsWith("--screenshot: cannot write ", ScreenshotTarget.Problem(Path.Combine(blocker, "shot.png")), StringComparison.Ordinal);
        Assert.Contains("is a folder", ScreenshotTarget.Problem(dir.Path), StringComparison.Ordinal);

        // The "shots" folder does not exist yet, and that alone must not count as a problem.
        var fine = Path.Combine(dir.Path, "shots", "shot.png");
        Assert.Null(ScreenshotTarget.Problem(fine));
        Assert.False(File.Exists(fine));
    }

    [Theory]
    [InlineData("--frames 5 --seconds 2 --headless", "give only one of them")]
    [InlineData("--mode slid", "Argument 'slid' not recognized")]
    public void A_bad_argument_gets_its_own_message_and_a_pointer_to_help_not_a_page_of_help(string args, string message)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Quindle.dll"));
        // Arguments are split at spaces, so no single argument in the table may contain one.
        foreach (var a in args.Split(' '))
        {
            start.ArgumentList.Add(a);
        }

        using var p = Process.Start(start)!;
        var err = p.StandardError.ReadToEnd();
        var outText = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.Equal(1, p.ExitCode);
        Assert.Contains(message, err, StringComparison.Ordinal);
        Assert.Contains("Run with --help to see every option.", err, StringComparison.Ordinal);
        // "Options:" stands for the full help page. Both streams are searched, so the page cannot
        // slip in through either.
        Assert.DoesNotContain("Options:", outText + err, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_display_the_app_says_so_and_exits_3_before_creating_anything()
    {
        using var dir = new TempFolder();
        // This folder is only named, not created, so its absence at the end shows that the app
        // stopped before making its data folder.
        var data = Path.Combine(dir.Path, "data");
        var app = Path.Combine(AppContext.BaseDirectory, "Quindle.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { app, "--data-dir", data, "--frames", "1" })
        {
            start.ArgumentList.Add(a);
        }

        // The child inherits this process's environment. Taking the variables out gives the same
        // result on a machine that does have a display.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        using var p = Process.Start(start)!;
        var err = p.StandardError.ReadToEnd();
        var outText = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.Equal(3, p.ExitCode);
        Assert.Equal(DisplayCheck.NoDisplayMessage, err.Trim());
        Assert.Equal(string.Empty, outText);
        Assert.False(Directory.Exists(data));
    }

    /// <summary>
    /// A blank DISPLAY counts as unset, and the desktop flag wins even without the variable. The
    /// lookup is passed in as a function, so the real environment plays no part.
    /// </summary>
    [Theory]
    [InlineData(":0", false, true)]
    [InlineData(null, false, false)]
    [InlineData("  ", false, false)]
    [InlineData(null, true, true)]
    public void A_display_is_there_when_DISPLAY_names_one_or_the_desktop_always_has_one(string? display, bool desktop, bool expected) =>
        Assert.Equal(expected, DisplayCheck.HasDisplay(name => name == "DISPLAY" ? display : null, desktop));

    [Fact]
    public void The_console_shows_warnings_and_errors_only_unless_verbose()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var quiet = new ConsoleLog(output, error, verbose: false);
        quiet.Write(new LogLine(LogLevel.Info, "hello", 1));
        quiet.Write(new LogLine(LogLevel.Error, "broken", 2));
        quiet.Write(new LogLine(LogLevel.Warning, "kept aside", 3));
        Assert.Equal(string.Empty, output.ToString());
        Assert.Contains("ERROR broken", error.ToString(), StringComparison.Ordinal);
        Assert.Contains("WARN kept aside", error.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain("hello", error.ToString(), StringComparison.Ordinal);

        // This log shares the writers with the quiet one. Output was still empty until now, so the
        // "INFO hello" found there can only come from the verbose log.
        var loud = new ConsoleLog(output, error, verbose: true);
        loud.Write(new LogLine(LogLevel.Info, "hello", 1));
        Assert.Contains("INFO hello", output.ToString(), StringComparison.Ordinal);
    }
}
