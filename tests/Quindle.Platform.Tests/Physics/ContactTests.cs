/*
 * Checks which contact callbacks objects receive as colliders move, switch on and off, or hang
 * under a common body. Tests place objects through Box or CreateObject, attach a ContactRecorder,
 * advance the host with _runner.Frames and compare the recorded names. Changes to transforms or
 * colliders are judged only after further frames have run. The last test checks the shape geometry
 * itself, using distances close to the limit.
 */
using System.Numerics;
using Quindle.Platform.Mathx;
using Quindle.Platform.Physics;
using Quindle.Platform.Scenes;

namespace Quindle.Platform.Tests.Physics;

public class ContactTests
{
    /// <summary>
    /// The test framework creates a new instance of this class for each test case, so host and
    /// runner start without objects left from another case.
    /// </summary>
    private readonly GameHost _host = new(new HostOptions());
    private readonly HeadlessRunner _runner;

    public ContactTests()
    {
        _runner = new HeadlessRunner(_host, 0.02f);
    }

    /// <summary>
    /// Builds an object with a box collider at a world position, even when it has a parent. With
    /// body set, it gets a kinematic Rigidbody without gravity: it stays where the test puts it,
    /// yet its contacts are reported, unlike those between two objects without bodies.
    /// </summary>
    private GameObject Box(string name, Vector3 position, bool trigger = false, bool body = false, Transform? parent = null)
    {
        var o = _host.CreateObject(name, parent?.gameObject);
        o.transform.position = position;
        o.AddComponent<BoxCollider>().isTrigger = trigger;
        if (body)
        {
            var rb = o.AddComponent<Rigidbody>();
            rb.useGravity = false;
            rb.isKinematic = true;
        }

        return o;
    }

    [Fact]
    public void TriggerEntryFiresOncePerEntryOnBothSidesAlsoToDisabledComponents()
    {
        var mover = Box("mover", new Vector3(-5, 0, 0), body: true);
        var gate = Box("gate", Vector3.Zero, trigger: true);
        var moverLog = mover.AddComponent<ContactRecorder>();
        var gateLog = gate.AddComponent<ContactRecorder>();
        // A disabled recorder must still be told of the entry, so gateLog is expected to fill just
        // like moverLog.
        gateLog.enabled = false;

        _runner.Frames(2);
        Assert.Empty(moverLog.Triggers);

        mover.transform.position = new Vector3(0.5f, 0, 0);
        // Five frames in contact must give one entry, not five.
        _runner.Frames(5);
        Assert.Equal(new[] { "gate" }, moverLog.Triggers);
        Assert.Equal(new[] { "mover" }, gateLog.Triggers);
        Assert.Empty(moverLog.Collisions);

        mover.transform.position = new Vector3(-5, 0, 0);
        // A frame spent apart is needed: the step has to see the pair separated before the return
        // can count as a second entry.
        _runner.Frames(1);
        mover.transform.position = Vector3.Zero;
        _runner.Frames(3);
        Assert.Equal(2, moverLog.Triggers.Count);
        Assert.Equal(2, gateLog.Triggers.Count);
    }

    /// <summary>
    /// A resting pair that goes away with both its colliders (a rider switched off, a scene left) is no longer
    /// touching: when both come back where they were, the contact begins again.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RestingPairsGoneWithBothCollidersBeginAgainWhenTheyReturn(bool wholeObjects)
    {
        var mover = Box("mover", new Vector3(0.5f, 0, 0), body: true);
        var gate = Box("gate", Vector3.Zero, trigger: true);
        var log = mover.AddComponent<ContactRecorder>();
        _runner.Frames(5);
        Assert.Single(log.Triggers);

        // Switches both sides together, either as whole objects or through their colliders only,
        // so neither collider is left to show that the contact ended.
        void Switch(bool on)
        {
            if (wholeObjects)
            {
                mover.SetActive(on);
                gate.SetActive(on);
            }
            else
            {
                mover.GetComponent<BoxCollider>()!.enabled = on;
                gate.GetComponent<BoxCollider>()!.enabled = on;
            }
        }

        Switch(false);
        _runner.Frames(3);
        Switch(true);
        _runner.Frames(3);
        Assert.Equal(2, log.Triggers.Count);
        // One pair is counted, although both of its objects could be told of it.
        Assert.Equal(1, _host.Physics.TouchingPairCount);
    }

