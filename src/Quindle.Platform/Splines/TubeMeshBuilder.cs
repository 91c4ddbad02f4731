using System.Numerics;
using Quindle.Platform.Assets;
using Quindle.Platform.Mathx;
using Quindle.Platform.Rendering;
using Quindle.Platform.Scenes;

namespace Quindle.Platform.Splines;

/// <summary>
/// Builds the slide: an open tube along a track spline, a part-circle of <see cref="arcDegrees"/> open at the top
/// with a flat lighter lip along both edges, into a mesh on this object's mesh renderer.
/// </summary>
/// <remarks>
/// Rings are spaced evenly by length; when the triangle budget would be exceeded they are spread further apart.
/// The tube is seen from inside, so by default each face is there twice, once facing in and once facing out,
/// which also keeps it visible whatever the drawing side's face culling. Texture v runs along the length in units
/// of <see cref="stripeLength"/>, u around the arc from 0 to 1.
/// </remarks>
public sealed class TubeMeshBuilder : Component
{
    public TrackSpline? spline;

    public float radius = 3f;

    /// <summary>Faces around the arc.</summary>
    public int ringSegments = 16;

    /// <summary>How much of the circle the tube covers; the gap is at the top.</summary>
    public float arcDegrees = 240f;

    /// <summary>Preferred distance between rings, in the spline's local units.</summary>
    public float ringSpacing = 1.5f;

    /// <summary>Most triangles the tube may have; ring spacing grows to stay under it.</summary>
    public int maxTriangles = 20000;

    public bool doubleSided = true;

    /// <summary>Width of the lip along each open edge.</summary>
    public float rimWidth = 0.35f;

    /// <summary>Tint of the tube's body; multiplied with the material colour.</summary>
    public Color bodyTint = new(0.82f, 0.82f, 0.82f);

    /// <summary>Tint of the lip and the edge rows, lighter than the body.</summary>
    public Color rimTint = Color.White;

    /// <summary>Length of one texture repeat along the tube (stripes).</summary>
    public float stripeLength = 4f;

    // Tubes of one shape (every load of a level, every copy of a cable) share one frozen mesh.
    private static readonly SharedAssetCache<TubeShape, Mesh> SharedMeshes = new(64);

    private Mesh? _mesh;

    /// <summary>The mesh built last.</summary>
    public Mesh? mesh => _mesh;

    /// <summary>The tube's main material (slot 0 of its renderer).</summary>
    public Material? material
    {
        get => Renderer.material;
        set => Renderer.material = value;
    }

    private MeshRenderer Renderer => GetComponent<MeshRenderer>() ?? gameObject.AddComponent<MeshRenderer>();

    protected internal override void Awake()
    {
        spline ??= GetComponent<TrackSpline>();
        Build();
    }

    /// <summary>Builds the tube anew from the spline as it is now; null when there is no usable spline.</summary>
    /// <remarks>
    /// A tube on its spline's own object depends only on the curve's shape and the settings, so it comes from the
    /// shared meshes (frozen); one in another space is built into a mesh of its own.
    /// </remarks>
    public Mesh? Build()
    {
        var s = spline ?? GetComponent<TrackSpline>();
        if (s is null || !s.IsInitialized || s.Length <= 0f)
        {
            return null;
        }

        var name = _mesh?.name ?? gameObject.name + " tube";
        var m = ReferenceEquals(s.transform, transform) && s.Shape is { } curve
            ? SharedMeshes.GetOrAdd(TubeShape.Of(curve, name, this), this, static (key, tube) => tube.BuildMesh(new Mesh(key.Name)).Freeze())
            : BuildMesh(_mesh is { IsFrozen: false } own ? own : new Mesh(name));
        _mesh = m;
        Renderer.mesh = m;
        return m;
    }

