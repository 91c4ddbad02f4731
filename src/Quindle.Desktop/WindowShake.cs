using System.Numerics;
using Raylib_cs;

namespace Quindle.Desktop;

/// <summary>
/// The desktop's stand-in for the phone vibrating: the window jitters a few pixels for a quarter of a second,
/// then returns to where it was.
/// </summary>
internal sealed class WindowShake
{
    private const float Seconds = 0.25f;
    private const float Pixels = 6f;
    private float _left;
    private Vector2 _home;

    public bool Active => _left > 0f;

    public void Start()
    {
        if (Raylib.IsWindowFullscreen() || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            return;
        }

        if (!Active)
        {
            _home = Raylib.GetWindowPosition();
        }

        _left = Seconds;
    }

    public void Update(float deltaTime)
    {
        if (!Active)
        {
            return;
        }

        _left -= deltaTime;
        if (_left <= 0f)
        {
            Raylib.SetWindowPosition((int)_home.X, (int)_home.Y);
            return;
        }

        // Alternate sides every frame, fading out.
        var k = _left / Seconds;
        var side = ((int)(_left * 60f) % 2 == 0) ? 1f : -1f;
        Raylib.SetWindowPosition((int)(_home.X + (side * Pixels * k)), (int)(_home.Y + (side * Pixels * 0.5f * k)));
    }
}
