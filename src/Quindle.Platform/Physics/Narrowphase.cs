using System.Numerics;

namespace Quindle.Platform.Physics;

/// <summary>Exact overlap tests between oriented boxes, spheres and capsules (touching counts as overlapping).</summary>
internal static class Narrowphase
{
    public static bool Overlaps(in WorldShape a, in WorldShape b)
    {
        if (a.Kind > b.Kind)
        {
            return Overlaps(b, a);
        }

        return (a.Kind, b.Kind) switch
        {
            (ShapeKind.Box, ShapeKind.Box) => BoxBox(a, b),
            (ShapeKind.Box, ShapeKind.Sphere) => PointBoxDistanceSq(b.Center, a) <= b.Radius * b.Radius,
            (ShapeKind.Box, ShapeKind.Capsule) => SegmentBox(b.SegA, b.SegB, b.Radius, a),
            (ShapeKind.Sphere, ShapeKind.Sphere) => Vector3.DistanceSquared(a.Center, b.Center) <= Sq(a.Radius + b.Radius),
            (ShapeKind.Sphere, ShapeKind.Capsule) => PointSegmentDistanceSq(a.Center, b.SegA, b.SegB) <= Sq(a.Radius + b.Radius),
            _ => SegmentSegmentDistanceSq(a.SegA, a.SegB, b.SegA, b.SegB) <= Sq(a.Radius + b.Radius),
        };
    }

    private static float Sq(float x) => x * x;

    public static float PointBoxDistanceSq(Vector3 p, in WorldShape box)
    {
        var d = p - box.Center;
        var sum = 0f;
        sum += Excess(Vector3.Dot(d, box.AxisX), box.Half.X);
        sum += Excess(Vector3.Dot(d, box.AxisY), box.Half.Y);
        sum += Excess(Vector3.Dot(d, box.AxisZ), box.Half.Z);
        return sum;
    }

    private static float Excess(float x, float h)
    {
        var e = MathF.Abs(x) - h;
        return e > 0f ? e * e : 0f;
    }

    public static float PointSegmentDistanceSq(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var len = ab.LengthSquared();
        var t = len > 1e-12f ? Math.Clamp(Vector3.Dot(p - a, ab) / len, 0f, 1f) : 0f;
        return Vector3.DistanceSquared(p, a + (ab * t));
    }

    /// <summary>Squared distance between two segments (closest points by clamped projection).</summary>
    public static float SegmentSegmentDistanceSq(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = d1.LengthSquared();
        var e = d2.LengthSquared();
        var f = Vector3.Dot(d2, r);
        float s;
        float t;
        const float eps = 1e-12f;
        if (a <= eps && e <= eps)
        {
            return r.LengthSquared();
        }

        if (a <= eps)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= eps)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = (a * e) - (b * b);
                s = denom > eps ? Math.Clamp(((b * f) - (c * e)) / denom, 0f, 1f) : 0f;
                t = ((b * s) + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }

        return Vector3.DistanceSquared(p1 + (d1 * s), p2 + (d2 * t));
    }

    /// <summary>
    /// Capsule against box. The squared distance from a point moving along the segment to a convex box is convex in
    /// the segment parameter, so a golden-section search finds its minimum.
    /// </summary>
    private static bool SegmentBox(Vector3 a, Vector3 b, float radius, in WorldShape box)
    {
        var r2 = radius * radius;
        var ab = b - a;
        if (ab.LengthSquared() < 1e-12f)
        {
            return PointBoxDistanceSq(a, box) <= r2;
        }

        const float invPhi = 0.618034f;
        float lo = 0f;
        float hi = 1f;
        var x1 = hi - (invPhi * (hi - lo));
        var x2 = lo + (invPhi * (hi - lo));
        var f1 = PointBoxDistanceSq(a + (ab * x1), box);
        var f2 = PointBoxDistanceSq(a + (ab * x2), box);
        for (var i = 0; i < 28; i++)
        {
            if (f1 <= r2 || f2 <= r2)
            {
                return true;
            }

            if (f1 < f2)
            {
                hi = x2;
                x2 = x1;
                f2 = f1;
                x1 = hi - (invPhi * (hi - lo));
                f1 = PointBoxDistanceSq(a + (ab * x1), box);
            }
            else
            {
                lo = x1;
                x1 = x2;
                f1 = f2;
                x2 = lo + (invPhi * (hi - lo));
                f2 = PointBoxDistanceSq(a + (ab * x2), box);
            }
        }

        return MathF.Min(f1, f2) <= r2 || PointBoxDistanceSq(a, box) <= r2 || PointBoxDistanceSq(b, box) <= r2;
    }

    /// <summary>Separating-axis test over the 15 candidate axes of two oriented boxes.</summary>
    private static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        Span<Vector3> aa = stackalloc Vector3[3] { a.AxisX, a.AxisY, a.AxisZ };
        Span<Vector3> ba = stackalloc Vector3[3] { b.AxisX, b.AxisY, b.AxisZ };
        Span<float> ah = stackalloc float[3] { a.Half.X, a.Half.Y, a.Half.Z };
        Span<float> bh = stackalloc float[3] { b.Half.X, b.Half.Y, b.Half.Z };
        Span<float> r = stackalloc float[9];
        Span<float> absR = stackalloc float[9];
        const float eps = 1e-6f;
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                r[(i * 3) + j] = Vector3.Dot(aa[i], ba[j]);
                absR[(i * 3) + j] = MathF.Abs(r[(i * 3) + j]) + eps;
            }
        }

        var d = b.Center - a.Center;
        Span<float> t = stackalloc float[3] { Vector3.Dot(d, aa[0]), Vector3.Dot(d, aa[1]), Vector3.Dot(d, aa[2]) };

        for (var i = 0; i < 3; i++)
        {
            var rb = (bh[0] * absR[i * 3]) + (bh[1] * absR[(i * 3) + 1]) + (bh[2] * absR[(i * 3) + 2]);
            if (MathF.Abs(t[i]) > ah[i] + rb)
            {
                return false;
            }
        }

        for (var j = 0; j < 3; j++)
        {
            var ra = (ah[0] * absR[j]) + (ah[1] * absR[3 + j]) + (ah[2] * absR[6 + j]);
            var tj = (t[0] * r[j]) + (t[1] * r[3 + j]) + (t[2] * r[6 + j]);
            if (MathF.Abs(tj) > ra + bh[j])
            {
                return false;
            }
        }

        for (var i = 0; i < 3; i++)
        {
            var i1 = (i + 1) % 3;
            var i2 = (i + 2) % 3;
            for (var j = 0; j < 3; j++)
            {
                var j1 = (j + 1) % 3;
                var j2 = (j + 2) % 3;
                var ra = (ah[i1] * absR[(i2 * 3) + j]) + (ah[i2] * absR[(i1 * 3) + j]);
                var rb = (bh[j1] * absR[(i * 3) + j2]) + (bh[j2] * absR[(i * 3) + j1]);
                var tt = (t[i2] * r[(i1 * 3) + j]) - (t[i1] * r[(i2 * 3) + j]);
                if (MathF.Abs(tt) > ra + rb)
                {
                    return false;
                }
            }
        }

        return true;
    }
}
