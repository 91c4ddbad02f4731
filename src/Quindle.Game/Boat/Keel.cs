using System.Numerics;
using Quindle.Platform.Physics;
using Quindle.Platform.Scenes;

namespace Quindle.Game.Boat;

/// <summary>
/// Water resists a hull sideways far more than lengthways; the body's drag is the same in every direction, so
/// this takes most of the sideways drift off each tick and the boat goes where its bow points.
/// </summary>
internal sealed class Keel : Component
{
    /// <summary>Share of the sideways speed lost per second.</summary>
    public float grip = 3f;

    private Rigidbody? _body;

    protected override void Start() => _body = GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        if (_body is null)
        {
            return;
        }

        var local = transform.InverseTransformDirection(_body.velocity);
        local.X *= MathF.Max(0f, 1f - (grip * Host.Time.deltaTime));
        _body.velocity = transform.TransformDirection(local);
    }
}
