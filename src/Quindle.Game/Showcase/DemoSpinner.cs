using Quindle.Platform.Mathx;
using Quindle.Platform.Scenes;

namespace Quindle.Game.Showcase;

/// <summary>Turns its object about its own forward axis (a windmill's rotor).</summary>
internal sealed class DemoSpinner : Component
{
    public float degreesPerSecond = 90f;

    protected override void Update() =>
        transform.localRotation *= MathUtil.AngleAxis(degreesPerSecond * Host.Time.deltaTime, MathUtil.Forward);
}
