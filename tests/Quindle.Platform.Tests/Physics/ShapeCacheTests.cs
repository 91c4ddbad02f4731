/*
 * Compares the world shapes that colliders keep between updates with values worked out anew. Both
 * tests build a small tree of objects, change transforms and collider inputs at random, call
 * UpdateWorldShape and compare without any tolerance. The first takes a newly added collider on
 * the same object as its reference, the second the transform's own TransformPoint. Fixed seeds
 * make a failing step come up again on the next run.
 */
using System.Numerics;
using Quindle.Platform.Physics;

namespace Quindle.Platform.Tests.Physics;

/// <summary>A collider's kept world shape is the one a fresh collider in its place computes.</summary>
public class ShapeCacheTests
{
    /// <summary>
    /// A step changes at most one object or one collider, yet all three shapes are checked, so a
    /// change that should reach a shape from above is covered too: moving root concerns all three,
    /// moving mid only the box and the sphere.
    /// </summary>
    [Fact]
    public void Kept_shapes_match_fresh_ones_through_moves_and_resizes()
    {
        var host = new GameHost(new HostOptions());
        var random = new Random(7);
        var root = host.CreateObject("root");
        var mid = host.CreateObject("mid", root);
        var box = host.CreateObject("box", mid);
        var sphere = host.CreateObject("sphere", mid);
        var capsule = host.CreateObject("capsule", root);
        var colliders = new Collider[]
        {
            box.AddComponent<BoxCollider>(), sphere.AddComponent<SphereCollider>(), capsule.AddComponent<CapsuleCollider>(),
        };
        // Gives -2 to 2, so R() + 3 below lies between 1 and 5: sizes and scales stay positive,
        // and the rotation's W keeps the quaternion from having zero length.
        float R() => (float)((random.NextDouble() * 4) - 2);
        for (var step = 0; step < 2000; step++)
        {
            var o = new[] { root, mid, box, sphere, capsule }[random.Next(5)];
            // Rolls 4 and 5 both land in the default, so about a third of the steps change
            // nothing.
            switch (random.Next(6))
            {
                case 0:
                    o.transform.localPosition = new Vector3(R(), R(), R());
                    break;
                case 1:
                    o.transform.localRotation = new Quaternion(R(), R(), R(), R() + 3f);
                    break;
                case 2:
                    o.transform.localScale = new Vector3(R() + 3f, R() + 3f, R() + 3f);
                    break;
                case 3:
                    var c = colliders[random.Next(colliders.Length)];
                    if (random.Next(2) == 0)
                    {
                        c.center = new Vector3(R(), R(), R());
                    }

                    switch (c)
                    {
                        case BoxCollider b:
                            b.size = new Vector3(R() + 3f, R() + 3f, R() + 3f);
                            break;
                        case SphereCollider s:
                            s.radius = R() + 3f;
                            break;
                        case CapsuleCollider k:
                            k.radius = R() + 3f;
                            // Heights run from 3 to 15 against radii from 1 to 5, so a capsule
                            // shorter than its two caps comes up as well, such as radius 4 with
                            // height 6.
                            k.height = (R() + 3f) * 3f;
                            k.direction = random.Next(3);
                            break;
                    }

                    break;
                default:
                    // Nothing moves: the kept shapes must stand.
                    break;
            }

            foreach (var c in colliders)
            {
                c.UpdateWorldShape();
                // The newcomer shares the object, and so the transform, and has no shape from
                // earlier steps. Its inputs are copied by hand below; a new collider property that
                // affects the shape has to be copied there too, or the two would differ for that
                // reason alone.
                var fresh = (Collider)c.gameObject.AddComponent(c.GetType());
                fresh.center = c.center;
                switch (c)
                {
                    case BoxCollider b:
                        ((BoxCollider)fresh).size = b.size;
                        break;
                    case SphereCollider s:
                        ((SphereCollider)fresh).radius = s.radius;
                        break;
                    case CapsuleCollider k:
                        ((CapsuleCollider)fresh).radius = k.radius;
                        ((CapsuleCollider)fresh).height = k.height;
                        ((CapsuleCollider)fresh).direction = k.direction;
                        break;
                }

                fresh.UpdateWorldShape();
                Assert.Equal(fresh.Shape.Center, c.Shape.Center);
                Assert.Equal(fresh.Shape.Min, c.Shape.Min);
                Assert.Equal(fresh.Shape.Max, c.Shape.Max);
                Assert.Equal(fresh.Shape.AxisX, c.Shape.AxisX);
                Assert.Equal(fresh.Shape.Half, c.Shape.Half);
                Assert.Equal(fresh.Shape.Radius, c.Shape.Radius);
                Assert.Equal(fresh.Shape.SegA, c.Shape.SegA);
                // Without this, three colliders a step would pile up on the objects, 6000 over the
                // run.
                host.Destroy(fresh);
            }
        }
    }

    /// <summary>
    /// The shape's centre is bit for bit the transform's own TransformPoint of the collider's centre, also where the
    /// shortcut through the kept world position applies (centres at the origin, zeros of either sign, slivers).
    /// </summary>
    [Fact]
    public void Shape_centres_are_exactly_the_transforms_world_point()
    {
        var host = new GameHost(new HostOptions());
        var random = new Random(21);
        var root = host.CreateObject("root");
        var mid = host.CreateObject("mid", root);
        var leaf = host.CreateObject("leaf", mid);
        var colliders = new Collider[]
        {
            leaf.AddComponent<BoxCollider>(), mid.AddComponent<SphereCollider>(), root.AddComponent<CapsuleCollider>(),
        };
        // Two draws in five are a zero of one sign or the other, and one in five is so small that
        // adding it to an ordinary coordinate changes nothing.
        float Coordinate() => random.Next(5) switch
        {
            0 => 0f,
            1 => -0f,
            2 => 1e-30f * (random.Next(2) == 0 ? 1 : -1),
            _ => (float)((random.NextDouble() * 20) - 10),
        };
        Vector3 Point() => new(Coordinate(), Coordinate(), Coordinate());
        for (var step = 0; step < 3000; step++)
        {
            foreach (var o in new[] { root, mid, leaf })
            {
                o.transform.localPosition = Point();
                o.transform.localRotation = random.Next(3) == 0
                    ? Quaternion.Identity
                    : new Quaternion((float)random.NextDouble(), (float)random.NextDouble() - 0.5f, (float)random.NextDouble(), 1f);
                // The negative X mirrors the object, and a Z of 0 flattens it, so these cases
                // reach the shapes below it as well.
                o.transform.localScale = random.Next(3) == 0 ? Vector3.One : new Vector3(-1.5f, 0.5f, random.Next(2) == 0 ? 2f : 0f);
            }

            foreach (var c in colliders)
            {
                c.center = random.Next(2) == 0 ? Vector3.Zero : Point();
                c.UpdateWorldShape();
                var expected = c.transform.TransformPoint(c.center);
                // Bits are compared because 0 and -0 count as equal as floats, which would hide a
                // wrong sign.
                Assert.Equal(BitConverter.SingleToInt32Bits(expected.X), BitConverter.SingleToInt32Bits(c.Shape.Center.X));
                Assert.Equal(BitConverter.SingleToInt32Bits(expected.Y), BitConverter.SingleToInt32Bits(c.Shape.Center.Y));
                Assert.Equal(BitConverter.SingleToInt32Bits(expected.Z), BitConverter.SingleToInt32Bits(c.Shape.Center.Z));
            }
        }
    }
}
