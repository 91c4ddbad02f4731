using Quindle.Platform;

namespace Quindle.App;

/// <summary>
/// What steps a run's frames: the window (drawn, on the real clock) or nothing (<see cref="HeadlessDriver"/>,
/// as fast as the CPU allows). The run's loop is the same for both; only this differs.
/// </summary>
public interface IFrameDriver : IDisposable
{
    /// <summary>True without a window: a run's seconds are then counted in frames of 1/60 s.</summary>
    bool Headless { get; }

    /// <summary>The player asked to close the window.</summary>
    bool CloseRequested { get; }

    /// <summary>When the first frame was on screen, or null without a window.</summary>
    DateTime? FirstFrameShownAt { get; }

    /// <summary>
    /// Asked before every frame: true when a probe measured the run from here (the scene benchmark), which
    /// then ends. <paramref name="beforeFrame"/> is what the run does before stepping a frame.
    /// </summary>
    bool HandedOver(Action beforeFrame);

    /// <summary>Called before the last frame of a run of fixed length, which is the one a screenshot keeps.</summary>
    void BeforeLastFrame();

    void RunFrame();

    /// <summary>Called once the loop has ended, with the game in its final state.</summary>
    void AfterLastFrame();

    /// <summary>Keeps what the next run starts from (the window's place).</summary>
    void SaveState();
}
