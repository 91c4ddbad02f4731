using Quindle.Desktop.Rendering;

namespace Quindle.Desktop.Tests;

public sealed class SmallCopyTests
{
    /// <summary>A ring-like mesh of radius 1 whose full copy strays 0.01 from its curve and each coarser copy four times more.</summary>
    private static GpuMesh Ring(bool withFar)
    {
        var gpu = new GpuMesh { Radius = 1f, CurveError = 0.01f };
        gpu.Parts.Add(new Raylib_cs.Mesh { TriangleCount = 400 });
        gpu.Coarser.Add((new Raylib_cs.Mesh { TriangleCount = 100 }, 0.04f));
        gpu.Coarser.Add((new Raylib_cs.Mesh { TriangleCount = 30 }, 0.16f));
        if (withFar)
        {
            gpu.Far = new Raylib_cs.Mesh { TriangleCount = 20 };
        }

        return gpu;
    }

    [Theory]
    // Near: even the full copy strays more than half a pixel, so it is kept.
    [InlineData(200f, false, 0)]
    // Half a pixel allows the first coarser copy (0.04 * 12.5) but not the second (0.16 * 12.5).
    [InlineData(12.5f, false, -2)]
    [InlineData(13f, false, 0)]
    [InlineData(3f, false, -3)]
    // Below the far size the merged copy wins when it has fewer triangles than the coarsest round one.
    [InlineData(3f, true, -1)]
    [InlineData(12.5f, true, -1)]
    [InlineData(20f, true, 0)]
    public void The_coarsest_copy_that_stays_within_half_a_pixel_of_the_curve_is_drawn(float pixelsPerUnit, bool withFar, int expected)
    {
        Assert.Equal(expected, SceneRenderer.SmallCopy(Ring(withFar), pixelsPerUnit));
    }
}
