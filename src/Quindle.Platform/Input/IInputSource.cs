namespace Quindle.Platform.Input;

/// <summary>Fills the input frame once at the start of every frame (the window, a script, or nothing).</summary>
public interface IInputSource
{
    void Poll(InputFrame frame, float deltaTime);
}
