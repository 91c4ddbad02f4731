using System.Numerics;
using Quindle.Platform.Physics;
using Quindle.Platform.Scenes;

namespace Quindle.Game.Boat;

/// <summary>
/// Contacts are reported, not resolved, so nothing stops a body at the shore: past <see cref="radius"/> from
/// <see cref="centre"/> this eases it back towards open water instead.
/// </summary>
internal sealed class LakeBounds : Component
{
    public Vector3 centre;

    public float radius = 45f;

    public float stiffness = 2f;

    private Rigidbody? _body;

    protected override void Start() => _body = GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        if (_body is null)
        {
            return;
        }

        var d = transform.position - centre;
        d.Y = 0f;
        var r = d.Length();
        if (r <= radius)
        {
            return;
        }

        var inward = -d / r;
        var over = r - radius;
        _body.AddForce(inward * (over * stiffness), ForceMode.Acceleration);
        // Lose the outward part of the motion so the body does not bounce off the bound.
        var outward = Vector3.Dot(_body.velocity, -inward);
        if (outward > 0f)
        {
            _body.velocity += inward * (outward * 0.1f);
        }
    }
}
