/*
 * Builds the root command that turns arguments into an AppOptions and hands it to the caller's run
 * function, whose result is the exit code. Checks come in three layers: custom parsers turn text
 * into values, option validators test ranges and files, and root validators reject options that do
 * not go together. Each layer records errors on the result instead of throwing, and any recorded
 * error keeps the run function from being called. A new option has to be created, listed in the
 * root command and copied into AppOptions.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Globalization;
using Quindle.Game;

namespace Quindle.App;

/// <summary>The app's command line: options, help text and checks; bad arguments get a message and exit code 1.</summary>
public static class AppCommandLine
{
    /// <summary>
    /// Accepts a sign, so "-5" parses here and is left to a validator to refuse. "1.5" and
    /// "3000000000" (too large for an int) both fail and add the error.
    /// </summary>
    private static int? WholeNumber(ArgumentResult r, string name)
    {
        // A missing token becomes empty text, which does not parse and so ends in the same error
        // message.
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : string.Empty;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v))
        {
            return v;
        }

        r.AddError(name + " expects a whole number, for example 600; got '" + text + "'.");
        return null;
    }

    /// <summary>
    /// Parsing is culture-independent: "2.5" works on every machine and "2,5" is refused. "NaN" and
    /// "Infinity" do parse as doubles, so the range check on the option must catch them.
    /// </summary>
    private static double? Number(ArgumentResult r, string name)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : string.Empty;
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v))
        {
            return v;
        }

        r.AddError(name + " expects a number of seconds, for example 60 or 2.5; got '" + text + "'.");
        return null;
    }

    /// <summary>
    /// Only describes the command; nothing is parsed or run until the caller invokes the returned
    /// object.
    /// </summary>
    public static RootCommand Build(Func<AppOptions, int> run)
    {
        var mode = new Option<string>("--mode") { Description = "Which game to open: slide, zipline, showcase or boat.", DefaultValueFactory = _ => "slide", HelpName = "slide|zipline|showcase|boat" };
        // The accepted names come from GameModes.Names, while the description and help name above
        // spell them out by hand, so a new mode needs both changed.
        mode.AcceptOnlyFromAmong(GameModes.Names.ToArray());
        var headless = new Option<bool>("--headless") { Description = "No window: run frames of 1/60 s of game time as fast as the CPU allows." };
        // Nullable, so that leaving the option out stays distinct from giving a number; there is
        // no default value.
        var frames = new Option<int?>("--frames") { Description = "Stop after N frames (counted even while the game is paused, e.g. by an advert).", HelpName = "N", CustomParser = r => WholeNumber(r, "--frames") };
        frames.Validators.Add(r => Positive(r, Value<int?>(r), "--frames"));
        var seconds = new Option<double?>("--seconds") { Description = "Stop after S seconds of frames, paused or not (headless: 60 frames a second).", HelpName = "S", CustomParser = r => Number(r, "--seconds") };
        seconds.Validators.Add(r =>
        {
            // Written as !(s > 0) because comparisons with NaN are false: s <= 0 would let NaN
            // through, while this form rejects it. Positive infinity is greater than 0 and needs
            // its own test.
            if (Value<double?>(r) is { } s && (!(s > 0) || double.IsInfinity(s)))
            {
                r.AddError("--seconds must be a positive number of seconds.");
            }
        });
        var autoplay = new Option<bool>("--autoplay") { Description = "Let the mode's scripted player play instead of the mouse and keyboard." };
        // The fallback 1 after a failed parse only satisfies the non-nullable type; the error
        // already added still stops the run. Zero and negative seeds are accepted.
        var seed = new Option<int>("--seed") { Description = "Seed of the game's random numbers.", DefaultValueFactory = _ => 1, HelpName = "N", CustomParser = r => WholeNumber(r, "--seed") ?? 1 };
        // The default folder is worked out here only for the help text; the value itself stays
        // null when the option is absent.
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for preferences, logs and databases (default: " + DataFolder.Default() + ").", HelpName = "DIR" };
        var settings = new Option<string?>("--settings") { Description = "JSON file whose keys override the built-in settings and settings.json in the data folder.", HelpName = "FILE" };
        settings.Validators.Add(r =>
        {
            // A missing file is reported while parsing, before the run function starts. A folder's
            // path also counts as no such file.
            if (Value<string?>(r) is { } f && !File.Exists(f))
            {
                r.AddError("--settings: no such file: " + f);
            }
        });
        var screenshot = new Option<string?>("--screenshot") { Description = "Save the last frame as a PNG.", HelpName = "FILE" };
        var stats = new Option<bool>("--stats") { Description = "Print one JSON line of run statistics at exit." };
        var reset = new Option<bool>("--reset") { Description = "Wipe stored progress before starting." };
        var window = new Option<WindowSize?>("--window")
        {
            Description = "Window size in pixels (default 540x960).",
            HelpName = "WxH",
            CustomParser = r =>
            {
                var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : string.Empty;
                if (WindowSize.TryParse(text, out var size))
                {
                    return size;
                }

                // The limits in the message are read from WindowSize, so the text follows them if
                // they change.
                r.AddError(string.Create(CultureInfo.InvariantCulture, $"--window expects WIDTHxHEIGHT between {WindowSize.Min} and {WindowSize.Max}, for example 540x960; got '{text}'."));
                return null;
            },
        };
        var verbose = new Option<bool>("--verbose") { Description = "Print every log line on the console, not only warnings and errors." };
        var bench = new Option<bool>("--bench-render") { Description = "Measure drawing speed, start-up time and memory in a window; print JSON." };
        var scene = new Option<string?>("--scene") { Description = "With --bench-render: measure a real race frame of slide, zipline or boat instead of the synthetic scene.", HelpName = "slide|zipline|boat" };
        scene.AcceptOnlyFromAmong(SceneBenchmark.Scenes);

        // Only options listed here are recognised on the command line.
        var root = new RootCommand("Quindle: a water-slide and zipline racing game.")
        {
            mode, headless, frames, seconds, autoplay, seed, dataDir, settings, screenshot, stats, reset, window, bench, scene, verbose,
        };
        // RootCommand adds its own help option, so First finds one. Its existing action is passed
        // to the wrapper that replaces it.
        var help = root.Options.OfType<HelpOption>().First();
        help.Action = new HelpWithGameKeys((SynchronousCommandLineAction)help.Action!);
        // These checks need more than one option's value, so they sit on the root command; each
        // adds its own error, and several can be reported together.
        root.Validators.Add(r =>
        {
            if (r.GetValue(headless) && r.GetValue(screenshot) is not null)
            {
                r.AddError("--screenshot needs a window; it cannot be used with --headless.");
            }

            // Asks whether each option was given, not what it holds, so an option with a bad value
            // still counts as present.
            if (r.GetResult(frames) is not null && r.GetResult(seconds) is not null)
            {
                r.AddError("--frames and --seconds both say when to stop; give only one of them.");
            }

            if (r.GetValue(headless) && r.GetValue(bench))
            {
                r.AddError("--bench-render measures drawing; it cannot be used with --headless.");
            }

            if (r.GetValue(scene) is not null && !r.GetValue(bench))
            {
                r.AddError("--scene chooses what --bench-render measures; give --bench-render too.");
            }
        });
        // The fallback "slide" repeats the default of the mode option and of AppOptions.Mode; keep
        // the three alike.
        root.SetAction(r => run(new AppOptions
        {
            Mode = r.GetValue(mode) ?? "slide",
            Headless = r.GetValue(headless),
            Frames = r.GetValue(frames),
            Seconds = r.GetValue(seconds),
            Autoplay = r.GetValue(autoplay),
            Seed = r.GetValue(seed),
            DataDirectory = r.GetValue(dataDir),
            SettingsFile = r.GetValue(settings),
            Screenshot = r.GetValue(screenshot),
            Stats = r.GetValue(stats),
            Reset = r.GetValue(reset),
            Window = r.GetValue(window),
            BenchRender = r.GetValue(bench),
            BenchScene = r.GetValue(scene),
            Verbose = r.GetValue(verbose),
        }));
        return root;
    }

    /// <summary>The option's value, or null when it did not parse (the parser reports that error itself).</summary>
    private static T? Value<T>(OptionResult r)
    {
        try
        {
            // Throws InvalidOperationException when the text could not be converted. Callers use
            // nullable types, so the default returned then is null and their checks skip it,
            // leaving one error instead of two.
            return r.GetValueOrDefault<T>();
        }
        catch (InvalidOperationException)
        {
            return default;
        }
    }

    private static void Positive(OptionResult r, int? value, string name)
    {
        // Null does not match the pattern, so an absent or unparsed value passes: 0 and -5 add the
        // error, 1 does not.
        if (value is <= 0)
        {
            r.AddError(name + " must be a positive whole number.");
        }
    }
}
