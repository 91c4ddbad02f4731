/*
 * Gives the run's loop frames from a HeadlessRunner and answers its window questions with
 * constants. CloseRequested and HandedOver stay false, so a run ends by its length, a quit
 * request, a signal or a fault.
 */
using Quindle.Platform;

namespace Quindle.App;

/// <summary>Frames of 1/60 s of game time without a window, one after another.</summary>
public sealed class HeadlessDriver : IFrameDriver
{
    private readonly HeadlessRunner _runner;

    public HeadlessDriver(GameHost host)
    {
        _runner = new HeadlessRunner(host);
    }

    public bool Headless => true;

    public bool CloseRequested => false;

    /// <summary>
    /// With null here, GameRunner leaves FirstFrameSeconds unset.
    /// </summary>
    public DateTime? FirstFrameShownAt => null;

    public bool HandedOver(Action beforeFrame) => false;

    public void BeforeLastFrame()
    {
    }

    public void RunFrame() => _runner.Frame();

    public void AfterLastFrame()
    {
    }

    public void SaveState()
    {
    }

    public void Dispose()
    {
    }
}
