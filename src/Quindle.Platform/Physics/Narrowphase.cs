using System.Numerics;
using System.Runtime.Intrinsics;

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
    /// <remarks>
    /// Written out on locals rather than small arrays: this is the hottest test of a crowded step. The arithmetic is
    /// term for term the textbook one, so results do not depend on which axis is tried first (a's z axis comes
    /// first because racers in a line part along it).
    /// </remarks>
    private static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        const float eps = 1e-6f;
        var a0 = a.AxisX;
        var a1 = a.AxisY;
        var a2 = a.AxisZ;
        var b0 = b.AxisX;
        var b1 = b.AxisY;
        var b2 = b.AxisZ;
        float ah0 = a.Half.X, ah1 = a.Half.Y, ah2 = a.Half.Z;
        float bh0 = b.Half.X, bh1 = b.Half.Y, bh2 = b.Half.Z;

        var d = b.Center - a.Center;
        var t0 = Vector3.Dot(d, a0);
        var t1 = Vector3.Dot(d, a1);
        var t2 = Vector3.Dot(d, a2);

        // b's centre inside a, as these very projections measure it: then no axis can separate, even with rounding.
        // On any other axis the offset's projection is at most a's reach there, the sum of ah_i |r_ij|, before
        // rounding; the test's own reach uses |r_ij| + epsilon, and that margin (1e-6 on terms of about 1) outweighs
        // the few roundings of 2^-24 each on both sides. Most pairs that stay touching in a pack end here.
        if (MathF.Abs(t0) <= ah0 && MathF.Abs(t1) <= ah1 && MathF.Abs(t2) <= ah2)
        {
            return true;
        }

        // r_ij = a_i . b_j; the absolute values carry an epsilon against near-parallel edges.
        var r20 = Vector3.Dot(a2, b0);
        var r21 = Vector3.Dot(a2, b1);
        var r22 = Vector3.Dot(a2, b2);
        var q20 = MathF.Abs(r20) + eps;
        var q21 = MathF.Abs(r21) + eps;
        var q22 = MathF.Abs(r22) + eps;
        if (MathF.Abs(t2) > ah2 + ((bh0 * q20) + (bh1 * q21) + (bh2 * q22)))
        {
            return false;
        }

        var r00 = Vector3.Dot(a0, b0);
        var r01 = Vector3.Dot(a0, b1);
        var r02 = Vector3.Dot(a0, b2);
        var q00 = MathF.Abs(r00) + eps;
        var q01 = MathF.Abs(r01) + eps;
        var q02 = MathF.Abs(r02) + eps;
        if (MathF.Abs(t0) > ah0 + ((bh0 * q00) + (bh1 * q01) + (bh2 * q02)))
        {
            return false;
        }

        var r10 = Vector3.Dot(a1, b0);
        var r11 = Vector3.Dot(a1, b1);
        var r12 = Vector3.Dot(a1, b2);
        var q10 = MathF.Abs(r10) + eps;
        var q11 = MathF.Abs(r11) + eps;
        var q12 = MathF.Abs(r12) + eps;
        if (MathF.Abs(t1) > ah1 + ((bh0 * q10) + (bh1 * q11) + (bh2 * q12)))
        {
            return false;
        }

        // The other twelve axes, three to a vector: b's own axes (j = 0, 1, 2) and the cross products a_i x b_j
        // for one i at a time (j in the lanes, with j1 = j+1 and j2 = j+2 mod 3). Each lane's arithmetic is the
        // scalar test's term for term, so a lane separates exactly when that axis would; the fourth lane is zeros and
        // never separates.
        var row0 = Vector128.Create(r00, r01, r02, 0f);
        var row1 = Vector128.Create(r10, r11, r12, 0f);
        var row2 = Vector128.Create(r20, r21, r22, 0f);
        var abs0 = Vector128.Create(q00, q01, q02, 0f);
        var abs1 = Vector128.Create(q10, q11, q12, 0f);
        var abs2 = Vector128.Create(q20, q21, q22, 0f);
        var bh = Vector128.Create(bh0, bh1, bh2, 0f);
        var next = Vector128.Create(1, 2, 0, 3);
        var after = Vector128.Create(2, 0, 1, 3);
        var bhj1 = Vector128.Shuffle(bh, next);
        var bhj2 = Vector128.Shuffle(bh, after);

        // |t . b_j| against a's reach ((ah0 |r0j| + ah1 |r1j|) + ah2 |r2j|) plus bh_j.
        if (Vector128.GreaterThanAny(
                Vector128.Abs(((t0 * row0) + (t1 * row1)) + (t2 * row2)),
                (((ah0 * abs0) + (ah1 * abs1)) + (ah2 * abs2)) + bh))
        {
            return false;
        }

        // a_i x b_j: |t_i2 r_i1j - t_i1 r_i2j| against (ah_i1 |r_i2j| + ah_i2 |r_i1j|) + (bh_j1 |r_ij2| + bh_j2 |r_ij1|).
        return !(Edge(t2, t1, row1, row2, ah1, ah2, abs2, abs1, bhj1, bhj2, Vector128.Shuffle(abs0, after), Vector128.Shuffle(abs0, next)) ||
                 Edge(t0, t2, row2, row0, ah2, ah0, abs0, abs2, bhj1, bhj2, Vector128.Shuffle(abs1, after), Vector128.Shuffle(abs1, next)) ||
                 Edge(t1, t0, row0, row1, ah0, ah1, abs1, abs0, bhj1, bhj2, Vector128.Shuffle(abs2, after), Vector128.Shuffle(abs2, next)));
    }

    /// <summary>Whether any of the three axes a_i x b_j (j in the lanes) separates.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static bool Edge(
        float ti2, float ti1, Vector128<float> ri1, Vector128<float> ri2, float ahi1, float ahi2, Vector128<float> qi2,
        Vector128<float> qi1, Vector128<float> bhj1, Vector128<float> bhj2, Vector128<float> qij2, Vector128<float> qij1)
    {
        var ra = (ahi1 * qi2) + (ahi2 * qi1);
        var rb = (bhj1 * qij2) + (bhj2 * qij1);
        return Vector128.GreaterThanAny(Vector128.Abs((ti2 * ri1) - (ti1 * ri2)), ra + rb);
    }
}
