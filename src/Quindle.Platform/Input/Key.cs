namespace Quindle.Platform.Input;

/// <summary>Keys the game and the widgets read; backends map their own key codes onto these.</summary>
public enum Key
{
    None,
    Escape,
    Enter,
    Space,
    Backspace,
    Left,
    Right,
    Up,
    Down,
    A,
    D,
    W,
    S,
    F3,
    F11,
    Other,
}
