using System.Runtime.CompilerServices;

namespace Quindle.Platform.Rendering;

/// <summary>
/// Coarser copies of the round shared shapes, for drawing them small: the same shape with about half the segments
/// round each curve, and how far its flat facets stray from the true curve, so a renderer can pick the coarsest copy
/// whose difference stays under a pixel at the size it draws it.
/// </summary>
public static partial class SharedMeshes
{
    private static readonly ConditionalWeakTable<Mesh, Key> Keys = new();

    /// <summary>The same shape with about half the segments, or null when it has none coarser (or is not a shared shape).</summary>
    public static Mesh? Coarser(Mesh mesh)
    {
        if (!Keys.TryGetValue(mesh, out var k))
        {
            return null;
        }

        return k.Kind switch
        {
            Shape.Sphere when k.I > 3 || k.J > 2 => Sphere(k.F(0), Half(k.I, 3), Half(k.J, 2)),
            Shape.Capsule when k.I > 3 || k.J > 2 => Capsule(k.F(0), k.F(1), Half(k.I, 3), Half(k.J, 2)),
            Shape.Cylinder when k.I > 3 => Cylinder(k.F(0), k.F(1), Half(k.I, 3)),
            Shape.Cone when k.I > 3 => Cone(k.F(0), k.F(1), Half(k.I, 3)),
            Shape.Torus when k.I > 3 || k.J > 3 => Torus(k.F(0), k.F(1), Half(k.I, 3), Half(k.J, 3)),
            _ => null,
        };
    }

    /// <summary>
    /// How far, in the mesh's units, its facets fall inside the true curve at most (the sagitta of its widest
    /// segment); 0 for flat-sided shapes and meshes that are not shared shapes.
    /// </summary>
    public static float CurveError(Mesh mesh)
    {
        if (!Keys.TryGetValue(mesh, out var k))
        {
            return 0f;
        }

        return k.Kind switch
        {
            // A sphere's rings each span a 180 / rings degree arc of a meridian; a capsule's caps a 90 / capRings one.
            Shape.Sphere => MathF.Max(Sagitta(k.F(0), k.I), Sagitta(k.F(0), 2 * k.J)),
            Shape.Capsule => MathF.Max(Sagitta(k.F(0), k.I), Sagitta(k.F(0), 4 * k.J)),
            Shape.Cylinder or Shape.Cone => Sagitta(k.F(0), k.I),
            Shape.Torus => MathF.Max(Sagitta(k.F(0) + k.F(1), k.I), Sagitta(k.F(1), k.J)),
            _ => 0f,
        };
    }

    private static void Remember(Mesh mesh, Key key) => Keys.AddOrUpdate(mesh, key);

    private static int Half(int segments, int least) => Math.Max(least, segments / 2);

    /// <summary>The gap between a circle of <paramref name="radius"/> and a regular polygon of <paramref name="segments"/> sides in it.</summary>
    private static float Sagitta(float radius, int segments) => radius * (1f - MathF.Cos(MathF.PI / Math.Max(3, segments)));
}
