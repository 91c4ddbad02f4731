using System.Numerics;
using Quindle.Platform.Assets;

namespace Quindle.Platform.Rendering;

/// <summary>
/// The shapes of <see cref="Primitives"/> for scenery and props that never change: each built once per process for
/// its arguments and shared, frozen, by every scene that asks for it, so a scene load builds no geometry it has built
/// before and the window uploads each shape once. A mesh that is bent or waved later comes from
/// <see cref="Primitives"/> instead.
/// </summary>
public static partial class SharedMeshes
{
    private static readonly SharedAssetCache<Key, Mesh> Meshes = new(256);

    private enum Shape
    {
        Box,
        Sphere,
        Capsule,
        Cylinder,
        Cone,
        Plane,
        Torus,
        RoundedBox,
    }

    public static Mesh Cube(float size = 1f) => Box(new Vector3(size));

    public static Mesh Box(Vector3 size) =>
        Get(new Key(Shape.Box, size.X, size.Y, size.Z), static k => Primitives.Box(new Vector3(k.F(0), k.F(1), k.F(2))));

    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16) =>
        Get(new Key(Shape.Sphere, radius, 0f, 0f, segments, rings), static k => Primitives.Sphere(k.F(0), k.I, k.J));

    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 24, int capRings = 8) =>
        Get(new Key(Shape.Capsule, radius, height, 0f, segments, capRings), static k => Primitives.Capsule(k.F(0), k.F(1), k.I, k.J));

    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 24) =>
        Get(new Key(Shape.Cylinder, radius, height, 0f, segments), static k => Primitives.Cylinder(k.F(0), k.F(1), k.I));

    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 24) =>
        Get(new Key(Shape.Cone, radius, height, 0f, segments), static k => Primitives.Cone(k.F(0), k.F(1), k.I));

    public static Mesh Plane(float width = 10f, float depth = 10f, int cellsX = 10, int cellsZ = 10) =>
        Get(new Key(Shape.Plane, width, depth, 0f, cellsX, cellsZ), static k => Primitives.Plane(k.F(0), k.F(1), k.I, k.J));

    public static Mesh Torus(float ringRadius = 1f, float tubeRadius = 0.3f, int ringSegments = 32, int tubeSegments = 16) =>
        Get(new Key(Shape.Torus, ringRadius, tubeRadius, 0f, ringSegments, tubeSegments), static k => Primitives.Torus(k.F(0), k.F(1), k.I, k.J));

    public static Mesh RoundedBox(Vector3 size, float radius = 0.1f, int roundSegments = 4) =>
        Get(new Key(Shape.RoundedBox, size.X, size.Y, size.Z, roundSegments, 0, radius), static k => Primitives.RoundedBox(new Vector3(k.F(0), k.F(1), k.F(2)), k.F(3), k.I));

    private static Mesh Get(Key key, Func<Key, Mesh> build)
    {
        var mesh = Meshes.GetOrAdd(key, build, static (k, b) => b(k).Freeze());
        Remember(mesh, key);
        return mesh;
    }

    /// <summary>
    /// A shape and its arguments; numbers are kept as their bits, so equal keys build identical meshes. The shape is
    /// kept as its number too: a record compares an enum member through the framework's enum comparer, which is made
    /// by reflection and compiled at run time, inside the first scene load.
    /// </summary>
    private sealed record Key(int KindNumber, int A, int B, int C, int D, int I, int J)
    {
        public Key(Shape kind, float a, float b, float c, int i = 0, int j = 0, float d = 0f)
            : this((int)kind, Bits(a), Bits(b), Bits(c), Bits(d), i, j)
        {
        }

        public Shape Kind => (Shape)KindNumber;

        public float F(int index) => BitConverter.Int32BitsToSingle(index switch { 0 => A, 1 => B, 2 => C, _ => D });

        private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);
    }
}
