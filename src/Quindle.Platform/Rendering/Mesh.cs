using System.Numerics;
using Quindle.Platform.Mathx;

namespace Quindle.Platform.Rendering;

/// <summary>Triangle geometry made in code. Backends upload it once per <see cref="Version"/>.</summary>
public sealed class Mesh
{
    public Mesh(string name = "mesh")
    {
        this.name = name;
    }

    public string name { get; set; }

    public Vector3[] vertices { get; set; } = Array.Empty<Vector3>();

    public Vector3[] normals { get; set; } = Array.Empty<Vector3>();

    public Vector2[] uv { get; set; } = Array.Empty<Vector2>();

    /// <summary>Optional per-vertex colours, multiplied with the material colour.</summary>
    public Color[]? colors { get; set; }

    public int[] triangles { get; set; } = Array.Empty<int>();

    /// <summary>Dynamic meshes (water) are re-sent every frame their version changes.</summary>
    public bool IsDynamic { get; set; }

    public int Version { get; private set; }

    public int TriangleCount => triangles.Length / 3;

    public void MarkChanged() => Version++;

    public (Vector3 Min, Vector3 Max) Bounds()
    {
        if (vertices.Length == 0)
        {
            return (Vector3.Zero, Vector3.Zero);
        }

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        return (min, max);
    }

    /// <summary>Smooth normals from the triangles, for meshes built without them.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            var a = triangles[i];
            var b = triangles[i + 1];
            var c = triangles[i + 2];
            var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }

        for (var i = 0; i < n.Length; i++)
        {
            n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : MathUtil.Up;
        }

        normals = n;
        MarkChanged();
    }
}
