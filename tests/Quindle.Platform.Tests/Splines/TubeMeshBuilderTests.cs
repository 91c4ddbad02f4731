/*
 * Builds one long tube and checks its mesh by geometry: triangle count, array sizes, index range,
 * and one row of vertices measured against the curve. It also checks that the builder's mesh and
 * material reach the MeshRenderer on the same object.
 */
using System.Numerics;
using Quindle.Platform.Rendering;
using Quindle.Platform.Splines;

namespace Quindle.Platform.Tests.Splines;

public class TubeMeshBuilderTests
{
    [Fact]
    public void BuildsAnOpenTubeAroundTheCurveWithinTheTriangleBudget()
    {
        var host = new GameHost(new HostOptions());
        var spline = TestTracks.Make(host, "Slide", TestTracks.Winding(90));
        Assert.InRange(spline.Length, 850f, 1400f);
        var tube = spline.gameObject.AddComponent<TubeMeshBuilder>();
        var mesh = tube.mesh!;
        var renderer = spline.gameObject.GetComponent<MeshRenderer>()!;
        Assert.Same(mesh, renderer.mesh);
        Assert.InRange(mesh.TriangleCount, 10000, 20000);
        Assert.Equal(mesh.vertices.Length, mesh.normals.Length);
        Assert.Equal(mesh.vertices.Length, mesh.uv.Length);
        Assert.All(mesh.triangles, i => Assert.InRange(i, 0, mesh.vertices.Length - 1));

        // Tube body vertices sit at the radius around the curve, never in the open top.
        var across = tube.ringSegments + 5;
        for (var k = 0; k <= tube.ringSegments; k++)
        {
            var v = mesh.vertices[(across * 40) + k];
            var tf = spline.GetNearestPointTF(v);
            var c = spline.InterpolateLocal(tf);
            Assert.Equal(3f, Vector3.Distance(c, v), 0.05f);
            var up = spline.GetUpLocal(tf);
            // The limit is -cos(120°) = 0.5 plus a margin, so no body vertex may lie within about
            // 60 degrees of straight up.
            Assert.True(Vector3.Dot(Vector3.Normalize(v - c), up) <= -MathF.Cos(120f * MathF.PI / 180f) + 0.02f);
            Assert.True(Vector3.Dot(mesh.normals[(across * 40) + k], c - v) > 0f); // the first skin faces in
        }

        // Stripes run along the length.
        Assert.True(mesh.uv[across * 100].Y > mesh.uv[across * 10].Y);

        var blue = new Material("Stage3", Color.Blue);
        tube.material = blue;
        Assert.Same(blue, renderer.material);
        Assert.Same(blue, tube.material);
    }
}
