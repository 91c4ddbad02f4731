/*
 * Assembles the player, the rival template and the chase camera from primitive meshes and
 * components. BuildPlayer and BuildRivalTemplate each make a root with a spline follower, a rigid
 * body and a box, call BuildRider for the pulley and the figure, and wire the returned parts into
 * their components. The player has to exist before the camera, because BuildCamera reads its
 * position and Rigidbody. Followers, the player's controller and the chase leave here disabled,
 * and the spark and wind objects inactive, so they do nothing until switched on.
 */
using System.Numerics;
using Quindle.Game.Core;
using Quindle.Game.Looks;
using Quindle.Game.SceneBuilding;
using Quindle.Game.Slide;
using Quindle.Platform;
using Quindle.Platform.Animation;
using Quindle.Platform.Mathx;
using Quindle.Platform.Physics;
using Quindle.Platform.Rendering;
using Quindle.Platform.Scenes;
using Quindle.Platform.Splines;

namespace Quindle.Game.Zipline;

/// <summary>The riders (the player's and the rival template), hanging from pulleys, and the chase camera.</summary>
internal static class ZiplineRigs
{
    public const float PlayerStartSpeed = 12f;

    public const float RivalSpeed = 20f;

    /// <summary>The riders' solid box: the hanging body below the cable.</summary>
    public static readonly Vector3 BodyBoxCenter = new(0f, -1.5f, 0f);

    /// <summary>
    /// Around the centre at y -1.5, the height of 2.4 covers y -2.7 to -0.3 in the root's space, so
    /// the box stays below the cable line at y 0.
    /// </summary>
    public static readonly Vector3 BodyBoxSize = new(1.2f, 2.4f, 1.4f);

    /// <summary>
    /// Pulley and Mode are siblings under the rider's root, and Hxs is the child of Mode that
    /// carries the Animator. Suit holds the chest and both legs, the parts drawn in the suit
    /// colour.
    /// </summary>
    public sealed record Rider(GameObject Pulley, GameObject Mode, GameObject Hxs, Animator Animator, MeshRenderer[] Suit);

    public sealed record PlayerRig(GameObject Root, PlayerCtrl Ctrl, SplineFollower Follower);

    /// <summary>
    /// Hangs all parts below the given root, whose origin is the point on the cable, so heights
    /// here are mostly negative. The root's own Rigidbody and collider are left to the caller.
    /// </summary>
    public static Rider BuildRider(GameHost host, GameObject root, Color suit, Color helmet)
    {
        var metal = new Material("pulley", Color.Hex("#5B6470"));
        var pulley = host.CreateObject("Diaohuan", root);
        SceneKit.Prop(host, "Wheel", pulley, SharedMeshes.Cylinder(0.26f, 0.16f, 12), metal, new Vector3(0f, 0.05f, 0f), MathUtil.Euler(0, 0, 90));
        SceneKit.Prop(host, "Hanger", pulley, SharedMeshes.Cylinder(0.05f, 0.75f, 6), metal, new Vector3(0f, -0.35f, 0f));
        SceneKit.Prop(host, "Bar", pulley, SharedMeshes.Capsule(0.06f, 1.0f, 6, 2), new Material("bar", Color.Hex("#FF8F1F")), new Vector3(0f, -0.72f, 0f), MathUtil.Euler(0, 0, 90));

        var mode = host.CreateObject("Mode", root);
        var body = mode.AddComponent<Rigidbody>();
        // Mode has a body of its own besides the root's. Kinematic and without gravity, it is not
        // pulled away from the pulley by the simulation.
        body.isKinematic = true;
        body.useGravity = false;
        var hxs = host.CreateObject("Hxs", mode);
        var skin = new Material("skin", Color.Hex("#F2C7A5"));
        var suitMat = new Material("suit", suit);
        var helmetMat = new Material("helmet", helmet);
        var harness = new Material("harness", Color.Hex("#1B2A41"));
        // Chest, harness, head, helmet and all four limb joints are children of this pivot, so
        // moving or turning it carries the whole figure.
        var torsoPivot = host.CreateObject("Body", hxs);
        torsoPivot.transform.localPosition = new Vector3(0f, -1.05f, 0f);
        var chest = SceneKit.Prop(host, "Chest", torsoPivot, SharedMeshes.Capsule(0.27f, 0.95f, 10, 3), suitMat, new Vector3(0f, -0.4f, 0f));
        SceneKit.Prop(host, "Harness", torsoPivot, SharedMeshes.Torus(0.3f, 0.06f, 12, 4), harness, new Vector3(0f, -0.62f, 0f));
        SceneKit.Prop(host, "Head", torsoPivot, SharedMeshes.Sphere(0.24f, 12, 8), skin, new Vector3(0f, 0.2f, 0f));
        SceneKit.Prop(host, "Helmet", torsoPivot, SharedMeshes.Sphere(0.27f, 12, 6), helmetMat, new Vector3(0f, 0.27f, -0.02f), null, new Vector3(1f, 0.75f, 1f));
        var armL = Limb(host, torsoPivot, "ArmLeft", new Vector3(-0.3f, -0.05f, 0f), skin, 0.35f);
        var armR = Limb(host, torsoPivot, "ArmRight", new Vector3(0.3f, -0.05f, 0f), skin, 0.35f);
        var legL = Limb(host, torsoPivot, "LegLeft", new Vector3(-0.13f, -0.8f, 0f), suitMat, 0.45f);
        var legR = Limb(host, torsoPivot, "LegRight", new Vector3(0.13f, -0.8f, 0f), suitMat, 0.45f);

        var animator = hxs.AddComponent<Animator>();
        animator.SetInteger("AnimState", 0);
        var pose = hxs.AddComponent<RiderPose>();
        pose.animator = animator;
        pose.body = torsoPivot.transform;
        pose.armLeft = armL.transform;
        pose.armRight = armR.transform;
        pose.legLeft = legL.transform;
        pose.legRight = legR.transform;
        // Snap comes after the pivot and limb references are assigned, and takes the same state
        // number 0 that the animator was given above.
        pose.Snap(0);
        // The chest object holds its own renderer, but a leg is an empty joint with the mesh on a
        // child, hence the search in children.
        var suitRenderers = new[] { chest.GetComponent<MeshRenderer>()!, legL.GetComponentInChildren<MeshRenderer>()!, legR.GetComponentInChildren<MeshRenderer>()! };
        return new Rider(pulley, mode, hxs, animator, suitRenderers);
    }

