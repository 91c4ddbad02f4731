using System.Numerics;
using Raylib_cs;
using PMesh = Quindle.Platform.Rendering.Mesh;
using Quindle.Platform.Mathx;
using SharedMeshes = Quindle.Platform.Rendering.SharedMeshes;

namespace Quindle.Desktop.Rendering;

/// <summary>
/// Uploads the game's meshes once per version and keeps them until they go unused for a while. A dynamic mesh
/// whose layout stays the same (the water grid) only has its vertex data re-sent.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    private const int MaxVerticesPerPart = 65535;

    /// <summary>
    /// Static meshes with more triangles than this are cut into chunks of about this many, culled one by one.
    /// Small enough that the view holds a few chunks of the slide, large enough that draw calls stay few.
    /// </summary>
    public const int ChunkTriangles = 1024;
    private const long EvictAfterFrames = 600;

    /// <summary>Coarser copies kept of a round shape: halving twice takes a 20-segment ring down to 5.</summary>
    private const int CoarserLevels = 2;

    private readonly Dictionary<PMesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<PMesh> _evict = new();

    public int Count => _meshes.Count;

    /// <summary>Bytes of vertex and index data uploaded (position, normal, uv, colour; 16-bit indices).</summary>
    public long Bytes
    {
        get
        {
            long sum = 0;
            foreach (var gpu in _meshes.Values)
            {
                foreach (var part in gpu.Parts)
                {
                    sum += PartBytes(part);
                }

                if (gpu.Far is { } far)
                {
                    sum += PartBytes(far);
                }

                foreach (var (coarse, _) in gpu.Coarser)
                {
                    sum += PartBytes(coarse);
                }
            }

            return sum;
        }
    }

    private static long PartBytes(in Raylib_cs.Mesh part) =>
        ((long)part.VertexCount * ((3 + 3 + 2) * sizeof(float) + 4)) + ((long)part.TriangleCount * 3 * sizeof(ushort));

    public GpuMesh? Get(PMesh mesh, long frame)
    {
        if (mesh.vertices.Length == 0 || mesh.triangles.Length < 3)
        {
            return null;
        }

        if (!_meshes.TryGetValue(mesh, out var gpu))
        {
            gpu = new GpuMesh();
            _meshes[mesh] = gpu;
        }

        if (gpu.Version != mesh.Version)
        {
            Upload(mesh, gpu);
        }

        gpu.LastUsedFrame = frame;
        return gpu;
    }

    /// <summary>Frees meshes no camera has asked for in a while (their scene was unloaded).</summary>
    public void Sweep(long frame)
    {
        _evict.Clear();
        foreach (var (mesh, gpu) in _meshes)
        {
            if (frame - gpu.LastUsedFrame > EvictAfterFrames)
            {
                _evict.Add(mesh);
            }
        }

        foreach (var mesh in _evict)
        {
            Free(_meshes[mesh]);
            _meshes.Remove(mesh);
        }
    }

    public void Dispose()
    {
        foreach (var gpu in _meshes.Values)
        {
            Free(gpu);
        }

        _meshes.Clear();
    }

    private void Upload(PMesh mesh, GpuMesh gpu)
    {
        var (min, max) = mesh.Bounds();
        gpu.Centre = (min + max) / 2f;
        gpu.Radius = Vector3.Distance(min, max) / 2f;

        var sameLayout = gpu.Parts.Count == 1 && gpu.VertexCount == mesh.vertices.Length && gpu.IndexCount == mesh.triangles.Length
            && mesh.vertices.Length <= MaxVerticesPerPart;
        if (sameLayout && mesh.IsDynamic)
        {
            var part = gpu.Parts[0];
            gpu.PartBounds[0] = new Vector4(gpu.Centre, gpu.Radius);
            FillVertices(mesh, part, null);
            Raylib.UpdateMeshBuffer(part, 0, part.Vertices, part.VertexCount * 3 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(part, 1, part.TexCoords, part.VertexCount * 2 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(part, 2, part.Normals, part.VertexCount * 3 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(part, 3, part.Colors, part.VertexCount * 4, 0);
            gpu.Version = mesh.Version;
            return;
        }

        Free(gpu);
        gpu.VertexCount = mesh.vertices.Length;
        gpu.IndexCount = mesh.triangles.Length;
        var chunk = !mesh.IsDynamic && mesh.triangles.Length / 3 > ChunkTriangles * 3 / 2;
        if (mesh.vertices.Length <= MaxVerticesPerPart && !chunk)
        {
            gpu.Parts.Add(MakePart(mesh, null, mesh.vertices.Length, mesh.triangles, 0, mesh.triangles.Length));
            gpu.PartBounds.Add(new Vector4(gpu.Centre, gpu.Radius));
            if (!mesh.IsDynamic && MeshLod.Build(mesh) is { } far)
            {
                gpu.Far = MakePart(far, null, far.vertices.Length, far.triangles, 0, far.triangles.Length);
            }

            UploadCoarser(mesh, gpu);
        }
        else
        {
            SplitAndUpload(mesh, gpu, chunk ? ChunkTriangles * 3 : int.MaxValue);
        }

        gpu.Version = mesh.Version;
    }

    /// <summary>A round shared shape's coarser copies, up to <see cref="CoarserLevels"/> of them.</summary>
    private static void UploadCoarser(PMesh mesh, GpuMesh gpu)
    {
        gpu.CurveError = SharedMeshes.CurveError(mesh);
        var coarse = gpu.CurveError > 0f ? SharedMeshes.Coarser(mesh) : null;
        while (coarse is not null && gpu.Coarser.Count < CoarserLevels && coarse.vertices.Length <= MaxVerticesPerPart)
        {
            gpu.Coarser.Add((MakePart(coarse, null, coarse.vertices.Length, coarse.triangles, 0, coarse.triangles.Length), SharedMeshes.CurveError(coarse)));
            coarse = SharedMeshes.Coarser(coarse);
        }
    }

    private static void SplitAndUpload(PMesh mesh, GpuMesh gpu, int maxIndicesPerPart)
    {
        foreach (var chunk in MeshChunks.Split(mesh.vertices, mesh.triangles, MaxVerticesPerPart, maxIndicesPerPart))
        {
            gpu.Parts.Add(MakePart(mesh, chunk.VertexMap, chunk.VertexMap.Length, chunk.Indices, 0, chunk.Indices.Length));
            gpu.PartBounds.Add(chunk.Bounds);
        }
    }

    private static Raylib_cs.Mesh MakePart(PMesh mesh, int[]? vertexMap, int vertexCount, int[] indices, int first, int count)
    {
        var part = new Raylib_cs.Mesh
        {
            VertexCount = vertexCount,
            TriangleCount = count / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(vertexCount * 2 * sizeof(float))),
            Colors = (byte*)Raylib.MemAlloc((uint)(vertexCount * 4)),
            Indices = (ushort*)Raylib.MemAlloc((uint)(count * sizeof(ushort))),
        };
        FillVertices(mesh, part, vertexMap);
        for (var i = 0; i < count; i++)
        {
            part.Indices[i] = (ushort)indices[first + i];
        }

        Raylib.UploadMesh(ref part, mesh.IsDynamic);
        if (!mesh.IsDynamic)
        {
            ReleaseVertexCopies(ref part);
        }

        return part;
    }

    /// <summary>
    /// A static part is drawn from its GPU buffers only, so the CPU copies of its vertices go once they are sent.
    /// The indices stay: raylib draws indexed only while the mesh still points at them (and they are small).
    /// </summary>
    private static void ReleaseVertexCopies(ref Raylib_cs.Mesh part)
    {
        Raylib.MemFree(part.Vertices);
        Raylib.MemFree(part.Normals);
        Raylib.MemFree(part.TexCoords);
        Raylib.MemFree(part.Colors);
        part.Vertices = null;
        part.Normals = null;
        part.TexCoords = null;
        part.Colors = null;
    }

    private static void FillVertices(PMesh mesh, Raylib_cs.Mesh part, int[]? map)
    {
        var v = mesh.vertices;
        var n = mesh.normals;
        var uv = mesh.uv;
        var c = mesh.colors;
        for (var i = 0; i < part.VertexCount; i++)
        {
            var g = map is null ? i : map[i];
            var p = v[g];
            part.Vertices[(i * 3) + 0] = p.X;
            part.Vertices[(i * 3) + 1] = p.Y;
            part.Vertices[(i * 3) + 2] = p.Z;
            var nn = g < n.Length ? n[g] : MathUtil.Up;
            part.Normals[(i * 3) + 0] = nn.X;
            part.Normals[(i * 3) + 1] = nn.Y;
            part.Normals[(i * 3) + 2] = nn.Z;
            var t = g < uv.Length ? uv[g] : Vector2.Zero;
            part.TexCoords[(i * 2) + 0] = t.X;
            part.TexCoords[(i * 2) + 1] = t.Y;

            // Always send colours: a missing colour attribute would read as black inside a vertex array object.
            var col = c is not null && g < c.Length ? c[g] : Quindle.Platform.Rendering.Color.White;
            part.Colors[(i * 4) + 0] = ToByte(col.r);
            part.Colors[(i * 4) + 1] = ToByte(col.g);
            part.Colors[(i * 4) + 2] = ToByte(col.b);
            part.Colors[(i * 4) + 3] = ToByte(col.a);
        }
    }

    private static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    private static void Free(GpuMesh gpu)
    {
        foreach (var part in gpu.Parts)
        {
            Raylib.UnloadMesh(part);
        }

        if (gpu.Far is { } far)
        {
            Raylib.UnloadMesh(far);
            gpu.Far = null;
        }

        foreach (var (coarse, _) in gpu.Coarser)
        {
            Raylib.UnloadMesh(coarse);
        }

        gpu.Coarser.Clear();

        gpu.Parts.Clear();
        gpu.PartBounds.Clear();
        gpu.Version = -1;
    }
}
