/*
 * Builds the pieces of a water scene; a caller picks the ones it needs, as no method relies on
 * another having run. Basin generates its mesh: it lays rings of vertices from the centre
 * outwards, joins neighbouring rings into triangles and has SmoothNormals derive the lighting
 * normals. Crate and Buoy float as rigid bodies pushed by Buoyancy, whereas FloatRing has no body
 * and leaves its motion to Boyant. The tree meshes are kept in static fields and shared between
 * trees.
 */
using System.Numerics;
using Quindle.Game.Floating;
using Quindle.Game.SceneBuilding;
using Quindle.Platform;
using Quindle.Platform.Mathx;
using Quindle.Platform.Physics;
using Quindle.Platform.Rendering;
using Quindle.Platform.Scenes;
using Quindle.Platform.Water;

namespace Quindle.Game.Boat;

/// <summary>What the lake and the floating demos are made of: water, shores, trees and things that float.</summary>
public static class LakeProps
{
    private static readonly Color Sand = Color.Hex("#EBD59B");
    private static readonly Color Grass = Color.Hex("#7CCB5B");

    /// <summary>The scene's water surface, drawn translucent turquoise.</summary>
    public static WaterSurface Water(GameHost host, float size, int resolution, float waveHeight, float waveLength, float choppyScale, Vector2 wind)
    {
        var o = host.CreateObject("Water");
        var w = o.AddComponent<WaterSurface>();
        w.size = size;
        w.resolution = resolution;
        w.waveHeight = waveHeight;
        w.waveLength = waveLength;
        w.choppyScale = choppyScale;
        w.windX = wind.X;
        // The wind is a ground-plane vector, so its Y component is the world's Z.
        w.windZ = wind.Y;
        w.color = new Color(0.1f, 0.76f, 0.8f, 0.6f);
        return w;
    }

    public static void Sky(GameHost host) => Daylight.Sky(host, Color.Hex("#4FB3F2"), Color.Hex("#E4F1FC"), 90f, 260f);

    public static void Sun(GameHost host) => Daylight.Sun(host, 50f, -35f, Color.Hex("#FFF6E8"), 0.5f);

    /// <summary>
    /// A round basin: a sandy bed under the water that rises into a beach at <paramref name="innerRadius"/> and
    /// flattens into grass out to <paramref name="outerRadius"/>.
    /// </summary>
    public static GameObject Basin(GameHost host, float innerRadius, float outerRadius, float depth)
    {
        const int segments = 72;
        // Radii, heights and colours are read by the same ring index, so the three arrays must
        // keep equal lengths. The radii must also rise: an innerRadius of 40 needs an outerRadius
        // above 54, or the last ring folds back over the grass.
        float[] radii = [0f, innerRadius * 0.5f, innerRadius * 0.85f, innerRadius, innerRadius + 3f, innerRadius + 6f, innerRadius + 14f, outerRadius];
        // The ground crosses height 0 between the fourth and fifth rings. With a depth of 4 it
        // climbs from -1.2 to 0.7 there, which puts the waterline about 1.9 beyond innerRadius
        // before the wobble.
        float[] heights = [-depth, -depth, -depth * 0.8f, -depth * 0.3f, 0.7f, 1.2f, 1.5f, 1.9f];
        Color[] colours = [Sand.Scale(0.85f), Sand.Scale(0.9f), Sand, Sand, Sand, Grass, Grass, Grass.Scale(0.9f)];
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Color>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        for (var ring = 0; ring < radii.Length; ring++)
        {
            // Runs one step past the last segment, giving 73 vertices per ring. The first and last
            // share a position but carry u = 0 and u = 1, so the texture coordinates do not run
            // backwards across the seam.
            for (var s = 0; s <= segments; s++)
            {
                var a = s / (float)segments * MathF.Tau;
                // A little wobble so the shore does not look drawn with compasses.
                var wobble = ring >= 3 ? 1f + (0.05f * MathF.Sin(a * 3f)) + (0.03f * MathF.Sin((a * 7f) + 1f)) : 1f;
                // The wobble stays within 0.92 to 1.08, so the shore ring cannot cross the
                // unwobbled ring at 0.85 of innerRadius. Its sines use whole multiples of the
                // angle, so the ring meets itself at a full turn.
                var r = radii[ring] * wobble;
                verts.Add(new Vector3(MathF.Cos(a) * r, heights[ring], MathF.Sin(a) * r));
                colors.Add(colours[ring]);
                uvs.Add(new Vector2(s / (float)segments, ring / (float)(radii.Length - 1)));
                normals.Add(MathUtil.Up);
            }
        }

        var row = segments + 1;
        for (var ring = 0; ring < radii.Length - 1; ring++)
        {
            for (var s = 0; s < segments; s++)
            {
                // Here a is a vertex on the inner ring and b the one straight outwards from it;
                // adding 1 steps round the ring. With rows of 73, ring 1 and s = 2 give a = 75 and
                // b = 148.
                var a = (ring * row) + s;
                var b = a + row;
                // Clockwise seen from above, the renderer's front.
                tris.AddRange([a, b, a + 1, a + 1, b, b + 1]);
            }
        }

        var mesh = new Mesh("Basin")
        {
            vertices = verts.ToArray(),
            normals = SmoothNormals(verts, tris),
            colors = colors.ToArray(),
            uv = uvs.ToArray(),
            triangles = tris.ToArray(),
        };
        mesh.MarkChanged();
        return SceneKit.Prop(host, "Basin", null, mesh, new Material("Basin", Color.White), Vector3.Zero);
    }

