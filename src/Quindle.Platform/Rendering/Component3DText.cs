using Quindle.Platform.Scenes;

namespace Quindle.Platform.Rendering;

/// <summary>Text placed in the world that always faces the camera (rank labels over riders' heads).</summary>
public sealed class Component3DText : Component
{
    public string text = string.Empty;
    public Color color = Color.White;

    /// <summary>Height of a line in world units.</summary>
    public float characterSize = 0.5f;

    protected internal override void OnEnable() => Host.Rendering.Register(this);

    protected internal override void OnDisable() => Host.Rendering.Unregister(this);
}
