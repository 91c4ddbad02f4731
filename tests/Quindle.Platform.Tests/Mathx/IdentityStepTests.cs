/*
 * Compares IdentityStep's shortcut, and the Transform methods on a chain with identity links, with
 * the full arithmetic written out here. Vectors and Pick supply awkward and random inputs, the
 * Full... helpers walk a chain without leaving anything out, and SameBits decides. A difference in
 * the sign of a zero counts as a failure, so the order of operations in the helpers is part of
 * what is tested.
 */
using System.Numerics;
using Quindle.Platform.Mathx;
using Quindle.Platform.Scenes;

namespace Quindle.Platform.Tests.Mathx;

/// <summary>Leaving out a step through an identity placement gives the very bits the full step gives.</summary>
public class IdentityStepTests
{
    // Zeros of both signs, subnormals, the largest finite values, infinities and NaN, beside ordinary numbers.
    private static readonly float[] Awkward =
    [
        0f, -0f, float.Epsilon, -float.Epsilon, 1e-39f, float.MaxValue, float.MinValue, float.PositiveInfinity,
        float.NegativeInfinity, float.NaN, 1f, -1f, 3.5f, -1234.5678f, 1e-20f, 7e30f,
    ];

    /// <summary>
    /// All three are equal to the identity by value, but the signs of their zeros can change the
    /// sign of a zero in a result.
    /// </summary>
    private static readonly Quaternion[] Identities = [Quaternion.Identity, new(-0f, -0f, -0f, 1f), new(0f, -0f, 0f, 1f)];

    [Fact]
    public void A_point_passes_an_identity_step_only_where_the_full_step_gives_it_back()
    {
        foreach (var v in Vectors())
        {
            foreach (var identity in Identities)
            {
                foreach (var zero in new[] { Vector3.Zero, new Vector3(-0f, -0f, -0f) })
                {
                    // A full step with scale one, no rotation and no offset; the next line undoes
                    // the same step in reverse order.
                    var forward = Vector3.Transform(v * Vector3.One, identity) + zero;
                    var back = Vector3.Transform(v - zero, Quaternion.Inverse(identity)) / Vector3.One;
                    // The promise runs one way: a vector that passes must come back unchanged. One
                    // that does not pass may still do so, which would only cost a full step.
                    if (IdentityStep.Passes(v))
                    {
                        Assert.True(SameBits(forward, v), $"{v} forward through {identity}");
                        Assert.True(SameBits(back, v), $"{v} back through {identity}");
                    }
                }
            }
        }
    }

    [Fact]
    public void A_rotation_passes_a_product_with_the_identity_only_where_the_product_gives_it_back()
    {
        // The fixed seed makes a failure repeatable.
        var random = new Random(5);
        var rotations = new List<Quaternion>();
        for (var i = 0; i < 4000; i++)
        {
            // The components are drawn independently, so these are mostly not unit quaternions;
            // the product has to match for them too.
            rotations.Add(new Quaternion(Pick(random), Pick(random), Pick(random), Pick(random)));
        }

        foreach (var q in rotations)
        {
            foreach (var identity in Identities)
            {
                var shortcut = IdentityStep.Multiply(identity, q);
                var full = identity * q;
                // A difference is tolerated only where q does not pass. The inverse on the next
                // line gets no such allowance.
                Assert.True(SameBits(shortcut, full) || !IdentityStep.Passes(q), $"{identity} * {q}");
                Assert.True(SameBits(IdentityStep.Multiply(Quaternion.Inverse(identity), q), Quaternion.Inverse(identity) * q), $"inverse {identity} * {q}");
            }

            // With an ordinary left operand Multiply has to give the full product.
            Assert.True(SameBits(IdentityStep.Multiply(q, rotations[0]), q * rotations[0]));
        }
    }

    /// <summary>
    /// Zeros are turned down because adding zeros of different sign can flip theirs, and infinities
    /// because multiplying them by a zero of the identity gives NaN. Size does not matter: the
    /// smallest subnormal and the largest finite value both pass.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(float.NaN, false)]
    [InlineData(float.PositiveInfinity, false)]
    [InlineData(float.NegativeInfinity, false)]
    [InlineData(float.Epsilon, true)]
    [InlineData(-float.MaxValue, true)]
    [InlineData(float.MaxValue, true)]
    [InlineData(-2.5f, true)]
    public void Only_finite_components_that_are_not_zero_pass(float x, bool passes)
    {
        // One component varies while the others are 1, so a single bad component is enough to
        // refuse the whole value.
        Assert.Equal(passes, IdentityStep.Passes(new Vector3(x, 1f, 1f)));
        Assert.Equal(passes, IdentityStep.Passes(new Vector3(1f, 1f, x)));
        Assert.Equal(passes, IdentityStep.Passes(new Quaternion(1f, 1f, 1f, x)));
    }

    [Fact]
    public void A_negative_zero_does_not_pass()
    {
        // -0 + 0 gives +0, so a full step can lose the sign that a shortcut would keep.
        Assert.False(IdentityStep.Passes(new Vector3(1f, -0f, 1f)));
        Assert.False(IdentityStep.Passes(new Quaternion(1f, 1f, -0f, 1f)));
    }

