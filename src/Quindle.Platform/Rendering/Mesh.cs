using System.Numerics;
using Quindle.Platform.Mathx;

namespace Quindle.Platform.Rendering;

/// <summary>Triangle geometry made in code. Backends upload it once per <see cref="Version"/>.</summary>
/// <remarks>
/// A mesh shared between scenes is frozen once built: from then on it cannot be changed, so the upload made for one
/// scene holds for every later one.
/// </remarks>
public sealed class Mesh
{
    private string _name;
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private Color[]? _colors;
    private int[] _triangles = Array.Empty<int>();
    private bool _isDynamic;

    public Mesh(string name = "mesh")
    {
        _name = name;
    }

    public string name
    {
        get => _name;
        set => _name = Changing(value);
    }

    /// <summary>Vertex positions. Never write into a frozen mesh's arrays.</summary>
    public Vector3[] vertices
    {
        get => _vertices;
        set => _vertices = Changing(value);
    }

    public Vector3[] normals
    {
        get => _normals;
        set => _normals = Changing(value);
    }

    public Vector2[] uv
    {
        get => _uv;
        set => _uv = Changing(value);
    }

    /// <summary>Optional per-vertex colours, multiplied with the material colour.</summary>
    public Color[]? colors
    {
        get => _colors;
        set => _colors = Changing(value);
    }

    public int[] triangles
    {
        get => _triangles;
        set => _triangles = Changing(value);
    }

    /// <summary>Dynamic meshes (water) are re-sent every frame their version changes.</summary>
    public bool IsDynamic
    {
        get => _isDynamic;
        set => _isDynamic = Changing(value);
    }

    public int Version { get; private set; }

    /// <summary>True once <see cref="Freeze"/> was called: the mesh is shared and stays as it is.</summary>
    public bool IsFrozen { get; private set; }

    /// <summary>Makes the mesh unchangeable, for sharing it between scenes; returns it.</summary>
    public Mesh Freeze()
    {
        IsFrozen = true;
        return this;
    }

    public int TriangleCount => triangles.Length / 3;

    public void MarkChanged() => Version = Changing(Version) + 1;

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

    private T Changing<T>(T value)
    {
        if (IsFrozen)
        {
            throw new InvalidOperationException("Mesh '" + _name + "' is shared between scenes and cannot change.");
        }

        return value;
    }
}
