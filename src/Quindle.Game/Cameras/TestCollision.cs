using System.Numerics;
using Quindle.Platform.Physics;
using Quindle.Platform.Scenes;

namespace Quindle.Game.Cameras;

/// <summary>
/// Sets its body moving once the player's collider enters its trigger volume: gravity on, and a push backwards and
/// sideways added again on every physics tick, so the body keeps speeding away.
/// </summary>
public sealed class TestCollision : Component
{
    private Rigidbody? _rigidbody;

#pragma warning disable CS0649, CS0169, IDE0051, CA1823 // part of the component as the game describes it, though nothing uses it
    private Rigidbody? _rigiParent;
#pragma warning restore CS0649, CS0169, IDE0051, CA1823

    private bool _isMove;

    internal bool IsMove => _isMove;

    protected override void Start() => _rigidbody = GetComponent<Rigidbody>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player"))
        {
            return;
        }

        _isMove = true;
        if (_rigidbody is not null)
        {
            _rigidbody.useGravity = true;
        }
    }

    protected override void FixedUpdate()
    {
        if (!_isMove || _rigidbody is null)
        {
            return;
        }

        Host.Log.Info("碰撞");
        // The world-space backward direction is applied in the body's own axes, as the effect was tuned.
        _rigidbody.AddRelativeForce(-transform.forward * 10f, ForceMode.VelocityChange);
        _rigidbody.AddRelativeForce(Vector3.UnitX * 10f, ForceMode.VelocityChange);
    }
}
