namespace Quindle.Platform;

/// <summary>Steps a host at a fixed frame length as fast as the CPU allows.</summary>
public sealed class HeadlessRunner
{
    public HeadlessRunner(GameHost host, float frameSeconds = 1f / 60f)
    {
        Host = host;
        FrameSeconds = frameSeconds;
    }

    public GameHost Host { get; }

    public float FrameSeconds { get; }

    /// <summary>Called before each frame (scripted players act here).</summary>
    public Action<GameHost>? BeforeFrame { get; set; }

    public void Frame()
    {
        BeforeFrame?.Invoke(Host);
        Host.Step(FrameSeconds);
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Frame();
        }
    }

    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds / FrameSeconds));

    /// <summary>Steps until the condition holds; false if it did not within <paramref name="maxSeconds"/>.</summary>
    public bool Until(Func<bool> condition, float maxSeconds)
    {
        var frames = (int)MathF.Ceiling(maxSeconds / FrameSeconds);
        for (var i = 0; i < frames; i++)
        {
            if (condition())
            {
                return true;
            }

            Frame();
        }

        return condition();
    }
}
