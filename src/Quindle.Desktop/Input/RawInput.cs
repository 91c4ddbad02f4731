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

    /// <summary>Unicode code points typed this frame, in order.</summary>
    public readonly List<int> Typed = new();

    public void Clear()
    {
        Touches.Clear();
        KeysHeld.Clear();
        Typed.Clear();
        MouseLeftHeld = false;
    }
}
