using System.Numerics;
using Quindle.Platform.Physics;
using Quindle.Platform.Scenes;

namespace Quindle.Platform.Tests.Physics;

/// <summary>
/// Pairs of shapes that stay where they are take the step before's answer instead of being tested again; the
/// touching pairs and the contacts that begin must still be exactly those of testing every pair every step.
/// </summary>
public class KeptPairTests
{
    [Fact]
    public void Touching_pairs_and_entries_match_testing_every_pair_while_most_shapes_rest()
    {
        var host = new GameHost(new HostOptions());
        var runner = new HeadlessRunner(host, 0.02f);
        var random = new Random(3);
        float R(float range) => (float)((random.NextDouble() * 2) - 1) * range;

        // A few bodies carrying volumes, some scenery, and one compound body whose parts never report to each other.
        var objects = new List<GameObject>();
        var recorders = new List<ContactRecorder>();
        for (var i = 0; i < 16; i++)
        {
            var o = host.CreateObject("o" + i);
            o.transform.position = new Vector3(R(3), R(1), R(1));
            o.AddComponent<BoxCollider>().isTrigger = true;
            if (i % 4 != 0)
            {
                var body = o.AddComponent<Rigidbody>();
                body.useGravity = false;
                body.isKinematic = true;
            }

            objects.Add(o);
            recorders.Add(o.AddComponent<ContactRecorder>());
        }

        var part = host.CreateObject("part", objects[1]);
        part.transform.localPosition = new Vector3(0.6f, 0, 0);
        part.AddComponent<BoxCollider>().isTrigger = true;
        objects.Add(part);
        recorders.Add(part.AddComponent<ContactRecorder>());

        var touching = new HashSet<(Collider, Collider)>();
        for (var step = 0; step < 3000; step++)
        {
            // Most steps leave everything resting; now and then one object moves, turns, grows or is switched.
            if (random.Next(3) == 0)
            {
                var o = objects[random.Next(objects.Count)];
                var box = o.GetComponent<BoxCollider>()!;
                switch (random.Next(7))
                {
                    case 0:
                        o.transform.localPosition = new Vector3(R(3), R(1), R(1));
                        break;
                    case 1:
                        o.transform.localRotation = Quaternion.Normalize(new Quaternion(R(1), R(1), R(1), 2f));
                        break;
                    case 2:
                        box.size = new Vector3(1f + R(0.8f), 1f + R(0.8f), 1f + R(0.8f));
                        break;
                    case 3:
                        box.center = new Vector3(R(0.5f), 0, 0);
                        break;
                    case 4:
                        box.enabled = !box.enabled;
                        break;
                    case 5:
                        o.SetActive(!o.activeSelf);
                        break;
                    default:
                        // A volume gains or loses its body while resting: it now pairs with other things.
                        if (o.GetComponent<Rigidbody>() is { } own)
                        {
                            host.Lifecycle.DestroyComponent(own);
                        }
                        else
                        {
                            var body = o.AddComponent<Rigidbody>();
                            body.useGravity = false;
                            body.isKinematic = true;
                        }

                        break;
                }
            }

            var entriesBefore = recorders.Sum(r => r.Triggers.Count);
            runner.Frames(1);

            // Every pair tested afresh: the pairs touching now, and those among them that did not touch before.
            var colliders = host.Physics.Colliders.ToArray();
            var now = new HashSet<(Collider, Collider)>();
            var expectedEntries = 0;
            for (var i = 0; i < colliders.Length; i++)
            {
                for (var j = i + 1; j < colliders.Length; j++)
                {
                    var (a, b) = colliders[i].PhysicsId < colliders[j].PhysicsId ? (colliders[i], colliders[j]) : (colliders[j], colliders[i]);
                    if (a.attachedRigidbody == b.attachedRigidbody || !Narrowphase.Overlaps(a.Shape, b.Shape))
                    {
                        continue;
                    }

                    now.Add((a, b));
                    if (!touching.Contains((a, b)))
                    {
                        // Each side hears of it, and the body's object too when the volume is a body's part.
                        expectedEntries += ReportsTo(a) + ReportsTo(b);
                    }
                }
            }

            touching = now;
            Assert.Equal(touching.Count, host.Physics.TouchingPairCount);
            Assert.Equal(expectedEntries, recorders.Sum(r => r.Triggers.Count) - entriesBefore);
        }
    }

    private static int ReportsTo(Collider c)
    {
        var own = c.gameObject.GetComponent<ContactRecorder>() is not null ? 1 : 0;
        var body = c.attachedRigidbody?.gameObject;
        return body is not null && body != c.gameObject && body.GetComponent<ContactRecorder>() is not null ? own + 1 : own;
    }
}
