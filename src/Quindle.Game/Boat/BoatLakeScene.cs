/*
 * Registers a scene builder that assembles the lake in code. The surroundings come first, then the
 * floating things and the boat, and last the camera and readout, which need the boat to exist.
 * LakeRadius sets the basin, shore, jetty and movement bounds, but buoys, crates, swim rings and
 * the boat's start use fixed coordinates, so a new radius means checking those too.
 */
using System.Numerics;
using Quindle.Game.Cameras;
using Quindle.Game.Looks;
using Quindle.Game.SceneBuilding;
using Quindle.Platform;
using Quindle.Platform.Mathx;
using Quindle.Platform.Physics;
using Quindle.Platform.Rendering;
using Quindle.Platform.Scenes;
using Quindle.Platform.Widgets;

namespace Quindle.Game.Boat;

/// <summary>
/// A lake to drive the speedboat on: waves, a sandy basin with grassy shores and trees, a jetty, moored buoys,
/// drifting crates and swim rings, the boat with a follow camera, wind streaks and a speed readout.
/// </summary>
public static class BoatLakeScene
{
    public const string SceneName = "BoatLake";

    public const float LakeRadius = 56f;

    public static void Register(GameHost host) => host.Scenes.Register(SceneName, Build);

    private static void Build(SceneBuildContext ctx)
    {
        var host = ctx.Host;
        // The fixed seed gives the same layout on each build. BuildShore draws from this generator
        // before the crates do, so one draw more or less there moves every crate.
        var rng = new Random(7);
        LakeProps.Sky(host);
        LakeProps.Sun(host);
        LakeProps.Water(host, 160f, 64, 0.3f, 16f, 0.5f, new Vector2(2.5f, 1.2f));
        LakeProps.Basin(host, LakeRadius, 260f, 3f);
        BuildShore(host, rng);
        BuildJetty(host);

        for (var i = 0; i < 8; i++)
        {
            // Eight buoys stand 45 degrees apart on a circle of radius 24: i = 2 gives a quarter
            // turn, at (0, 0, 24).
            var a = i / 8f * MathF.Tau;
            LakeProps.Buoy(host, "Buoy" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector3(MathF.Cos(a) * 24f, 0f, MathF.Sin(a) * 24f), i % 2 == 0);
        }

        Color[] crateColours = [Color.Hex("#C98B55"), Color.Hex("#FF8A3D"), Color.Hex("#3E8BFF"), Color.Hex("#2ED47A"), Color.Hex("#A66BFF"), Color.Hex("#FFD23F")];
        for (var i = 0; i < crateColours.Length; i++)
        {
            // X and z each fall between -30 and 30, so the farthest corner is about 42.4 from the
            // centre, just inside the crates' bound of 56 - 12 = 44.
            var at = new Vector3(-30f + ((float)rng.NextDouble() * 60f), 0.5f, -30f + ((float)rng.NextDouble() * 60f));
            var crate = LakeProps.Crate(host, "Crate" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), at, 0.8f + ((float)rng.NextDouble() * 0.5f), crateColours[i], (float)rng.NextDouble() * 90f);
            var bounds = crate.gameObject.AddComponent<LakeBounds>();
            bounds.radius = LakeRadius - 12f;
        }

        Color[] ringColours = [Color.Hex("#FF6FB5"), Color.Hex("#FFB020"), Color.Hex("#FF4F6D"), Color.Hex("#4FD1FF")];
        for (var i = 0; i < ringColours.Length; i++)
        {
            LakeProps.FloatRing(host, "SwimRing" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector3(-8f + (i * 2.6f), 0f, -44f + ((i % 2) * 2f)), ringColours[i]);
        }

        var boat = BoatRig.Build(host, new Vector3(4f, 0f, -38f), 0f);
        var bound = boat.gameObject.AddComponent<LakeBounds>();
        // The line is at 48; the boat starts about 38 from the centre, well within it.
        bound.radius = LakeRadius - 8f;
        // Full thrust is ten units a second squared; a stiffer bound holds it a couple of units past the line.
        bound.stiffness = 6f;

        var cam = host.CreateObject("Main Camera");
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        // Has to reach past the hills, whose centres stand 150 to 190 from the middle of the lake.
        camera.farClipPlane = 600f;
        var follow = cam.AddComponent<SmoothFollow>();
        follow.target = boat.transform;
        follow.distance = 9f;
        follow.height = 3.6f;
        follow.damping = 2.5f;
        follow.rotationDamping = 3f;
        // Start on the wanted spot so the first frames do not swoop in.
        cam.transform.position = boat.transform.TransformPoint(new Vector3(0f, follow.height, -follow.distance));
        cam.transform.LookAt(boat.transform.position);

