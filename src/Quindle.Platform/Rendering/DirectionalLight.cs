using System.Numerics;
using Quindle.Platform.Scenes;

namespace Quindle.Platform.Rendering;

/// <summary>The sun: shines along its object's forward direction.</summary>
public sealed class DirectionalLight : Component
{
    public Color color = Color.White;
    public float intensity = 1f;

    /// <summary>Light that reaches surfaces facing away from the sun, so nothing turns black.</summary>
    public float ambient = 0.45f;

    public Vector3 Direction => transform.forward;

    protected internal override void OnEnable() => Host.Rendering.Register(this);

    protected internal override void OnDisable() => Host.Rendering.Unregister(this);
}
