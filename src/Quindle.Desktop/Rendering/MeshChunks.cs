using System.Numerics;

namespace Quindle.Desktop.Rendering;

/// <summary>
/// Cuts a triangle list into runs of consecutive triangles, each with its own vertex list (16-bit indices) and
/// bounding sphere. Meshes built along a path (the slide) list their triangles in order along it, so each run is a
/// compact piece that culling can keep or drop on its own.
/// </summary>
internal static class MeshChunks
{
    /// <summary>One run: which of the mesh's vertices it uses, its triangles in those, and its bounds.</summary>
    public readonly record struct Chunk(int[] VertexMap, int[] Indices, Vector4 Bounds);

    public static List<Chunk> Split(Vector3[] vertices, int[] triangles, int maxVertices, int maxIndices)
    {
        var chunks = new List<Chunk>();
        var remap = new int[vertices.Length];
        var stamp = new int[vertices.Length];
        var stampValue = 0;
        var globalOfLocal = new List<int>(Math.Min(maxVertices, vertices.Length));
        var localIndices = new List<int>(Math.Min(maxIndices, triangles.Length));
        var start = 0;
        while (start + 2 < triangles.Length)
        {
            stampValue++;
            globalOfLocal.Clear();
            localIndices.Clear();
            var i = start;
            for (; i + 2 < triangles.Length; i += 3)
            {
                if (globalOfLocal.Count + 3 > maxVertices || i - start >= maxIndices)
                {
                    break;
                }

                for (var k = 0; k < 3; k++)
                {
                    var g = triangles[i + k];
                    if (stamp[g] != stampValue)
                    {
                        stamp[g] = stampValue;
                        remap[g] = globalOfLocal.Count;
                        globalOfLocal.Add(g);
                    }

                    localIndices.Add(remap[g]);
                }
            }

            var map = globalOfLocal.ToArray();
            chunks.Add(new Chunk(map, localIndices.ToArray(), BoundsOf(vertices, map)));
            start = i;
        }

        return chunks;
    }

    /// <summary>Bounding sphere (centre of the box, half its diagonal) of the listed vertices.</summary>
    public static Vector4 BoundsOf(Vector3[] vertices, int[] indices)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var i in indices)
        {
            min = Vector3.Min(min, vertices[i]);
            max = Vector3.Max(max, vertices[i]);
        }

        return new Vector4((min + max) / 2f, Vector3.Distance(min, max) / 2f);
    }
}
