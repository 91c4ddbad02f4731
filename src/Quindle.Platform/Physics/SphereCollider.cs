using System.Numerics;

namespace Quindle.Platform.Physics;

public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;

    internal override void UpdateWorldShape()
    {
        var t = transform;
        ref var s = ref Shape;
        s.Kind = ShapeKind.Sphere;
        s.Center = t.TransformPoint(center);
        s.Radius = MathF.Abs(radius) * MaxAbs(t.lossyScale);
        var e = new Vector3(s.Radius);
        s.Min = s.Center - e;
        s.Max = s.Center + e;
    }
}
