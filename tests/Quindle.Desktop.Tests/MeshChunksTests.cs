/*
 * Splits a long ribbon mesh with MeshChunks.Split and checks that the chunks together still draw
 * the whole mesh, and that culling them by their bounding spheres loses nothing in view. A chunk's
 * indices point into its VertexMap, which points into the mesh's vertices, so the tests go through
 * both to get back to positions.
 */
using System.Numerics;
using Quindle.Desktop.Rendering;
using Quindle.Platform.Mathx;

namespace Quindle.Desktop.Tests;

public sealed class MeshChunksTests
{
    /// <summary>A long winding ribbon of quads, triangles listed along its length like the slide's.</summary>
    private static (Vector3[] Vertices, int[] Triangles) Ribbon(int quads)
    {
        // Each cross-section has two vertices, even index on one side and odd on the other, so n
        // quads need n + 1 pairs.
        var v = new Vector3[(quads + 1) * 2];
        for (var i = 0; i <= quads; i++)
        {
            var c = new Vector3(i * 0.5f, MathF.Sin(i * 0.01f) * 20f, MathF.Cos(i * 0.013f) * 30f);
            v[i * 2] = c - new Vector3(0, 0, 2f);
            v[(i * 2) + 1] = c + new Vector3(0, 0, 2f);
        }

        var t = new List<int>();
        for (var i = 0; i < quads; i++)
        {
            var a = i * 2;
            // Quad 0 gives triangles 0, 1, 3 and 0, 3, 2; quad 1 starts at vertex 2 and so shares
            // an edge with it.
            t.AddRange(new[] { a, a + 1, a + 3, a, a + 3, a + 2 });
        }

        return (v, t.ToArray());
    }

    [Fact]
    public void Chunks_hold_every_triangle_once_within_their_bounds()
    {
        var (v, tris) = Ribbon(6000);
        var chunks = MeshChunks.Split(v, tris, 65535, 1024 * 3);
        // 6000 quads make 36000 indices, and 36000 / 3072 is more than 11. The 12002 vertices are
        // well under 65535, so the index limit is what cuts the mesh.
        Assert.True(chunks.Count >= 11);

        var drawn = new List<(Vector3, Vector3, Vector3)>();
        foreach (var c in chunks)
        {
            Assert.InRange(c.Indices.Length, 3, 1024 * 3);
            Assert.True(c.VertexMap.Length <= 65535);
            // Bounds holds a sphere: the centre in X, Y and Z and the radius in W.
            var centre = new Vector3(c.Bounds.X, c.Bounds.Y, c.Bounds.Z);
            foreach (var g in c.VertexMap)
            {
                Assert.True(Vector3.Distance(v[g], centre) <= c.Bounds.W + 1e-3f);
            }

            for (var i = 0; i < c.Indices.Length; i += 3)
            {
                drawn.Add((v[c.VertexMap[c.Indices[i]]], v[c.VertexMap[c.Indices[i + 1]]], v[c.VertexMap[c.Indices[i + 2]]]));
            }
        }

        var expected = new List<(Vector3, Vector3, Vector3)>();
        for (var i = 0; i < tris.Length; i += 3)
        {
            expected.Add((v[tris[i]], v[tris[i + 1]], v[tris[i + 2]]));
        }

        // Lists are compared in order, so a lost, doubled or reordered triangle fails as well.
        Assert.Equal(expected, drawn);
    }

    [Fact]
    public void Culling_by_chunk_keeps_every_triangle_in_view_and_drops_the_far_end()
    {
        var (v, tris) = Ribbon(6000);
        var chunks = MeshChunks.Split(v, tris, 65535, 1024 * 3);
        // The eye sits just before the start and looks along the ribbon, which runs 3000 units in
        // x while the far plane is at 400.
        var eye = v[0] + new Vector3(-5f, 3f, 0f);
        var forward = Vector3.Normalize(v[400] - eye);
        var right = Vector3.Normalize(Vector3.Cross(MathUtil.Up, forward));
        var up = Vector3.Cross(forward, right);
        var viewProj = Matrix4x4.Multiply(ViewMath.Perspective(60f, 540f / 960f, 0.1f, 400f), ViewMath.View(eye, right, up, forward));

        var kept = chunks.Where(c => ViewMath.SphereVisible(viewProj, new Vector3(c.Bounds.X, c.Bounds.Y, c.Bounds.Z), c.Bounds.W)).ToList();
        Assert.NotEmpty(kept);
        Assert.True(kept.Count < chunks.Count, "the far end of the ribbon is out of view");

        // Only dropped chunks are checked: a sphere may reach into view when none of its vertices
        // do, so a kept chunk proves nothing.
        foreach (var c in chunks.Except(kept))
        {
            foreach (var g in c.VertexMap)
            {
                Assert.False(InFrustum(viewProj, v[g]), "a vertex in view belongs to a dropped chunk");
            }
        }
    }

    private static bool InFrustum(Matrix4x4 viewProj, Vector3 p)
    {
        // The matrices are in raylib's column-vector layout: clip = M * p.
        var m = viewProj;
        var x = (m.M11 * p.X) + (m.M12 * p.Y) + (m.M13 * p.Z) + m.M14;
        var y = (m.M21 * p.X) + (m.M22 * p.Y) + (m.M23 * p.Z) + m.M24;
        var z = (m.M31 * p.X) + (m.M32 * p.Y) + (m.M33 * p.Z) + m.M34;
        var w = (m.M41 * p.X) + (m.M42 * p.Y) + (m.M43 * p.Z) + m.M44;
        // Points behind the eye have w <= 0 and are rejected first; the rest are inside when x, y
        // and z lie within -w and w.
        return w > 0f && MathF.Abs(x) <= w && MathF.Abs(y) <= w && MathF.Abs(z) <= w;
    }
}