    [Fact]
    public void Points_through_a_chain_with_identity_links_match_the_full_walk()
    {
        // Root and holder keep the placement they were created with, moved has a full one and leaf
        // only an offset, so a walk meets links with and without work to do.
        var host = new GameHost(new HostOptions());
        var root = host.CreateObject("root");
        var holder = host.CreateObject("holder", root);
        var moved = host.CreateObject("moved", holder);
        var leaf = host.CreateObject("leaf", moved);
        moved.transform.localPosition = new Vector3(3f, -2f, 0.5f);
        moved.transform.localRotation = Quaternion.CreateFromYawPitchRoll(0.3f, -0.7f, 1.1f);
        moved.transform.localScale = new Vector3(2f, 2f, 2f);
        leaf.transform.localPosition = new Vector3(0f, -0.3f, 0f);
        // Ordered from the leaf up to the root; the Full... helpers depend on this order.
        var chain = new[] { leaf.transform, moved.transform, holder.transform, root.transform };
        // The first 3000 vectors all come from the grid of awkward values, which has 16 × 16 × 16
        // = 4096 entries.
        foreach (var v in Vectors().Take(3000))
        {
            Assert.True(SameBits(leaf.transform.TransformPoint(v), FullTransformPoint(chain, v)), $"{v}");
            Assert.True(SameBits(leaf.transform.InverseTransformPoint(v), FullInverseTransformPoint(chain, v)), $"{v}");
        }

        // Moving a link off the identity (and back) takes the full step there again.
        holder.transform.localPosition = new Vector3(-0f, 0f, 0f);
        // The walk starts at moved, because leaf's localPosition is already expressed in its
        // parent's space.
        Assert.True(SameBits(leaf.transform.position, FullTransformPoint(chain[1..], leaf.transform.localPosition)));
        // Changed after positions were read through this chain, so a result remembered from before
        // the change would show up below.
        holder.transform.localRotation = Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f);
        var v2 = new Vector3(1f, 0f, -2f);
        Assert.True(SameBits(leaf.transform.TransformPoint(v2), FullTransformPoint(chain, v2)));
        Assert.True(SameBits(leaf.transform.position, FullTransformPoint(chain[1..], leaf.transform.localPosition)));
        Assert.True(SameBits(leaf.transform.rotation, FullRotation(chain)));
    }

    /// <summary>
    /// From the leaf upwards, each link scales, then rotates, then translates the point into its
    /// parent's space.
    /// </summary>
    private static Vector3 FullTransformPoint(Transform[] chain, Vector3 p)
    {
        foreach (var t in chain)
        {
            p = Vector3.Transform(p * t.localScale, t.localRotation) + t.localPosition;
        }

        return p;
    }

    /// <summary>
    /// Goes from the root down and undoes each link in the opposite order: translation, rotation,
    /// scale.
    /// </summary>
    private static Vector3 FullInverseTransformPoint(Transform[] chain, Vector3 p)
    {
        for (var i = chain.Length - 1; i >= 0; i--)
        {
            var t = chain[i];
            p = Vector3.Transform(p - t.localPosition, Quaternion.Inverse(t.localRotation));
            var s = t.localScale;
            // An axis scaled to zero cannot be undone; it gives 0 instead of an infinity or NaN.
            p = new Vector3(s.X == 0 ? 0 : p.X / s.X, s.Y == 0 ? 0 : p.Y / s.Y, s.Z == 0 ? 0 : p.Z / s.Z);
        }

        return p;
    }

    /// <summary>
    /// Starts with the root's rotation as it is and multiplies each child on the right, normalizing
    /// after each product. Normalizing just once at the end could round differently and fail the
    /// bit comparison.
    /// </summary>
    private static Quaternion FullRotation(Transform[] chain)
    {
        var r = chain[^1].localRotation;
        for (var i = chain.Length - 2; i >= 0; i--)
        {
            r = Quaternion.Normalize(r * chain[i].localRotation);
        }

        return r;
    }

    /// <summary>
    /// Every combination of the awkward values comes first, then 20,000 random vectors from a fixed
    /// seed, so callers taking only the start get the hard cases.
    /// </summary>
    private static IEnumerable<Vector3> Vectors()
    {
        foreach (var x in Awkward)
        {
            foreach (var y in Awkward)
            {
                foreach (var z in Awkward)
                {
                    yield return new Vector3(x, y, z);
                }
            }
        }

        var random = new Random(3);
        for (var i = 0; i < 20000; i++)
        {
            yield return new Vector3(Pick(random), Pick(random), Pick(random));
        }
    }

    /// <summary>
    /// One draw in eight is an awkward value. The others are spread around zero with a power of ten
    /// from -6 to 6, so their size stays within 500,000.
    /// </summary>
    private static float Pick(Random random) =>
        random.Next(8) == 0 ? Awkward[random.Next(Awkward.Length)] : (float)((random.NextDouble() - 0.5) * Math.Pow(10, random.Next(-6, 7)));

    /// <summary>
    /// Compares bit patterns because == treats 0 and -0 as equal and NaN as different from itself,
    /// both wrong for this purpose.
    /// </summary>
    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
        BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y) &&
        BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static bool SameBits(Quaternion a, Quaternion b) =>
        SameBits(new Vector3(a.X, a.Y, a.Z), new Vector3(b.X, b.Y, b.Z)) &&
        BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);
}
