/*
 * Places static scenery as props on the host and keeps no state between calls. BuildEnvironment
 * needs just the design, while BuildSupports and BuildPool sample the track spline, so the track
 * must be built before they run. The methods share Y = 0 as ground level: the island's top, the
 * feet of towers and palms, and the pool's base sit there. Random placement is seeded from the
 * level number, so a level repeats its layout.
 */
using System.Numerics;
using Quindle.Game.SceneBuilding;
using Quindle.Platform;
using Quindle.Platform.Mathx;
using Quindle.Platform.Rendering;
using Quindle.Platform.Scenes;
using Quindle.Platform.Splines;

namespace Quindle.Game.Slide;

/// <summary>
/// The scenery of a slide level: the island and sea far below, the towers that hold the slide up, palms, the
/// landing pool after the end of the slide, and the light and sky.
/// </summary>
internal static class SlideWorld
{
    /// <summary>Surface height of the landing pool; a finished rider comes to rest at or below it.</summary>
    public const float PoolSurface = 17f;

    public static void BuildEnvironment(GameHost host, TrackDesign design)
    {
        Daylight.Sky(host, Color.Hex("#4FB0EE"), Color.Hex("#E4F2FF"), 350f, 1800f);
        Daylight.Sun(host, 50f, -35f, Color.Hex("#FFF6E5"), 0.62f, 1.05f);

        var ground = new Material("ground", design.Ground);
        var sea = new Material("sea", Color.Hex("#2CC5D8").WithAlpha(0.92f)) { transparent = true, renderQueue = 2900 };
        var grass = new Material("grass", Color.Hex("#7CCB5B"));
        SceneKit.Prop(host, "Sea", null, SharedMeshes.Plane(4000, 4000, 4, 4), sea, new Vector3(0, -0.5f, 0));
        // The cylinder is centred on its origin, so a thickness of 1.2 at -0.6 puts the top at 0,
        // half a unit above the sea.
        SceneKit.Prop(host, "Island", null, SharedMeshes.Cylinder(1, 1, 48), ground, new Vector3(0, -0.6f, 0), null, new Vector3(900, 1.2f, 900));
        // The order of draws is part of the layout: an extra rng call shifts the values that later
        // patches receive.
        var rng = new Random(design.Level * 7919);
        for (var i = 0; i < 14; i++)
        {
            // At 0.05 a patch 0.2 thick spans -0.05 to 0.15, so its top clears the island's
            // surface instead of coinciding with it.
            var p = new Vector3(rng.Next(-500, 500), 0.05f, rng.Next(-300, 800));
            SceneKit.Prop(host, "Grass" + i, null, SharedMeshes.Cylinder(1, 1, 24), grass, p, null, new Vector3(rng.Next(30, 90), 0.2f, rng.Next(30, 90)));
        }
    }

