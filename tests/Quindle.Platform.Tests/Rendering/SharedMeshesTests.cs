/*
 * Checks that SharedMeshes hands out one frozen mesh for equal arguments and separate meshes for
 * differing ones. A theory runs once per shape name in Shapes, and Shared and Fresh turn that name
 * into the same arguments, the first for the sharing calls and the second for Primitives. The new
 * mesh is the yardstick for the shared one's contents, so the two switches must change together.
 */
using System.Numerics;
using Quindle.Platform.Rendering;

namespace Quindle.Platform.Tests.Rendering;

public class SharedMeshesTests
{
    public static TheoryData<string> Shapes => new() { "Cube", "Box", "Sphere", "Capsule", "Cylinder", "Cone", "Plane", "Torus", "RoundedBox" };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Equal_arguments_share_one_frozen_mesh_identical_to_a_new_one(string shape)
    {
        var shared = Shared(shape, 1f);
        // The second call builds its arguments again from scratch, so sharing has to go by their
        // values.
        Assert.Same(shared, Shared(shape, 1f));
        Assert.True(shared.IsFrozen);

        var fresh = Fresh(shape, 1f);
        // The mesh arrays are compared element by element and in order, so a shared mesh with the
        // same look but another vertex order fails.
        Assert.Equal(fresh.name, shared.name);
        Assert.Equal(fresh.vertices, shared.vertices);
        Assert.Equal(fresh.normals, shared.normals);
        Assert.Equal(fresh.uv, shared.uv);
        Assert.Equal(fresh.triangles, shared.triangles);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Any_argument_that_differs_gives_another_mesh(string shape)
    {
        Assert.NotSame(Shared(shape, 1f), Shared(shape, 1.5f));
        // Size stays at 1 while the count goes from 6 to 7: the cube's side becomes 1 + 7 - 6 = 2,
        // and the rounded box gets 3 instead of 2.
        Assert.NotSame(Shared(shape, 1f), Shared(shape, 1f, segments: 7));
    }

    [Fact]
    public void Positive_and_negative_zero_are_different_arguments()
    {
        // 0f == -0f holds for floats, so a lookup that compared sides with plain equality would
        // return the same box twice.
        Assert.NotSame(SharedMeshes.Box(new Vector3(1f, 0f, 1f)), SharedMeshes.Box(new Vector3(1f, -0f, 1f)));
    }

    // The size argument scales the shape's first length; the segment count goes where the shape has one (the cube
    // and box have none, so they vary one side instead).
    private static Mesh Shared(string shape, float size, int segments = 6) => shape switch
    {
        "Cube" => SharedMeshes.Cube(size + segments - 6),
        "Box" => SharedMeshes.Box(new Vector3(size, 0.5f, segments)),
        "Sphere" => SharedMeshes.Sphere(size, segments, 4),
        "Capsule" => SharedMeshes.Capsule(size * 0.25f, 2f, segments, 3),
        "Cylinder" => SharedMeshes.Cylinder(size, 2f, segments),
        "Cone" => SharedMeshes.Cone(size, 1f, segments),
        "Plane" => SharedMeshes.Plane(size, 3f, segments, 2),
        "Torus" => SharedMeshes.Torus(size, 0.3f, segments, 4),
        _ => SharedMeshes.RoundedBox(new Vector3(size, 1f, 1.5f), 0.2f, segments - 4),
    };

    private static Mesh Fresh(string shape, float size, int segments = 6) => shape switch
    {
        "Cube" => Primitives.Cube(size + segments - 6),
        "Box" => Primitives.Box(new Vector3(size, 0.5f, segments)),
        "Sphere" => Primitives.Sphere(size, segments, 4),
        "Capsule" => Primitives.Capsule(size * 0.25f, 2f, segments, 3),
        "Cylinder" => Primitives.Cylinder(size, 2f, segments),
        "Cone" => Primitives.Cone(size, 1f, segments),
        "Plane" => Primitives.Plane(size, 3f, segments, 2),
        "Torus" => Primitives.Torus(size, 0.3f, segments, 4),
        _ => Primitives.RoundedBox(new Vector3(size, 1f, 1.5f), 0.2f, segments - 4),
    };
}
