using Quindle.Game.Floating;
using Quindle.Platform.Scenes;

namespace Quindle.Game.Showcase;

/// <summary>Lets a floating body sink for a while, then lets it come up again, over and over.</summary>
internal sealed class SinkCycle : Component
{
    public Buoyancy? body;

    public float floatSeconds = 5f;

    public float sinkSeconds = 3f;

    private float _clock;

    protected override void Update()
    {
        if (body is null)
        {
            return;
        }

        _clock = (_clock + Host.Time.deltaTime) % (floatSeconds + sinkSeconds);
        var sinking = _clock >= floatSeconds;
        if (sinking != body.sink)
        {
            body.Sink(sinking);
        }
    }
}
