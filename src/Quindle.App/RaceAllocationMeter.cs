using Quindle.Platform;

namespace Quindle.App;

/// <summary>
/// Bytes the main thread allocates per frame while a race is under way. A frame counts when the race runs at its
/// start and at its end and nothing was built in it (no scene loaded, no component added: the zipline builds its
/// next course inside one scene), so the figure is the race's steady state, not its set-up.
/// </summary>
public sealed class RaceAllocationMeter
{
    private readonly GameHost _host;
    private readonly Func<bool>? _raceRunning;
    private long _before;
    private int _loadsBefore;
    private long _addedBefore;
    private bool _runningBefore;

    public RaceAllocationMeter(GameHost host, Func<bool>? raceRunning)
    {
        _host = host;
        _raceRunning = raceRunning;
    }

    public long Frames { get; private set; }

    public long Bytes { get; private set; }

    public double BytesPerFrame => Frames > 0 ? Bytes / (double)Frames : 0;

    public void BeforeFrame()
    {
        _runningBefore = _raceRunning?.Invoke() ?? false;
        _loadsBefore = _host.Scenes.LoadCount;
        _addedBefore = _host.AddedComponentCount;
        _before = GC.GetAllocatedBytesForCurrentThread();
    }

    public void AfterFrame()
    {
        var allocated = GC.GetAllocatedBytesForCurrentThread() - _before;
        if (_runningBefore && _host.Scenes.LoadCount == _loadsBefore && _host.AddedComponentCount == _addedBefore && (_raceRunning?.Invoke() ?? false))
        {
            Frames++;
            Bytes += allocated;
        }
    }
}
