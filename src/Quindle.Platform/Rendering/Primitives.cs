using System.Numerics;
using Quindle.Platform.Mathx;

namespace Quindle.Platform.Rendering;

/// <summary>
/// Basic shapes built in code, centred on their origin, with outward normals and texture coordinates.
/// Sizes are in world units; y is up. Each call returns a new mesh the caller may change.
/// </summary>
/// <remarks>
/// Every face winds clockwise seen from its front, as usual in a left-handed world: the front normal of triangle
/// (a, b, c) is (c - a) x (b - a), and it points out of the shape. The renderer culls the other side.
/// </remarks>
public static class Primitives
{
    /// <summary>An axis-aligned box of edge <paramref name="size"/>, one flat-shaded quad per face.</summary>
    public static Mesh Cube(float size = 1f) => Box(new Vector3(size));

    public static Mesh Box(Vector3 size)
    {
        var b = new Builder("Cube");
        var h = size / 2f;
        Face(b, new Vector3(0, 0, 1), new Vector3(-1, 0, 0), MathUtil.Up, h);
        Face(b, new Vector3(0, 0, -1), Vector3.UnitX, MathUtil.Up, h);
        Face(b, Vector3.UnitX, new Vector3(0, 0, 1), MathUtil.Up, h);
        Face(b, new Vector3(-1, 0, 0), new Vector3(0, 0, -1), MathUtil.Up, h);
        Face(b, MathUtil.Up, Vector3.UnitX, new Vector3(0, 0, -1), h);
        Face(b, new Vector3(0, -1, 0), Vector3.UnitX, new Vector3(0, 0, 1), h);
        return b.Build();

        static void Face(Builder b, Vector3 n, Vector3 u, Vector3 v, Vector3 h)
        {
            var c = n * h;
            var du = u * h;
            var dv = v * h;
            var i = b.Count;
            b.Add(c - du - dv, n, new Vector2(0, 1));
            b.Add(c + du - dv, n, new Vector2(1, 1));
            b.Add(c + du + dv, n, new Vector2(1, 0));
            b.Add(c - du + dv, n, new Vector2(0, 0));
            b.QuadFacing(i, i + 1, i + 2, i + 3, n);
        }
    }

    /// <summary>A UV sphere.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var b = new Builder("Sphere");
        for (var r = 0; r <= rings; r++)
        {
            var v = r / (float)rings;
            var phi = v * MathF.PI;
            for (var s = 0; s <= segments; s++)
            {
                var u = s / (float)segments;
                var n = OnRing(u, MathF.Sin(phi), MathF.Cos(phi));
                b.Add(n * radius, n, new Vector2(u, v));
            }
        }

