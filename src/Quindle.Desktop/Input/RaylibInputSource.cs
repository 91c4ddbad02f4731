using Quindle.Platform.Input;
using Raylib_cs;

namespace Quindle.Desktop.Input;

/// <summary>Reads the window's mouse, touch points and keyboard each frame and hands them to the mapper.</summary>
public sealed class RaylibInputSource : IInputSource
{
    // Polled every frame; a handful of native calls is cheaper than tracking key events.
    private static readonly KeyboardKey[] Watched = BuildWatched();

    private readonly RawInput _raw = new();
    private readonly InputMapper _mapper = new();

    public void Poll(InputFrame frame, float deltaTime)
    {
        _raw.Clear();
        _raw.ScreenSize = new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _raw.Mouse = Raylib.GetMousePosition();
        _raw.MouseLeftHeld = Raylib.IsMouseButtonDown(MouseButton.Left);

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

        for (var cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
        {
            _raw.Typed.Add(cp);
        }

        _mapper.Map(_raw, frame, deltaTime);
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
