/*
 * Wraps another help action and adds the game's own section below its output. Invoke runs the
 * wrapped action first and passes on its exit code, so the extra text has no effect on the result.
 */
using System.CommandLine;
using System.CommandLine.Invocation;

namespace Quindle.App;

/// <summary>The usual option list, followed by the keys the game reads, the exit codes and an example.</summary>
public sealed class HelpWithGameKeys : SynchronousCommandLineAction
{
    /// <summary>
    /// The blank first line separates this from the option list, and the closing quotes'
    /// indentation is stripped from each line. The exit codes repeat what GameRunner.Run returns,
    /// so a change there has to be made here too.
    /// </summary>
    public const string Text = """

        In the game:
          mouse drag / arrows / WASD / gamepad stick   roll (slide), steer (zipline flight), tilt (boat)
          hold the mouse button / gamepad A            speed up on a zipline cable; click or A presses buttons
          Escape / gamepad Start                       pause (Resume, Restart the race, Quit to desktop);
                                                       back on the boat lake and in the showcase
          Enter / Space                                submit a name; next showcase scene
          F3                                           frame-rate counter
          F11                                          full screen
          closing the window                           saves and quits

        Exit codes:
          0  the run ended normally
          1  bad arguments, an unwritable --screenshot path, or a fault during the run
          2  unusable settings or data folder
          3  no display for the window (run under xvfb-run, or use --headless)

        Example:
          Quindle --headless --autoplay --seconds 600 --seed 1 --stats
        """;

    private readonly SynchronousCommandLineAction _inner;

    public HelpWithGameKeys(SynchronousCommandLineAction inner)
    {
        _inner = inner;
    }

    public override int Invoke(ParseResult parseResult)
    {
        var code = _inner.Invoke(parseResult);
        // Goes to the invocation's configured output instead of straight to the console, so a
        // caller that redirects it captures this text.
        parseResult.InvocationConfiguration.Output.WriteLine(Text);
        return code;
    }
}