    [Fact]
    public void SolidContactsReportCollisionsWithTheOtherObject()
    {
        var a = Box("a", Vector3.Zero, body: true);
        // Unit boxes 0.9 apart overlap by 0.1. Only a has a body, yet both sides must receive the
        // collision.
        var b = Box("b", new Vector3(0.9f, 0, 0));
        var aLog = a.AddComponent<ContactRecorder>();
        var bLog = b.AddComponent<ContactRecorder>();
        _runner.Frames(3);
        Assert.Equal(new[] { "b" }, aLog.Collisions);
        Assert.Equal(new[] { "a" }, bLog.Collisions);
        Assert.Empty(aLog.Triggers);
    }

    [Fact]
    public void StaticPairsInactiveObjectsAndDisabledCollidersNeverFire()
    {
        // Four boxes share one place, but none may report: s1 and s2 have no bodies, hidden is
        // inactive and off has its collider disabled, all before the first frame.
        var s1 = Box("s1", Vector3.Zero, trigger: true).AddComponent<ContactRecorder>();
        Box("s2", Vector3.Zero);
        var hidden = Box("hidden", Vector3.Zero, body: true);
        var hiddenLog = hidden.AddComponent<ContactRecorder>();
        hidden.SetActive(false);
        var off = Box("off", Vector3.Zero, body: true);
        off.GetComponent<BoxCollider>()!.enabled = false;
        _runner.Frames(3);
        Assert.Empty(s1.Triggers);
        Assert.Empty(hiddenLog.Triggers);

        // Switching one back on makes it a fresh entry.
        off.GetComponent<BoxCollider>()!.enabled = true;
        _runner.Frames(2);
        Assert.Equal(new[] { "off" }, s1.Triggers);
    }

    [Fact]
    public void ChildVolumesReportToTheirOwnObjectAndToTheBodyObjectButNotToEachOther()
    {
        // A rival: a root moved by its follower, a body with a rigid body, trigger volumes under the body.
        var root = _host.CreateObject("AI_1");
        var bodyObj = _host.CreateObject("body", root);
        var rb = bodyObj.AddComponent<Rigidbody>();
        rb.useGravity = false;
        bodyObj.AddComponent<CapsuleCollider>();
        var bodyLog = bodyObj.AddComponent<ContactRecorder>();
        var front = Box("Forward", new Vector3(0, 0, 1), trigger: true, parent: bodyObj.transform);
        var frontLog = front.AddComponent<ContactRecorder>();

        var finish = Box("End", new Vector3(0, 0, 22), trigger: true);
        // Scaled to a depth of 3, the finish covers z from 20.5 to 23.5. With the root at 21 both
        // the capsule around z = 21 and the front volume around z = 22 lie in it.
        finish.transform.localScale = new Vector3(10, 10, 3f);
        _runner.Frames(2);
        Assert.Empty(bodyLog.Triggers); // the body's own capsule and its volume overlap, but are one body

        root.transform.position = new Vector3(0, 0, 21); // moved by the parent, as a follower does
        _runner.Frames(2);
        // The volume's own recorder hears only of its own contact, while the body's recorder hears
        // of the capsule's and the volume's.
        Assert.Equal(new[] { "End" }, frontLog.Triggers);
        Assert.Contains("End", bodyLog.Triggers);
        Assert.Equal(2, bodyLog.Triggers.Count); // once through its capsule, once through its volume
    }

    [Fact]
    public void CallbacksMayDestroyAndCreateColliders()
    {
        var mover = Box("mover", new Vector3(-5, 0, 0), body: true);
        // The pads lie at z = 0 to 0.8, so a unit box at the origin enters all five in the same
        // step.
        var pads = Enumerable.Range(0, 5).Select(i => Box("Pullback", new Vector3(0, 0, i * 0.2f), trigger: true)).ToList();
        var log = mover.AddComponent<ContactRecorder>();
        // Changes the set of colliders while contacts are being reported: each entry switches one
        // pad off and adds a new trigger.
        log.OnTrigger = other =>
        {
            other.gameObject.SetActive(false);
            Box("spawned", Vector3.Zero, trigger: true);
        };
        _runner.Frames(1);
        mover.transform.position = Vector3.Zero;
        _runner.Frames(3);
        // Every pad must report once, although earlier callbacks in the same step have already
        // altered the scene.
        Assert.Equal(5, log.Triggers.Count(n => n == "Pullback"));
        Assert.All(pads, p => Assert.False(p.activeSelf));
        // Only a lower bound is checked, since each spawned trigger that is entered runs the hook
        // and spawns another.
        Assert.True(log.Triggers.Count(n => n == "spawned") >= 1);
        Assert.Equal(0, _host.Log.ErrorCount);
    }

