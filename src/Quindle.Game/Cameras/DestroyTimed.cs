using Quindle.Platform.Scenes;

namespace Quindle.Game.Cameras;

/// <summary>Removes its object <see cref="time"/> seconds after it starts.</summary>
public sealed class DestroyTimed : Component
{
    public float time = 5f;

    protected override void Start() => Host.Destroy(gameObject, time);
}
