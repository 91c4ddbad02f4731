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
    internal int BodyGroup;

    // The transform's world stamp and own centre the shape was last computed for; subclasses check their own sizes.
    private int _shapeStamp = -1;
    private Vector3 _shapeCenter;

    /// <summary>The rigid body this collider moves with: on its own object or the nearest parent.</summary>
    public Rigidbody? attachedRigidbody => gameObject.GetComponentInParent<Rigidbody>();

    /// <summary>World-space bounds as of the last physics step.</summary>
    public (Vector3 Min, Vector3 Max) bounds => (Shape.Min, Shape.Max);

    /// <summary>Fills <see cref="Shape"/> from the current world placement (position, rotation and scale).</summary>
    internal abstract void UpdateWorldShape();

    /// <summary>
    /// True when nothing the shape is computed from has changed since the last time (resting scenery, a body at rest),
    /// so the shape already in place is the one a fresh computation would give; otherwise records the new inputs.
    /// </summary>
    private protected bool ShapeUnchanged(bool ownSizeSame)
    {
        var stamp = transform.WorldStamp;
        if (ownSizeSame && stamp == _shapeStamp && center == _shapeCenter)
        {
            return true;
        }

        _shapeStamp = stamp;
        _shapeCenter = center;
        return false;
    }

    protected internal override void OnEnable() => Host.Physics.Register(this);

    protected internal override void OnDisable() => Host.Physics.Unregister(this);

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
