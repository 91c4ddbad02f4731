/*
 * Turns a local radius into a world-space sphere and its bounding box, redone only when
 * ShapeUnchanged reports a change.
 */
using System.Numerics;
using Quindle.Platform.Scenes;

namespace Quindle.Platform.Physics;

public sealed class SphereCollider : Collider
{
    [Serialized]
    private float _radius = 0.5f;

    /// <summary>
    /// NaN equals nothing, so the first update never counts as the same size.
    /// </summary>
    private float _shapeRadius = float.NaN;

    public float radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeInputChanged();
        }
    }

    internal override void UpdateWorldShape()
    {
        // Compare before the next line overwrites the remembered radius, or a change would go
        // unseen.
        var sameSize = radius == _shapeRadius;
        _shapeRadius = radius;
        if (ShapeUnchanged(sameSize))
        {
            return;
        }

        var t = transform;
        ref var s = ref Shape;
        s.Kind = ShapeKind.Sphere;
        s.Center = WorldCenter();
        s.Radius = MathF.Abs(radius) * MaxAbs(t.lossyScale);
        var e = new Vector3(s.Radius);
        s.Min = s.Center - e;
        s.Max = s.Center + e;
    }
}
