/*
 * Builds a demo scene in code, with shapes, water grid and badge image all generated on the spot.
 * Register hands Build to the host under SceneName; Build places the sky, camera, sun, shapes and
 * water, then calls BuildWidgets for the flat layer on top. Shape and Widget are the factories
 * most objects pass through. Later movement comes from the nested components: Spinner adds a small
 * turn each frame, while Orbit and Waves work out their state from absolute time. Waves needs its
 * mesh assigned before its Start runs, which Build does right after adding it.
 */
using System.Globalization;
using System.Numerics;
using Quindle.Game.SceneBuilding;
using Quindle.Platform;
using Quindle.Platform.Mathx;
using Quindle.Platform.Rendering;
using Quindle.Platform.Scenes;
using Quindle.Platform.Widgets;

namespace Quindle.Game.Showcase;

/// <summary>
/// A scene that shows every kind of drawing the game uses: lit primitives, a half-pipe tube, translucent water
/// with a ring float, 3D text, a trail, and each widget (title, a button counting clicks, a slider, an image with a
/// sprite made in code, a text field). Used to check the window and renderer by eye and in tests.
/// </summary>
public static class DrawingShowcaseScene
{
    /// <summary>
    /// ShowcaseScene's playlist uses this same constant, so the registered name and the playlist
    /// entry stay equal.
    /// </summary>
    public const string SceneName = "Showcase";

    public static void Register(GameHost host) => host.Scenes.Register(SceneName, Build);

    private static void Build(SceneBuildContext ctx)
    {
        var host = ctx.Host;
        Daylight.Sky(host, Color.Hex("#4FB3F2"), Color.Hex("#E4F1FC"), 40f, 140f);

        var cam = ctx.Create("Main Camera");
        cam.transform.position = new Vector3(0f, 5.2f, -9.5f);
        cam.transform.LookAt(new Vector3(0f, 1.6f, 3f));
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 60f;

        Daylight.Sun(host, 50f, -35f, Color.Hex("#FFF6E8"), 0.5f);

        Shape(ctx, "Ground", Primitives.Plane(80f, 80f, 20, 20), new Vector3(0f, 0f, 10f), Color.Hex("#8CD46A"));
        // Raised 0.02 above the ground, since two planes at the same height would flicker against
        // each other.
        Shape(ctx, "Sand", Primitives.Plane(11f, 6f, 4, 4), new Vector3(0f, 0.02f, -2.6f), Color.Hex("#F2DDA4"));

        Spin(Shape(ctx, "Cube", Primitives.Cube(1.3f), new Vector3(-2.4f, 0.9f, 1.2f), Color.Hex("#FF8A3D")), 40f);
        Shape(ctx, "Sphere", Primitives.Sphere(0.75f, 32, 20), new Vector3(0f, 0.75f, 1.2f), Color.Hex("#FF4F6D"));
        Spin(Shape(ctx, "RoundedBox", Primitives.RoundedBox(new Vector3(1.4f, 1.1f, 1.1f), 0.28f, 5), new Vector3(2.4f, 0.7f, 1.2f), Color.Hex("#3E8BFF")), -30f);
        Shape(ctx, "Capsule", Primitives.Capsule(0.5f, 2f, 24, 8), new Vector3(-3.6f, 1f, 4.5f), Color.Hex("#A66BFF"));
        Shape(ctx, "Cylinder", Primitives.Cylinder(0.6f, 1.6f, 28), new Vector3(-1.2f, 0.8f, 4.5f), Color.Hex("#FFD23F"));
        Shape(ctx, "Cone", Primitives.Cone(0.7f, 1.7f, 28), new Vector3(1.2f, 0.85f, 4.5f), Color.Hex("#2ED47A"));
        var ring = Shape(ctx, "Torus", Primitives.Torus(0.55f, 0.22f, 36, 16), new Vector3(3.6f, 0.8f, 4.5f), Color.Hex("#FF6FB5"));
        // Spinner turns about the world's up axis, so the ring keeps this 70-degree lean while the
        // direction of the lean goes round.
        ring.transform.rotation = MathUtil.Euler(70f, 0f, 0f);
        Spin(ring, 60f);

        var tube = Shape(ctx, "Tube", HalfPipe(), Vector3.Zero, Color.White);
        // The null-forgiving operators hold because Shape adds a renderer and a material of the
        // object's own, so this glow affects the tube alone.
        tube.GetComponent<MeshRenderer>()!.material!.emission = 0.05f;

        // The water sits over the sand, so the sand and the floats show through it.
        Shape(ctx, "Float", Primitives.Torus(0.7f, 0.25f, 36, 16), new Vector3(-1.6f, 0.32f, -2.8f), Color.Hex("#FFB020"));
        Shape(ctx, "Buoy", Primitives.Sphere(0.45f, 24, 16), new Vector3(1.8f, 0.2f, -2.4f), Color.Hex("#FF3B3B"));
        var water = ctx.Create("Water");
        water.transform.position = new Vector3(0f, 0.3f, -2.6f);
        var waterMesh = Primitives.Plane(11f, 6f, 44, 24);
        // Waves rewrites this mesh every frame. The renderer and Waves must share the one
        // instance, or the movement would not be drawn. With waves of 0.08 about a height of 0.3,
        // the surface stays between 0.22 and 0.38, above the sand at 0.02.
        waterMesh.IsDynamic = true;
        var wr = water.AddComponent<MeshRenderer>();
        wr.mesh = waterMesh;
        wr.material = new Material("Water", new Color(0.1f, 0.78f, 0.82f, 0.55f)) { transparent = true, renderQueue = 3000 };
        water.AddComponent<Waves>().mesh = waterMesh;

        var label = ctx.Create("Label3D");
        label.transform.position = new Vector3(0f, 2.6f, 1.2f);
        var text3d = label.AddComponent<Component3DText>();
        text3d.text = "1 st";
        text3d.color = Color.Hex("#FFFFFF");
        text3d.characterSize = 0.55f;

        var comet = ctx.Create("Comet");
        // The ball is a child at local zero, so Orbit moves only the parent and the ball goes with
        // it.
        Shape(ctx, "CometBall", Primitives.Sphere(0.18f, 16, 10), Vector3.Zero, Color.Hex("#FFFFFF"), comet).GetComponent<MeshRenderer>()!.material!.emission = 0.6f;
        var orbit = comet.AddComponent<Orbit>();
        orbit.centre = new Vector3(0f, 2f, 1.2f);
        var trail = comet.AddComponent<TrailRenderer>();
        trail.time = 0.9f;
        trail.startWidth = 0.35f;
        trail.color = Color.Hex("#FFE14D");

        BuildWidgets(ctx);
    }

