using Quindle.Platform;

namespace Quindle.Game.Ghosts;

/// <summary>
/// A host's idle ghost recorder, handed from one race scene to the next: its buffers hold ten minutes of samples,
/// and a zipline run reloads its race scene for every course. A recorder taken is the taker's alone until given back.
/// </summary>
public sealed class GhostRecorderPool
{
    private GhostRecorder? _idle;

    /// <summary>The pool of <paramref name="host"/>, made with its first use.</summary>
    public static GhostRecorderPool Of(GameHost host)
    {
        var pool = host.Services.Optional<GhostRecorderPool>();
        if (pool is null)
        {
            pool = new GhostRecorderPool();
            host.Services.Add(pool);
        }

        return pool;
    }

    /// <summary>The idle recorder, or a new one; whoever takes it starts each run with <see cref="GhostRecorder.Begin"/>.</summary>
    public GhostRecorder Take()
    {
        var recorder = _idle ?? new GhostRecorder();
        _idle = null;
        return recorder;
    }

    public void GiveBack(GhostRecorder recorder) => _idle = recorder;
}