        // The readout relies on BoatRig having put a Rigidbody on the same object as the component
        // it returns.
        BuildHud(host, boat.GetComponent<Rigidbody>()!);
    }

    private static void BuildShore(GameHost host, Random rng)
    {
        for (var i = 0; i < 26; i++)
        {
            // Trees are about 0.24 radians apart and the jitter stays under 0.15, so neighbours
            // never swap places or share an angle.
            var a = (i / 26f * MathF.Tau) + ((float)rng.NextDouble() * 0.15f);
            var r = LakeRadius + 9f + ((float)rng.NextDouble() * 22f);
            LakeProps.Tree(host, new Vector3(MathF.Cos(a) * r, 1.1f, MathF.Sin(a) * r), 0.9f + ((float)rng.NextDouble() * 0.7f), i % 3 == 0);
        }

        // Soft hills far out frame the horizon.
        var hill = Primitives.Sphere(1f, 24, 12);
        var hillMat = new Material("Hill", Color.Hex("#69B86A"));
        for (var i = 0; i < 9; i++)
        {
            var a = (i / 9f * MathF.Tau) + 0.3f;
            var r = 150f + ((float)rng.NextDouble() * 40f);
            var w = 40f + ((float)rng.NextDouble() * 30f);
            SceneKit.Prop(host, "Hill", null, hill, hillMat, new Vector3(MathF.Cos(a) * r, -4f, MathF.Sin(a) * r), Quaternion.Identity, new Vector3(w, 14f + ((float)rng.NextDouble() * 14f), w * 0.7f));
        }

        var rock = Primitives.Sphere(1f, 12, 8);
        var rockMat = new Material("Rock", Color.Hex("#A7A9AE"));
        for (var i = 0; i < 10; i++)
        {
            // Rocks take a wholly random angle, unlike the trees and hills, so they can bunch up
            // or overlap. Their centres keep 1 to 5 units outside LakeRadius.
            var a = (float)rng.NextDouble() * MathF.Tau;
            var r = LakeRadius + 1f + ((float)rng.NextDouble() * 4f);
            var s = 0.6f + ((float)rng.NextDouble() * 1.2f);
            // One radian is about 57 degrees, so the yaw roughly matches the rock's angle round
            // the lake and varies the shapes without another random draw.
            SceneKit.Prop(host, "Rock", null, rock, rockMat, new Vector3(MathF.Cos(a) * r, 0.2f, MathF.Sin(a) * r), MathUtil.Euler(0f, a * 57f, 0f), new Vector3(s * 1.4f, s * 0.8f, s));
        }
    }

    private static void BuildJetty(GameHost host)
    {
        var wood = new Material("Jetty", Color.Hex("#B07A4A"));
        var post = new Material("Post", Color.Hex("#7A5230"));
        var jetty = host.CreateObject("Jetty");
        // The jetty's origin sits on the lake's rim, and positive z leads from there towards the
        // centre.
        jetty.transform.position = new Vector3(0f, 0f, -LakeRadius);
        SceneKit.Prop(host, "Planks", jetty, Primitives.Box(new Vector3(3f, 0.2f, 14f)), wood, new Vector3(0f, 0.9f, 8f));
        var postMesh = Primitives.Cylinder(0.15f, 3.4f, 8);
        // Gives four pairs of posts, at z = 2, 6, 10 and 14, under planks that span 1 to 15.
        for (var z = 2f; z <= 14f; z += 4f)
        {
            SceneKit.Prop(host, "Post", jetty, postMesh, post, new Vector3(-1.4f, -0.6f, z));
            SceneKit.Prop(host, "Post", jetty, postMesh, post, new Vector3(1.4f, -0.6f, z));
        }
    }

    private static void BuildHud(GameHost host, Rigidbody boat)
    {
        var canvas = SceneKit.Canvas(host, "Hud").gameObject;
        WindStreaks.Build(host, canvas, 11);
        SceneKit.Label(host, "Hint", canvas, "Tilt to drive  (arrows / WASD)", 46f, new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(1000f, 80f));
        var speed = SceneKit.Label(host, "Speed", canvas, "0 km/h", 90f, new Vector2(0.5f, 1f), new Vector2(0f, -140f), new Vector2(600f, 120f), Color.Hex("#FFF3B0"));
        var readout = canvas.AddComponent<SpeedReadout>();
        readout.body = boat;
        readout.label = speed;
    }
}
