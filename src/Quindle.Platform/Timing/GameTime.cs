namespace Quindle.Platform.Timing;

/// <summary>
/// Frame and physics-step timing. Inside a physics tick <see cref="deltaTime"/> is the physics step, so timers
/// that count down by "the frame or tick duration" read one field wherever they run.
/// </summary>
public sealed class GameTime
{
    private float _frameDelta;
    private float _smoothDelta = 1f / 60f;

    internal GameTime(IClock clock)
    {
        Clock = clock;
    }

    public IClock Clock { get; internal set; }

    /// <summary>The fixed physics step, 0.02 s.</summary>
    public float fixedDeltaTime { get; set; } = 0.02f;

    public float deltaTime => InPhysicsTick ? fixedDeltaTime : _frameDelta;

    public float unscaledDeltaTime { get; private set; }

    public float smoothDeltaTime => _smoothDelta;

    /// <summary>Seconds of game time since the host started (frozen while the game is paused by an overlay).</summary>
    public float time { get; private set; }

    public float unscaledTime { get; private set; }

    public float fixedTime { get; internal set; }

    public int frameCount { get; private set; }

    public bool InPhysicsTick { get; internal set; }

    /// <summary>The local date and time: real in a window, moved by the frames' unscaled time without one.</summary>
    public DateTime Now => Clock.Now;

    internal void BeginFrame(float dt, bool paused)
    {
        Clock.FrameElapsed(dt);
        unscaledDeltaTime = dt;
        unscaledTime += dt;
        _frameDelta = paused ? 0f : dt;
        if (!paused)
        {
            time += dt;
            _smoothDelta += (dt - _smoothDelta) * 0.2f;
        }

        frameCount++;
    }
}