    private static GameObject Limb(GameHost host, GameObject parent, string name, Vector3 at, Material mat, float length)
    {
        var joint = host.CreateObject(name, parent);
        joint.transform.localPosition = at;
        // The mesh sits below the joint by half the capsule's height, so turning the joint swings
        // the limb from its upper end. An arm with length 0.35 gets a capsule of height 0.7
        // centred at y -0.35.
        SceneKit.Prop(host, name + "Mesh", joint, SharedMeshes.Capsule(0.09f, length * 2f, 6, 2), mat, new Vector3(0f, -length, 0f));
        return joint;
    }

    private static void SolidBox(GameObject o, string tag)
    {
        o.tag = tag;
        var box = o.AddComponent<BoxCollider>();
        box.center = BodyBoxCenter;
        box.size = BodyBoxSize;
    }

    public static PlayerRig BuildPlayer(GameHost host, TrackSpline startCable)
    {
        var root = host.CreateObject("Player");
        var follower = root.AddComponent<SplineFollower>();
        follower.spline = startCable;
        follower.speed = PlayerStartSpeed;
        follower.initialPosition = 0f;
        follower.enabled = false;
        // The cable, speed and start position are set before Prepare runs, and the follower stays
        // disabled meanwhile.
        follower.Prepare();
        var rb = root.AddComponent<Rigidbody>();
        // Only gravity is turned off here; unlike the rival's body below, this one is not made
        // kinematic.
        rb.useGravity = false;
        SolidBox(root, "Player");

        var rider = BuildRider(host, root, CharacterBuilder.PlayerColor, Color.Hex("#FF6B35"));
        var trails = new TrailRenderer?[2];
        for (var i = 0; i < 2; i++)
        {
            var t = host.CreateObject(i == 0 ? "TrailLeft" : "TrailRight", root);
            t.transform.localPosition = new Vector3(i == 0 ? -0.5f : 0.5f, -1.6f, -0.2f);
            var trail = t.AddComponent<TrailRenderer>();
            trail.time = 0.45f;
            trail.startWidth = 0.22f;
            trail.color = Color.Hex("#7CF3FF").WithAlpha(0.8f);
            trail.enabled = false;
            trails[i] = trail;
        }

        var effect = Sparks(host, root);
        var wind = Wind(host, root);

        var ctrl = root.AddComponent<PlayerCtrl>();
        ctrl.splineCtrl = follower;
        ctrl.lines = trails;
        ctrl.effect = effect;
        ctrl.mode = rider.Mode;
        ctrl.hxsMode = rider.Hxs;
        ctrl.diaohuanObj = rider.Pulley;
        ctrl.windCtrlObj = wind;
        // Waits for the start button.
        ctrl.enabled = false;
        return new PlayerRig(root, ctrl, follower);
    }