        b.Grid(segments + 1, rings);
        return b.Build();
    }

    /// <summary>A capsule standing on the y axis: total height <paramref name="height"/> including both caps.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 24, int capRings = 8)
    {
        segments = Math.Max(3, segments);
        capRings = Math.Max(2, capRings);
        var half = MathF.Max(0f, (height / 2f) - radius);
        var b = new Builder("Capsule");
        var rows = 0;

        // Top cap rows run from the pole down to the equator, then the bottom cap from its equator to its pole;
        // the straight side is the band between the two equator rows.
        for (var r = 0; r <= capRings; r++)
        {
            AddRow(b, r / (float)capRings * (MathF.PI / 2f), half, segments, radius, height);
            rows++;
        }

        for (var r = 0; r <= capRings; r++)
        {
            AddRow(b, (MathF.PI / 2f) + (r / (float)capRings * (MathF.PI / 2f)), -half, segments, radius, height);
            rows++;
        }

        b.Grid(segments + 1, rows - 1);
        return b.Build();

        static void AddRow(Builder b, float phi, float yOffset, int segments, float radius, float height)
        {
            for (var s = 0; s <= segments; s++)
            {
                var u = s / (float)segments;
                var n = OnRing(u, MathF.Sin(phi), MathF.Cos(phi));
                var p = (n * radius) + new Vector3(0, yOffset, 0);
                b.Add(p, n, new Vector2(u, 0.5f - (p.Y / MathF.Max(height, 1e-4f))));
            }
        }
    }

    /// <summary>A closed cylinder standing on the y axis.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 24) =>
        Frustum("Cylinder", radius, radius, height, segments);

    /// <summary>A cone standing on the y axis, base at -height/2, tip at +height/2.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 24) =>
        Frustum("Cone", radius, 0f, height, segments);

    private static Mesh Frustum(string name, float bottomRadius, float topRadius, float height, int segments)
    {
        segments = Math.Max(3, segments);
        var b = new Builder(name);
        var h = height / 2f;

        // The side normal leans by the slope so a cone shades like a cone.
        var slope = (bottomRadius - topRadius) / MathF.Max(height, 1e-4f);
        for (var row = 0; row <= 1; row++)
        {
            var y = row == 0 ? -h : h;
            var radius = row == 0 ? bottomRadius : topRadius;
            for (var s = 0; s <= segments; s++)
            {
                var u = s / (float)segments;
                var dir = OnRing(u, 1f, 0f);
                var n = Vector3.Normalize(new Vector3(dir.X, slope, dir.Z));
                b.Add((dir * radius) + new Vector3(0, y, 0), n, new Vector2(u, 1f - row));
            }
        }

        b.Grid(segments + 1, 1, reversed: true);
        Cap(b, -h, bottomRadius, segments, -1f);
        if (topRadius > 0f)
        {
            Cap(b, h, topRadius, segments, 1f);
        }

        return b.Build();

        static void Cap(Builder b, float y, float radius, int segments, float side)
        {
            var n = new Vector3(0, side, 0);
            var centre = b.Count;
            b.Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
            for (var s = 0; s <= segments; s++)
            {
                var dir = OnRing(s / (float)segments, 1f, 0f);
                b.Add((dir * radius) + new Vector3(0, y, 0), n, new Vector2(0.5f + (dir.X * 0.5f), 0.5f - (dir.Z * 0.5f)));
            }

            for (var s = 0; s < segments; s++)
            {
                if (side > 0)
                {
                    b.Triangle(centre, centre + 1 + s, centre + 2 + s);
                }
                else
                {
                    b.Triangle(centre, centre + 2 + s, centre + 1 + s);
                }
            }
        }
    }

    /// <summary>A flat grid in the xz plane facing up, split into cells so it can be bent or waved later.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int cellsX = 10, int cellsZ = 10)
    {
        cellsX = Math.Max(1, cellsX);
        cellsZ = Math.Max(1, cellsZ);
        var b = new Builder("Plane");
        for (var z = 0; z <= cellsZ; z++)
        {
            for (var x = 0; x <= cellsX; x++)
            {
                var u = x / (float)cellsX;
                var v = z / (float)cellsZ;
                b.Add(new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * depth), MathUtil.Up, new Vector2(u, 1f - v));
            }
        }

        b.Grid(cellsX + 1, cellsZ, reversed: true);
        return b.Build();
    }

    /// <summary>A ring lying in the xz plane (a swim ring): <paramref name="ringRadius"/> to the tube's centre line.</summary>
    public static Mesh Torus(float ringRadius = 1f, float tubeRadius = 0.3f, int ringSegments = 32, int tubeSegments = 16)
    {
        ringSegments = Math.Max(3, ringSegments);
        tubeSegments = Math.Max(3, tubeSegments);
        var b = new Builder("Torus");
        for (var i = 0; i <= ringSegments; i++)
        {
            var u = i / (float)ringSegments;
            var a = u * MathF.Tau;
            var centreDir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            for (var j = 0; j <= tubeSegments; j++)
            {
                var v = j / (float)tubeSegments;
                var t = v * MathF.Tau;
                var n = (centreDir * MathF.Cos(t)) + new Vector3(0, MathF.Sin(t), 0);
                b.Add((centreDir * ringRadius) + (n * tubeRadius), n, new Vector2(u, v));
            }
        }

        b.Grid(tubeSegments + 1, ringSegments);
        return b.Build();
    }

    /// <summary>A box with edges and corners rounded to <paramref name="radius"/> (clamped to half the smallest side).</summary>
    public static Mesh RoundedBox(Vector3 size, float radius = 0.1f, int roundSegments = 4)
    {
        roundSegments = Math.Max(1, roundSegments);
        var h = size / 2f;
        radius = Math.Clamp(radius, 0f, MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
        var inner = h - new Vector3(radius);
        var b = new Builder("RoundedBox");

        // Each face is a grid whose lines crowd into the rounded border, then every point is pushed out from the
        // inner box, which turns the border cells into quarter-cylinders and the corners into sphere eighths.
        Face(Vector3.UnitZ, -Vector3.UnitX, MathUtil.Up);
        Face(-Vector3.UnitZ, Vector3.UnitX, MathUtil.Up);
        Face(Vector3.UnitX, Vector3.UnitZ, MathUtil.Up);
        Face(-Vector3.UnitX, -Vector3.UnitZ, MathUtil.Up);
        Face(MathUtil.Up, Vector3.UnitX, -Vector3.UnitZ);
        Face(-MathUtil.Up, Vector3.UnitX, Vector3.UnitZ);
        return b.Build();

        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            var hu = MathF.Abs(Vector3.Dot(h, u));
            var hv = MathF.Abs(Vector3.Dot(h, v));
            var hn = MathF.Abs(Vector3.Dot(h, n));
            var us = Steps(hu, radius, roundSegments);
            var vs = Steps(hv, radius, roundSegments);
            var start = b.Count;
            for (var j = 0; j < vs.Length; j++)
            {
                for (var i = 0; i < us.Length; i++)
                {
                    var p = (n * hn) + (u * us[i]) + (v * vs[j]);
                    var core = Vector3.Clamp(p, -inner, inner);
                    var dir = p - core;
                    var normal = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : n;
                    var surface = radius > 0f ? core + (normal * radius) : p;
                    b.Add(surface, normal, new Vector2((us[i] + hu) / (2f * hu), 1f - ((vs[j] + hv) / (2f * hv))));
                }
            }

            for (var j = 0; j < vs.Length - 1; j++)
            {
                for (var i = 0; i < us.Length - 1; i++)
                {
                    var a = start + (j * us.Length) + i;
                    b.QuadFacing(a, a + 1, a + 1 + us.Length, a + us.Length, n);
                }
            }
        }

        static float[] Steps(float half, float radius, int segments)
        {
            if (radius <= 0f)
            {
                return new[] { -half, half };
            }

            var list = new List<float>();
            for (var k = 0; k <= segments; k++)
            {
                // Angle-spaced so the quarter circle gets even facets.
                var a = (1f - (k / (float)segments)) * (MathF.PI / 2f);
                list.Add(-half + radius - (MathF.Sin(a) * radius));
            }

            for (var k = segments; k >= 0; k--)
            {
                var a = (1f - (k / (float)segments)) * (MathF.PI / 2f);
                var x = half - radius + (MathF.Sin(a) * radius);
                if (x > list[^1] + 1e-6f)
                {
                    list.Add(x);
                }
            }

            return list.ToArray();
        }
    }

    private static Vector3 OnRing(float u, float sinPhi, float cosPhi)
    {
        var theta = u * MathF.Tau;
        return new Vector3(MathF.Cos(theta) * sinPhi, cosPhi, MathF.Sin(theta) * sinPhi);
    }

    private sealed class Builder
    {
        private readonly string _name;
        private readonly List<Vector3> _v = new();
        private readonly List<Vector3> _n = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<int> _t = new();

        public Builder(string name)
        {
            _name = name;
        }

        public int Count => _v.Count;

        public void Add(Vector3 p, Vector3 n, Vector2 uv)
        {
            _v.Add(p);
            _n.Add(n);
            _uv.Add(uv);
        }

        public void Triangle(int a, int b, int c)
        {
            _t.Add(a);
            _t.Add(b);
            _t.Add(c);
        }

        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        /// <summary>A flat quad wound so its front is the side <paramref name="normal"/> points to.</summary>
        public void QuadFacing(int a, int b, int c, int d, Vector3 normal)
        {
            var front = Vector3.Cross(_v[c] - _v[a], _v[b] - _v[a]);
            if (Vector3.Dot(front, normal) >= 0f)
            {
                Quad(a, b, c, d);
            }
            else
            {
                Quad(a, d, c, b);
            }
        }

        /// <summary>
        /// Joins rows of <paramref name="columns"/> vertices (added row by row) into quads. Rows running down a
        /// shape with columns going round it face out as they are; <paramref name="reversed"/> serves rows
        /// added the other way up.
        /// </summary>
        public void Grid(int columns, int rowsOfCells, bool reversed = false)
        {
            for (var r = 0; r < rowsOfCells; r++)
            {
                for (var c = 0; c < columns - 1; c++)
                {
                    var a = (r * columns) + c;
                    if (reversed)
                    {
                        Quad(a, a + 1, a + columns + 1, a + columns);
                    }
                    else
                    {
                        Quad(a, a + columns, a + columns + 1, a + 1);
                    }
                }
            }
        }

        public Mesh Build()
        {
            var m = new Mesh(_name)
            {
                vertices = _v.ToArray(),
                normals = _n.ToArray(),
                uv = _uv.ToArray(),
                triangles = _t.ToArray(),
            };
            m.MarkChanged();
            return m;
        }
    }
}
