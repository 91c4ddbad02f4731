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

    private Vector3? _inertia;

    // The physics step's number for this body, never copied: a copy is a body of its own.
    internal int PhysicsGroup;

    public bool IsSleeping { get; private set; }

    public Vector3 worldCenterOfMass => transform.TransformPoint(centerOfMass);

    /// <summary>
    /// Principal moments of inertia in the body's own axes. Unless set, taken from the body's own collider
    /// (a solid box, sphere or capsule of its world size) or a unit cube.
    /// </summary>
    public Vector3 inertiaTensor
    {
        get => _inertia ?? ComputeInertia();
        set => _inertia = value;
    }

    /// <summary>Sleeping clears the linear and angular velocity; the step leaves a sleeping body where it is.</summary>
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
        velocity += ScaleLinear(force, mode);
    }

    /// <summary>A force along the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(transform.TransformDirection(force), mode);

    /// <summary>A force at a world point: it pushes the body and turns it about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(worldPoint - worldCenterOfMass, force), mode);
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        WakeUp();
        angularVelocity += ScaleAngular(torque, mode);
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(transform.TransformDirection(torque), mode);

    public Vector3 GetPointVelocity(Vector3 worldPoint) => velocity + Vector3.Cross(angularVelocity, worldPoint - worldCenterOfMass);

    /// <summary>One step of motion: gravity, drag, then move and turn about the centre of mass.</summary>
    internal void Integrate(float dt, Vector3 gravity)
    {
        if (IsSleeping)
        {
            // Someone set a velocity directly on a sleeping body: that wakes it, as a force would.
            if (velocity == Vector3.Zero && angularVelocity == Vector3.Zero)
            {
                return;
            }

            IsSleeping = false;
        }

        if (useGravity)
        {
            velocity += gravity * dt;
        }

        if (drag > 0f)
        {
            velocity *= 1f / (1f + (drag * dt));
        }

        if (angularDrag > 0f)
        {
            angularVelocity *= 1f / (1f + (angularDrag * dt));
        }

        var t = transform;
        var w2 = angularVelocity.LengthSquared();
        if (w2 > 1e-14f)
        {
            var w = MathF.Sqrt(w2);
            var q = Quaternion.CreateFromAxisAngle(angularVelocity / w, w * dt);
            var com = t.TransformPoint(centerOfMass);
            var pos = t.position;
            t.SetPositionAndRotation(com + Vector3.Transform(pos - com, q) + (velocity * dt), Quaternion.Normalize(q * t.rotation));
        }
        else if (velocity != Vector3.Zero)
        {
            t.position += velocity * dt;
        }
    }

    private float Mass => mass <= 0f ? 1f : mass;

    private Vector3 ScaleLinear(Vector3 v, ForceMode mode)
    {
        var dt = Host.Time.fixedDeltaTime;
        return mode switch
        {
            ForceMode.Force => v * dt / Mass,
            ForceMode.Acceleration => v * dt,
            ForceMode.Impulse => v / Mass,
            _ => v,
        };
    }

    private Vector3 ScaleAngular(Vector3 torque, ForceMode mode)
    {
        if (mode is ForceMode.Acceleration or ForceMode.VelocityChange)
        {
            return mode == ForceMode.Acceleration ? torque * Host.Time.fixedDeltaTime : torque;
        }

        // Divide by the inertia in the body's own axes.
        var rot = transform.rotation;
        var local = Vector3.Transform(torque, Quaternion.Inverse(rot));
        var inertia = inertiaTensor;
        local = new Vector3(
            local.X / MathF.Max(inertia.X, 1e-6f),
            local.Y / MathF.Max(inertia.Y, 1e-6f),
            local.Z / MathF.Max(inertia.Z, 1e-6f));
        var world = Vector3.Transform(local, rot);
        return mode == ForceMode.Force ? world * Host.Time.fixedDeltaTime : world;
    }

    private Vector3 ComputeInertia()
    {
        var m = Mass;
        var scale = Vector3.Abs(transform.lossyScale);
        Vector3 extent;
        var box = GetComponent<BoxCollider>();
        if (box is not null)
        {
            extent = Vector3.Abs(box.size) * scale;
        }
        else if (GetComponent<SphereCollider>() is { } sphere)
        {
            var r = sphere.radius * Collider.MaxAbs(scale);
            return new Vector3(0.4f * m * r * r);
        }
        else if (GetComponent<CapsuleCollider>() is { } capsule)
        {
            var d = capsule.radius * 2f;
            extent = capsule.direction switch
            {
                0 => new Vector3(capsule.height, d, d),
                2 => new Vector3(d, d, capsule.height),
                _ => new Vector3(d, capsule.height, d),
            } * scale;
        }
        else
        {
            extent = scale;
        }

        var sq = extent * extent;
        return new Vector3(sq.Y + sq.Z, sq.X + sq.Z, sq.X + sq.Y) * (m / 12f);
    }

    protected internal override void OnEnable() => Host.Physics.Register(this);

    protected internal override void OnDisable() => Host.Physics.Unregister(this);
}
