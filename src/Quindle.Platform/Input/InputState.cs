using System.Numerics;

namespace Quindle.Platform.Input;

/// <summary>
/// What the game reads: the primary pointer (the first touch), named axes and buttons, keys, the back key and the
/// accelerometer. "Went down" is true in the frame of the press; inside physics ticks it is true for the first
/// physics tick after the press, so a press in a frame without a physics tick is not lost.
/// </summary>
public sealed class InputState
{
    private readonly InputFrame _frame = new();
    private readonly HashSet<Key> _keysBefore = new();
    private readonly HashSet<string> _buttonsBefore = new(StringComparer.Ordinal);
    private bool _heldBefore;
    private Vector2 _posBefore;
    private bool _downForPhysics;
    private bool _upForPhysics;
    private readonly Dictionary<Key, float> _heldFor = new();
    private readonly HashSet<Key> _repeating = new();
    private Func<bool> _inPhysics = static () => false;

    /// <summary>Seconds a key is held before it starts repeating, and the time between repeats.</summary>
    public const float RepeatDelay = 0.45f;

    public const float RepeatInterval = 0.05f;

    public IInputSource? Source { get; set; }

    public InputFrame Frame => _frame;

    public bool PointerDownThisFrame { get; private set; }

    public bool PointerUpThisFrame { get; private set; }

    public bool PointerHeld => _frame.PointerHeld;

    public Vector2 PointerPosition => _frame.PointerPosition;

    public Vector2 PointerDelta { get; private set; }

    public int touchCount => (_frame.PointerHeld || PointerUpThisFrame ? 1 : 0) + _frame.ExtraTouches;

    public TouchPhase FirstTouchPhase { get; private set; } = TouchPhase.Ended;

    public Vector3 acceleration => _frame.Acceleration;

    public bool anyKey => _frame.AnyKeyHeld || _frame.KeysHeld.Count > 0 || _frame.PointerHeld;

    public string TypedText => _frame.TypedText;

    internal void BindPhysicsFlag(Func<bool> inPhysics) => _inPhysics = inPhysics;

    /// <summary>The primary pointer button went down (this frame, or since the last physics tick inside one).</summary>
    public bool GetMouseButtonDown(int button = 0) => button == 0 && (_inPhysics() ? _downForPhysics : PointerDownThisFrame);

    public bool GetMouseButton(int button = 0) => button == 0 && _frame.PointerHeld;

    public bool GetMouseButtonUp(int button = 0) => button == 0 && (_inPhysics() ? _upForPhysics : PointerUpThisFrame);

    public Vector3 mousePosition => new(_frame.PointerPosition, 0f);

    public float GetAxis(string name) => _frame.Axes.TryGetValue(name, out var v) ? v : 0f;

    public bool GetButton(string name) => _frame.ButtonsHeld.Contains(name);

    public bool GetButtonDown(string name) => _frame.ButtonsHeld.Contains(name) && !_buttonsBefore.Contains(name);

    public bool GetKey(Key key) => _frame.KeysHeld.Contains(key);

    public bool GetKeyDown(Key key) => _frame.KeysHeld.Contains(key) && !_keysBefore.Contains(key);

    /// <summary>True when the key went down this frame, and again at the repeat rate while it stays held (text editing).</summary>
    public bool GetKeyRepeat(Key key) => GetKeyDown(key) || _repeating.Contains(key);

    /// <summary>The back key (Escape on the desktop) went down this frame.</summary>
    public bool BackPressed => GetKeyDown(Key.Escape);

    internal void BeginFrame(float dt)
    {
        _heldBefore = _frame.PointerHeld;
        _posBefore = _frame.PointerPosition;
        HeldSet.Copy(_frame.KeysHeld, _keysBefore);
        HeldSet.Copy(_frame.ButtonsHeld, _buttonsBefore);
        _frame.TypedText = string.Empty;
        Source?.Poll(_frame, dt);

        UpdateRepeats(dt);
        PointerDownThisFrame = _frame.PointerHeld && !_heldBefore;
        PointerUpThisFrame = !_frame.PointerHeld && _heldBefore;
        PointerDelta = _frame.PointerHeld && _heldBefore ? _frame.PointerPosition - _posBefore : Vector2.Zero;
        _downForPhysics |= PointerDownThisFrame;
        _upForPhysics |= PointerUpThisFrame;
        FirstTouchPhase = PointerDownThisFrame ? TouchPhase.Began
            : PointerUpThisFrame ? TouchPhase.Ended
            : _frame.PointerHeld ? (PointerDelta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved)
            : TouchPhase.Ended;
    }

    private void UpdateRepeats(float dt)
    {
        _repeating.Clear();
        foreach (var key in _frame.KeysHeld)
        {
            var before = _heldFor.TryGetValue(key, out var t) ? t : -1f;
            var now = before < 0 ? 0f : before + dt;
            _heldFor[key] = now;
            if (before >= 0 && now >= RepeatDelay && Math.Floor((now - RepeatDelay) / RepeatInterval) > Math.Floor((before - RepeatDelay) / RepeatInterval))
            {
                _repeating.Add(key);
            }
        }

        if (_heldFor.Count > _frame.KeysHeld.Count)
        {
            foreach (var key in _heldFor.Keys.ToArray())
            {
                if (!_frame.KeysHeld.Contains(key))
                {
                    _heldFor.Remove(key);
                }
            }
        }
    }

    /// <summary>Called after a frame's physics ticks ran, so physics sees each press once.</summary>
    internal void PhysicsConsumed()
    {
        _downForPhysics = false;
        _upForPhysics = false;
    }
}
