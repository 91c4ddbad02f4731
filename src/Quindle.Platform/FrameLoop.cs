namespace Quindle.Platform;

/// <summary>
/// One frame of a host (<see cref="Step"/>):
/// <list type="number">
/// <item>input is polled; work posted from other threads runs; widgets take clicks and typing;</item>
/// <item>due start steps; physics ticks while the accumulated time covers the fixed 0.02 s step (components'
/// physics ticks, then the physics step with its trigger and collision deliveries);</item>
/// <item>start steps of components that became due, then frame ticks;</item>
/// <item>timed sequences and deferred calls whose time has come;</item>
/// <item>late ticks;</item>
/// <item>drawing (window only), then end-of-frame waits, destroys and scene loads, and the preference flush.</item>
/// </list>
/// While <see cref="Paused"/> (a full-screen advert is open) only components marked to run while paused tick.
/// </summary>
public sealed class FrameLoop
{
    private readonly GameHost _host;
    private float _physicsAccumulator;
    private int _pauseDepth;

    internal FrameLoop(GameHost host)
    {
        _host = host;
    }

    /// <summary>True while something (a full-screen advert) holds the game still.</summary>
    public bool Paused => _pauseDepth > 0;

    public void PushPause() => _pauseDepth++;

    public void PopPause() => _pauseDepth = Math.Max(0, _pauseDepth - 1);

    /// <summary>Raised after widgets took input and before the scenes tick, every frame, paused or not.</summary>
    public event Action<GameHost>? FrameStarted;

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds; <paramref name="draw"/> is called where drawing belongs.</summary>
    public void Step(float deltaTime, Action? draw = null)
    {
        var host = _host;
        deltaTime = Math.Clamp(deltaTime, 0f, 0.25f);
        host.Time.BeginFrame(deltaTime, Paused);
        host.Input.BeginFrame(deltaTime);
        host.MainThread.Drain();
        host.Widgets.ProcessInput(host.Input);
        FrameStarted?.Invoke(host);

        host.Lifecycle.RunStarts();
        if (!Paused)
        {
            RunPhysics(deltaTime);
        }

        host.Lifecycle.RunStarts();
        host.Lifecycle.RunUpdates();
        if (!Paused)
        {
            host.Sequences.RunDue();
        }

        host.Lifecycle.RunLateUpdates();
        draw?.Invoke();
        EndFrame();
    }

    private void RunPhysics(float deltaTime)
    {
        var host = _host;
        var time = host.Time;
        _physicsAccumulator += deltaTime;
        var steps = 0;
        var step = time.fixedDeltaTime;
        var maxSteps = host.Options.MaxPhysicsStepsPerFrame;
        while (_physicsAccumulator >= step - 1e-6f && steps < maxSteps)
        {
            time.InPhysicsTick = true;
            try
            {
                host.Lifecycle.RunFixedUpdates();
                host.Physics.Step(step);
            }
            finally
            {
                time.InPhysicsTick = false;
            }

            time.fixedTime += step;
            _physicsAccumulator -= step;
            steps++;
        }

        if (steps == maxSteps)
        {
            _physicsAccumulator = Math.Min(_physicsAccumulator, step);
        }

        if (steps > 0)
        {
            host.Input.PhysicsConsumed();
        }
    }

    private void EndFrame()
    {
        var host = _host;
        host.Sequences.RunEndOfFrame();
        host.World.ApplyDueDestroys();
        host.Scenes.ApplyPending();
        host.Lifecycle.Compact();
        host.Sequences.Compact();
        host.Prefs.Flush();
    }
}
