using System.Numerics;
using Quindle.Desktop.Rendering;
using Quindle.Platform.Rendering;

namespace Quindle.Desktop.Tests;

public sealed class MeshLodTests
{
    public static TheoryData<string> Shapes => new() { "sphere", "capsule", "torus" };

    private static Mesh Make(string shape) => shape switch
    {
        "sphere" => Primitives.Sphere(0.5f, 24, 16),
        "capsule" => Primitives.Capsule(0.45f, 1.7f, 16, 7),
        _ => Primitives.Torus(0.8f, 0.25f, 32, 12),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_coarse_copy_has_far_fewer_triangles_and_stays_inside_the_original(string shape)
    {
        var mesh = Make(shape);
        var far = MeshLod.Build(mesh);

        Assert.NotNull(far);
        Assert.True(far.TriangleCount * 3 <= mesh.TriangleCount * 2, $"{far.TriangleCount} of {mesh.TriangleCount} triangles");
        Assert.True(far.TriangleCount >= 8);
        Assert.All(far.triangles, i => Assert.InRange(i, 0, far.vertices.Length - 1));
        var (min, max) = mesh.Bounds();
        var slack = new Vector3(1e-4f);
        Assert.All(far.vertices, v => Assert.True(v == Vector3.Clamp(v, min - slack, max + slack), $"{v} outside the original's bounds"));
        Assert.Equal(far.vertices.Length, far.normals.Length);
        Assert.Equal(far.vertices.Length, far.colors!.Length);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_coarse_copy_keeps_the_winding_so_culling_keeps_the_same_faces(string shape)
    {
        var mesh = Make(shape);
        var far = MeshLod.Build(mesh)!;

        // Every triangle of these closed shapes faces outward; merging vertices must not turn any of them round,
        // or back-face culling would show the far side instead.
        // The way most of the original's triangles turn (a few at the poles are slivers with no clear turn).
        var convention = Enumerable.Range(0, mesh.TriangleCount).Count(i => TurnsWithNormals(mesh, i)) * 2 > mesh.TriangleCount;
        var turned = Enumerable.Range(0, far.TriangleCount).Count(i => TurnsWithNormals(far, i) != convention);

        Assert.True(turned <= far.TriangleCount / 20, $"{turned} of {far.TriangleCount} triangles turned round");
    }

    [Fact]
    public void Small_meshes_and_meshes_that_would_not_get_cheaper_have_no_coarse_copy()
    {
        Assert.Null(MeshLod.Build(Primitives.Cube()));
        Assert.Null(MeshLod.Build(Primitives.Plane(10f, 10f, 4, 4)));
    }

    /// <summary>Whether triangle <paramref name="i"/> turns the same way as its vertices' normals point.</summary>
    private static bool TurnsWithNormals(Mesh mesh, int i)
    {
        var t = mesh.triangles;
        var (a, b, c) = (mesh.vertices[t[3 * i]], mesh.vertices[t[(3 * i) + 1]], mesh.vertices[t[(3 * i) + 2]]);
        var smooth = mesh.normals[t[3 * i]] + mesh.normals[t[(3 * i) + 1]] + mesh.normals[t[(3 * i) + 2]];
        return Vector3.Dot(Vector3.Cross(b - a, c - a), smooth) > 0f;
    }
}