    private static void BuildWidgets(SceneBuildContext ctx)
    {
        var canvasObj = ctx.Create("Canvas");
        canvasObj.AddComponent<Canvas>();

        var title = Widget<TextLabel>(ctx, canvasObj, "Title", new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(1000f, 150f));
        title.text = "Quindle";
        title.fontSize = 120f;
        title.color = Color.White;

        var subtitle = Widget<TextLabel>(ctx, canvasObj, "Subtitle", new Vector2(0.5f, 0f), new Vector2(0f, 215f), new Vector2(1000f, 70f));
        subtitle.text = "Drawing showcase";
        subtitle.fontSize = 50f;
        subtitle.color = Color.Hex("#FFF3B0");

        var badge = Widget<Image>(ctx, canvasObj, "Badge", new Vector2(1f, 0f), new Vector2(-40f, 320f), new Vector2(190f, 190f));
        badge.sprite = new Sprite("Star", StarTexture(128));

        var clicks = Widget<TextLabel>(ctx, canvasObj, "Clicks", new Vector2(0.5f, 1f), new Vector2(0f, -600f), new Vector2(900f, 80f));
        clicks.text = "Clicks: 0";
        clicks.fontSize = 60f;

        var button = Widget<Button>(ctx, canvasObj, "TapButton", new Vector2(0.5f, 1f), new Vector2(0f, -420f), new Vector2(560f, 160f));
        button.color = Color.Hex("#2FBF5B");
        var caption = Widget<TextLabel>(ctx, button.gameObject, "Caption", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        caption.Rect.Stretch();
        caption.text = "Tap me";
        caption.fontSize = 68f;
        // Lets a tap on the letters reach the button underneath.
        caption.raycastTarget = false;
        // The listener captures this local, so the count lives as long as the listener and starts
        // at zero with each build.
        var count = 0;
        button.onClick.AddListener(() =>
        {
            count++;
            clicks.text = "Clicks: " + count.ToString(CultureInfo.InvariantCulture);
        });

        var slider = Widget<Slider>(ctx, canvasObj, "Volume", new Vector2(0.5f, 1f), new Vector2(0f, -320f), new Vector2(760f, 46f));
        slider.interactable = true;
        slider.showHandle = true;
        slider.value = 0.4f;
        slider.fillColor = Color.Hex("#FF9F1C");

        var field = Widget<InputField>(ctx, canvasObj, "NameField", new Vector2(0.5f, 1f), new Vector2(0f, -120f), new Vector2(760f, 130f));
        field.color = new Color(1f, 1f, 1f, 0.92f);
        field.placeholder = "Enter name...";
    }

    private static T Widget<T>(SceneBuildContext ctx, GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
        where T : Widget, new()
    {
        var o = ctx.Create(name, parent);
        o.AddComponent<WidgetRect>().Anchor(anchor, position, size);
        return o.AddComponent<T>();
    }

    /// <summary>
    /// The position is local: relative to the parent when one is given, otherwise the same as a
    /// world position.
    /// </summary>
    private static GameObject Shape(SceneBuildContext ctx, string name, Mesh mesh, Vector3 position, Color color, GameObject? parent = null)
    {
        var o = ctx.Create(name, parent);
        o.transform.localPosition = position;
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = new Material(name, color);
        return o;
    }

    private static void Spin(GameObject o, float degreesPerSecond) => o.AddComponent<Spinner>().degreesPerSecond = degreesPerSecond;

    /// <summary>An open-topped tube (240 degrees of a circle) along an S-curve behind the shapes, with stripes.</summary>
    private static Mesh HalfPipe()
    {
        // The vertex loops include their end values, giving 121 rings of 29 vertices, 3,509 in
        // all, with 120 by 28 quads between them.
        const int rings = 120;
        const int sides = 28;
        const float radius = 1.6f;
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var colors = new List<Color>();
        var tris = new List<int>();
        var inner = Color.Hex("#6EC8FF");
        var stripe = Color.Hex("#FFFFFF");
        var rim = Color.Hex("#E8F6FF");
        for (var i = 0; i <= rings; i++)
        {
            var t = i / (float)rings;
            var c = Centre(t);
            // A central difference along the path. Clamping makes it one-sided at t = 0 and t = 1,
            // so the end rings still get a direction.
            var tangent = Vector3.Normalize(Centre(MathF.Min(1f, t + 0.001f)) - Centre(MathF.Max(0f, t - 0.001f)));
            // x grows steadily along the path, so the tangent is never vertical and this cross
            // product cannot vanish.
            var side = Vector3.Normalize(Vector3.Cross(MathUtil.Up, tangent));
            var up = Vector3.Cross(tangent, side);
            for (var j = 0; j <= sides; j++)
            {
                // Angle 0 points down: j = 0 gives -120 degrees, j = 14 gives 0 and j = 28 gives
                // 120, which leaves the top 120 degrees open.
                var a = (-120f + (240f * j / sides)) * MathUtil.Deg2Rad;
                var outward = (-up * MathF.Cos(a)) + (side * MathF.Sin(a));
                verts.Add(c + (outward * radius));
                // Normals point towards the tube's axis, so the inside of the channel is the side
                // that is lit.
                normals.Add(-outward);
                uvs.Add(new Vector2(j / (float)sides, t * 8f));
                // The rim takes the two outermost vertices on each side. Further in, columns 3,
                // 10, 17 and 24 carry dashes: rings 0 to 5 white, 6 to 11 plain, 12 to 17 white,
                // and so on.
                colors.Add(j <= 1 || j >= sides - 1 ? rim : (i / 6) % 2 == 0 && j % 7 == 3 ? stripe : inner);
            }
        }

        for (var i = 0; i < rings; i++)
        {
            for (var j = 0; j < sides; j++)
            {
                // b is a's neighbour on the next ring, so the first quad becomes 0, 29, 30 and 0,
                // 30, 1. By the right-hand rule this order faces the axis, in agreement with the
                // normals; change both together.
                var a = (i * (sides + 1)) + j;
                var b = a + sides + 1;
                tris.AddRange(new[] { a, b, b + 1, a, b + 1, a + 1 });
            }
        }

        var mesh = new Mesh("HalfPipe")
        {
            vertices = verts.ToArray(),
            normals = normals.ToArray(),
            uv = uvs.ToArray(),
            colors = colors.ToArray(),
            triangles = tris.ToArray(),
        };
        mesh.MarkChanged();
        return mesh;

        // x runs from -9 to 9 and z from 16 to 10, while the height swings between 4.8 and 1.6. At
        // t = 0.75 the centre is as high as the radius, so the tube just touches the ground.
        static Vector3 Centre(float t) => new(-9f + (18f * t), 3.2f + (1.6f * MathF.Sin(t * MathF.Tau)), 13f + (3f * MathF.Cos(t * MathF.PI)));
    }

    /// <summary>A round gold badge with a star, drawn pixel by pixel.</summary>
    private static Texture StarTexture(int size)
    {
        var gold = Color.Hex("#FFC93C");
        var rim = Color.Hex("#E07A1F");
        var star = Color.Hex("#FFFFFF");
        return Texture.Paint(size, size, new StarPainter(size, gold, rim, star), "StarBadge");
    }

    private readonly struct StarPainter(int size, Color gold, Color rim, Color star) : IPixelPainter
    {
        public Color At(int x, int y)
        {
            // Measures from the pixel's centre and scales the badge to radius 1: with size 128, x
            // = 0 gives (0.5 - 64) / 64, about -0.992.
            var p = new Vector2(x + 0.5f - (size / 2f), y + 0.5f - (size / 2f)) / (size / 2f);
            var r = p.Length();
            if (r > 1f)
            {
                return Color.Clear;
            }

            var angle = MathF.Atan2(p.X, -p.Y);
            // A triangle wave with five periods round the circle, 1 at a star tip and 0 midway
            // between tips. C#'s % keeps the sign, hence the added 1 and second modulo: -36
            // degrees gives -0.5, then 0.5, then k = 0, just as +36 degrees does.
            var k = MathF.Abs((((angle / MathF.Tau * 5f) % 1f) + 1f) % 1f - 0.5f) * 2f;
            var starEdge = 0.28f + (0.34f * k);
            // The distance to the edge in pixels, clamped, so just the outermost pixel fades and
            // the outline looks smooth.
            var edgeAlpha = Math.Clamp((1f - r) * size / 2f, 0f, 1f);
            // The star reaches at most 0.28 + 0.34 = 0.62, so gold always separates it from the
            // rim at 0.86.
            var c = r > 0.86f ? rim : r < starEdge ? star : gold;
            return c.WithAlpha(edgeAlpha);
        }
    }

    /// <summary>Turns its object about the world's up axis.</summary>
    private sealed class Spinner : Component
    {
        public float degreesPerSecond = 45f;

        protected override void Update() =>
            transform.rotation = MathUtil.AngleAxis(degreesPerSecond * Host.Time.deltaTime, MathUtil.Up) * transform.rotation;
    }

    /// <summary>Circles a centre point with a little bob, so its trail shows.</summary>
    private sealed class Orbit : Component
    {
        public Vector3 centre;
        public float radius = 3.2f;
        public float speed = 1.6f;

        protected override void Update()
        {
            // Using absolute time avoids accumulated drift. A lap takes 2π / 1.6, about 3.9
            // seconds, on an ellipse of 3.2 by 1.92 with two bobs.
            var a = Host.Time.time * speed;
            transform.position = centre + new Vector3(MathF.Cos(a) * radius, 0.6f * MathF.Sin(a * 2f), MathF.Sin(a) * radius * 0.6f);
        }
    }

    /// <summary>Rolls gentle waves over a water grid.</summary>
    private sealed class Waves : Component
    {
        public Mesh? mesh;
        private Vector3[] _rest = Array.Empty<Vector3>();

        protected override void Start() => _rest = mesh is null ? _rest : (Vector3[])mesh.vertices.Clone();

        protected override void Update()
        {
            // Without a mesh at Start, _rest stays empty and the water is left flat; a mesh
            // swapped for one of another size is skipped too, as _rest would no longer match it.
            if (mesh is null || _rest.Length != mesh.vertices.Length)
            {
                return;
            }

            var t = Host.Time.time;
            // Both arrays are edited in place and not assigned back, so this relies on the mesh
            // handing out its own arrays; MarkChanged then announces the edit.
            var v = mesh.vertices;
            var n = mesh.normals;
            for (var i = 0; i < v.Length; i++)
            {
                var p = _rest[i];
                var ph = (p.X * 1.3f) + (p.Z * 0.8f) + (t * 2f);
                v[i] = new Vector3(p.X, 0.08f * MathF.Sin(ph), p.Z);
                var slope = 0.08f * MathF.Cos(ph);
                // The normal of a surface y = f(x, z) is (-df/dx, 1, -df/dz). The factors 1.3 and
                // 0.8 come from the phase above and must change with it.
                n[i] = Vector3.Normalize(new Vector3(-slope * 1.3f, 1f, -slope * 0.8f));
            }

            mesh.MarkChanged();
        }
    }
}
