using Raylib_cs;

namespace Quindle.Desktop.Input;

/// <summary>
/// Raylib keeps only the latest state of each button and forgets what happened between two polls, and it empties
/// its typed-character and pressed-key queues at every poll. The pump samples after every poll (the window's own
/// once a frame, and the extra ones made while waiting for the next frame), keeping each mouse press and release,
/// every key that went down and every character typed until the next frame reads them.
/// </summary>
public sealed class InputPump
{
    private readonly List<int> _typed = new();
    private readonly List<KeyboardKey> _keysPressed = new();

    public PressQueue LeftButton { get; } = new();

    /// <summary>Asks the window for new events, then samples them.</summary>
    public void Poll()
    {
        Raylib.PollInputEvents();
        Sample();
    }

    /// <summary>Samples what the last poll brought.</summary>
    public void Sample()
    {
        LeftButton.Sample(Raylib.IsMouseButtonDown(MouseButton.Left));
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            if (_keysPressed.Count < 64)
            {
                _keysPressed.Add((KeyboardKey)k);
            }
        }

        for (var cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
        {
            if (_typed.Count < 256)
            {
                _typed.Add(cp);
            }
        }
    }

    /// <summary>Moves what was gathered since the last frame into <paramref name="raw"/>.</summary>
    public void Drain(RawInput raw)
    {
        Sample();
        raw.MouseLeftHeld = LeftButton.Next();
        raw.KeysPressed.AddRange(_keysPressed);
        raw.Typed.AddRange(_typed);
        _keysPressed.Clear();
        _typed.Clear();
    }
}
