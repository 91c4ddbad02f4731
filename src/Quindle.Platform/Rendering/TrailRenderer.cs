using System.Numerics;
using Quindle.Platform.Scenes;

namespace Quindle.Platform.Rendering;

/// <summary>
/// A ribbon left behind a moving object. It records its object's world positions each frame while emitting;
/// points older than <see cref="time"/> fade out.
/// </summary>
public sealed class TrailRenderer : Component
{
    private readonly List<(Vector3 Position, float Born)> _points = new();

    public float time = 0.6f;
    public float startWidth = 0.3f;
    public float endWidth;
    public Color color = Color.White;
    public bool emitting = true;
    public float minVertexDistance = 0.1f;

    public IReadOnlyList<(Vector3 Position, float Born)> Points => _points;

    /// <summary>Erases the trail drawn so far.</summary>
    public void Clear() => _points.Clear();

    protected internal override void LateUpdate()
    {
        var now = Host.Time.time;
        while (_points.Count > 0 && now - _points[0].Born > time)
        {
            _points.RemoveAt(0);
        }

        if (!emitting)
        {
            return;
        }

        var p = transform.position;
        if (_points.Count == 0 || Vector3.DistanceSquared(_points[^1].Position, p) >= minVertexDistance * minVertexDistance)
        {
            _points.Add((p, now));
        }
    }

    protected internal override void OnEnable() => Host.Rendering.Register(this);

    protected internal override void OnDisable() => Host.Rendering.Unregister(this);
}
