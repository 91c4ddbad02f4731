namespace Quindle.Platform.Sdk;

/// <summary>
/// Delayed callbacks of the SDK stand-ins. They are run from the host's frame start, on the main thread, by unscaled
/// time, so an advert keeps loading while another one pauses the game, and headless runs stay deterministic.
/// </summary>
internal sealed class StandInClock
{
    private readonly GameHost _host;
    private readonly List<(float Due, Action Work)> _pending = new();
    private readonly List<Action> _due = new();

    public StandInClock(GameHost host)
    {
        _host = host;
        host.FrameStarted += _ => RunDue();
    }

    public float Now => _host.Time.unscaledTime;

    /// <summary>Runs <paramref name="work"/> at the first frame start at least <paramref name="seconds"/> from now (never inside this call).</summary>
    public void After(float seconds, Action work) => _pending.Add((Now + Math.Max(0f, seconds), work));

    public event Action? Tick;

    private void RunDue()
    {
        var now = Now;
        for (var i = 0; i < _pending.Count; i++)
        {
            if (_pending[i].Due <= now)
            {
                _due.Add(_pending[i].Work);
                _pending.RemoveAt(i);
                i--;
            }
        }

        foreach (var work in _due)
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                _host.Log.Exception(e, "SDK callback");
            }
        }

        _due.Clear();
        try
        {
            Tick?.Invoke();
        }
        catch (Exception e)
        {
            _host.Log.Exception(e, "SDK tick");
        }
    }
}
