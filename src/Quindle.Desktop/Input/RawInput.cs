using System.Numerics;
using Raylib_cs;

namespace Quindle.Desktop.Input;

/// <summary>What the window reported for one frame, before it is turned into the game's input model.</summary>
public sealed class RawInput
{
    /// <summary>Window size in pixels.</summary>
    public Vector2 ScreenSize;

    /// <summary>Mouse position in window pixels, origin top-left.</summary>
    public Vector2 Mouse;

    public bool MouseLeftHeld;

    /// <summary>Touch points in window pixels, origin top-left (the first is the primary pointer).</summary>
    public readonly List<Vector2> Touches = new();

    public readonly List<KeyboardKey> KeysHeld = new();

    /// <summary>Keys that went down since the previous frame, even if already released again.</summary>
    public readonly List<KeyboardKey> KeysPressed = new();

    /// <summary>The first gamepad, when one is connected: left stick or d-pad (-1..1, y down), A and Start.</summary>
    public bool PadConnected;

    public Vector2 PadStick;

    public bool PadA;

    public bool PadStart;

    /// <summary>Unicode code points typed this frame, in order.</summary>
    public readonly List<int> Typed = new();

    public void Clear()
    {
        Touches.Clear();
        KeysHeld.Clear();
        KeysPressed.Clear();
        Typed.Clear();
        MouseLeftHeld = false;
        PadConnected = false;
        PadStick = Vector2.Zero;
        PadA = false;
        PadStart = false;
    }
}
