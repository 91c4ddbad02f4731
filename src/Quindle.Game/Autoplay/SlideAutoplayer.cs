using System.Numerics;
using Quindle.Game.SlideRace;
using Quindle.Platform;
using Quindle.Platform.Input;
using Quindle.Platform.Splines;
using Quindle.Platform.Widgets;

namespace Quindle.Game.Autoplay;

/// <summary>
/// A scripted player for the water-slide mode. It plays through the same input and widgets as a person:
/// presses Start, weaves across the tube (which now and then knocks a rival off), sometimes throws itself off
/// at a bend on purpose, waits for the pass screen and presses Next, or presses Retry after a loss.
/// Call <see cref="Tick"/> once before every frame.
/// </summary>
public sealed class SlideAutoplayer : IAutoplayer
{
    private readonly Random _rng;
    private GameHost _host = null!;
    private ScriptedInput _input = null!;
    private bool _active;
    private SlideGameMenuCtrl? _menu;
    private Phase _phase = Phase.Idle;
    private float _wait;
    private float _nextWeave;
    private float _weaveTarget;
    private bool _throwPlanned;
    private bool _missPlanned;
    private bool _wasFlying;
    private bool _outcomeCounted;
    private int _tapFrames;

    public SlideAutoplayer(int seed)
    {
        _rng = new Random(seed);
    }

    public SlideAutoplayer(GameHost host, ScriptedInput input, int seed)
        : this(seed)
    {
        _host = host;
        _input = input;
        _active = true;
    }

