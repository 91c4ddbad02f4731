using Quindle.Platform.Physics;
using Quindle.Platform.Scenes;

namespace Quindle.Game.Cameras;

/// <summary>Flips <see cref="UIElement"/> on or off whenever something enters this trigger volume.</summary>
public sealed class ToggleBehaviourByTrigger : Component
{
    public Component? UIElement;

    protected override void OnTriggerEnter(Collider other)
    {
        if (UIElement is not null && UIElement.Exists)
        {
            UIElement.enabled = !UIElement.enabled;
        }
    }
}
