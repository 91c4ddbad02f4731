using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quindle.Desktop.Rendering;
using Quindle.Platform;
using Quindle.Platform.Rendering;

namespace Quindle.Bench;

/// <summary>
/// The renderer's per-frame culling on a real water-slide race: every mesh renderer of the level tested against
/// the chase camera's frustum, and the slide tested chunk by chunk as the window's renderer cuts it. Needs no
/// window: the bounds come from the game's meshes and the same chunk split the upload uses.
/// </summary>
[MemoryDiagnoser]
public class RenderCullingBenchmarks
{
    private MeshRenderer[] _renderers = Array.Empty<MeshRenderer>();
    private Vector4[] _bounds = Array.Empty<Vector4>();
    private Vector4[][] _chunks = Array.Empty<Vector4[]>();
    private Matrix4x4 _viewProj;
    private Vector3 _eye;

    [GlobalSetup]
    public void Setup()
    {
        var host = new GameHost(new HostOptions { Seed = 6 });
        SlideRaceFrame.Play(host);

        _renderers = host.Rendering.Renderers.Where(r => r.mesh is { } m && m.vertices.Length > 0 && m.triangles.Length >= 3).ToArray();
        _bounds = new Vector4[_renderers.Length];
        _chunks = new Vector4[_renderers.Length][];
        for (var i = 0; i < _renderers.Length; i++)
        {
            var m = _renderers[i].mesh!;
            var (min, max) = m.Bounds();
            _bounds[i] = new Vector4((min + max) / 2f, Vector3.Distance(min, max) / 2f);
            _chunks[i] = m.triangles.Length / 3 > GpuMeshCache.ChunkTriangles * 3 / 2
                ? MeshChunks.Split(m.vertices, m.triangles, 65535, GpuMeshCache.ChunkTriangles * 3).Select(c => c.Bounds).ToArray()
                : Array.Empty<Vector4>();
        }

        var cam = host.Rendering.Cameras.First(c => c.isActiveAndEnabled);
        var t = cam.transform;
        _eye = t.position;
        var view = ViewMath.View(_eye, t.right, t.up, t.forward);
        var proj = ViewMath.Perspective(cam.fieldOfView, 540f / 960f, MathF.Max(0.01f, cam.nearClipPlane), cam.farClipPlane);
        _viewProj = Matrix4x4.Multiply(proj, view);
    }

    /// <summary>Returns how many parts would be drawn, so the work cannot be optimised away.</summary>
    [Benchmark]
    public int CullRaceFrame()
    {
        var drawn = 0;
        for (var i = 0; i < _renderers.Length; i++)
        {
            var r = _renderers[i];
            if (!r.isActiveAndEnabled)
            {
                continue;
            }

            var tr = r.transform;
            var world = tr.localToWorldMatrix;
            var s = Vector3.Abs(tr.lossyScale);
            var scale = MathF.Max(s.X, MathF.Max(s.Y, s.Z));
            var b = _bounds[i];
            if (!ViewMath.SphereVisible(_viewProj, Vector3.Transform(new Vector3(b.X, b.Y, b.Z), world), b.W * scale))
            {
                continue;
            }

            var chunks = _chunks[i];
            if (chunks.Length == 0)
            {
                drawn++;
                continue;
            }

            foreach (var c in chunks)
            {
                if (ViewMath.SphereVisible(_viewProj, Vector3.Transform(new Vector3(c.X, c.Y, c.Z), world), c.W * scale))
                {
                    drawn++;
                }
            }
        }

        return drawn;
    }
}
