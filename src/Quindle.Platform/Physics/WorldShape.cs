using System.Numerics;

namespace Quindle.Platform.Physics;

/// <summary>A collider's placement in world space for one step: the shape itself and its bounding box.</summary>
internal struct WorldShape
{
    public ShapeKind Kind;

    /// <summary>Centre of a box or sphere; mid-point of a capsule's segment.</summary>
    public Vector3 Center;

    // Box axes (unit, world) and half extents along them.
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;
    public Vector3 Half;

    /// <summary>Sphere or capsule radius.</summary>
    public float Radius;

    // Capsule segment ends.
    public Vector3 SegA;
    public Vector3 SegB;

    public Vector3 Min;
    public Vector3 Max;
}