    // Built once for each shape, in one long loop. Not marked for full optimisation at first call: the precompiled
    // code is already optimised, and a method so marked is left out of the precompiled image and compiled at run time.
    private Mesh BuildMesh(Mesh m)
    {
        var s = spline ?? GetComponent<TrackSpline>()!;
        var segs = Math.Max(2, ringSegments);
        var trisPerGap = ((2 * segs) + 4) * (doubleSided ? 2 : 1);
        var maxRings = Math.Max(2, (Math.Max(trisPerGap, maxTriangles) / trisPerGap) + 1);
        var rings = Math.Clamp((int)MathF.Ceiling(s.Length / MathF.Max(0.05f, ringSpacing)) + 1, 2, maxRings);

        var across = segs + 1 + 4; // arc vertices, then each lip's inner and outer vertex
        var sideVerts = rings * across;
        var vertexCount = sideVerts * (doubleSided ? 2 : 1);
        var vertices = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var uv = new Vector2[vertexCount];
        var colors = new Color[vertexCount];

        var sameSpace = ReferenceEquals(s.transform, transform);
        var half = Math.Clamp(arcDegrees, 10f, 360f) * 0.5f * MathUtil.Deg2Rad;
        var stripe = MathF.Max(0.01f, stripeLength);
        for (var r = 0; r < rings; r++)
        {
            var tf = (float)r / (rings - 1);
            var c = s.InterpolateLocal(tf);
            var fwd = s.GetTangentLocal(tf);
            var up = s.GetUpLocal(tf);
            var right = Vector3.Cross(up, fwd);
            var v = s.TFToDistance(tf) / stripe;
            var b = r * across;
            for (var k = 0; k <= segs; k++)
            {
                var a = -half + (2f * half * k / segs);
                var dir = (-up * MathF.Cos(a)) + (right * MathF.Sin(a));
                vertices[b + k] = c + (dir * radius);
                normals[b + k] = -dir;
                uv[b + k] = new Vector2((float)k / segs, v);
                colors[b + k] = k == 0 || k == segs ? rimTint : bodyTint;
            }

            // Lips: flat strips continuing outward from each edge, facing the tube's up side.
            for (var side = 0; side < 2; side++)
            {
                var a = side == 0 ? -half : half;
                var dir = (-up * MathF.Cos(a)) + (right * MathF.Sin(a));
                var edge = c + (dir * radius);
                var n = Vector3.Normalize(Vector3.Cross(fwd, dir) * (side == 0 ? 1f : -1f));
                var i0 = b + segs + 1 + (side * 2);
                vertices[i0] = edge;
                vertices[i0 + 1] = edge + (dir * rimWidth);
                normals[i0] = n;
                normals[i0 + 1] = n;
                uv[i0] = new Vector2(side, v);
                uv[i0 + 1] = new Vector2(side, v);
                colors[i0] = rimTint;
                colors[i0 + 1] = rimTint;
            }
        }

        if (!sameSpace)
        {
            for (var i = 0; i < sideVerts; i++)
            {
                vertices[i] = transform.InverseTransformPoint(s.transform.TransformPoint(vertices[i]));
                normals[i] = Vector3.Normalize(transform.InverseTransformDirection(s.transform.TransformDirection(normals[i])));
            }
        }

        var quadsPerGap = segs + 2;
        var triangles = new int[(rings - 1) * quadsPerGap * 6 * (doubleSided ? 2 : 1)];
        var t = 0;
        for (var r = 0; r < rings - 1; r++)
        {
            var b0 = r * across;
            var b1 = b0 + across;
            for (var k = 0; k < segs; k++)
            {
                Quad(triangles, ref t, b0 + k, b0 + k + 1, b1 + k + 1, b1 + k);
            }

            for (var side = 0; side < 2; side++)
            {
                var i0 = segs + 1 + (side * 2);
                if (side == 0)
                {
                    Quad(triangles, ref t, b0 + i0, b0 + i0 + 1, b1 + i0 + 1, b1 + i0);
                }
                else
                {
                    Quad(triangles, ref t, b0 + i0 + 1, b0 + i0, b1 + i0, b1 + i0 + 1);
                }
            }
        }

        if (doubleSided)
        {
            // The outer skin: the same vertices facing the other way, wound the other way.
            Array.Copy(vertices, 0, vertices, sideVerts, sideVerts);
            Array.Copy(uv, 0, uv, sideVerts, sideVerts);
            Array.Copy(colors, 0, colors, sideVerts, sideVerts);
            for (var i = 0; i < sideVerts; i++)
            {
                normals[sideVerts + i] = -normals[i];
            }

            var front = t;
            for (var i = 0; i < front; i += 3)
            {
                triangles[t++] = triangles[i] + sideVerts;
                triangles[t++] = triangles[i + 2] + sideVerts;
                triangles[t++] = triangles[i + 1] + sideVerts;
            }
        }

        m.vertices = vertices;
        m.normals = normals;
        m.uv = uv;
        m.colors = colors;
        m.triangles = triangles;
        m.MarkChanged();
        return m;
    }

    private static void Quad(int[] tris, ref int t, int a, int b, int c, int d)
    {
        tris[t++] = a;
        tris[t++] = b;
        tris[t++] = c;
        tris[t++] = a;
        tris[t++] = c;
        tris[t++] = d;
    }
}
