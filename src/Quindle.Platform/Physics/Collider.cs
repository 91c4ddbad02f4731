using System.Numerics;
using Quindle.Platform.Scenes;

namespace Quindle.Platform.Physics;

/// <summary>A solid or trigger volume on a scene object; the object's tag tells contact handlers what it is.</summary>
public abstract class Collider : Component
{
    public bool isTrigger;

    public Vector3 center;

    // Physics bookkeeping, never copied: a copy gets its own id when it registers.
    internal int PhysicsId;
    internal WorldShape Shape;
    internal Rigidbody? Body;

    /// <summary>The rigid body this collider moves with: on its own object or the nearest parent.</summary>
    public Rigidbody? attachedRigidbody => gameObject.GetComponentInParent<Rigidbody>();

    /// <summary>World-space bounds as of the last physics step.</summary>
    public (Vector3 Min, Vector3 Max) bounds => (Shape.Min, Shape.Max);

    /// <summary>Fills <see cref="Shape"/> from the current world placement (position, rotation and scale).</summary>
    internal abstract void UpdateWorldShape();

    protected internal override void OnEnable() => Host.Physics.Register(this);

    protected internal override void OnDisable() => Host.Physics.Unregister(this);

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
