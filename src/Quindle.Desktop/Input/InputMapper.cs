using System.Numerics;
using System.Text;
using Quindle.Platform.Input;
using Raylib_cs;

namespace Quindle.Desktop.Input;

/// <summary>
/// Turns the window's raw mouse, touch and keyboard state into the game's input frame: the left button or first
/// touch is the primary pointer (origin moved to the bottom-left), arrows and WASD drive the "Horizontal" and
/// "Vertical" axes and tilt the emulated accelerometer, Enter and Space are "Submit", Escape is the back key.
/// </summary>
public sealed class InputMapper
{
    /// <summary>Axis units per second when a key is held or let go, so steering eases instead of snapping.</summary>
    public const float AxisRate = 6f;

    /// <summary>Tilt units per second of the emulated accelerometer (a quarter of a second to full tilt).</summary>
    public const float TiltRate = 4f;

    /// <summary>How fast a full stick drags the emulated finger, in screen widths per second.</summary>
    public const float PadDragWidthsPerSecond = 0.8f;

    /// <summary>The named button the gamepad's Start holds (the races' pause).</summary>
    public const string PauseButtonName = "Pause";

    private readonly StringBuilder _typed = new();
    private bool _padHeld;
    private Vector2 _padPointer;
    private float _horizontal;
    private float _vertical;
    private Vector2 _tilt;

    /// <summary>Keys the game knows by name; every other key only counts as "any key".</summary>
    public static Key ToKey(KeyboardKey key) => key switch
    {
        KeyboardKey.Escape => Key.Escape,
        KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
        KeyboardKey.Space => Key.Space,
        KeyboardKey.Backspace => Key.Backspace,
        KeyboardKey.Left => Key.Left,
        KeyboardKey.Right => Key.Right,
        KeyboardKey.Up => Key.Up,
        KeyboardKey.Down => Key.Down,
        KeyboardKey.A => Key.A,
        KeyboardKey.D => Key.D,
        KeyboardKey.W => Key.W,
        KeyboardKey.S => Key.S,
        KeyboardKey.F3 => Key.F3,
        KeyboardKey.F11 => Key.F11,
        KeyboardKey.Null => Key.None,
        _ => Key.Other,
    };

    public void Map(RawInput raw, InputFrame frame, float deltaTime)
    {
        var primary = raw.Touches.Count > 0 ? raw.Touches[0] : raw.Mouse;
        frame.PointerHeld = raw.MouseLeftHeld || raw.Touches.Count > 0;
        primary = MapPadPointer(raw, frame, primary, deltaTime);
        frame.PointerPosition = new Vector2(primary.X, raw.ScreenSize.Y - primary.Y);
        frame.ExtraTouches = Math.Max(0, raw.Touches.Count - 1);

        frame.KeysHeld.Clear();
        frame.AnyKeyHeld = false;
        foreach (var k in raw.KeysHeld)
        {
            var key = ToKey(k);
            if (key == Key.None)
            {
                continue;
            }

            frame.AnyKeyHeld = true;
            if (key != Key.Other)
            {
                frame.KeysHeld.Add(key);
            }
        }

        // A key that went down and up again between two frames is held for this one frame, so its press counts.
        foreach (var k in raw.KeysPressed)
        {
            var key = ToKey(k);
            if (key is not (Key.None or Key.Other))
            {
                frame.AnyKeyHeld = true;
                frame.KeysHeld.Add(key);
            }
        }

        var held = frame.KeysHeld;
        var wantH = (held.Contains(Key.Right) || held.Contains(Key.D) ? 1f : 0f) - (held.Contains(Key.Left) || held.Contains(Key.A) ? 1f : 0f);
        var wantV = (held.Contains(Key.Up) || held.Contains(Key.W) ? 1f : 0f) - (held.Contains(Key.Down) || held.Contains(Key.S) ? 1f : 0f);
        wantH = Math.Clamp(wantH + raw.PadStick.X, -1f, 1f);
        wantV = Math.Clamp(wantV - raw.PadStick.Y, -1f, 1f);
        _horizontal = Ease(_horizontal, wantH, AxisRate * deltaTime);
        _vertical = Ease(_vertical, wantV, AxisRate * deltaTime);
        frame.Axes["Horizontal"] = _horizontal;
        frame.Axes["Vertical"] = _vertical;

        frame.ButtonsHeld.Clear();
        if (held.Contains(Key.Enter) || held.Contains(Key.Space))
        {
            frame.ButtonsHeld.Add("Submit");
        }

        if (raw.PadStart)
        {
            frame.ButtonsHeld.Add(PauseButtonName);
        }

        // A phone lying flat reads (0, 0, -1); tipping it away from the player lowers y, tipping it right raises x.
        _tilt.X = Approach(_tilt.X, wantH, TiltRate * deltaTime);
        _tilt.Y = Approach(_tilt.Y, -wantV, TiltRate * deltaTime);
        var flat = 1f - (_tilt.X * _tilt.X) - (_tilt.Y * _tilt.Y);
        frame.Acceleration = new Vector3(_tilt.X, _tilt.Y, -MathF.Sqrt(MathF.Max(0f, flat)));

        if (raw.Typed.Count == 0)
        {
            frame.TypedText = string.Empty;
        }
        else
        {
            _typed.Clear();
            foreach (var cp in raw.Typed)
            {
                if (cp is >= 0x20 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF) and not 0x7F)
                {
                    _typed.Append(char.ConvertFromUtf32(cp));
                }
            }

            frame.TypedText = _typed.ToString();
        }
    }

    /// <summary>
    /// The gamepad as a finger: A holds it down where the mouse pointer is, and the stick's sideways push drags it
    /// (rolling on the slide, steering in the zipline's flight), as a finger would on the phone. Mouse and touch win.
    /// </summary>
    private Vector2 MapPadPointer(RawInput raw, InputFrame frame, Vector2 primary, float deltaTime)
    {
        var padHold = raw.PadConnected && !frame.PointerHeld && (raw.PadA || raw.PadStick.X != 0f);
        if (!padHold)
        {
            _padHeld = false;
            return primary;
        }

        if (!_padHeld)
        {
            _padHeld = true;
            _padPointer = raw.Mouse;
        }

        _padPointer.X = Math.Clamp(_padPointer.X + (raw.PadStick.X * PadDragWidthsPerSecond * raw.ScreenSize.X * deltaTime), 0f, raw.ScreenSize.X);
        frame.PointerHeld = true;
        return _padPointer;
    }

    /// <summary>Moves towards the target, jumping back to 0 first when the direction reverses.</summary>
    private static float Ease(float current, float target, float step)
    {
        if (target != 0f && MathF.Sign(target) != MathF.Sign(current) && current != 0f)
        {
            current = 0f;
        }

        return Approach(current, target, step);
    }

    private static float Approach(float current, float target, float step) =>
        current < target ? MathF.Min(target, current + step) : MathF.Max(target, current - step);
}
