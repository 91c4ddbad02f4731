using System.Numerics;

namespace Quindle.Desktop.Rendering;

/// <summary>
/// Matrices in raylib's layout (element Mij is row i, column j of a column-vector matrix), which is the transpose
/// of System.Numerics' row-vector convention.
/// </summary>
public static class ViewMath
{
    /// <summary>
    /// The view of a camera in the game's left-handed world: its right is screen right, its up is screen up and
    /// it looks along its forward. Against OpenGL's right-handed view this mirrors x, which flips triangle winding.
    /// </summary>
    public static Matrix4x4 View(Vector3 eye, Vector3 right, Vector3 up, Vector3 forward) => new(
        right.X, right.Y, right.Z, -Vector3.Dot(right, eye),
        up.X, up.Y, up.Z, -Vector3.Dot(up, eye),
        -forward.X, -forward.Y, -forward.Z, Vector3.Dot(forward, eye),
        0, 0, 0, 1);

    /// <summary>OpenGL perspective projection with a vertical field of view in degrees.</summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(Math.Clamp(fovDegrees, 1f, 179f) * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), 2f * far * near / (near - far),
            0, 0, -1, 0);
    }

    /// <summary>A model matrix from the game's transform (row-vector) into raylib's layout.</summary>
    public static Matrix4x4 Model(Matrix4x4 localToWorld) => Matrix4x4.Transpose(localToWorld);

    /// <summary>True when a sphere is at least partly inside the frustum of <paramref name="viewProjection"/>.</summary>
    public static bool SphereVisible(in Matrix4x4 viewProjection, Vector3 centre, float radius)
    {
        var m = viewProjection;
        var r0 = new Vector4(m.M11, m.M12, m.M13, m.M14);
        var r1 = new Vector4(m.M21, m.M22, m.M23, m.M24);
        var r2 = new Vector4(m.M31, m.M32, m.M33, m.M34);
        var r3 = new Vector4(m.M41, m.M42, m.M43, m.M44);
        var p = new Vector4(centre, 1f);
        return Inside(r3 + r0, p, radius) && Inside(r3 - r0, p, radius)
            && Inside(r3 + r1, p, radius) && Inside(r3 - r1, p, radius)
            && Inside(r3 + r2, p, radius) && Inside(r3 - r2, p, radius);

        static bool Inside(Vector4 plane, Vector4 p, float radius)
        {
            var len = new Vector3(plane.X, plane.Y, plane.Z).Length();
            return len <= 0f || Vector4.Dot(plane, p) / len >= -radius;
        }
    }
}
