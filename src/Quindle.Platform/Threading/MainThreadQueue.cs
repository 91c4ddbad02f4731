using System.Collections.Concurrent;
using Quindle.Platform.Logging;

namespace Quindle.Platform.Threading;

/// <summary>
/// Work that completes on other threads (HTTP replies, SDK stand-in callbacks) is posted here and run on the
/// main thread at the start of the next frame.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();
    private readonly GameLog _log;

    public MainThreadQueue(GameLog log)
    {
        _log = log;
    }

    public int Pending => _queue.Count;

    public void Post(Action work) => _queue.Enqueue(work);

    public int Drain()
    {
        var n = 0;
        // Work posted while draining waits for the next frame, so a callback that reposts cannot spin forever.
        var budget = _queue.Count;
        while (budget-- > 0 && _queue.TryDequeue(out var work))
        {
            n++;
            try
            {
                work();
            }
            catch (Exception e)
            {
                _log.Exception(e, "main-thread callback");
            }
        }

        return n;
    }
}
