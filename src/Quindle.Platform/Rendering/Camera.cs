using Quindle.Platform.Scenes;

namespace Quindle.Platform.Rendering;

/// <summary>A view of the scene: field of view, clip planes, draw order (depth) and viewport rectangle.</summary>
public sealed class Camera : Component
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 3000f;

    /// <summary>Cameras draw in increasing depth order; later ones draw over earlier ones.</summary>
    public float depth;

    public ViewportRect rect = ViewportRect.Full;

    /// <summary>Clear to the sky before drawing (false keeps what earlier cameras drew).</summary>
    public bool clearToSky = true;

    protected internal override void OnEnable() => Host.Rendering.Register(this);

    protected internal override void OnDisable() => Host.Rendering.Unregister(this);
}