    /// <summary>
    /// Sums the face normals around each vertex and normalises the result, which shades the slopes
    /// smoothly. It expects three indices per triangle and a surface without overhangs.
    /// </summary>
    private static Vector3[] SmoothNormals(List<Vector3> verts, List<int> tris)
    {
        var n = new Vector3[verts.Count];
        for (var i = 0; i < tris.Count; i += 3)
        {
            var a = verts[tris[i]];
            var b = verts[tris[i + 1]];
            var c = verts[tris[i + 2]];
            // Left unnormalised on purpose: its length is twice the triangle's area, so large
            // faces count for more in the sum.
            var face = Vector3.Cross(b - a, c - a);
            n[tris[i]] += face;
            n[tris[i + 1]] += face;
            n[tris[i + 2]] += face;
        }

        for (var i = 0; i < n.Length; i++)
        {
            // The basin's winding makes these cross products point down, as edges along +X and +Z
            // give (0, -1, 0), so they are flipped to face the sky.
            var up = n[i].Y < 0f ? -n[i] : n[i];
            // Normalising a zero sum would give NaN. This happens at the first vertex of the
            // centre ring: its only triangle has two corners at the centre and therefore no area.
            n[i] = up.LengthSquared() > 1e-10f ? Vector3.Normalize(up) : MathUtil.Up;
        }

        return n;
    }

    /// <summary>
    /// Created by the first Tree call and reused afterwards, with size left to each root's scale.
    /// Changing one of these meshes would change the trees that share it.
    /// </summary>
    private static Mesh? _trunk;
    private static Mesh? _crown;
    private static Mesh? _cone;

    /// <summary>
    /// The position is the foot of the trunk: the trunk is 2.4 tall and raised by half of that. The
    /// round crown starts at 1.8, below the trunk's top, so no gap shows at any scale.
    /// </summary>
    public static GameObject Tree(GameHost host, Vector3 at, float scale, bool pine)
    {
        _trunk ??= Primitives.Cylinder(0.25f, 2.4f, 10);
        _crown ??= Primitives.Sphere(1.4f, 14, 10);
        _cone ??= Primitives.Cone(1.3f, 3.2f, 14);
        var root = host.CreateObject("Tree");
        root.transform.position = at;
        root.transform.localScale = new Vector3(scale);
        SceneKit.Prop(host, "Trunk", root, _trunk, new Material("Bark", Color.Hex("#9B6B43")), new Vector3(0f, 1.2f, 0f));
        SceneKit.Prop(host, "Crown", root, pine ? _cone : _crown, new Material("Leaves", pine ? Color.Hex("#2E9E57") : Color.Hex("#49B85A")), new Vector3(0f, pine ? 3.6f : 3.2f, 0f));
        return root;
    }

