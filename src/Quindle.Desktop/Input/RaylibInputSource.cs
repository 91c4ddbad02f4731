using System.Numerics;
using Quindle.Platform.Input;
using Raylib_cs;

namespace Quindle.Desktop.Input;

/// <summary>Reads the window's mouse, touch points and keyboard each frame and hands them to the mapper.</summary>
public sealed class RaylibInputSource : IInputSource
{
    // Polled every frame; a handful of native calls is cheaper than tracking key events.
    private static readonly KeyboardKey[] Watched = BuildWatched();

    /// <summary>Stick deflection below this counts as centred (worn sticks rest slightly off centre).</summary>
    public const float StickDeadZone = 0.2f;

    private readonly RawInput _raw = new();
    private readonly InputMapper _mapper = new();
    private readonly InputPump _pump;

    public RaylibInputSource(InputPump pump)
    {
        _pump = pump;
    }

    public void Poll(InputFrame frame, float deltaTime)
    {
        _raw.Clear();
        _raw.ScreenSize = new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _raw.Mouse = Raylib.GetMousePosition();
        _pump.Drain(_raw);

        // Raylib's desktop backend reports a pressed mouse as one touch; count only points that are not the mouse.
        var touches = Raylib.GetTouchPointCount();
        if (!(touches == 1 && _raw.MouseLeftHeld))
        {
            for (var i = 0; i < touches; i++)
            {
                _raw.Touches.Add(Raylib.GetTouchPosition(i));
            }
        }

        foreach (var k in Watched)
        {
            if (Raylib.IsKeyDown(k))
            {
                _raw.KeysHeld.Add(k);
            }
        }

        ReadGamepad();
        _mapper.Map(_raw, frame, deltaTime);
    }

    private void ReadGamepad()
    {
        if (!Raylib.IsGamepadAvailable(0))
        {
            return;
        }

        _raw.PadConnected = true;
        var stick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        if (stick.Length() < StickDeadZone)
        {
            stick = Vector2.Zero;
        }

        var dx = (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceRight) ? 1f : 0f) - (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft) ? 1f : 0f);
        var dy = (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceDown) ? 1f : 0f) - (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceUp) ? 1f : 0f);
        _raw.PadStick = new Vector2(Math.Clamp(stick.X + dx, -1f, 1f), Math.Clamp(stick.Y + dy, -1f, 1f));
        _raw.PadA = Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown);
        _raw.PadStart = Raylib.IsGamepadButtonDown(0, GamepadButton.MiddleRight);
    }

    private static KeyboardKey[] BuildWatched()
    {
        var list = new List<KeyboardKey>();
        foreach (var k in Enum.GetValues<KeyboardKey>())
        {
            if (k != KeyboardKey.Null && !list.Contains(k))
            {
                list.Add(k);
            }
        }

        return list.ToArray();
    }
}
