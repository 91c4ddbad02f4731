using System.Numerics;
using System.Runtime.Intrinsics;
using Quindle.Platform.Collections;
using Quindle.Platform.Mathx;
using Quindle.Platform.Physics;

namespace Quindle.Platform.Scenes;

/// <summary>
/// Placement of a scene object: local position, rotation and scale under its parent, and the
/// world placement derived from them. World position, rotation and scale are kept once computed and recomputed
/// only after a change to this transform or one above it, by the same formulas as from the parent chain, so a
/// cached value is the very value the chain gives.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // World placement as of the last read. A dirty transform's children are all dirty too, so marking stops at a
    // child already marked; a clean one has a clean parent chain.
    private bool _worldDirty = true;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation;
    private Vector3 _worldScale;

    // Set below a destroyed object taken out of its parent's children: no change above reaches it any more, so it
    // computes its world placement afresh on every read.
    private bool _uncached;
    private int _worldStamp;

    // The world rotation of a child that turns nothing of its own, as last worked out from this world rotation, and
    // the stamp it was worked out at: a rider's volumes and unturned parts all come to the same one.
    private Quaternion _unturnedChildRotation;
    private int _unturnedChildStamp = -1;

    // The enabled colliders on this object, linked through Collider.NextOnTransform: told when the world placement
    // goes stale, so the physics step refreshes only the shapes that may have moved.
    internal Collider? Colliders;

    internal Transform(GameObject owner)
    {
        gameObject = owner;
    }

    public GameObject gameObject { get; }

    public string name => gameObject.name;

    public Transform? parent { get; private set; }

    public IReadOnlyList<Transform> Children => _children;

    public int childCount => _children.Count;

    /// <summary>Bumped on every placement change, so caches (drawing, physics) can tell when to refresh.</summary>
    public int Version { get; private set; }

    public Transform GetChild(int index) => _children[index];

    public T? GetComponent<T>()
        where T : class => gameObject.GetComponent<T>();

    public Vector3 localPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            Version++;
            MarkWorldDirty();
        }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            Version++;
            MarkWorldDirty();
        }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            Version++;
            MarkWorldDirty();
        }
    }

    public Vector3 localEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => localRotation = MathUtil.Euler(value);
    }

    public Vector3 position
    {
        get
        {
            if (_worldDirty)
            {
                RefreshWorld();
            }

            return _worldPosition;
        }

        set => localPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get
        {
            if (_worldDirty)
            {
                RefreshWorld();
            }

            return _worldRotation;
        }

        set => localRotation = parent is null ? value : Quaternion.Inverse(parent.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => MathUtil.ToEuler(rotation);
        set => rotation = MathUtil.Euler(value);
    }

    /// <summary>Product of the scales up the chain (rotation ignored), good enough for the uniform scales the game uses.</summary>
    public Vector3 lossyScale
    {
        get
        {
            if (_worldDirty)
            {
                RefreshWorld();
            }

            return _worldScale;
        }
    }

    /// <summary>
    /// Changes whenever the world placement is computed afresh (after this transform or one above it changed), so a
    /// value derived from the world placement alone can be kept while the stamp stays the same.
    /// </summary>
    internal int WorldStamp
    {
        get
        {
            if (_worldDirty)
            {
                RefreshWorld();
            }

            return _worldStamp;
        }
    }

    private void RefreshWorld()
    {
        _worldStamp++;
        var p = parent;
        if (p is null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _worldScale = _localScale;
        }
        else
        {
            if (p._worldDirty)
            {
                p.RefreshWorld();
            }

            _worldPosition = p.TransformPoint(_localPosition);
            _worldRotation = IsUnturned(_localRotation) ? p.UnturnedChildRotation() : Quaternion.Normalize(p._worldRotation * _localRotation);
            _worldScale = p._worldScale * _localScale;
        }

        _worldDirty = _uncached;
    }

    // Exactly the identity, bit for bit: every such child of one parent gets the very same world rotation.
    private static bool IsUnturned(Quaternion local) =>
        local.AsVector128().AsInt32() == Vector128.Create(0, 0, 0, BitConverter.SingleToInt32Bits(1f));

    // Only read right after this transform's world placement was brought up to date.
    private Quaternion UnturnedChildRotation()
    {
        if (_unturnedChildStamp != _worldStamp)
        {
            _unturnedChildRotation = Quaternion.Normalize(_worldRotation * Quaternion.Identity);
            _unturnedChildStamp = _worldStamp;
        }

        return _unturnedChildRotation;
    }

    private void MarkWorldDirty()
    {
        if (_worldDirty)
        {
            return;
        }

        _worldDirty = true;
        if (Colliders is not null)
        {
            TellColliders();
        }

        var children = _children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].MarkWorldDirty();
        }
    }

    public Vector3 forward => Vector3.Transform(MathUtil.Forward, rotation);

    public Vector3 up => Vector3.Transform(MathUtil.Up, rotation);

    public Vector3 right => Vector3.Transform(MathUtil.Right, rotation);

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
            return parent is null ? local : local * parent.localToWorldMatrix;
        }
    }

    /// <summary>A local point in world space: through this transform's own placement, then each parent's in turn.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var p = local;
        for (var t = this; t is not null; t = t.parent)
        {
            p = Vector3.Transform(p * t._localScale, t._localRotation) + t._localPosition;
        }

        return p;
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = parent is null ? world : parent.InverseTransformPoint(world);
        p = Vector3.Transform(p - _localPosition, Quaternion.Inverse(_localRotation));
        return SafeDivide(p, _localScale);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(rotation));

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        position = worldPosition;
        rotation = worldRotation;
    }

    public void Translate(Vector3 worldDelta) => position += worldDelta;

    /// <summary>Turns by Euler angles about the object's own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => localRotation = _localRotation * MathUtil.Euler(eulerDegrees);

    /// <summary>Turns about <paramref name="axis"/> (world direction) through <paramref name="point"/> by <paramref name="degrees"/>.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = MathUtil.AngleAxis(degrees, axis);
        var pos = position;
        position = point + Vector3.Transform(pos - point, q);
        rotation = q * rotation;
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, MathUtil.Up);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var dir = worldPoint - position;
        if (dir.LengthSquared() > 1e-12f)
        {
            rotation = MathUtil.LookRotation(dir, worldUp);
        }
    }

    public void LookAt(Transform target) => LookAt(target.position);

    /// <summary>Reparents; with <paramref name="worldPositionStays"/> the world placement is kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent)
        {
            return;
        }

        for (var t = newParent; t is not null; t = t.parent)
        {
            if (t == this)
            {
                throw new InvalidOperationException($"Cannot make '{name}' a child of its own descendant '{newParent!.name}'.");
            }
        }

        var worldPos = position;
        var worldRot = rotation;
        var worldScale = lossyScale;
        parent?._children.Remove(this);
        parent = newParent;
        gameObject.Host.Lifecycle.ActiveChanged();
        newParent?._children.Add(this);
        SetUncached(newParent?._uncached ?? false);
        if (worldPositionStays)
        {
            position = worldPos;
            rotation = worldRot;
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScale = SafeDivide(worldScale, ps);
        }

        Version++;
        gameObject.OnParentChanged();
    }

    /// <summary>Finds a descendant by a slash-separated path of child names, such as "CP0000/Cube".</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in current._children)
            {
                if (c.name == part)
                {
                    next = c;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parent is not null)
            {
                t = t.parent;
            }

            return t;
        }
    }

    internal void DetachChild(Transform child)
    {
        _children.RemoveReference(child);
        child.SetUncached(true);
    }

    /// <summary>True below a destroyed object taken out of its parent: the world placement is computed on every read.</summary>
    internal bool Uncached => _uncached;

    private void TellColliders()
    {
        for (var c = Colliders; c is not null; c = c.NextOnTransform)
        {
            c.PlacementChanged();
        }
    }

    private void SetUncached(bool value)
    {
        _uncached = value;
        _worldDirty = true;
        TellColliders();
        foreach (var c in _children)
        {
            c.SetUncached(value);
        }
    }

    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        Version++;
        MarkWorldDirty();
    }

    private static Vector3 SafeDivide(Vector3 a, Vector3 b) =>
        new(b.X == 0 ? 0 : a.X / b.X, b.Y == 0 ? 0 : a.Y / b.Y, b.Z == 0 ? 0 : a.Z / b.Z);
}
