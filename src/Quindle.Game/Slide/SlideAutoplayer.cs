using System.Numerics;
using Quindle.Game.Autoplay;
using Quindle.Game.Zipline;
using Quindle.Platform;
using Quindle.Platform.Input;
using Quindle.Platform.Splines;
using Quindle.Platform.Widgets;

namespace Quindle.Game.Slide;

/// <summary>
/// A scripted player for the water-slide mode. It plays through the same input and widgets as a person:
/// presses Start, weaves across the tube (which now and then knocks a rival off), sometimes throws itself off
/// at a bend on purpose, waits for the pass screen and presses Next, or presses Retry after a loss.
/// Call <see cref="Tick"/> once before every frame.
/// </summary>
public sealed class SlideAutoplayer : ScriptedPlayer
{
    private SlideGameMenuCtrl? _menu;
    private Phase _phase = Phase.Idle;
    private float _wait;
    private float _nextWeave;
    private float _weaveTarget;
    private bool _throwPlanned;
    private bool _missPlanned;
    private bool _wasFlying;
    private bool _outcomeCounted;

    public SlideAutoplayer(int seed)
        : base(seed)
    {
    }

    public SlideAutoplayer(GameHost host, ScriptedInput input, int seed)
        : base(host, input, seed)
    {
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

    protected override void Play(float dt)
    {
        // The level's menu stays while its scene does; look again only once it is gone or hidden.
        var menu = _menu is { Exists: true } m && m.gameObject.activeInHierarchy ? m : Host.FindObjectOfType<SlideGameMenuCtrl>();
        if (menu != _menu)
        {
            _menu = menu;
            _phase = Phase.Idle;
            _wait = 0.4f + (float)Rng.NextDouble();
        }

        if (Host.Paused)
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
                    _throwPlanned = Rng.NextDouble() < ThrowOffChance;
                    _missPlanned = _throwPlanned && Rng.NextDouble() < MissChance;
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
            Input.Release();
        }
        else if (!_outcomeCounted && slider._isGameOver)
        {
            _outcomeCounted = true;
            RacesLost++;
            Input.Release();
        }

        if (_outcomeCounted)
        {
            if (menu.gamePass.activeInHierarchy)
            {
                _phase = Phase.Passed;
                // Next stores the stage itself, so there is no need to watch the bar run.
                _wait = 1f + (float)Rng.NextDouble();
            }
            else if (menu.gameLoss.activeInHierarchy)
            {
                _phase = Phase.Lost;
                _wait = 1f + (float)Rng.NextDouble();
            }

            return;
        }

        if (slider._isSetFall)
        {
            if (_missPlanned)
            {
                // Steer away in a wide circle, past the nets: the flight sinks until the race is lost.
                if (!Input.Held)
                {
                    Input.Press(Centre);
                }

                Input.MoveTo(Input.Position + new Vector2(2f, 0));
                return;
            }

            // Hands off: the flight drops into the catch net on the outside of the bend.
            Input.Release();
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
            _nextWeave = 2f + (float)(Rng.NextDouble() * 4f);
            _weaveTarget = (float)((Rng.NextDouble() * 2) - 1) * 140f;
            if (!Input.Held)
            {
                Input.Press(Centre);
            }
        }

        if (Input.Held)
        {
            // Ease towards the chosen offset from the centre; let go once there and the slider holds its roll.
            var x = Input.Position.X;
            var goal = Centre.X + _weaveTarget;
            var step = MathF.Min(6f, MathF.Abs(goal - x));
            Input.MoveTo(new Vector2(x + (MathF.Sign(goal - x) * step), Input.Position.Y));
            if (MathF.Abs(goal - Input.Position.X) < 0.5f)
            {
                Input.Release();
                _weaveTarget = -_weaveTarget * 0.5f;
            }
        }
    }

    private void ThrowOff(SliderCtrl slider)
    {
        if (!Input.Held)
        {
            Input.Press(Centre);
            return;
        }

        var x = Input.Position.X;
        if (slider._isLeftSlide)
        {
            // One fast flick further outward throws the slider off the wall.
            Input.MoveTo(new Vector2(x - 40f, Input.Position.Y));
            _throwPlanned = false;
            return;
        }

        Input.MoveTo(new Vector2(x - 7f, Input.Position.Y));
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

    private enum Phase
    {
        Idle,
        Racing,
        Passed,
        Lost,
        Leaving,
    }
}
