using System.Numerics;
using Quindle.Platform;
using Quindle.Platform.Input;

namespace Quindle.Game.Autoplay;

/// <summary>
/// What every scripted player shares: it takes over the host's input with a scripted source, taps buttons as a
/// person would (press for one frame, then let go) and plays the rest of each frame in <see cref="Play"/>.
/// </summary>
public abstract class ScriptedPlayer : IAutoplayer
{
    private bool _active;
    private int _tapFrames;

    protected ScriptedPlayer(int seed)
    {
        Rng = new Random(seed);
    }

    /// <summary>Plays on a host whose input is already <paramref name="input"/> (tests).</summary>
    protected ScriptedPlayer(GameHost host, ScriptedInput input, int seed)
        : this(seed)
    {
        Host = host;
        Input = input;
        _active = true;
    }

    protected GameHost Host { get; private set; } = null!;

    protected ScriptedInput Input { get; private set; } = null!;

    protected Random Rng { get; }

    protected Vector2 Centre => Host.Widgets.ScreenSize / 2f;

    /// <summary>Takes over the host's input with a scripted source.</summary>
    public void Begin(GameHost host)
    {
        Host = host;
        Input = new ScriptedInput();
        host.Input.Source = Input;
        _active = true;
    }

    public void BeforeFrame(GameHost host)
    {
        // Only once it has taken over the input: without --autoplay the person plays.
        if (_active)
        {
            Tick();
        }
    }

    public void Tick()
    {
        var dt = Host.Time.unscaledDeltaTime > 0 ? Host.Time.unscaledDeltaTime : 1f / 60f;
        if (_tapFrames > 0)
        {
            // Hold a tap for one frame, then let go: a click.
            if (--_tapFrames == 0)
            {
                Input.Release();
            }

            return;
        }

        Play(dt);
    }

    /// <summary>One frame of play, with the frame's real duration.</summary>
    protected abstract void Play(float dt);

    /// <summary>Presses the named button if it is on screen and takes clicks; the release follows next frame.</summary>
    protected bool Tap(string buttonName)
    {
        var button = Host.Widgets.FindButton(buttonName);
        if (button is null || !button.interactable || !button.isActiveAndEnabled)
        {
            return false;
        }

        Input.Press(Host.Widgets.ToInput(button.Rect.ScreenRect.center));
        _tapFrames = 1;
        return true;
    }
}
