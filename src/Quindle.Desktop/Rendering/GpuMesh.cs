using System.Numerics;

namespace Quindle.Desktop.Rendering;

/// <summary>
/// A mesh as the GPU holds it: one or more buffers. Big static meshes are cut into chunks of neighbouring
/// triangles, each with its own bounding sphere, so a long slide is culled piece by piece instead of drawn whole
/// (raylib also indexes with 16 bits, which would split them anyway).
/// </summary>
internal sealed class GpuMesh
{
    public readonly List<Raylib_cs.Mesh> Parts = new();

    /// <summary>Bounding sphere of each part in the mesh's own space (xyz centre, w radius).</summary>
    public readonly List<Vector4> PartBounds = new();

    public int Version = -1;

    public int VertexCount;

    public int IndexCount;

    /// <summary>Bounding sphere in the mesh's own space.</summary>
    public Vector3 Centre;

    public float Radius;

    /// <summary>A coarse copy of a one-part static mesh, for when it covers few pixels (null: none worth having).</summary>
    public Raylib_cs.Mesh? Far;

    /// <summary>
    /// Coarser copies of a round shared shape (fewer segments), coarsest last, each with how far its facets stray
    /// from the true curve in the mesh's units; empty for other meshes.
    /// </summary>
    public readonly List<(Raylib_cs.Mesh Mesh, float CurveError)> Coarser = new();

    /// <summary>How far the full mesh's facets stray from the true curve (0: flat-sided, no coarser copies).</summary>
    public float CurveError;

    public long LastUsedFrame;
}
