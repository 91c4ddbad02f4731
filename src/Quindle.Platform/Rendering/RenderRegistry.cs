using Quindle.Platform.Collections;

namespace Quindle.Platform.Rendering;

/// <summary>Everything there is to draw, kept up to date as components switch on and off.</summary>
public sealed class RenderRegistry
{
    // A race scene registers and drops a few hundred renderers at a time: each one knows its slot, a dropped one
    // leaves a hole, and the holes are closed (keeping the order) when the list is next read or added to.
    private readonly List<MeshRenderer?> _renderers = new();
    private int _rendererHoles;
    private readonly List<Camera> _cameras = new();
    private readonly List<DirectionalLight> _lights = new();
    private readonly List<Component3DText> _texts = new();
    private readonly List<TrailRenderer> _trails = new();

    public IReadOnlyList<MeshRenderer> Renderers
    {
        get
        {
            CloseRendererHoles();
            return _renderers!;
        }
    }

    public IReadOnlyList<Camera> Cameras => _cameras;

    public IReadOnlyList<DirectionalLight> Lights => _lights;

    public IReadOnlyList<Component3DText> Texts => _texts;

    public IReadOnlyList<TrailRenderer> Trails => _trails;

    public SceneEnvironment Environment { get; } = new();

    internal void Register(MeshRenderer r)
    {
        if (r.registrySlot >= 0)
        {
            return;
        }

        CloseRendererHoles();
        r.registrySlot = _renderers.Count;
        _renderers.Add(r);
    }

    internal void Unregister(MeshRenderer r)
    {
        if (r.registrySlot < 0)
        {
            return;
        }

        _renderers[r.registrySlot] = null;
        r.registrySlot = -1;
        _rendererHoles++;
    }

    internal void Register(Camera c) => AddOnce(_cameras, c);

    internal void Unregister(Camera c) => _cameras.RemoveReference(c);

    internal void Register(DirectionalLight l) => AddOnce(_lights, l);

    internal void Unregister(DirectionalLight l) => _lights.RemoveReference(l);

    internal void Register(Component3DText t) => AddOnce(_texts, t);

    internal void Unregister(Component3DText t) => _texts.RemoveReference(t);

    internal void Register(TrailRenderer t) => AddOnce(_trails, t);

    internal void Unregister(TrailRenderer t) => _trails.RemoveReference(t);

    /// <summary>Cameras sorted by depth, in drawing order.</summary>
    public void SortedCameras(List<Camera> into)
    {
        into.Clear();
        into.AddRange(_cameras);
        into.Sort(static (a, b) => a.depth.CompareTo(b.depth));
    }

    private void CloseRendererHoles()
    {
        if (_rendererHoles == 0)
        {
            return;
        }

        var kept = 0;
        for (var i = 0; i < _renderers.Count; i++)
        {
            if (_renderers[i] is { } r)
            {
                r.registrySlot = kept;
                _renderers[kept++] = r;
            }
        }

        _renderers.RemoveRange(kept, _renderers.Count - kept);
        _rendererHoles = 0;
    }

    private static void AddOnce<T>(List<T> list, T item)
        where T : class
    {
        if (list.IndexOfReference(item) < 0)
        {
            list.Add(item);
        }
    }
}
