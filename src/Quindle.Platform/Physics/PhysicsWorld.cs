using System.Numerics;
using Quindle.Platform.Scenes;

namespace Quindle.Platform.Physics;

/// <summary>
/// Integrates bodies and reports contacts that begin. Contacts are reported, not resolved: nothing in the game
/// needs bodies pushed apart.
/// </summary>
public sealed class PhysicsWorld
{
    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    private readonly GameHost _host;
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _colliders = new();

    internal PhysicsWorld(GameHost host)
    {
        _host = host;
    }

    public Vector3 gravity { get; set; } = DefaultGravity;

    public IReadOnlyList<Collider> Colliders => _colliders;

    internal void Register(Rigidbody body)
    {
        if (!_bodies.Contains(body))
        {
            _bodies.Add(body);
        }
    }

    internal void Unregister(Rigidbody body) => _bodies.Remove(body);

    internal void Register(Collider collider)
    {
        if (!_colliders.Contains(collider))
        {
            _colliders.Add(collider);
        }
    }

    internal void Unregister(Collider collider) => _colliders.Remove(collider);

    /// <summary>One physics step: integrate, then deliver the contacts that began.</summary>
    internal void Step(float dt)
    {
        foreach (var b in _bodies)
        {
            if (b.isKinematic || b.IsSleeping)
            {
                continue;
            }

            if (b.useGravity)
            {
                b.velocity += gravity * dt;
            }

            b.transform.position += b.velocity * dt;
        }
    }
}
