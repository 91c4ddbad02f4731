using Quindle.Platform.Scenes;

namespace Quindle.Platform.Physics;

/// <summary>A solid contact that began, as seen from one side.</summary>
public sealed class Collision
{
    public Collision(GameObject other, Collider collider)
    {
        gameObject = other;
        this.collider = collider;
    }

    public GameObject gameObject { get; }

    public Collider collider { get; }

    public Transform transform => gameObject.transform;

    public Rigidbody? rigidbody => collider.attachedRigidbody;
}
