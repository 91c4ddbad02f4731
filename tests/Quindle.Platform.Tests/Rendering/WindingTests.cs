using System.Numerics;
using Quindle.Platform.Rendering;
using Quindle.Platform.Splines;
using Quindle.Platform.Tests.Splines;
using Quindle.Platform.Mathx;

namespace Quindle.Platform.Tests.Rendering;

/// <summary>
/// The drawing side culls back faces, so every mesh must wind its faces the one way: clockwise seen from the
/// front in the left-handed world, i.e. the front normal of triangle (a, b, c) is (c - a) x (b - a).
/// </summary>
public class WindingTests
{
    public static TheoryData<string> Shapes => new() { "Cube", "Box", "Sphere", "Capsule", "Cylinder", "Cone", "Plane", "Torus", "RoundedBox", "SharpRoundedBox" };

    private static Mesh Make(string name) => name switch
    {
        "Cube" => Primitives.Cube(1.5f),
        "Box" => Primitives.Box(new Vector3(2f, 0.5f, 1f)),
        "Sphere" => Primitives.Sphere(0.7f, 12, 8),
        "Capsule" => Primitives.Capsule(0.4f, 2f, 12, 4),
        "Cylinder" => Primitives.Cylinder(0.5f, 2f, 12),
        "Cone" => Primitives.Cone(0.5f, 1f, 12),
        "Plane" => Primitives.Plane(4f, 3f, 4, 3),
        "Torus" => Primitives.Torus(1f, 0.3f, 16, 8),
        "RoundedBox" => Primitives.RoundedBox(new Vector3(2f, 1f, 1.5f), 0.2f, 3),
        "SharpRoundedBox" => Primitives.RoundedBox(new Vector3(2f, 1f, 1.5f), 0f),
        _ => throw new ArgumentException(name),
    };

    public static Vector3 FrontNormal(Mesh m, int tri)
    {
        var a = m.vertices[m.triangles[tri]];
        var b = m.vertices[m.triangles[tri + 1]];
        var c = m.vertices[m.triangles[tri + 2]];
        return Vector3.Cross(c - a, b - a);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void EveryPrimitiveFaceFrontsOutwardAndAgreesWithItsNormals(string name)
    {
        var m = Make(name);
        var faces = 0;
        for (var i = 0; i + 2 < m.triangles.Length; i += 3)
        {
            var n = FrontNormal(m, i);
            if (n.LengthSquared() < 1e-12f)
            {
                continue; // the collapsed triangles at a pole
            }

            faces++;
            var a = m.triangles[i];
            var centroid = (m.vertices[a] + m.vertices[m.triangles[i + 1]] + m.vertices[m.triangles[i + 2]]) / 3f;

            // A plane has no inside; its front is its up side. The torus's outside is away from its tube's centre line.
            var centre = name switch
            {
                "Plane" => centroid - MathUtil.Up,
                "Torus" => Vector3.Normalize(new Vector3(centroid.X, 0f, centroid.Z)),
                _ => Vector3.Zero,
            };
            Assert.True(Vector3.Dot(n, centroid - centre) > 0f, $"{name}: triangle {i / 3} faces inward");
            Assert.True(Vector3.Dot(n, m.normals[a] + m.normals[m.triangles[i + 1]] + m.normals[m.triangles[i + 2]]) > 0f, $"{name}: triangle {i / 3} winds against its normals");
        }

        Assert.True(faces > 0);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheTubeFrontsItsInsideAndWhenAskedItsOutside(bool doubleSided)
    {
        var host = new GameHost(new HostOptions());
        var spline = TestTracks.Make(host, "Slide", TestTracks.Winding(20));
        var tube = spline.gameObject.AddComponent<TubeMeshBuilder>();
        tube.doubleSided = doubleSided;
        var m = tube.Build()!;
        var inward = 0;
        var outward = 0;
        for (var i = 0; i + 2 < m.triangles.Length; i += 3)
        {
            var n = FrontNormal(m, i);
            var a = m.triangles[i];
            var sum = m.normals[a] + m.normals[m.triangles[i + 1]] + m.normals[m.triangles[i + 2]];
            Assert.True(Vector3.Dot(n, sum) > 0f, $"tube triangle {i / 3} winds against its normals");

            // The body's front faces the spline's centre line (inside) or away from it (outside skin); the lips
            // lie along the radius and count as neither.
            var centroid = (m.vertices[a] + m.vertices[m.triangles[i + 1]] + m.vertices[m.triangles[i + 2]]) / 3f;
            var c = spline.InterpolateLocal(spline.GetNearestPointTF(centroid));
            var d = Vector3.Dot(n, c - centroid);
            if (MathF.Abs(d) > 0.5f * n.Length() * Vector3.Distance(c, centroid))
            {
                if (d > 0f)
                {
                    inward++;
                }
                else
                {
                    outward++;
                }
            }
        }

        Assert.True(inward > 0);
        if (doubleSided)
        {
            Assert.Equal(inward, outward);
        }
        else
        {
            Assert.Equal(0, outward);
        }
    }
}
