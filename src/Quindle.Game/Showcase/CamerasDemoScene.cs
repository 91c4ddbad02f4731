/*
 * Builds a showcase scene entirely in code: a registered delegate fills a host with track, kart,
 * cameras, props and titles when it is run with a build context. The code runs once per build and
 * only wires components together; movement, following, shaking and toggling come from the
 * components it attaches. The kart is made first, because both cameras need its transform as a
 * target, and the shake component must exist before the bump trigger can refer to it. Everything
 * on the circuit is placed by angle around the world origin, at one shared radius.
 */
using System.Numerics;
using Quindle.Game.Boat;
using Quindle.Game.Cameras;
using Quindle.Game.SceneBuilding;
using Quindle.Platform;
using Quindle.Platform.Audio;
using Quindle.Platform.Mathx;
using Quindle.Platform.Physics;
using Quindle.Platform.Rendering;
using Quindle.Platform.Scenes;

namespace Quindle.Game.Showcase;

/// <summary>
/// A kart on a round track: the follow camera chases it and shakes over a bump, a look-at camera on the tower
/// watches it in a corner of the screen, a gate switches the windmill on and off each lap, a crate on the road is
/// knocked away and removed a few seconds later, and wind streaks blow across the sky.
/// </summary>
public static class CamerasDemoScene
{
    public const string SceneName = "Cameras";

    /// <summary>
    /// Radius of the kart's driving line. Road, kerbs, bump, gate, crate and tower are placed from
    /// it, but the trees keep a fixed inner radius of 22, so at a radius of 20 the kerbs, at 22.1,
    /// would already reach the tree ring.
    /// </summary>
    private const float TrackRadius = 12f;

    /// <summary>
    /// Hands over Build as a delegate under the scene's name, so the objects come from running that
    /// delegate with a context and not from this call's own body.
    /// </summary>
    public static void Register(GameHost host) => host.Scenes.Register(SceneName, Build);

    private static void Build(SceneBuildContext ctx)
    {
        var host = ctx.Host;
        LakeProps.Sky(host);
        LakeProps.Sun(host);
        SceneKit.Prop(host, "Ground", null, Primitives.Plane(200f, 200f, 10, 10), new Material("Grass", Color.Hex("#8CD46A")), Vector3.Zero);
        SceneKit.Prop(host, "Road", null, Primitives.Cylinder(TrackRadius + 2f, 0.1f, 64), new Material("Road", Color.Hex("#5A6270")), new Vector3(0f, 0.05f, 0f));
        // The road is a full disc of radius 14, and this disc of radius 10 hides its middle,
        // leaving a band 4 wide centred on the driving line. Its top is at 0.13 against the road's
        // 0.10; at equal heights the two surfaces would flicker.
        SceneKit.Prop(host, "Infield", null, Primitives.Cylinder(TrackRadius - 2f, 0.12f, 64), new Material("Infield", Color.Hex("#7CCB5B")), new Vector3(0f, 0.07f, 0f));
        var kerb = Primitives.Box(new Vector3(0.5f, 0.15f, 1.1f));
        var red = new Material("KerbRed", Color.Hex("#FF3B3B"));
        var white = new Material("KerbWhite", Color.White);
        // An even count lets the red and white alternation close without two equal neighbours. At
        // radius 14.1 the blocks stand about 1.85 apart and are 1.1 long, which leaves visible
        // gaps.
        for (var i = 0; i < 48; i++)
        {
            var a = i / 48f * MathF.Tau;
            var at = new Vector3(MathF.Cos(a) * (TrackRadius + 2.1f), 0.1f, MathF.Sin(a) * (TrackRadius + 2.1f));
            // The look direction is the circle's tangent at this angle, so each block's long z
            // side follows the road's edge.
            SceneKit.Prop(host, "Kerb", null, kerb, i % 2 == 0 ? red : white, at, MathUtil.LookRotation(new Vector3(-MathF.Sin(a), 0f, MathF.Cos(a))));
        }

        // The fixed seed repeats the same tree layout on each build. Each tree draws its distance
        // first (22 to 32) and then its scale (1 to 1.5), so an extra draw in the loop would shift
        // the trees after it.
        var rng = new Random(5);
        for (var i = 0; i < 12; i++)
        {
            var a = (i / 12f * MathF.Tau) + 0.13f;
            var r = 22f + ((float)rng.NextDouble() * 10f);
            LakeProps.Tree(host, new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r), 1f + ((float)rng.NextDouble() * 0.5f), i % 3 == 1);
        }

        var kart = BuildKart(host);
        var mainCam = host.CreateObject("Main Camera");
        var camera = mainCam.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        // Follow and shake sit on the same object as the camera, so both act on the one main view;
        // the tower view has its own object and does not take part.
        var follow = mainCam.AddComponent<SmoothFollow>();
        follow.target = kart.transform;
        follow.distance = 7f;
        follow.height = 3.2f;
        follow.damping = 3f;
        follow.rotationDamping = 4f;
        mainCam.transform.position = new Vector3(TrackRadius + 5f, 4f, -8f);
        mainCam.transform.LookAt(kart.transform.position);
        var shake = mainCam.AddComponent<ShakeCam>();
        shake.setShakeTime = 0.45f;
        shake.shakeLv = 3f;

