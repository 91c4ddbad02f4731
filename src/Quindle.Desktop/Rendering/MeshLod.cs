using System.Numerics;
using Quindle.Platform.Mathx;
using PColor = Quindle.Platform.Rendering.Color;
using PMesh = Quindle.Platform.Rendering.Mesh;

namespace Quindle.Desktop.Rendering;

/// <summary>
/// A coarse copy of a mesh for when it covers only a few pixels: vertices are merged cell by cell on a grid over
/// the mesh's bounds (position, normal, uv and colour averaged), and triangles that collapse are dropped. A far
/// racer then costs the software rasteriser a few dozen triangles instead of a thousand, and at that size looks
/// the same.
/// </summary>
internal static class MeshLod
{
    /// <summary>Cells along the longest side of the bounds.</summary>
    public const int Cells = 8;

    /// <summary>Meshes with fewer triangles than this are drawn as they are at every size.</summary>
    public const int MinTriangles = 96;

    /// <summary>The coarse mesh, or null when merging would not save at least a third of the triangles.</summary>
    public static PMesh? Build(PMesh mesh)
    {
        var (vertices, normals, uv, colors, triangles) = (mesh.vertices, mesh.normals, mesh.uv, mesh.colors, mesh.triangles);
        if (triangles.Length / 3 < MinTriangles || vertices.Length == 0)
        {
            return null;
        }

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        var extent = max - min;
        var cell = MathF.Max(extent.X, MathF.Max(extent.Y, extent.Z)) / Cells;
        if (cell <= 0f)
        {
            return null;
        }

        var clusterOf = new int[vertices.Length];
        var byKey = new Dictionary<int, int>();
        var sumPos = new List<Vector3>();
        var sumNormal = new List<Vector3>();
        var sumUv = new List<Vector2>();
        var sumColor = new List<Vector4>();
        var count = new List<int>();
        for (var i = 0; i < vertices.Length; i++)
        {
            var q = (vertices[i] - min) / cell;
            var x = Math.Min((int)q.X, Cells);
            var y = Math.Min((int)q.Y, Cells);
            var z = Math.Min((int)q.Z, Cells);
            var key = (((x * (Cells + 1)) + y) * (Cells + 1)) + z;
            if (!byKey.TryGetValue(key, out var c))
            {
                c = sumPos.Count;
                byKey[key] = c;
                sumPos.Add(Vector3.Zero);
                sumNormal.Add(Vector3.Zero);
                sumUv.Add(Vector2.Zero);
                sumColor.Add(Vector4.Zero);
                count.Add(0);
            }

            clusterOf[i] = c;
            sumPos[c] += vertices[i];
            sumNormal[c] += i < normals.Length ? normals[i] : MathUtil.Up;
            sumUv[c] += i < uv.Length ? uv[i] : Vector2.Zero;
            var col = colors is not null && i < colors.Length ? colors[i] : PColor.White;
            sumColor[c] += new Vector4(col.r, col.g, col.b, col.a);
            count[c]++;
        }

        var indices = new List<int>(triangles.Length / 3);
        var seen = new HashSet<(int, int, int)>();
        for (var t = 0; t + 2 < triangles.Length; t += 3)
        {
            var a = clusterOf[triangles[t]];
            var b = clusterOf[triangles[t + 1]];
            var c = clusterOf[triangles[t + 2]];
            if (a == b || b == c || a == c)
            {
                continue;
            }

            // The same three cells in the same turn are one triangle (the other turn is the far side of a thin part).
            var key = a < b && a < c ? (a, b, c) : b < c ? (b, c, a) : (c, a, b);
            if (seen.Add(key))
            {
                indices.Add(a);
                indices.Add(b);
                indices.Add(c);
            }
        }

        if (indices.Count == 0 || indices.Count * 3 > triangles.Length * 2)
        {
            return null;
        }

        var n = sumPos.Count;
        var pos = new Vector3[n];
        var nor = new Vector3[n];
        var tex = new Vector2[n];
        var cols = new PColor[n];
        for (var i = 0; i < n; i++)
        {
            var k = count[i];
            pos[i] = sumPos[i] / k;
            var nn = sumNormal[i];
            nor[i] = nn.LengthSquared() > 1e-12f ? Vector3.Normalize(nn) : MathUtil.Up;
            tex[i] = sumUv[i] / k;
            var c = sumColor[i] / k;
            cols[i] = new PColor(c.X, c.Y, c.Z, c.W);
        }

        return new PMesh(mesh.name + " (far)") { vertices = pos, normals = nor, uv = tex, colors = cols, triangles = indices.ToArray() };
    }
}
