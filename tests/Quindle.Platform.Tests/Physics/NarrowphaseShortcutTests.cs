using System.Numerics;
using Quindle.Platform.Mathx;
using Quindle.Platform.Physics;

namespace Quindle.Platform.Tests.Physics;

/// <summary>
/// The overlap tests with their shortcuts answer exactly as the plain tests did, on random pairs and on pairs placed
/// within a few float steps of touching, where rounding decides.
/// </summary>
public class NarrowphaseShortcutTests
{
    /// <summary>Every ordered pair of shape kinds: 0 = box, 1 = sphere, 2 = capsule.</summary>
    public static TheoryData<int, int> KindPairs()
    {
        var data = new TheoryData<int, int>();
        for (var a = 0; a < 3; a++)
        {
            for (var b = 0; b < 3; b++)
            {
                data.Add(a, b);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(KindPairs))]
    public void Random_pairs_get_the_plain_answer(int kindA, int kindB)
    {
        var random = new Random((kindA * 3) + kindB + 101);
        var overlapping = 0;
        const int count = 40000;
        for (var n = 0; n < count; n++)
        {
            var a = Shape(random, (ShapeKind)kindA, n, Vector3.Zero);
            var b = Shape(random, (ShapeKind)kindB, n + 1, Vector3.Zero);
            var expected = ReferenceNarrowphase.Overlaps(a, b);
            Assert.Equal(expected, Narrowphase.Overlaps(a, b));
            Assert.Equal(ReferenceNarrowphase.Overlaps(b, a), Narrowphase.Overlaps(b, a));
            overlapping += expected ? 1 : 0;
        }

        // Both answers must be well represented for the comparison to mean anything.
        Assert.InRange(overlapping, count / 20, count * 19 / 20);
    }

    [Theory]
    [MemberData(nameof(KindPairs))]
    public void Pairs_a_few_float_steps_from_touching_get_the_plain_answer(int kindA, int kindB)
    {
        var random = new Random((kindA * 3) + kindB + 202);
        var separate = 0;
        var touching = 0;
        for (var n = 0; n < 3000; n++)
        {
            // Far from the origin now and then, where coordinates round coarsely.
            var origin = n % 3 == 0 ? new Vector3(R(random, -3000, 3000), R(random, -50, 50), R(random, -3000, 3000)) : Vector3.Zero;
            var a = Shape(random, (ShapeKind)kindA, n, origin);
            var b = Shape(random, (ShapeKind)kindB, n + 1, origin);
            var direction = Vector3.Normalize(new Vector3(R(random, -1, 1), R(random, -1, 1), R(random, -1, 1)) + new Vector3(1e-3f));
            var centre = a.Center;

            // Bisect on the plain answer for the last offset from a's centre along the direction that still touches.
            var inside = 0f;
            var outside = 400f;
            for (var i = 0; i < 60 && BitConverter.SingleToInt32Bits(outside) - BitConverter.SingleToInt32Bits(inside) > 1; i++)
            {
                var mid = (inside + outside) * 0.5f;
                if (ReferenceNarrowphase.Overlaps(a, Moved(b, centre, direction * mid)))
                {
                    inside = mid;
                }
                else
                {
                    outside = mid;
                }
            }

            for (var k = -6; k <= 6; k++)
            {
                var probe = Moved(b, centre, direction * FloatSteps(inside, k));
                var expected = ReferenceNarrowphase.Overlaps(a, probe);
                Assert.Equal(expected, Narrowphase.Overlaps(a, probe));
                Assert.Equal(ReferenceNarrowphase.Overlaps(probe, a), Narrowphase.Overlaps(probe, a));
                separate += expected ? 0 : 1;
                touching += expected ? 1 : 0;
            }
        }

        Assert.True(separate > 1000 && touching > 1000, $"separate {separate}, touching {touching}");
    }

    /// <summary>
    /// One box's centre on or just off the other's faces, edges and corners: the borderline of the box-box shortcut
    /// that takes a centre inside the other box as touching.
    /// </summary>
    [Fact]
    public void Box_centres_on_the_other_boxs_faces_get_the_plain_answer()
    {
        var random = new Random(303);
        var separate = 0;
        for (var n = 0; n < 60000; n++)
        {
            var a = Shape(random, ShapeKind.Box, n, Vector3.Zero);
            var b = Shape(random, ShapeKind.Box, n + 1, Vector3.Zero);
            if (n % 2 == 0)
            {
                // Thin or flat boxes, where the other box's reach adds almost nothing.
                b.Half *= new Vector3(random.Next(3) == 0 ? 0f : 1e-4f, 1e-4f, random.Next(2) == 0 ? 0f : 1f);
            }

            float Edge(float half)
            {
                var f = random.Next(4) switch
                {
                    0 => 1f,
                    1 => MathF.BitIncrement(1f),
                    2 => MathF.BitDecrement(1f),
                    _ => R(random, 0f, 1.01f),
                };
                return (random.Next(2) == 0 ? -half : half) * f;
            }

            b.Center = a.Center + (a.AxisX * Edge(a.Half.X)) + (a.AxisY * Edge(a.Half.Y)) + (a.AxisZ * Edge(a.Half.Z));
            for (var k = 0; k < 4; k++)
            {
                var expected = ReferenceNarrowphase.Overlaps(a, b);
                Assert.Equal(expected, Narrowphase.Overlaps(a, b));
                Assert.Equal(ReferenceNarrowphase.Overlaps(b, a), Narrowphase.Overlaps(b, a));
                separate += expected ? 0 : 1;
                b.Center = new Vector3(MathF.BitIncrement(b.Center.X), MathF.BitDecrement(b.Center.Y), MathF.BitIncrement(b.Center.Z));
            }
        }

        Assert.True(separate > 1000, $"separate {separate}");
    }

    private static float FloatSteps(float x, int steps)
    {
        for (var i = 0; i < Math.Abs(steps); i++)
        {
            x = steps < 0 ? MathF.BitDecrement(x) : MathF.BitIncrement(x);
        }

        return x;
    }

    private static WorldShape Moved(WorldShape s, Vector3 centre, Vector3 offset)
    {
        var shift = centre + offset - s.Center;
        s.Center += shift;
        s.SegA += shift;
        s.SegB += shift;
        return s;
    }

    private static float R(Random random, float lo, float hi) => lo + ((float)random.NextDouble() * (hi - lo));

    /// <summary>A shape as the colliders fill it in, with sizes from slivers to large and, now and then, square turns.</summary>
    private static WorldShape Shape(Random random, ShapeKind kind, int n, Vector3 origin)
    {
        var rot = (n % 4) switch
        {
            0 => Quaternion.Identity,
            1 => Quaternion.CreateFromYawPitchRoll(MathF.PI / 2 * random.Next(4), MathF.PI / 2 * random.Next(4), 0f),
            _ => Quaternion.Normalize(new Quaternion(R(random, -1, 1), R(random, -1, 1), R(random, -1, 1), R(random, -1, 1))),
        };
        var scale = random.Next(5) switch
        {
            0 => 0.01f,
            1 => 10f,
            _ => 1f,
        };
        var s = new WorldShape { Kind = kind, Center = origin + (new Vector3(R(random, -2, 2), R(random, -2, 2), R(random, -2, 2)) * scale) };
        switch (kind)
        {
            case ShapeKind.Box:
                s.AxisX = Vector3.Transform(Vector3.UnitX, rot);
                s.AxisY = Vector3.Transform(MathUtil.Up, rot);
                s.AxisZ = Vector3.Transform(Vector3.UnitZ, rot);
                s.Half = new Vector3(R(random, 0.02f, 1.5f), R(random, 0.02f, 1.5f), R(random, 0.02f, 1.5f)) * scale;
                break;
            case ShapeKind.Sphere:
                s.Radius = R(random, 0.02f, 1.5f) * scale;
                break;
            default:
                s.Radius = R(random, 0.02f, 1f) * scale;
                var w = Vector3.Transform(MathUtil.Up, rot) * (random.Next(6) == 0 ? 0f : R(random, 0f, 1.5f) * scale);
                s.SegA = s.Center - w;
                s.SegB = s.Center + w;
                break;
        }

        return s;
    }
}
