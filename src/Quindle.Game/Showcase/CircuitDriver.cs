using System.Numerics;
using Quindle.Platform.Mathx;
using Quindle.Platform.Scenes;

namespace Quindle.Game.Showcase;

/// <summary>Drives its object round a circle on the physics tick, nose along the road, with a little bounce.</summary>
internal sealed class CircuitDriver : Component
{
    public Vector3 centre;

    public float radius = 12f;

    public float speed = 8f;

    /// <summary>Where on the circle it starts, in degrees.</summary>
    public float startAngle;

    private float _angle;

    protected override void Start()
    {
        _angle = startAngle * MathUtil.Deg2Rad;
        Place();
    }

    protected override void FixedUpdate()
    {
        _angle += speed / radius * Host.Time.deltaTime;
        Place();
    }

    private void Place()
    {
        var p = centre + new Vector3(MathF.Cos(_angle) * radius, 0.05f * MathF.Abs(MathF.Sin(_angle * 9f)), MathF.Sin(_angle) * radius);
        // Counter-clockwise seen from above: the road's direction is the circle's tangent.
        var ahead = new Vector3(-MathF.Sin(_angle), 0f, MathF.Cos(_angle));
        transform.SetPositionAndRotation(p, MathUtil.LookRotation(ahead, MathUtil.Up));
    }
}
