/*
 * Assembles a pool scene that puts differently tuned floating bodies side by side. Register hands
 * Build to the host; Build lays out the surroundings, then the bodies, the camera and the titles.
 * Log, Raft and Barrel each start from Body, which supplies the physics parts, then add their
 * visible props and a tuned Buoyancy. Moor takes the finished Buoyancy and ties it to the place
 * where it was created, so it must run after the body has been positioned.
 */
using System.Numerics;
using Quindle.Game.Boat;
using Quindle.Game.Floating;
using Quindle.Game.SceneBuilding;
using Quindle.Platform;
using Quindle.Platform.Mathx;
using Quindle.Platform.Physics;
using Quindle.Platform.Rendering;
using Quindle.Platform.Scenes;

namespace Quindle.Game.Showcase;

/// <summary>
/// A round pool of choppy water with one of each floating kind: crates, a log sampled along its length, a raft
/// that slides on the waves, a barrel that sinks and comes up again, moored buoys and kinematic swim rings.
/// </summary>
public static class FloatingDemoScene
{
    public const string SceneName = "FloatingBodies";

    public static void Register(GameHost host) => host.Scenes.Register(SceneName, Build);

    private static void Build(SceneBuildContext ctx)
    {
        var host = ctx.Host;
        LakeProps.Sky(host);
        LakeProps.Sun(host);
        LakeProps.Water(host, 64f, 48, 0.35f, 11f, 0.8f, new Vector2(3f, 1f));
        LakeProps.Basin(host, 17f, 160f, 3f);
        for (var i = 0; i < 10; i++)
        {
            // Spaces ten trees 36 degrees apart on a circle of radius 27 centred on z = 4, with
            // the whole ring turned by 0.2 radians.
            var a = (i / 10f * MathF.Tau) + 0.2f;
            LakeProps.Tree(host, new Vector3(MathF.Cos(a) * 27f, 1.1f, (MathF.Sin(a) * 27f) + 4f), 1f + (0.08f * i % 3), i % 2 == 0);
        }

        Moor(LakeProps.Crate(host, "Crate", new Vector3(-6f, 0.5f, 2f), 1f, Color.Hex("#C98B55"), 20f));
        Moor(LakeProps.Crate(host, "SmallCrate", new Vector3(-3.5f, 0.5f, -1.5f), 0.7f, Color.Hex("#3E8BFF"), 55f));
        Moor(Log(host, new Vector3(0f, 0.4f, 4f)));
        Moor(Raft(host, new Vector3(5.5f, 0.3f, 2.5f)));
        var barrel = Moor(Barrel(host, new Vector3(2.5f, 0.4f, -2f)));
        // SinkCycle does nothing until its body is set. With its default times the barrel floats
        // for 5 seconds and sinks for 3, so the cycle repeats every 8 seconds.
        var cycle = barrel.gameObject.AddComponent<SinkCycle>();
        cycle.body = barrel;
        LakeProps.Buoy(host, "BuoyRed", new Vector3(-9f, 0f, 7f), true);
        LakeProps.Buoy(host, "BuoyWhite", new Vector3(9f, 0f, 7f), false);
        LakeProps.FloatRing(host, "RingPink", new Vector3(-1.5f, 0f, -4f), Color.Hex("#FF6FB5"));
        LakeProps.FloatRing(host, "RingOrange", new Vector3(6f, 0f, -3.5f), Color.Hex("#FFB020"));

        var cam = host.CreateObject("Main Camera");
        cam.transform.position = new Vector3(0f, 7f, -16f);
        cam.transform.LookAt(new Vector3(0f, 0f, 2f));
        cam.AddComponent<Camera>().fieldOfView = 55f;

        var canvas = SceneKit.Canvas(host, "Titles").gameObject;
        SceneKit.Label(host, "Title", canvas, "Floating bodies", 84f, new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(1000f, 120f));
        SceneKit.Label(host, "Caption", canvas, "spring forces sampled on a grid", 44f, new Vector2(0.5f, 0f), new Vector2(0f, 200f), new Vector2(1000f, 70f), Color.Hex("#FFF3B0"));
    }

    /// <summary>
    /// Anchors the body at its current position and turns off wind drift. It returns the same
    /// Buoyancy, so a call can wrap a factory and still pass the body on, as the barrel needs for
    /// its SinkCycle.
    /// </summary>
    private static Buoyancy Moor(Buoyancy b)
    {
        var m = b.gameObject.AddComponent<Mooring>();
        m.anchor = b.transform.position;
        m.slack = 1.2f;
        b.WindAffectsPosition = false;
        return b;
    }

