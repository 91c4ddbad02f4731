using System.Numerics;

namespace Quindle.Desktop.Rendering;

/// <summary>A mesh as the GPU holds it: one or more buffers (raylib indexes with 16 bits, so big meshes split).</summary>
internal sealed class GpuMesh
{
    public readonly List<Raylib_cs.Mesh> Parts = new();

    public int Version = -1;

    public int VertexCount;

    public int IndexCount;

    /// <summary>Bounding sphere in the mesh's own space.</summary>
    public Vector3 Centre;

    public float Radius;

    public long LastUsedFrame;
}
