using System.Numerics;
using Quindle.Platform.Scenes;

namespace Quindle.Platform.Physics;

/// <summary>A solid or trigger volume on a scene object; the object's tag tells contact handlers what it is.</summary>
public abstract class Collider : Component
{
    public bool isTrigger;

    [Serialized]
    private Vector3 _center;

    // Physics bookkeeping, never copied: a copy gets its own id when it registers.
    internal int PhysicsId;

    /// <summary>The world that gave this collider its id (null before it first registers).</summary>
    internal PhysicsWorld? World;
    internal WorldShape Shape;
    internal Rigidbody? Body;
    internal int BodyGroup;

    /// <summary>True when the latest <see cref="UpdateWorldShape"/> kept the shape of the step before, bit for bit.</summary>
    internal bool ShapeKept;

    // The next enabled collider on the same object (see Transform.Colliders), and whether this one is in that list.
    internal Collider? NextOnTransform;
    private bool _onTransform;

    // The transform's world stamp and own centre the shape was last computed for; subclasses check their own sizes.
    private int _shapeStamp = -1;
    private Vector3 _shapeCenter;

    public Vector3 center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeInputChanged();
        }
    }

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
        ShapeKept = ownSizeSame && stamp == _shapeStamp && center == _shapeCenter;
        if (ShapeKept)
        {
            return true;
        }

        _shapeStamp = stamp;
        _shapeCenter = center;
        return false;
    }

    /// <summary>
    /// The centre in world space, exactly <c>transform.TransformPoint(center)</c>. That walks the whole parent chain;
    /// but its first step, the centre placed under the object's own parent, usually lands bit for bit on the
    /// object's own local position (a centre at the origin), and the rest of the walk is then the very computation
    /// behind the kept world position, which is read instead.
    /// </summary>
    private protected Vector3 WorldCenter()
    {
        var t = transform;
        var local = t.localPosition;
        var p = Vector3.Transform(center * t.localScale, t.localRotation) + local;
        return SameBits(p, local) ? t.position : t.TransformPoint(center);
    }

    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
        BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y) &&
        BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    /// <summary>The world placement went stale (this object or one above it moved): the shape may have moved.</summary>
    internal void PlacementChanged() => ShapeInputChanged();

    /// <summary>Something the world shape is computed from changed; the next physics step computes it again.</summary>
    private protected void ShapeInputChanged() => World?.ShapeInputChanged(PhysicsId);

    protected internal override void OnEnable()
    {
        Host.Physics.Register(this);
        if (!_onTransform)
        {
            var t = transform;
            NextOnTransform = t.Colliders;
            t.Colliders = this;
            _onTransform = true;
        }
    }

    protected internal override void OnDisable()
    {
        Host.Physics.Unregister(this);
        if (_onTransform)
        {
            var t = transform;
            if (ReferenceEquals(t.Colliders, this))
            {
                t.Colliders = NextOnTransform;
            }
            else
            {
                var c = t.Colliders;
                while (c is not null && !ReferenceEquals(c.NextOnTransform, this))
                {
                    c = c.NextOnTransform;
                }

                if (c is not null)
                {
                    c.NextOnTransform = NextOnTransform;
                }
            }

            NextOnTransform = null;
            _onTransform = false;
        }
    }

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
