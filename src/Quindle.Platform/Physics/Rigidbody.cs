using System.Numerics;
using Quindle.Platform.Scenes;

namespace Quindle.Platform.Physics;

/// <summary>A body the physics step moves: velocity, gravity and kinematic switches, forces and sleep.</summary>
public sealed class Rigidbody : Component
{
    public float mass = 1f;
    public float drag;
    public float angularDrag = 0.05f;
    public bool useGravity = true;
    public bool isKinematic;

    [NotCopied]
    public Vector3 velocity;

    [NotCopied]
    public Vector3 angularVelocity;

    public Vector3 centerOfMass;

    public bool IsSleeping { get; private set; }

    public Vector3 worldCenterOfMass => transform.TransformPoint(centerOfMass);

    /// <summary>Sleeping clears the linear and angular velocity.</summary>
    public void Sleep()
    {
        velocity = Vector3.Zero;
        angularVelocity = Vector3.Zero;
        IsSleeping = true;
    }

    public void WakeUp() => IsSleeping = false;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        WakeUp();
        velocity += Scale(force, mode);
    }

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(transform.TransformDirection(force), mode);

    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(worldPoint - worldCenterOfMass, force), mode);
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        WakeUp();
        angularVelocity += Scale(torque, mode);
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(transform.TransformDirection(torque), mode);

    public Vector3 GetPointVelocity(Vector3 worldPoint) => velocity + Vector3.Cross(angularVelocity, worldPoint - worldCenterOfMass);

    private Vector3 Scale(Vector3 v, ForceMode mode)
    {
        var dt = Host.Time.fixedDeltaTime;
        var m = mass <= 0f ? 1f : mass;
        return mode switch
        {
            ForceMode.Force => v * dt / m,
            ForceMode.Acceleration => v * dt,
            ForceMode.Impulse => v / m,
            _ => v,
        };
    }

    protected internal override void OnEnable() => Host.Physics.Register(this);

    protected internal override void OnDisable() => Host.Physics.Unregister(this);
}
