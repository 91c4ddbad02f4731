using System.Numerics;
using Quindle.Platform.Physics;

namespace Quindle.Platform.Tests.Physics;

/// <summary>A collider's kept world shape is the one a fresh collider in its place computes.</summary>
public class ShapeCacheTests
{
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
        float R() => (float)((random.NextDouble() * 4) - 2);
        for (var step = 0; step < 2000; step++)
        {
            var o = new[] { root, mid, box, sphere, capsule }[random.Next(5)];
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
                host.Destroy(fresh);
            }
        }
    }
}