    private static Buoyancy Log(GameHost host, Vector3 at)
    {
        var o = Body(host, "Log", at, 3f, new Vector3(0.7f, 0.7f, 4.5f), MathUtil.Euler(0f, 70f, 0f));
        // The cylinder stands upright by default, so a quarter turn about x lays it along z, where
        // the collider box has its 4.5 length. The box's 0.7 sides match the cylinder's diameter
        // of 2 × 0.35.
        SceneKit.Prop(host, "Wood", o, Primitives.Cylinder(0.35f, 4.5f, 16), new Material("Log", Color.Hex("#9B6B43")), Vector3.Zero, MathUtil.Euler(90f, 0f, 0f));
        var b = o.AddComponent<Buoyancy>();
        b.usePhysicsStep = true;
        b.SlicesZ = 5;
        b.magnitude = 10f;
        b.dampCoeff = 2f;
        b.CenterOfMassOffset = -0.1f;
        b.ChoppynessAffectsPosition = true;
        return b;
    }

    private static Buoyancy Raft(GameHost host, Vector3 at)
    {
        var o = Body(host, "Raft", at, 4f, new Vector3(2.6f, 0.3f, 2.6f), MathUtil.Euler(0f, -15f, 0f));
        var plank = Primitives.Box(new Vector3(0.5f, 0.22f, 2.6f));
        var wood = new Material("Raft", Color.Hex("#D9A066"));
        for (var i = 0; i < 5; i++)
        {
            // Centres run from -1.04 to 1.04 in steps of 0.52. Planks 0.5 wide leave gaps of 0.02
            // and span 2.58, just within the 2.6 collider. The planks share one mesh and one
            // material.
            SceneKit.Prop(host, "Plank", o, plank, wood, new Vector3(-1.04f + (i * 0.52f), 0f, 0f));
        }

        SceneKit.Prop(host, "Flag", o, Primitives.Cylinder(0.04f, 1.6f, 6), new Material("Pole", Color.Hex("#404A55")), new Vector3(0.9f, 0.8f, 0.9f));
        // Centred at z = 0.6 and 0.6 long, the pennant ends at z = 0.9, exactly on the pole's
        // axis, and its top at 1.575 stays below the pole's at 1.6.
        SceneKit.Prop(host, "Pennant", o, Primitives.Box(new Vector3(0.02f, 0.35f, 0.6f)), new Material("Pennant", Color.Hex("#FF4F6D")), new Vector3(0.9f, 1.4f, 0.6f));
        var b = o.AddComponent<Buoyancy>();
        b.usePhysicsStep = true;
        b.moreAccurate = true;
        b.SlicesX = 3;
        b.SlicesZ = 3;
        b.magnitude = 12f;
        b.dampCoeff = 2.4f;
        b.CenterOfMassOffset = -0.2f;
        b.xAngleAddsSliding = true;
        b.slideFactor = 0.5f;
        return b;
    }

    private static Buoyancy Barrel(GameHost host, Vector3 at)
    {
        var o = Body(host, "Barrel", at, 1f, new Vector3(0.9f, 1.1f, 0.9f), Quaternion.Identity);
        SceneKit.Prop(host, "Staves", o, Primitives.Cylinder(0.45f, 1.1f, 18), new Material("Barrel", Color.Hex("#FF8A3D")), Vector3.Zero);
        // The hoops are 0.02 wider in radius than the staves, so they stand out instead of sharing
        // a surface with them.
        SceneKit.Prop(host, "Hoop", o, Primitives.Cylinder(0.47f, 0.1f, 18), new Material("Hoop", Color.Hex("#404A55")), new Vector3(0f, 0.3f, 0f));
        SceneKit.Prop(host, "Hoop", o, Primitives.Cylinder(0.47f, 0.1f, 18), new Material("Hoop", Color.Hex("#404A55")), new Vector3(0f, -0.3f, 0f));
        var b = o.AddComponent<Buoyancy>();
        b.usePhysicsStep = true;
        b.magnitude = 5f;
        b.dampCoeff = 1.2f;
        b.CenterOfMassOffset = -0.3f;
        b.sinkForce = 14f;
        return b;
    }

    /// <summary>
    /// Makes an object with a pose, a rigid body and a box collider, but nothing visible and no
    /// buoyancy; the caller adds those. The box gives full edge lengths, not half extents, and
    /// should match the props. Drag is common to the bodies made here, so changing it affects the
    /// log, raft and barrel together.
    /// </summary>
    private static GameObject Body(GameHost host, string name, Vector3 at, float mass, Vector3 box, Quaternion rotation)
    {
        var o = host.CreateObject(name);
        o.transform.SetPositionAndRotation(at, rotation);
        var body = o.AddComponent<Rigidbody>();
        body.mass = mass;
        body.drag = 0.8f;
        body.angularDrag = 1.5f;
        o.AddComponent<BoxCollider>().size = box;
        return o;
    }
}
