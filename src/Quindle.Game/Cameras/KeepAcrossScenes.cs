using Quindle.Platform.Scenes;

namespace Quindle.Game.Cameras;

/// <summary>Keeps its object alive across scene loads.</summary>
public sealed class KeepAcrossScenes : Component
{
    protected override void Awake() => Host.DontDestroyOnLoad(gameObject);
}
