/*
 * Compares the world position, rotation and scale that a Transform reports with values worked out
 * afresh from local values up the parent chain. One test applies thousands of random changes to a
 * small forest of objects, the other turns two ancestors above a row of mostly unturned children.
 * After each step the Chain helpers at the bottom recompute the expected values by recursion.
 * Comparisons are exact, so the helpers must do the same float operations in the same order as the
 * Transform; rewriting their arithmetic can break the tests through rounding alone.
 */
using System.Numerics;
using Quindle.Platform.Scenes;

namespace Quindle.Platform.Tests.Scenes;

/// <summary>Kept world placements are exactly what the parent chain gives, through moves, reparenting and destroys.</summary>
public class TransformCacheTests
{
    [Fact]
    public void World_placement_matches_the_parent_chain_after_every_change()
    {
        var host = new GameHost(new HostOptions());
        // A fixed seed repeats the same changes on each run, so a failure can be stepped through
        // again. Adding or removing a random draw shifts the choices after it.
        var random = new Random(99);
        var objects = new List<GameObject>();
        for (var i = 0; i < 12; i++)
        {
            // A parent is picked from objects already made, so the start has no loops. The i == 0
            // test comes first because the list is still empty then and indexing it would throw.
            var parent = i == 0 || random.Next(4) == 0 ? null : objects[random.Next(objects.Count)];
            objects.Add(host.CreateObject("o" + i, parent));
        }

        // Gives values from -2 to 2. Adding 3 moves that to 1 to 5, which keeps scales above zero
        // and gives quaternions a w of at least 1, so they have a length to normalise by.
        float R() => (float)((random.NextDouble() * 4) - 2);
        for (var step = 0; step < 3000; step++)
        {
            var t = objects[random.Next(objects.Count)].transform;
            switch (random.Next(9))
            {
                case 0:
                    t.localPosition = new Vector3(R(), R(), R());
                    break;
                case 1:
                    t.localRotation = new Quaternion(R(), R(), R(), R() + 3f);
                    break;
                case 2:
                    t.localScale = new Vector3(R() + 3f, R() + 3f, R() + 3f);
                    break;
                case 3:
                    t.position = new Vector3(R(), R(), R());
                    break;
                case 4:
                    t.rotation = Quaternion.Normalize(new Quaternion(R(), R(), R(), R() + 3f));
                    break;
                case 5:
                    var other = objects[random.Next(objects.Count)].transform;
                    // Hanging t under one of its own descendants would close the parent chain into
                    // a loop, and the Chain helpers would then recurse without end.
                    if (!other.IsChildOf(t))
                    {
                        t.SetParent(random.Next(5) == 0 ? null : other, random.Next(2) == 0);
                    }

                    break;
                case 6:
                    t.Rotate(new Vector3(R() * 30, R() * 30, R() * 30));
                    break;
                case 7:
                    t.RotateAround(new Vector3(R(), R(), R()), Vector3.Normalize(new Vector3(R(), R(), R() + 3f)), R() * 40);
                    break;
                default:
                    // Read something, so later changes meet a filled cache.
                    _ = t.position;
                    break;
            }

            if (step == 1500)
            {
                // A destroyed object drops out of its parent's children but keeps its parent link.
                var gone = objects.First(o => o.transform.parent is not null && o.transform.childCount > 0);
                host.DestroyImmediate(gone);
            }

            // Checks the whole list, not just the object that changed, because a move must also
            // reach descendants. These reads also fill the caches that the next step has to
            // invalidate.
            foreach (var o in objects)
            {
                var x = o.transform;
                Assert.Equal(ChainPosition(x), x.position);
                Assert.Equal(ChainRotation(x), x.rotation);
                Assert.Equal(ChainScale(x), x.lossyScale);
            }
        }
    }

    [Fact]
    public void Unturned_children_share_a_world_rotation_that_follows_every_move_of_their_parent()
    {
        var host = new GameHost(new HostOptions());
        var holder = host.CreateObject("holder");
        var rider = host.CreateObject("rider", holder);
        var volumes = Enumerable.Range(0, 4).Select(i => host.CreateObject("volume" + i, rider)).ToList();
        var random = new Random(4);
        float R() => (float)((random.NextDouble() * 4) - 2);
        for (var step = 0; step < 500; step++)
        {
            // About one step in three turns the holder, two levels above the volumes, so a change
            // must pass down through a rider that did not itself change.
            var t = random.Next(3) == 0 ? holder.transform : rider.transform;
            t.localRotation = new Quaternion(R(), R(), R(), R() + 3f);
            t.localPosition = new Vector3(R(), R(), R());
            if (step % 7 == 0)
            {
                // Turned away from the identity and back, or left turned for a while.
                var v = volumes[random.Next(volumes.Count)].transform;
                v.localRotation = random.Next(2) == 0 ? Quaternion.Identity : Quaternion.CreateFromYawPitchRoll(R(), R(), R());
            }

            // The shuffled order varies which volume is read first after a move, so a result kept
            // by one and used by the others is tested from different starting points.
            foreach (var v in volumes.OrderBy(_ => random.Next()))
            {
                var expected = ChainRotation(v.transform);
                // Float equality treats 0 and -0 as the same, so X and W are compared by their
                // bits as well; the last assert covers the remaining components by value.
                Assert.Equal(BitConverter.SingleToInt32Bits(expected.X), BitConverter.SingleToInt32Bits(v.transform.rotation.X));
                Assert.Equal(BitConverter.SingleToInt32Bits(expected.W), BitConverter.SingleToInt32Bits(v.transform.rotation.W));
                Assert.Equal(expected, v.transform.rotation);
            }
        }
    }

    /// <summary>
    /// Takes a point from t's own space to the world: scale, then rotate, then move, and on to the
    /// parent. With scale 2, no rotation and position (0, 5, 0), the point (1, 0, 0) becomes (2, 5,
    /// 0) before the parent's turn. Changing the order changes the result.
    /// </summary>
    private static Vector3 ChainPoint(Transform t, Vector3 local)
    {
        var p = Vector3.Transform(local * t.localScale, t.localRotation) + t.localPosition;
        return t.parent is null ? p : ChainPoint(t.parent, p);
    }

    /// <summary>
    /// Starts at the parent because an object's own scale and rotation do not move its own origin.
    /// </summary>
    private static Vector3 ChainPosition(Transform t) => t.parent is null ? t.localPosition : ChainPoint(t.parent, t.localPosition);

    /// <summary>
    /// Normalises at each level below the root, while a root's rotation is returned as it stands.
    /// Normalising once at the end could differ in the last bits and fail the exact checks.
    /// </summary>
    private static Quaternion ChainRotation(Transform t) =>
        t.parent is null ? t.localRotation : Quaternion.Normalize(ChainRotation(t.parent) * t.localRotation);

    private static Vector3 ChainScale(Transform t) => t.parent is null ? t.localScale : ChainScale(t.parent) * t.localScale;
}
