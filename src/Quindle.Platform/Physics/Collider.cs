using System.Numerics;
using Quindle.Platform.Scenes;

namespace Quindle.Platform.Physics;

/// <summary>A solid or trigger volume on a scene object; the object's tag tells contact handlers what it is.</summary>
public abstract class Collider : Component
{
    public bool isTrigger;

    public Vector3 center;

    /// <summary>The rigid body this collider moves with: on its own object or the nearest parent.</summary>
    public Rigidbody? attachedRigidbody => gameObject.GetComponentInParent<Rigidbody>();

    protected internal override void OnEnable() => Host.Physics.Register(this);

    protected internal override void OnDisable() => Host.Physics.Unregister(this);
}
