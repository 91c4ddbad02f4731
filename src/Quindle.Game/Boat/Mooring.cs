using System.Numerics;
using Quindle.Platform.Physics;
using Quindle.Platform.Scenes;

namespace Quindle.Game.Boat;

/// <summary>A slack line to the lake bed: a buoy may bob and sway but is pulled back towards its anchor.</summary>
internal sealed class Mooring : Component
{
    public Vector3 anchor;

    public float slack = 0.6f;

    public float stiffness = 1.5f;

    private Rigidbody? _body;

    protected override void Start() => _body = GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        if (_body is null)
        {
            return;
        }

        var d = transform.position - anchor;
        d.Y = 0f;
        var r = d.Length();
        if (r > slack)
        {
            _body.AddForce(-d / r * ((r - slack) * stiffness), ForceMode.Acceleration);
        }
    }
}
