using System.Numerics;
using Quindle.Platform.Physics;
using Quindle.Platform.Scenes;

namespace Quindle.Platform.Tests.Physics;

/// <summary>
/// A physics step computes again only the shapes whose transform (or one above it), centre or size changed since the
/// step before; every other shape must still be the one a fresh look at its inputs gives.
/// </summary>
public class ShapeRefreshTests
{
    [Fact]
    public void Shapes_the_step_leaves_alone_are_never_stale()
    {
        var host = new GameHost(new HostOptions());
        var runner = new HeadlessRunner(host, 0.02f);
        var random = new Random(9);
        float R(float range) => (float)((random.NextDouble() * 2) - 1) * range;

        // Two small trees of objects, colliders at every level, so moves reach shapes from above.
        var objects = new List<GameObject>();
        for (var tree = 0; tree < 2; tree++)
        {
            var root = host.CreateObject("root" + tree);
            var mid = host.CreateObject("mid" + tree, root);
            var leaf = host.CreateObject("leaf" + tree, mid);
            var tip = host.CreateObject("tip" + tree, leaf);
            objects.AddRange(new[] { root, mid, leaf, tip });
            mid.AddComponent<BoxCollider>().isTrigger = true;
            leaf.AddComponent<SphereCollider>().isTrigger = true;
            tip.AddComponent<CapsuleCollider>().isTrigger = true;
            tip.AddComponent<BoxCollider>().isTrigger = true;
        }

        var colliders = objects.SelectMany(o => o.GetComponents<Collider>()).ToList();

        // A volume that moves another object when something enters it: a change made inside a physics callback.
        objects[1].AddComponent<ContactRecorder>().OnTrigger = _ => objects[4].transform.localPosition += new Vector3(R(1), 0, 0);

        for (var step = 0; step < 3000; step++)
        {
            for (var change = random.Next(3); change > 0; change--)
            {
                var o = objects[random.Next(objects.Count)];
                var c = colliders[random.Next(colliders.Count)];
                switch (random.Next(11))
                {
                    case 0:
                        o.transform.localPosition = new Vector3(R(2), R(2), R(2));
                        break;
                    case 1:
                        o.transform.localRotation = Quaternion.Normalize(new Quaternion(R(1), R(1), R(1), 2f));
                        break;
                    case 2:
                        o.transform.localScale = new Vector3(1f + R(0.5f), 1f + R(0.5f), 1f + R(0.5f));
                        break;
                    case 3:
                        // Read in between: the placement is clean again before the step looks at it.
                        _ = objects[random.Next(objects.Count)].transform.position;
                        o.transform.position = new Vector3(R(2), R(2), R(2));
                        if (o.transform.childCount > 0)
                        {
                            _ = o.transform.GetChild(0).position;
                        }
                        break;
                    case 4:
                        var parent = objects[random.Next(objects.Count)].transform;
                        if (!parent.IsChildOf(o.transform))
                        {
                            o.transform.SetParent(random.Next(4) == 0 ? null : parent, random.Next(2) == 0);
                        }

                        break;
                    case 5:
                        c.center = new Vector3(R(0.5f), R(0.5f), 0);
                        break;
                    case 6:
                        switch (c)
                        {
                            case BoxCollider b:
                                b.size = new Vector3(1f + R(0.8f), 1f + R(0.8f), 1f + R(0.8f));
                                break;
                            case SphereCollider s:
                                s.radius = 0.5f + R(0.3f);
                                break;
                            case CapsuleCollider k:
                                k.radius = 0.3f + R(0.2f);
                                k.height = 1.5f + R(1f);
                                k.direction = random.Next(3);
                                break;
                        }

                        break;
                    case 7:
                        c.enabled = !c.enabled;
                        break;
                    case 8:
                        o.SetActive(!o.activeSelf);
                        break;
                    default:
                        // Most steps leave most things where they are.
                        break;
                }
            }

            runner.Frames(1);

            // A fresh look at each collider's inputs computes its shape again only if they differ from the kept ones.
            foreach (var c in host.Physics.Colliders)
            {
                var held = c.Shape;
                c.UpdateWorldShape();
                Assert.True(c.ShapeKept, $"step {step}: {c.gameObject.name}'s {c.GetType().Name} was stale");
                Assert.Equal(held.Min, c.Shape.Min);
                Assert.Equal(held.Max, c.Shape.Max);
            }
        }
    }
}