    /// <summary>The rival template: parked out of sight; the pool's copies are the racers.</summary>
    public static GameObject BuildRivalTemplate(GameHost host, GameObject parent)
    {
        var root = host.CreateObject("AI", parent);
        root.transform.position = new Vector3(0f, -500f, -500f);
        var follower = root.AddComponent<SplineFollower>();
        // No spline is assigned to the template's follower, so a copy needs a cable before it can
        // ride.
        follower.speed = RivalSpeed;
        follower.enabled = false;
        var rb = root.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.useGravity = false;
        SolidBox(root, "AI");
        var rider = BuildRider(host, root, CharacterBuilder.RivalColors[0], Color.White);
        var label = host.CreateObject("RankText", root);
        label.transform.localPosition = new Vector3(0f, 1.1f, 0f);
        var text = label.AddComponent<Component3DText>();
        text.characterSize = 0.9f;
        text.color = Color.Hex("#FFE27A");
        var tint = root.AddComponent<RivalTint>();
        // The tint receives the chest and leg renderers only, so the helmet, skin and harness lie
        // outside its reach. The first rival colour used above is just the template's starting
        // suit.
        tint.suit = rider.Suit;
        tint.colors = CharacterBuilder.RivalColors;
        root.AddComponent<PersonCtrl>();
        return root;
    }

    /// <summary>
    /// Call this with the player already at its start: the start view is worked out once from its
    /// position, while the look target is a child of the player and moves with it.
    /// </summary>
    public static ChaseCamera BuildCamera(GameHost host, GameObject player)
    {
        var look = host.CreateObject("CamLook", player);
        look.transform.localPosition = new Vector3(0f, -1.6f, 6f);
        var cam = host.CreateObject("Main Camera");
        cam.tag = "MainCamera";
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        camera.farClipPlane = 2500f;
        // The start view: behind the rider between the tower's posts, a little to the side, looking down the course.
        var p = player.transform.position;
        cam.transform.position = p + new Vector3(1.4f, 1.0f, -7f);
        // Aims at the same offset as CamLook, but along world axes. For a player at (0, 46, 0) the
        // camera stands at (1.4, 47, -7) and looks at (0, 44.4, 6).
        cam.transform.LookAt(p + new Vector3(0f, -1.6f, 6f));
        var chase = cam.AddComponent<ChaseCamera>();
        chase.target = player.transform;
        chase.offset = new Vector3(1.4f, 1.4f, -6f);
        chase.lookAt = look.transform;
        // Tight: at 50 a looser chase trails the rider by tens of units.
        chase.chaseTime = 0.06f;
        chase.rollWithTarget = false;
        // With the chase disabled, the start view set above holds until the chase is enabled.
        chase.enabled = false;
        var watch = cam.AddComponent<LossCameraWatch>();
        watch.chase = chase;
        // Relies on the Rigidbody that BuildPlayer puts on the root.
        watch.rider = player.GetComponent<Rigidbody>()!;
        return chase;
    }

    private static GameObject Sparks(GameHost host, GameObject root)
    {
        var effect = host.CreateObject("BrakeEffect", root);
        var mat = new Material("sparks", Color.Hex("#FFB02E")) { emission = 1f, lit = false };
        var spark = SharedMeshes.Sphere(0.07f, 6, 4);
        for (var i = 0; i < 8; i++)
        {
            // Steps of 0.8 radians take the eight sparks from 0 to 5.6, just short of a full turn,
            // while z runs back from -0.3 to -1.14, which makes a spiral trailing the pulley. They
            // share one mesh and one material.
            var a = i * 0.8f;
            SceneKit.Prop(host, "Spark" + i, effect, spark, mat, new Vector3(MathF.Cos(a) * 0.35f, 0.1f + (MathF.Sin(a) * 0.2f), -0.3f - (i * 0.12f)));
        }

        effect.SetActive(false);
        return effect;
    }

    private static GameObject Wind(GameHost host, GameObject root)
    {
        var wind = host.CreateObject("WindCtrl", root);
        var mat = new Material("wind", Color.White.WithAlpha(0.5f)) { transparent = true, lit = false, emission = 1f, renderQueue = 3100 };
        var streak = SharedMeshes.Cylinder(0.025f, 2.6f, 5);
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4f;
            // The streaks stand 45 degrees apart on an oval around the body's middle at y -1.3.
            // The remainder of i by 3 staggers them at z 1.5, 0.5 and -0.5, and the 90 degree turn
            // lays them along the direction of travel.
            SceneKit.Prop(host, "Streak" + i, wind, streak, mat, new Vector3(MathF.Cos(a) * 1.4f, -1.3f + (MathF.Sin(a) * 1.3f), 1.5f - (i % 3)), MathUtil.Euler(90, 0, 0));
        }

        wind.SetActive(false);
        return wind;
    }
}