    /// <summary>A crate that floats by buoyancy and drifts with the wind and the waves.</summary>
    public static Buoyancy Crate(GameHost host, string name, Vector3 at, float size, Color color, float yaw)
    {
        var o = host.CreateObject(name);
        o.transform.position = at;
        o.transform.rotation = MathUtil.Euler(0f, yaw, 0f);
        var body = o.AddComponent<Rigidbody>();
        body.mass = 1f;
        body.drag = 0.6f;
        body.angularDrag = 1.5f;
        o.AddComponent<BoxCollider>().size = new Vector3(size);
        SceneKit.Prop(host, "Box", o, Primitives.RoundedBox(new Vector3(size), size * 0.12f, 3), new Material(name, color), Vector3.Zero);
        // Slightly wider than the box, by 0.01 on each side for a size of 1, so the band shows
        // outside its faces.
        SceneKit.Prop(host, "Band", o, Primitives.Box(new Vector3(size * 1.02f, size * 0.18f, size * 1.02f)), new Material("Band", color.Scale(0.7f)), Vector3.Zero);
        var b = o.AddComponent<Buoyancy>();
        b.usePhysicsStep = true;
        b.magnitude = 10f;
        b.dampCoeff = 2f;
        b.CenterOfMassOffset = -0.2f;
        // Scales with the crate, unlike the other settings: a size of 2 gives -0.2.
        b.ypos = -0.1f * size;
        b.WindAffectsPosition = true;
        b.WindFactor = 0.03f;
        b.ChoppynessAffectsPosition = true;
        b.ChoppynessFactor = 0.2f;
        return b;
    }

    /// <summary>A red or white marker buoy moored to the lake bed.</summary>
    public static Buoyancy Buoy(GameHost host, string name, Vector3 at, bool red)
    {
        var o = host.CreateObject(name);
        o.transform.position = at;
        var body = o.AddComponent<Rigidbody>();
        body.mass = 1f;
        body.drag = 0.8f;
        body.angularDrag = 2f;
        o.AddComponent<BoxCollider>().size = new Vector3(0.9f, 1.2f, 0.9f);
        var main = new Material(name, red ? Color.Hex("#FF3B3B") : Color.Hex("#FFFFFF"));
        var stripe = new Material("Stripe", red ? Color.Hex("#FFFFFF") : Color.Hex("#FF3B3B"));
        SceneKit.Prop(host, "Ball", o, Primitives.Sphere(0.5f, 18, 12), main, Vector3.Zero);
        SceneKit.Prop(host, "Stripe", o, Primitives.Cylinder(0.52f, 0.18f, 18), stripe, Vector3.Zero);
        SceneKit.Prop(host, "Mast", o, Primitives.Cylinder(0.06f, 0.9f, 8), new Material("Mast", Color.Hex("#404A55")), new Vector3(0f, 0.8f, 0f));
        var lamp = SceneKit.Prop(host, "Lamp", o, Primitives.Sphere(0.12f, 10, 6), new Material("Lamp", Color.Hex("#FFE14D")), new Vector3(0f, 1.3f, 0f));
        // Relies on Prop having attached a MeshRenderer with a material; if either were missing
        // this would throw.
        lamp.GetComponent<MeshRenderer>()!.material!.emission = 0.8f;
        var b = o.AddComponent<Buoyancy>();
        b.usePhysicsStep = true;
        b.moreAccurate = true;
        b.magnitude = 12f;
        b.dampCoeff = 2f;
        b.CenterOfMassOffset = -0.4f;
        b.ChoppynessAffectsPosition = true;
        var m = o.AddComponent<Mooring>();
        // Mooring measures from here in the ground plane and leaves bobbing alone. At 1.6 away,
        // with 0.6 slack and a stiffness of 1.5, it pulls back with an acceleration of 1.5.
        m.anchor = at;
        return b;
    }

    /// <summary>A swim ring that sits on the water kinematically.</summary>
    public static Boyant FloatRing(GameHost host, string name, Vector3 at, Color color)
    {
        // Gets no Rigidbody, so adding a Mooring or LakeBounds would have no effect: both return
        // early without one.
        var o = host.CreateObject(name);
        o.transform.position = at;
        SceneKit.Prop(host, "Ring", o, Primitives.Torus(0.6f, 0.22f, 24, 12), new Material(name, color), Vector3.Zero);
        var f = o.AddComponent<Boyant>();
        f.buoyancy = 0.05f;
        return f;
    }
}