        // The bump sits a quarter lap on; the kart starts at angle 0 and runs counter-clockwise.
        var bump = SceneKit.Trigger(host, "Bump", "Untagged", null, new Vector3(0f, 0.5f, TrackRadius), new Vector3(3.5f, 1f, 1f));
        // The offset is relative to the trigger at height 0.5, so the strip's centre lies at 0.1
        // and its top at 0.16, just 0.06 above the road.
        SceneKit.Prop(host, "BumpStrip", bump.gameObject, Primitives.Box(new Vector3(3.6f, 0.12f, 0.6f)), new Material("Bump", Color.Hex("#FFD23F")), new Vector3(0f, -0.4f, 0f));
        bump.gameObject.AddComponent<ShakeOnTrigger>().shake = shake;

        BuildTowerCamera(host, kart);
        BuildWindmill(host);
        BuildKnockableCrate(host);

        var jukebox = host.CreateObject("DemoJukebox");
        var music = jukebox.AddComponent<AudioSource>();
        music.clip = "showcase-theme";
        music.loop = true;
        music.playOnAwake = true;
        // The music has an object of its own, so this component is attached to nothing but the
        // sound, apart from the cameras and the kart.
        jukebox.AddComponent<KeepFirstAcrossScenes>();

        var canvas = SceneKit.Canvas(host, "Titles").gameObject;
        WindStreaks.Build(host, canvas, 3);
        SceneKit.Label(host, "Title", canvas, "Cameras", 84f, new Vector2(0.5f, 1f), new Vector2(0f, -250f), new Vector2(1000f, 120f));
        SceneKit.Label(host, "Caption", canvas, "follow, shake and look-at", 44f, new Vector2(0.5f, 1f), new Vector2(0f, -160f), new Vector2(1000f, 70f), Color.Hex("#FFF3B0"));
        var caption = SceneKit.Label(host, "TowerCaption", canvas, "tower camera", 36f, new Vector2(1f, 0f), new Vector2(-30f, 760f), new Vector2(400f, 60f), null, Quindle.Platform.Widgets.TextAlignment.Right);
        // With the pivot on the right edge, the text box ends 30 units inside the screen. A
        // centred pivot would push 170 of its 400 units past the edge. The label must carry a
        // WidgetRect, or this line throws.
        caption.GetComponent<Quindle.Platform.Widgets.WidgetRect>()!.pivot = new Vector2(1f, 0.5f);
    }

    private static GameObject BuildKart(GameHost host)
    {
        var kart = host.CreateObject("Kart");
        kart.tag = "Player";
        var body = kart.AddComponent<Rigidbody>();
        // The kart is moved by its CircuitDriver, so the body is kinematic and physics forces do
        // not push it off the circle.
        body.isKinematic = true;
        body.useGravity = false;
        kart.AddComponent<BoxCollider>().size = new Vector3(1.4f, 1f, 2.2f);
        SceneKit.Prop(host, "Chassis", kart, Primitives.RoundedBox(new Vector3(1.3f, 0.4f, 2.1f), 0.15f, 3), new Material("Kart", Color.Hex("#3E8BFF")), new Vector3(0f, 0.45f, 0f));
        SceneKit.Prop(host, "Nose", kart, Primitives.RoundedBox(new Vector3(0.9f, 0.3f, 0.6f), 0.12f, 3), new Material("Nose", Color.Hex("#FF8A3D")), new Vector3(0f, 0.45f, 1.2f));
        SceneKit.Prop(host, "Driver", kart, Primitives.Capsule(0.22f, 0.8f, 12, 4), new Material("Driver", Color.Hex("#FFD23F")), new Vector3(0f, 0.95f, -0.2f));
        SceneKit.Prop(host, "Helmet", kart, Primitives.Sphere(0.24f, 12, 8), new Material("Helmet", Color.Hex("#FF4F6D")), new Vector3(0f, 1.45f, -0.2f));
        var wheel = Primitives.Cylinder(0.3f, 0.25f, 14);
        var tyre = new Material("Tyre", Color.Hex("#2C3440"));
        foreach (var x in new[] { -0.75f, 0.75f })
        {
            foreach (var z in new[] { -0.7f, 0.7f })
            {
                // The quarter turn about z lays the upright cylinder on its side, along the axle.
                // Radius and centre height are both 0.3, so the wheel just touches the kart's
                // ground level.
                SceneKit.Prop(host, "Wheel", kart, wheel, tyre, new Vector3(x, 0.3f, z), MathUtil.Euler(0f, 0f, 90f));
            }
        }

        var driver = kart.AddComponent<CircuitDriver>();
        driver.radius = TrackRadius;
        driver.speed = 8f;
        return kart;
    }

    private static void BuildTowerCamera(GameHost host, GameObject kart)
    {
        var steel = new Material("Tower", Color.Hex("#D8DEE6"));
        SceneKit.Prop(host, "Tower", null, Primitives.Cylinder(0.5f, 10f, 12), steel, new Vector3(-TrackRadius - 7f, 5f, 6f));
        SceneKit.Prop(host, "Cabin", null, Primitives.RoundedBox(new Vector3(2.2f, 1.4f, 2.2f), 0.3f, 3), new Material("Cabin", Color.Hex("#FF6FB5")), new Vector3(-TrackRadius - 7f, 10.5f, 6f));
        var towerCam = host.CreateObject("TowerCamera");
        // Stands above the cabin roof, which ends at 11.2, and outside the cabin's walls on the
        // track side, so the cabin does not block the view.
        towerCam.transform.position = new Vector3(-TrackRadius - 5.6f, 12.6f, 4.8f);
        var vice = towerCam.AddComponent<Camera>();
        vice.fieldOfView = 40f;
        // The higher depth draws this view over the main camera's picture; the rectangle is in
        // fractions of the screen, here 37% wide and 22% high.
        vice.depth = 1f;
        vice.rect = new ViewportRect(0.6f, 0.62f, 0.37f, 0.22f);
        var director = host.CreateObject("Director");
        var rotate = director.AddComponent<CameraRotateCtrl>();
        rotate.target = kart.transform;
        rotate.viceCamera = vice;
    }

    private static void BuildWindmill(GameHost host)
    {
        var mill = host.CreateObject("Windmill");
        mill.transform.position = new Vector3(0f, 0f, 0f);
        SceneKit.Prop(host, "Mast", mill, Primitives.Cylinder(0.35f, 7f, 12), new Material("Mill", Color.White), new Vector3(0f, 3.5f, 0f));
        var rotor = host.CreateObject("Rotor", mill);
        // Puts the hub at the top of the mast and 0.5 in front of it, so the blades clear the
        // mast's radius of 0.35 as they turn.
        rotor.transform.localPosition = new Vector3(0f, 7f, -0.5f);
        var blade = Primitives.RoundedBox(new Vector3(0.4f, 3.2f, 0.08f), 0.08f, 2);
        var bladeMat = new Material("Blade", Color.Hex("#FF4F6D"));
        for (var i = 0; i < 3; i++)
        {
            var q = MathUtil.Euler(0f, 0f, i * 120f);
            // The same rotation turns the blade and its offset. The offset of 1.6 is half the
            // blade's length, so each inner end meets the hub; the second blade, at 120 degrees,
            // has its centre 0.8 below it.
            SceneKit.Prop(host, "Blade", rotor, blade, bladeMat, Vector3.Transform(new Vector3(0f, 1.6f, 0f), q), q);
        }

        var spinner = rotor.AddComponent<DemoSpinner>();
        spinner.degreesPerSecond = 120f;

        // The gate on the far side of the track flips the windmill every time the kart drives through.
        var gate = SceneKit.Trigger(host, "Gate", "Untagged", null, new Vector3(-TrackRadius, 1f, 0f), new Vector3(1f, 2f, 3.5f));
        var arch = new Material("Gate", Color.Hex("#2ED47A"));
        SceneKit.Prop(host, "PostL", gate.gameObject, Primitives.Cylinder(0.15f, 3f, 8), arch, new Vector3(0f, 0.5f, -2.2f));
        SceneKit.Prop(host, "PostR", gate.gameObject, Primitives.Cylinder(0.15f, 3f, 8), arch, new Vector3(0f, 0.5f, 2.2f));
        SceneKit.Prop(host, "Beam", gate.gameObject, Primitives.Box(new Vector3(0.3f, 0.3f, 4.7f)), arch, new Vector3(0f, 2f, 0f));
        // The toggle is given the spinner component and not the rotor object, so what it switches
        // is the turning, while the blades are separate props.
        gate.gameObject.AddComponent<ToggleBehaviourByTrigger>().UIElement = spinner;
    }

    private static void BuildKnockableCrate(GameHost host)
    {
        var crate = host.CreateObject("LooseCrate");
        // The factor 0.7071 is the cosine of 45 degrees, which puts the crate on the driving line
        // at 135 degrees, between the bump at 90 and the gate at 180.
        crate.transform.SetPositionAndRotation(new Vector3(-TrackRadius * 0.7071f, 0.5f, TrackRadius * 0.7071f), MathUtil.Euler(0f, 45f, 0f));
        var body = crate.AddComponent<Rigidbody>();
        // The collider is a trigger and gives no support, so with gravity on the crate would sink
        // through the road before the kart arrived.
        body.useGravity = false;
        var box = crate.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(0.9f, 0.9f, 0.9f);
        SceneKit.Prop(host, "Box", crate, Primitives.RoundedBox(new Vector3(0.9f), 0.1f, 3), new Material("LooseCrate", Color.Hex("#C98B55")), Vector3.Zero);
        crate.AddComponent<TestCollision>();
        crate.AddComponent<DestroyTimed>().time = 7f;
    }
}
