/*
 * Selects which WorldShape fields describe a collider, such as Radius for spheres.
 */
namespace Quindle.Platform.Physics;

internal enum ShapeKind
{
    Box,
    Sphere,
    Capsule,
}
