/*
 * Builds the static scenery in one pass: sky and sun, ground, fourteen hills, the river strip and
 * seventy trees. Everything but the sky and sun hangs under one "Valley" object. RiverX is the
 * single source of the river's course, used both to shape the water mesh and to move trees off it.
 * A seeded random generator feeds the hills first and the trees after, so the order of the draws
 * decides the layout.
 */
using System.Numerics;
using Quindle.Game.SceneBuilding;
using Quindle.Platform;
using Quindle.Platform.Mathx;
using Quindle.Platform.Rendering;

namespace Quindle.Game.Zipline;

/// <summary>The valley under the cables: grass, hills on both sides, a winding river, trees; sky and sun.</summary>
internal static class ZiplineWorld
{
    public static void Build(GameHost host)
    {
        Daylight.Sky(host, Color.Hex("#4FB0EE"), Color.Hex("#E4F2FF"), 300f, 1500f);
        Daylight.Sun(host, 52f, -30f, Color.Hex("#FFF6E5"), 0.6f, 1.05f);

        var world = host.CreateObject("Valley");
        var grass = new Material("valley-grass", Color.Hex("#7CCB5B"));
        var hill = new Material("hill", Color.Hex("#5DAE4A"));
        var rock = new Material("rock", Color.Hex("#A8A29A"));
        SceneKit.Prop(host, "Ground", world, SharedMeshes.Plane(3000, 3000, 2, 2), grass, new Vector3(0, 0, 500));
        // The fixed seed repeats the same valley on each run; adding or removing a draw shifts
        // whatever is placed after it.
        var rng = new Random(4711);
        var sphere = SharedMeshes.Sphere(1f, 16, 10);
        for (var i = 0; i < 14; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            // Integer division puts hills in pairs, one per side: i = 0 and 1 both get z = -100, i
            // = 2 and 3 get 90, and the last pair gets 1040.
            var z = -100f + (i / 2 * 190f);
            var at = new Vector3(side * (150f + rng.Next(0, 60)), -10f, z);
            SceneKit.Prop(host, "Hill" + i, world, sphere, i % 4 == 1 ? rock : hill, at, null, new Vector3(90f + rng.Next(0, 50), 45f + rng.Next(0, 45), 120f + rng.Next(0, 60)));
        }

        River(host, world);

        var trunk = new Material("trunk", Color.Hex("#8A5A32"));
        var leaves = new Material("leaves", Color.Hex("#2E9A44"));
        var leavesLight = new Material("leaves-light", Color.Hex("#49B85A"));
        var trunkMesh = SharedMeshes.Cylinder(0.5f, 1f, 6);
        var crown = SharedMeshes.Cone(1f, 1f, 8);
        for (var i = 0; i < 70; i++)
        {
            var z = -60f + (float)(rng.NextDouble() * 1300.0);
            var x = (float)((rng.NextDouble() * 2.0) - 1.0) * 110f;
            // Keeps trees off the river and the middle lane. At z = 0 the river's centre is x =
            // 32, so a tree at 20 is only 12 away and moves to 50.
            if (MathF.Abs(x - RiverX(z)) < 14f || MathF.Abs(x) < 9f)
            {
                x += 30f;
            }

            var h = 6f + ((float)rng.NextDouble() * 7f);
            var tree = host.CreateObject("Tree" + i, world);
            tree.transform.position = new Vector3(x, 0f, z);
            SceneKit.Prop(host, "Trunk", tree, trunkMesh, trunk, new Vector3(0, h * 0.2f, 0), null, new Vector3(0.8f, h * 0.4f, 0.8f));
            SceneKit.Prop(host, "Crown", tree, crown, i % 3 == 0 ? leavesLight : leaves, new Vector3(0, h * 0.65f, 0), null, new Vector3(h * 0.35f, h * 0.8f, h * 0.35f));
        }
    }

    /// <summary>
    /// Centre of the river at depth z; it swings between x = 14 and x = 50.
    /// </summary>
    public static float RiverX(float z) => 32f + (18f * MathF.Sin(z / 110f));

    private static void River(GameHost host, Quindle.Platform.Scenes.GameObject parent)
    {
        const int steps = 120;
        const float width = 11f;
        var verts = new Vector3[(steps + 1) * 2];
        var normals = new Vector3[verts.Length];
        var uv = new Vector2[verts.Length];
        var tris = new int[steps * 6];
        // One more row than steps, since 120 segments need 121 pairs of bank vertices; z runs from
        // -200 to 1400.
        for (var i = 0; i <= steps; i++)
        {
            var z = -200f + (i * 1600f / steps);
            var x = RiverX(z);
            verts[i * 2] = new Vector3(x - (width / 2f), 0.15f, z);
            verts[(i * 2) + 1] = new Vector3(x + (width / 2f), 0.15f, z);
            normals[i * 2] = normals[(i * 2) + 1] = MathUtil.Up;
            uv[i * 2] = new Vector2(0, i);
            uv[(i * 2) + 1] = new Vector2(1, i);
            // The last row has no row after it to join. For i = 0 the two triangles are 0, 2, 1
            // and 1, 2, 3, which share an edge and the same winding.
            if (i < steps)
            {
                var b = i * 2;
                var t = i * 6;
                tris[t] = b;
                tris[t + 1] = b + 2;
                tris[t + 2] = b + 1;
                tris[t + 3] = b + 1;
                tris[t + 4] = b + 2;
                tris[t + 5] = b + 3;
            }
        }

        var mesh = new Mesh("river") { vertices = verts, normals = normals, uv = uv, triangles = tris };
        var water = new Material("river", Color.Hex("#2CC5D8").WithAlpha(0.9f)) { transparent = true, renderQueue = 2900, doubleSided = true };
        SceneKit.Prop(host, "River", parent, mesh, water, Vector3.Zero);
    }
}
