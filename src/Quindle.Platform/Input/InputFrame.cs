using System.Numerics;

namespace Quindle.Platform.Input;

/// <summary>The raw state an input source reports for one frame.</summary>
public sealed class InputFrame
{
    /// <summary>Pointer position in pixels, origin at the bottom-left corner, y up.</summary>
    public Vector2 PointerPosition;

    public bool PointerHeld;

    /// <summary>Real touch points (beyond the pointer) the device reports; 0 on a mouse-only desktop.</summary>
    public int ExtraTouches;

    public readonly HashSet<Key> KeysHeld = new();

    public readonly Dictionary<string, float> Axes = new(StringComparer.Ordinal);

    public readonly HashSet<string> ButtonsHeld = new(StringComparer.Ordinal);

    public Vector3 Acceleration = new(0, 0, -1);

    /// <summary>Characters typed during the frame, for text fields.</summary>
    public string TypedText = string.Empty;

    public bool AnyKeyHeld;
}