    /// <summary>Takes over the host's input with a scripted source.</summary>
    public void Begin(GameHost host)
    {
        _host = host;
        _input = new ScriptedInput();
        host.Input.Source = _input;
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

    public int RacesStarted { get; private set; }

    public int RacesPassed { get; private set; }

    public int RacesLost { get; private set; }

    public int ThrowOffs { get; private set; }

    public int Rescues { get; private set; }

    /// <summary>Chance that a race includes one deliberate throw-off at a bend.</summary>
    public double ThrowOffChance { get; set; } = 0.35;

    /// <summary>Chance that a throw-off is steered past the catch nets, which loses the race.</summary>
    public double MissChance { get; set; } = 0.12;

    private Vector2 Centre => _host.Widgets.ScreenSize / 2f;

    public void Tick()
    {
        var dt = _host.Time.unscaledDeltaTime > 0 ? _host.Time.unscaledDeltaTime : 1f / 60f;
        if (_tapFrames > 0)
        {
            // Hold a tap for one frame, then let go: a click.
            if (--_tapFrames == 0)
            {
                _input.Release();
            }

            return;
        }

        var menu = _host.FindObjectOfType<SlideGameMenuCtrl>();
        if (menu != _menu)
        {
            _menu = menu;
            _phase = Phase.Idle;
            _wait = 0.4f + (float)_rng.NextDouble();
        }

        if (_host.Paused)
        {
            // A full-screen advert: close it as soon as it lets us.
            Tap("AdCloseButton");
            return;
        }

        if (menu is null)
        {
            return;
        }

        _wait -= dt;
        var slider = menu.sliderCtrl;
        switch (_phase)
        {
            case Phase.Idle:
                if (_wait <= 0 && menu.mainMenu.activeInHierarchy && !menu.back.gameObject.activeInHierarchy && Tap("StartButton"))
                {
                    _phase = Phase.Racing;
                    RacesStarted++;
                    _throwPlanned = _rng.NextDouble() < ThrowOffChance;
                    _missPlanned = _throwPlanned && _rng.NextDouble() < MissChance;
                    _nextWeave = 3f;
                    _outcomeCounted = false;
                    _wasFlying = false;
                }

                break;
            case Phase.Racing:
                Race(menu, slider, dt);
                break;
            case Phase.Passed:
                if (_wait <= 0 && Tap("NextButton"))
                {
                    _phase = Phase.Leaving;
                }

                break;
            case Phase.Lost:
                if (_wait <= 0 && Tap("RetryButton"))
                {
                    _phase = Phase.Leaving;
                }

                break;
        }
    }

    private void Race(SlideGameMenuCtrl menu, SliderCtrl slider, float dt)
    {
        if (slider._isSetFall && !_wasFlying)
        {
            ThrowOffs++;
        }

        if (!slider._isSetFall && _wasFlying && !slider._isGameOver)
        {
            Rescues++;
        }

        _wasFlying = slider._isSetFall;

        if (!_outcomeCounted && slider._isGamePass)
        {
            _outcomeCounted = true;
            RacesPassed++;
            _input.Release();
        }
        else if (!_outcomeCounted && slider._isGameOver)
        {
            _outcomeCounted = true;
            RacesLost++;
            _input.Release();
        }

        if (_outcomeCounted)
        {
            if (menu.gamePass.activeInHierarchy)
            {
                _phase = Phase.Passed;
                // Let the stage bar run (it stores the next stage one second after it appears).
                _wait = 2.5f + (float)_rng.NextDouble();
            }
            else if (menu.gameLoss.activeInHierarchy)
            {
                _phase = Phase.Lost;
                _wait = 1f + (float)_rng.NextDouble();
            }

            return;
        }

        if (slider._isSetFall)
        {
            if (_missPlanned)
            {
                // Steer away in a wide circle, past the nets: the flight sinks until the race is lost.
                if (!_input.Held)
                {
                    _input.Press(Centre);
                }

                _input.MoveTo(_input.Position + new Vector2(2f, 0));
                return;
            }

            // Hands off: the flight drops into the catch net on the outside of the bend.
            _input.Release();
            return;
        }

        if (_throwPlanned && menu._isStartRank && SharpBendAhead(menu))
        {
            ThrowOff(slider);
            return;
        }

        _nextWeave -= dt;
        if (_nextWeave <= 0)
        {
            _nextWeave = 2f + (float)(_rng.NextDouble() * 4f);
            _weaveTarget = (float)((_rng.NextDouble() * 2) - 1) * 140f;
            if (!_input.Held)
            {
                _input.Press(Centre);
            }
        }

        if (_input.Held)
        {
            // Ease towards the chosen offset from the centre; let go once there and the slider holds its roll.
            var x = _input.Position.X;
            var goal = Centre.X + _weaveTarget;
            var step = MathF.Min(6f, MathF.Abs(goal - x));
            _input.MoveTo(new Vector2(x + (MathF.Sign(goal - x) * step), _input.Position.Y));
            if (MathF.Abs(goal - _input.Position.X) < 0.5f)
            {
                _input.Release();
                _weaveTarget = -_weaveTarget * 0.5f;
            }
        }
    }

    private void ThrowOff(SliderCtrl slider)
    {
        if (!_input.Held)
        {
            _input.Press(Centre);
            return;
        }

        var x = _input.Position.X;
        if (slider._isLeftSlide)
        {
            // One fast flick further outward throws the slider off the wall.
            _input.MoveTo(new Vector2(x - 40f, _input.Position.Y));
            _throwPlanned = false;
            return;
        }

        _input.MoveTo(new Vector2(x - 7f, _input.Position.Y));
    }

    private static bool SharpBendAhead(SlideGameMenuCtrl menu)
    {
        var spline = menu.nearPointCtrl.Spline;
        if (spline is null || !spline.IsInitialized)
        {
            return false;
        }

        var tf = menu.nearPointCtrl.nearestTF;
        if (tf > 0.85f)
        {
            return false;
        }

        var a = Flat(spline.GetTangent(tf));
        var b = Flat(spline.GetTangent(Math.Min(1f, tf + (40f / spline.Length))));
        return Vector3.Dot(a, b) < MathF.Cos(16f * MathF.PI / 180f);
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0;
        return v.LengthSquared() > 0 ? Vector3.Normalize(v) : Vector3.UnitZ;
    }

    private bool Tap(string buttonName)
    {
        var button = _host.Widgets.FindButton(buttonName);
        if (button is null || !button.interactable)
        {
            return false;
        }

        _input.Press(_host.Widgets.ToInput(button.Rect.ScreenRect.center));
        _tapFrames = 1;
        return true;
    }

    private enum Phase
    {
        Idle,
        Racing,
        Passed,
        Lost,
        Leaving,
    }
}
