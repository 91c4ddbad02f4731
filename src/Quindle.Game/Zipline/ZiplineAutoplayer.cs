using System.Numerics;
using Quindle.Game.Autoplay;
using Quindle.Game.Core;
using Quindle.Game.Slide;
using Quindle.Platform;
using Quindle.Platform.Input;
using Quindle.Platform.Physics;

namespace Quindle.Game.Zipline;

/// <summary>
/// A scripted player for the zipline mode, playing through the same input and widgets as a person: presses Start,
/// holds the finger still on cables to speed up (and lifts it on red sections), steers in the air toward the next
/// cable's catch volume, bumps the rivals it catches up with, and presses the result button. Now and then it
/// brakes through a red section or flies off course on purpose, so losses and restarts are played too.
/// Closes full-screen adverts.
/// </summary>
public sealed class ZiplineAutoplayer : ScriptedPlayer
{
    private const float MaxDragPerFrame = 25f;

    private MenuCtrl? _menu;
    private PlayerCtrl? _player;
    private Phase _phase = Phase.Idle;
    private float _wait;
    private bool _brakeOnRed;
    private bool _flyAway;
    private bool _wasFree;
    private readonly List<BoxCollider> _catches = new();
    private readonly List<BoxCollider> _boxes = new();

    // The race whose course the catch volumes were gathered from: a course is laid out when its race starts.
    private int _catchesOfRace;

    public ZiplineAutoplayer(int seed)
        : base(seed)
    {
    }

    public ZiplineAutoplayer(GameHost host, ScriptedInput input, int seed)
        : base(host, input, seed)
    {
    }

    public int RacesStarted { get; private set; }

    public int Flights { get; private set; }

    /// <summary>Chance that a race is lost on purpose by holding on through a red section.</summary>
    public double BrakeOnRedChance { get; set; } = 0.15;

    /// <summary>Chance that a race is lost on purpose by flying past the next cable.</summary>
    public double FlyAwayChance { get; set; } = 0.08;

    protected override void Play(float dt)
    {
        if (Host.Paused)
        {
            Tap("AdCloseButton");
            return;
        }

        if (_menu is null || !_menu.Exists)
        {
            _menu = Host.FindObjectOfType<MenuCtrl>();
            _player = Host.FindObjectOfType<PlayerCtrl>(includeInactive: true);
            _phase = Phase.Idle;
            _wait = 0.5f + (float)Rng.NextDouble();
            if (_menu is null)
            {
                return;
            }
        }

        _wait -= dt;
        switch (_phase)
        {
            case Phase.Idle:
                if (_wait <= 0 && _menu.btnStartGame.gameObject.activeInHierarchy && Tap("StartButton"))
                {
                    BeginRace();
                }

                break;
            case Phase.Racing:
                Race();
                break;
            case Phase.Result:
                if (_wait <= 0 && Tap("ResultButton"))
                {
                    _phase = Phase.Leaving;
                    _wait = 0.5f;
                }

                break;
            case Phase.Leaving:
                // After Retry the race runs again in the same scene; after Next Level a new scene comes.
                if (_wait <= 0 && _player is not null && _player.Exists && _player.isGameStart && _menu.currentType == GameEventType.GameFail)
                {
                    BeginRace();
                }

                break;
        }
    }

    private void BeginRace()
    {
        _phase = Phase.Racing;
        RacesStarted++;
        _brakeOnRed = Rng.NextDouble() < BrakeOnRedChance;
        _flyAway = !_brakeOnRed && Rng.NextDouble() < FlyAwayChance;
        _wasFree = false;
    }

    private void Race()
    {
        var player = _player;
        if (player is null || !player.Exists)
        {
            return;
        }

        if (_menu!.btn.gameObject.activeInHierarchy)
        {
            Input.Release();
            _phase = Phase.Result;
            _wait = 1.2f + (float)Rng.NextDouble();
            return;
        }

        if (!player.isGameStart)
        {
            Input.Release();
            return;
        }

        if (player._isFree)
        {
            if (!_wasFree)
            {
                Flights++;
                if (_catchesOfRace != RacesStarted)
                {
                    RefreshCatches();
                    _catchesOfRace = RacesStarted;
                }
            }

            _wasFree = true;
            Steer(player);
            return;
        }

        _wasFree = false;
        if (player.currentPath == GameData.red && !_brakeOnRed)
        {
            Input.Release();
            return;
        }

        // Hold the finger still: speeds up on a cable, brakes on red.
        if (!Input.Held)
        {
            Input.Press(Centre);
        }
    }

    private void Steer(PlayerCtrl player)
    {
        if (!Input.Held)
        {
            Input.Press(Centre);
            return;
        }

        if (MathF.Abs(Input.Position.X - Centre.X) > 350f)
        {
            // Out of room on the screen: lift the finger and put it down again in the middle.
            Input.Release();
            return;
        }

        float drag;
        if (_flyAway)
        {
            drag = 12f;
        }
        else
        {
            var target = NextCatch(player.transform.position, player.transform.forward);
            if (target is null)
            {
                return;
            }

            var to = target.Value - player.transform.position;
            var heading = MathF.Atan2(player.transform.forward.X, player.transform.forward.Z);
            var wanted = MathF.Atan2(to.X, to.Z);
            var error = (wanted - heading) * 180f / MathF.PI;
            error = ((error + 540f) % 360f) - 180f;
            // A drag of one pixel turns the rider 0.1 degree toward the drag.
            drag = Math.Clamp(error * 10f, -MaxDragPerFrame, MaxDragPerFrame);
            if (MathF.Abs(drag) < 1f)
            {
                return;
            }
        }

        Input.MoveTo(Input.Position + new Vector2(drag, 0f));
    }

    /// <summary>
    /// Every catch volume of the course, switched on or not, in the scene's order: the steering asks which are on
    /// each frame, so the ones a later flight of the race meets are there too.
    /// </summary>
    private void RefreshCatches()
    {
        _catches.Clear();
        _boxes.Clear();
        Host.FindObjectsOfType(_boxes, includeInactive: true);
        foreach (var box in _boxes)
        {
            if (box.gameObject.name == "Catch" && box.CompareTag(GameData.zipline))
            {
                _catches.Add(box);
            }
        }

        _boxes.Clear();
    }

    private Vector3? NextCatch(Vector3 from, Vector3 forward)
    {
        var flat = Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z) + new Vector3(0f, 0f, 1e-4f));
        Vector3? best = null;
        var bestDistance = float.MaxValue;
        foreach (var c in _catches)
        {
            if (!c.Exists || !c.gameObject.activeInHierarchy)
            {
                continue;
            }

            var p = c.transform.position;
            var to = new Vector3(p.X - from.X, 0f, p.Z - from.Z);
            var d = to.Length();
            if (d < 6f || Vector3.Dot(to, flat) < 0.6f * d || d >= bestDistance)
            {
                continue;
            }

            best = p;
            bestDistance = d;
        }

        return best;
    }

    private enum Phase
    {
        Idle,
        Racing,
        Result,
        Leaving,
    }
}
