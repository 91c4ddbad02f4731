/*
 * Compares Narrowphase.Overlaps with LoopedBoxBox, a plain reference version, on 20000 pairs of
 * random boxes. RandomBox draws the shapes from a fixed seed, so a mismatch repeats on every run.
 * Each pair is tested in both orders, because the calculation treats its first box differently
 * from its second.
 */
using System.Numerics;
using Quindle.Platform.Mathx;
using Quindle.Platform.Physics;

namespace Quindle.Platform.Tests.Physics;

/// <summary>The unrolled box-box test gives the same answer as the separating-axis test written as loops.</summary>
public class BoxBoxTests
{
    [Fact]
    public void Agrees_with_the_looped_separating_axis_test_on_random_boxes()
    {
        var random = new Random(12345);
        var overlapping = 0;
        for (var n = 0; n < 20000; n++)
        {
            var a = RandomBox(random, n);
            var b = RandomBox(random, n + 1);
            var expected = LoopedBoxBox(a, b);
            Assert.Equal(expected, Narrowphase.Overlaps(a, b));
            Assert.Equal(LoopedBoxBox(b, a), Narrowphase.Overlaps(b, a));
            overlapping += expected ? 1 : 0;
        }

        // Both answers must be well represented for the comparison to mean anything.
        Assert.InRange(overlapping, 2000, 18000);
    }

    private static WorldShape RandomBox(Random random, int n)
    {
        float R(float lo, float hi) => lo + ((float)random.NextDouble() * (hi - lo));
        // Every fourth box is axis-aligned, so parallel edges (the epsilon's case) come up too.
        var rot = n % 4 == 0
            ? Quaternion.Identity
            : Quaternion.Normalize(new Quaternion(R(-1, 1), R(-1, 1), R(-1, 1), R(-1, 1)));
        // The axes are rotated unit vectors, so they stay perpendicular and of unit length, as the
        // reference test requires. Centres within 2 of the origin give a mix of hits and misses.
        var s = new WorldShape
        {
            Kind = ShapeKind.Box,
            Center = new Vector3(R(-2, 2), R(-2, 2), R(-2, 2)),
            AxisX = Vector3.Transform(Vector3.UnitX, rot),
            AxisY = Vector3.Transform(MathUtil.Up, rot),
            AxisZ = Vector3.Transform(Vector3.UnitZ, rot),
            Half = new Vector3(R(0.05f, 1.5f), R(0.05f, 1.5f), R(0.05f, 1.5f)),
        };
        return s;
    }

    /// <summary>
    /// Tries 15 axes: three of a, three of b and nine cross products of their edges. The first axis
    /// that separates the boxes settles the answer as false.
    /// </summary>
    private static bool LoopedBoxBox(in WorldShape a, in WorldShape b)
    {
        Vector3[] aa = { a.AxisX, a.AxisY, a.AxisZ };
        Vector3[] ba = { b.AxisX, b.AxisY, b.AxisZ };
        float[] ah = { a.Half.X, a.Half.Y, a.Half.Z };
        float[] bh = { b.Half.X, b.Half.Y, b.Half.Z };
        var r = new float[9];
        var absR = new float[9];
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                r[(i * 3) + j] = Vector3.Dot(aa[i], ba[j]);
                // The small addition widens the radii, so nearly parallel edges, whose cross
                // product is almost zero, do not report a gap through rounding.
                absR[(i * 3) + j] = MathF.Abs(r[(i * 3) + j]) + 1e-6f;
            }
        }

        var d = b.Center - a.Center;
        // The centre offset expressed along a's axes, which the later axes reuse.
        float[] t = { Vector3.Dot(d, aa[0]), Vector3.Dot(d, aa[1]), Vector3.Dot(d, aa[2]) };
        for (var i = 0; i < 3; i++)
        {
            // The reach of b along a's axis i. For aligned unit boxes with centres 1.2 apart, 1.2
            // > 0.5 + 0.5, so they are separate.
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
            // The two other axes, wrapping round: i = 1 gives 2 and 0. Axis i itself is
            // perpendicular to the cross product and adds nothing to the radius.
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (var j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                var ra = (ah[i1] * absR[(i2 * 3) + j]) + (ah[i2] * absR[(i1 * 3) + j]);
                var rb = (bh[j1] * absR[(i * 3) + j2]) + (bh[j2] * absR[(i * 3) + j1]);
                var tt = (t[i2] * r[(i1 * 3) + j]) - (t[i1] * r[(i2 * 3) + j]);
                if (MathF.Abs(tt) > ra + rb)
                {
                    return false;
                }
            }
        }

        // The comparisons are strict, so boxes that just touch count as overlapping.
        return true;
    }
}
