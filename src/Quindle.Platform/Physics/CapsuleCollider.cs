/*
 * Reduces radius, height and direction to a world-space segment with a radius, plus its bounds,
 * for the sweep and overlap tests; setters only mark the shape changed, and the next step
 * recomputes it.
 */
using System.Numerics;
using Quindle.Platform.Mathx;
using Quindle.Platform.Scenes;

namespace Quindle.Platform.Physics;

public sealed class CapsuleCollider : Collider
{
    [Serialized]
    private float _radius = 0.5f;

    [Serialized]
    private float _height = 2f;

    [Serialized]
    private int _direction = 1;

    /// <summary>
    /// NaN equals nothing, so the first comparison in UpdateWorldShape always fails and the shape
    /// gets computed.
    /// </summary>
    private (float Radius, float Height, int Direction) _shapeSize = (float.NaN, 0f, 0);

    public float radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeInputChanged();
        }
    }

    public float height
    {
        get => _height;
        set
        {
            _height = value;
            ShapeInputChanged();
        }
    }

    /// <summary>Axis of the capsule in local space: 0 = x, 1 = y, 2 = z.</summary>
    public int direction
    {
        get => _direction;
        set
        {
            _direction = value;
            ShapeInputChanged();
        }
    }

    internal override void UpdateWorldShape()
    {
        var own = (radius, height, direction);
        var sameSize = own == _shapeSize;
        _shapeSize = own;
        if (ShapeUnchanged(sameSize))
        {
            return;
        }

        var t = transform;
        var scale = Vector3.Abs(t.lossyScale);
        // Any direction but 0 or 2 means y. The larger cross-axis scale sets the radius, so the
        // section stays round under uneven scale.
        var (axis, axisScale, radialScale) = direction switch
        {
            0 => (Vector3.UnitX, scale.X, MathF.Max(scale.Y, scale.Z)),
            2 => (Vector3.UnitZ, scale.Z, MathF.Max(scale.X, scale.Y)),
            _ => (MathUtil.Up, scale.Y, MathF.Max(scale.X, scale.Z)),
        };
        ref var s = ref Shape;
        s.Kind = ShapeKind.Capsule;
        s.Center = WorldCenter();
        s.Radius = MathF.Abs(radius) * radialScale;
        // Height includes both caps: radius 0.5 and height 2 at unit scale leave half = 0.5. A
        // height below the diameter clamps to 0, giving a sphere.
        var half = MathF.Max(0f, (MathF.Abs(height) * axisScale * 0.5f) - s.Radius);
        var w = Vector3.Transform(axis, t.rotation) * half;
        s.SegA = s.Center - w;
        s.SegB = s.Center + w;
        var e = Vector3.Abs(w) + new Vector3(s.Radius);
        s.Min = s.Center - e;
        s.Max = s.Center + e;
    }
}
