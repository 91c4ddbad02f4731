using Quindle.Game.Cameras;
using Quindle.Platform.Physics;
using Quindle.Platform.Scenes;

namespace Quindle.Game.Showcase;

/// <summary>A bump in the road: whatever drives over it starts a camera shake.</summary>
internal sealed class ShakeOnTrigger : Component
{
    public ShakeCam? shake;

    protected override void OnTriggerEnter(Collider other)
    {
        if (shake is not null)
        {
            shake.isShake = true;
        }
    }
}
