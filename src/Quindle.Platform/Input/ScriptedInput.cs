/*
 * Holds a pretend pointer, keys, buttons, axes and tilt that calling code sets between frames, and
 * copies them into the input frame at each poll. All of it stays as set until changed, except
 * typed text, which is delivered once.
 */
using System.Numerics;

namespace Quindle.Platform.Input;

/// <summary>An input source driven by code: tests and the autoplay player press, drag, release and type.</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly HashSet<Key> _keys = new();
    private readonly HashSet<string> _buttons = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    private Vector2 _position;
    private bool _held;
    private string _typed = string.Empty;
    private Vector3 _acceleration = new(0, 0, -1);

    public Vector2 Position => _position;

    public bool Held => _held;

    public void Press(Vector2 position)
    {
        _position = position;
        _held = true;
    }

    public void MoveTo(Vector2 position) => _position = position;

    /// <summary>
    /// Only the state at the poll counts, so a press released before the next poll goes unseen.
    /// </summary>
    public void Release() => _held = false;

    public void HoldKey(Key key) => _keys.Add(key);

    public void ReleaseKey(Key key) => _keys.Remove(key);

    public void HoldButton(string name) => _buttons.Add(name);

    public void ReleaseButton(string name) => _buttons.Remove(name);

    public void SetAxis(string name, float value) => _axes[name] = value;

    public void SetAcceleration(Vector3 a) => _acceleration = a;

    /// <summary>
    /// Calls between polls add up: "a" then "b" arrives as "ab".
    /// </summary>
    public void Type(string text) => _typed += text;

    public void Poll(InputFrame frame, float deltaTime)
    {
        frame.PointerPosition = _position;
        frame.PointerHeld = _held;
        HeldSet.Copy(_keys, frame.KeysHeld);
        HeldSet.Copy(_buttons, frame.ButtonsHeld);
        frame.Axes.Clear();
        foreach (var (k, v) in _axes)
        {
            frame.Axes[k] = v;
        }

        frame.Acceleration = _acceleration;
        frame.TypedText = _typed;
        // Emptied once delivered, or the same text would be typed again every frame.
        _typed = string.Empty;
    }
}