    public static TheoryData<string, bool> ShapeCases => new()
    {
        // Rotated box: the AABBs overlap, the boxes do not.
        { "box45-box-apart", false },
        { "box45-box-touch", true },
        { "box45-sphere-corner-miss", false },
        { "box-sphere-face", true },
        { "capsule-sphere-side", true },
        { "capsule-sphere-beyond-end", false },
        { "capsule-box-lying", true },
        { "capsule-box-miss", false },
        { "capsule-capsule-crossed", true },
        { "scaled-sphere", true },
    };

    [Theory]
    [MemberData(nameof(ShapeCases))]
    public void ShapesOverlapByTheirTrueWorldShape(string shapeCase, bool overlaps)
    {
        var a = _host.CreateObject("a");
        var b = _host.CreateObject("b");
        // One side needs a body for the pair to report. Neither collider is a trigger, so a hit
        // shows up in Collisions.
        var rb = a.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        switch (shapeCase)
        {
            case "box45-box-apart":
            case "box45-box-touch":
                a.AddComponent<BoxCollider>();
                a.transform.rotation = MathUtil.Euler(0, 45, 0);
                b.AddComponent<BoxCollider>();
                // Along the diagonal the turned box reaches 0.5 and the other's corner 0.707,
                // about 1.207 together. Centres at (1, 1) are 1.414 apart and miss; at (0.8, 0.8)
                // they are 1.131 apart and touch.
                b.transform.position = shapeCase.EndsWith("apart") ? new Vector3(1f, 0, 1f) : new Vector3(0.8f, 0, 0.8f);
                break;
            case "box45-sphere-corner-miss":
                a.AddComponent<BoxCollider>();
                a.transform.rotation = MathUtil.Euler(0, 45, 0);
                b.AddComponent<SphereCollider>().radius = 0.1f;
                // The centre is 0.849 away along the box's face normal, beyond 0.5 + 0.1, although
                // the bounding boxes overlap.
                b.transform.position = new Vector3(0.6f, 0, 0.6f);
                break;
            case "box-sphere-face":
                a.AddComponent<BoxCollider>().size = new Vector3(4, 1, 1);
                b.AddComponent<SphereCollider>().radius = 0.5f;
                // The box ends at x = 2 and the sphere begins at 1.9.
                b.transform.position = new Vector3(2.4f, 0, 0);
                break;
            case "capsule-sphere-side":
            case "capsule-sphere-beyond-end":
                a.AddComponent<CapsuleCollider>(); // radius 0.5, height 2 along y
                b.AddComponent<SphereCollider>().radius = 0.2f;
                // Beside the straight part, 0.65 is less than 0.5 + 0.2. Past the end, the offset
                // from the cap centre (0, 0.5) is (0.45, 0.6), a distance of 0.75, which is more
                // than 0.7.
                b.transform.position = shapeCase.EndsWith("side") ? new Vector3(0.65f, 0.4f, 0) : new Vector3(0.45f, 1.1f, 0);
                break;
            case "capsule-box-lying":
            case "capsule-box-miss":
                var cap = a.AddComponent<CapsuleCollider>();
                cap.direction = 0;
                cap.height = 6f;
                // Lying along x, the capsule's core line runs to x = 2.5, above a box whose top is
                // at y = 0.5. The gap is 0.45 or 0.55 against a radius of 0.5.
                a.transform.position = new Vector3(0, shapeCase.EndsWith("lying") ? 0.95f : 1.05f, 0);
                b.AddComponent<BoxCollider>().size = new Vector3(1, 1, 1);
                b.transform.position = new Vector3(2.6f, 0, 0);
                break;
            case "capsule-capsule-crossed":
                a.AddComponent<CapsuleCollider>().direction = 0;
                b.AddComponent<CapsuleCollider>().direction = 2;
                // The core lines run along x and z and cross at a height difference of 0.9, less
                // than the two radii of 0.5 together.
                b.transform.position = new Vector3(0.3f, 0.9f, 0.4f);
                break;
            case "scaled-sphere":
                a.AddComponent<SphereCollider>();
                a.transform.localScale = new Vector3(4, 4, 4); // radius 2 in the world
                b.AddComponent<SphereCollider>();
                // Scaled, the radii add up to 2.5 and reach across 2.4; without the scale they
                // would give only 1.
                b.transform.position = new Vector3(2.4f, 0, 0);
                break;
        }

        var log = a.AddComponent<ContactRecorder>();
        _runner.Frames(1);
        // Exactly one collision counts as overlapping, so a contact reported twice would also fail
        // a case that expects a hit.
        Assert.Equal(overlaps, log.Collisions.Count == 1);
    }
}
