namespace Quindle.Desktop.Input;

/// <summary>
/// Every change of a button seen between two frames, handed out one per frame, so a click that went down and up
/// between two frames is still one frame held and then one released instead of nothing at all.
/// </summary>
public sealed class PressQueue
{
    /// <summary>More changes than this between frames are squeezed (a stuck or chattering button).</summary>
    public const int Capacity = 16;

    private readonly Queue<bool> _changes = new();
    private bool _seen;
    private bool _reported;

    /// <summary>The button's state at one sampling; only changes are kept.</summary>
    public void Sample(bool down)
    {
        if (down == _seen)
        {
            return;
        }

        _seen = down;
        if (_changes.Count == Capacity)
        {
            // Drop a press and release pair from the front; the order of what is left is kept.
            _changes.Dequeue();
            _changes.Dequeue();
        }

        _changes.Enqueue(down);
    }

    /// <summary>The state to report for the next frame: the oldest change not yet reported, else the last state.</summary>
    public bool Next()
    {
        while (_changes.Count > 0)
        {
            var state = _changes.Dequeue();
            if (state != _reported)
            {
                _reported = state;
                return state;
            }
        }

        return _reported;
    }
}
