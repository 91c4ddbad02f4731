using System.Numerics;
using Quindle.Platform.Rendering;

namespace Quindle.Platform.Tests.Rendering;

public class SharedMeshDetailTests
{
    public static TheoryData<string> RoundShapes => new() { "Sphere", "Capsule", "Cylinder", "Cone", "Torus" };

    private static Mesh Round(string shape) => shape switch
    {
        "Sphere" => SharedMeshes.Sphere(0.26f, 12, 8),
        "Capsule" => SharedMeshes.Capsule(0.28f, 1.0f, 12, 4),
        "Cylinder" => SharedMeshes.Cylinder(0.5f, 1f, 12),
        "Cone" => SharedMeshes.Cone(0.9f, 1.4f, 12),
        _ => SharedMeshes.Torus(0.75f, 0.28f, 20, 10),
    };

    [Theory]
    [MemberData(nameof(RoundShapes))]
    public void Each_coarser_copy_is_the_same_shape_with_fewer_triangles_and_a_larger_curve_error(string shape)
    {
        var mesh = Round(shape);
        var (min, max) = mesh.Bounds();
        var steps = 0;
        for (var coarse = SharedMeshes.Coarser(mesh); coarse is not null; coarse = SharedMeshes.Coarser(coarse))
        {
            Assert.True(coarse.IsFrozen);
            Assert.Same(coarse, SharedMeshes.Coarser(mesh));
            Assert.True(coarse.TriangleCount < mesh.TriangleCount, $"{coarse.TriangleCount} of {mesh.TriangleCount} triangles");
            Assert.True(SharedMeshes.CurveError(coarse) > SharedMeshes.CurveError(mesh));

            // Facets fall inside the curve, never beyond the original's bounds.
            var (cmin, cmax) = coarse.Bounds();
            var beyond = Vector3.Max(cmax - max, min - cmin);
            Assert.True(MathF.Max(beyond.X, MathF.Max(beyond.Y, beyond.Z)) <= 1e-4f, $"{beyond} beyond the original's bounds");
            mesh = coarse;
            steps++;
        }

        Assert.InRange(steps, 1, 4);
    }

    [Fact]
    public void The_curve_error_is_the_gap_between_the_curve_and_its_widest_facet()
    {
        // Twelve sides round a radius of 0.5: 0.5 * (1 - cos 15 degrees).
        Assert.Equal(0.5f * (1f - MathF.Cos(MathF.PI / 12f)), SharedMeshes.CurveError(SharedMeshes.Cylinder(0.5f, 2f, 12)), 5);

        // A torus strays most along the direction with the widest facets: here round the ring (radius 1.3, 8 sides).
        Assert.Equal(1.3f * (1f - MathF.Cos(MathF.PI / 8f)), SharedMeshes.CurveError(SharedMeshes.Torus(1f, 0.3f, 8, 16)), 5);
    }

    [Fact]
    public void Flat_sided_and_unshared_meshes_have_no_coarser_copy()
    {
        Assert.Null(SharedMeshes.Coarser(SharedMeshes.Box(Vector3.One)));
        Assert.Equal(0f, SharedMeshes.CurveError(SharedMeshes.Box(Vector3.One)));
        Assert.Null(SharedMeshes.Coarser(SharedMeshes.Plane(10f, 10f, 4, 4)));

        // A mesh made on its own may be bent later, so it is never swapped for a shared copy.
        var own = Primitives.Sphere(0.5f, 24, 16);
        Assert.Null(SharedMeshes.Coarser(own));
        Assert.Equal(0f, SharedMeshes.CurveError(own));
        Assert.Null(SharedMeshes.Coarser(SharedMeshes.Cylinder(0.5f, 1f, 3)));
    }
}