    public static void BuildSupports(GameHost host, TrackSpline track, TrackDesign design)
    {
        var pillar = new Material("pillar", Color.Hex("#F4F4F4"));
        var cap = new Material("cap", design.Accent);
        var mesh = SharedMeshes.Cylinder(0.5f, 1f, 12);
        var group = host.CreateObject("Towers");
        // Rounds down, and the loop skips both ends: a track of 600 gives 10, so towers 1 to 9
        // stand 60 apart. Below 110 there are none.
        var count = (int)(track.Length / 55f);
        for (var i = 1; i < count; i++)
        {
            var tf = i / (float)count;
            var p = track.Interpolate(tf);
            // Stop short of the tube's underside (radius 3), so the cap never pokes through the slide's floor.
            var height = p.Y - 3.9f;
            // Where the track runs lower than 5.9 the pillar would be a stump, so that tower is
            // left out and its number stays unused.
            if (height < 2f)
            {
                continue;
            }

            SceneKit.Prop(host, "Tower" + i, group, mesh, pillar, new Vector3(p.X, height / 2f, p.Z), null, new Vector3(1.6f, height, 1.6f));
            // The cap is centred on the pillar's top and reaches 0.3 above it, to 3.6 below the
            // centre line.
            SceneKit.Prop(host, "TowerCap" + i, group, mesh, cap, new Vector3(p.X, height, p.Z), null, new Vector3(3.2f, 0.6f, 3.2f));
        }

        var trunk = new Material("trunk", Color.Hex("#A0703C"));
        var leaves = new Material("leaves", Color.Hex("#35B24A"));
        var trunkMesh = SharedMeshes.Cylinder(0.5f, 1f, 8);
        var leafMesh = SharedMeshes.Sphere(1f, 10, 6);
        var rng = new Random(design.Level * 104729);
        for (var i = 0; i < 24; i++)
        {
            var tf = (float)rng.NextDouble();
            var p = track.Interpolate(tf);
            // Shifts the palm by up to 60 units on X and on Z, independent of the track's
            // direction.
            var side = new Vector3((float)(rng.NextDouble() - 0.5), 0, (float)(rng.NextDouble() - 0.5)) * 120f;
            var at = new Vector3(p.X + side.X, 0, p.Z + side.Z);
            var h = 8f + ((float)rng.NextDouble() * 8f);
            var palm = host.CreateObject("Palm" + i, group);
            palm.transform.position = at;
            SceneKit.Prop(host, "Trunk", palm, trunkMesh, trunk, new Vector3(0, h / 2f, 0), null, new Vector3(0.9f, h, 0.9f));
            SceneKit.Prop(host, "Leaves", palm, leafMesh, leaves, new Vector3(0, h, 0), null, new Vector3(4.5f, 1.2f, 4.5f));
        }
    }

    /// <summary>The pool a finished rider lands in, a little beyond the end of the slide.</summary>
    public static Vector3 BuildPool(GameHost host, TrackSpline track)
    {
        var end = track.Interpolate(1f);
        var dir = track.GetTangent(1f);
        // Flattened so the 17 units below are measured horizontally; a vertical tangent leaves
        // zero length, which cannot be normalized, hence the +Z fallback.
        dir.Y = 0;
        dir = dir.LengthSquared() > 0 ? Vector3.Normalize(dir) : Vector3.UnitZ;
        var centre = new Vector3(end.X, 0, end.Z) + (dir * 17f);
        var wall = new Material("pool-wall", Color.Hex("#EAF6FF"));
        var rim = new Material("pool-rim", Color.Hex("#FF7A59"));
        var water = new Material("pool-water", Color.Hex("#2FD3E0").WithAlpha(0.75f)) { transparent = true, renderQueue = 3000 };
        var ring = new Material("pool-ring", Color.Hex("#FFD23F"));
        var pool = host.CreateObject("Pool");
        pool.transform.position = centre;
        SceneKit.Prop(host, "Basin", pool, SharedMeshes.Cylinder(1, 1, 40), wall, new Vector3(0, (PoolSurface - 0.5f) / 2f, 0), null, new Vector3(38, PoolSurface - 0.5f, 38));
        // The basin ends at 16.5 and this 0.5 slab fills the rest, so the water's top is exactly
        // PoolSurface.
        SceneKit.Prop(host, "Water", pool, SharedMeshes.Cylinder(1, 1, 40), water, new Vector3(0, PoolSurface - 0.25f, 0), null, new Vector3(36, 0.5f, 36));
        SceneKit.Prop(host, "Rim", pool, SharedMeshes.Torus(19f, 0.8f, 40, 8), rim, new Vector3(0, PoolSurface, 0));
        for (var i = 0; i < 5; i++)
        {
            // Steps of 1.3 radians take five rings to 5.2, just short of a full turn (about 6.28),
            // so they spread round without overlapping.
            var a = i * 1.3f;
            SceneKit.Prop(host, "FloatRing" + i, pool, SharedMeshes.Torus(1.1f, 0.35f, 16, 8), ring, new Vector3(MathF.Cos(a) * 11f, PoolSurface + 0.1f, MathF.Sin(a) * 11f));
        }

        // The returned point is at ground level, not at the water's surface.
        return centre;
    }
}
