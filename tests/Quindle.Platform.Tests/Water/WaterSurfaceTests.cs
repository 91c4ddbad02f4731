/*
 * Tests the simulated water through its public queries, without reading the sample grid directly.
 * The constructor builds one surface and simulates it to a fixed time, and the tests then compare
 * the cheap, interpolated and choppy queries with one another at the same scattered points.
 * Heights are therefore checked by their relations, not against stored numbers.
 */
using System.Numerics;
using Quindle.Platform.Rendering;
using Quindle.Platform.Water;

namespace Quindle.Platform.Tests.Water;

public class WaterSurfaceTests
{
    private readonly GameHost _host = new(new HostOptions());
    private readonly WaterSurface _water;

    /// <summary>
    /// xUnit creates a new instance for each test, so changes such as a zero choppyScale don't
    /// reach the next one. The object's y of 2 is the level the heights lie around.
    /// </summary>
    public WaterSurfaceTests()
    {
        var obj = _host.CreateObject("Ocean");
        obj.transform.position = new Vector3(5, 2, -3);
        _water = obj.AddComponent<WaterSurface>();
        _water.Simulate(3.7f);
    }

    private static IEnumerable<Vector2> Points()
    {
        // The fixed seed yields the same 200 points on each call, with both coordinates between
        // -300 and 300.
        var rng = new Random(11);
        for (var i = 0; i < 200; i++)
        {
            yield return new Vector2((float)(rng.NextDouble() * 600 - 300), (float)(rng.NextDouble() * 600 - 300));
        }
    }

    [Fact]
    public void TheSceneInstanceIsReadyAndDrawsAMovingTranslucentGrid()
    {
        Assert.Same(_water, WaterSurface.instance);
        Assert.True(_water.ready);
        var renderer = _water.GetComponent<MeshRenderer>()!;
        Assert.Same(_water.mesh, renderer.mesh);
        Assert.True(renderer.mesh!.IsDynamic);
        Assert.True(renderer.material!.transparent);
        Assert.Equal(new Vector2(_water.windX, _water.windZ), _water.wind);

        var before = _water.GetHeightAccurate(10f, 10f);
        var version = renderer.mesh.Version;
        new HeadlessRunner(_host).Frames(20);
        Assert.NotEqual(before, _water.GetHeightAccurate(10f, 10f));
        Assert.True(renderer.mesh.Version > version);

        _host.DestroyImmediate(_water.gameObject);
        Assert.Null(WaterSurface.instance);
    }

    [Fact]
    public void AccurateHeightLiesBetweenTheNeighbouringSamplesAndCheapHeightIsTheNearestSample()
    {
        var cell = _water.CellSize;
        var origin = _water.SamplePosition(0, 0);
        foreach (var p in Points())
        {
            // Floor, not a cast, keeps negative offsets in the right cell: -0.5 gives -1, where a
            // cast would give 0.
            var i = MathF.Floor((p.X - origin.X) / cell);
            var j = MathF.Floor((p.Y - origin.Y) / cell);
            var x0 = origin.X + (i * cell);
            var z0 = origin.Y + (j * cell);
            var corners = new[]
            {
                _water.GetHeight(x0, z0), _water.GetHeight(x0 + cell, z0),
                _water.GetHeight(x0, z0 + cell), _water.GetHeight(x0 + cell, z0 + cell),
            };
            var h = _water.GetHeightAccurate(p.X, p.Y);
            Assert.InRange(h, corners.Min() - 1e-4f, corners.Max() + 1e-4f);
            Assert.Equal(_water.GetHeight(x0, z0), _water.GetHeightAccurate(x0, z0), 4);

            // Each axis rounds on its own: under half a cell picks the lower sample, otherwise the
            // next one.
            var nearestX = p.X - x0 < cell / 2 ? x0 : x0 + cell;
            var nearestZ = p.Y - z0 < cell / 2 ? z0 : z0 + cell;
            Assert.Equal(_water.GetHeight(nearestX, nearestZ), _water.GetHeight(p.X, p.Y), 4);
        }
    }

    [Fact]
    public void HeightWithChoppinessIsTheHeightAtTheDisplacedPointAndLastQueryChoppinessMatches()
    {
        Assert.True(_water.choppyScale > 0f);
        var anyChoppy = false;
        foreach (var p in Points())
        {
            var ch = _water.GetChoppyAccurate(p.X, p.Y);
            anyChoppy |= MathF.Abs(ch) > 0.01f;
            // Choppiness shifts along x only, so the height seen at p is the one found at x - ch
            // with the same z.
            Assert.Equal(_water.GetHeightAccurate(p.X - ch, p.Y), _water.GetHeightChoppyAccurate(p.X, p.Y), 5);

            // GetLastChoppyAccurate takes no position and answers for an earlier query, so the
            // height at p has to be asked for first.
            _water.GetHeightAccurate(p.X, p.Y);
            Assert.Equal(_water.GetChoppyAccurate(p.X, p.Y), _water.GetLastChoppyAccurate(), 5);
            _water.GetHeight(p.X, p.Y);
            Assert.Equal(_water.GetChoppy(p.X, p.Y), _water.GetLastChoppy(), 5);
        }

        // Without this the loop could pass on water whose choppiness is zero everywhere.
        Assert.True(anyChoppy);
    }

    [Fact]
    public void TheWaterTilesThePlaneAndHasNoChoppinessWithoutItsScale()
    {
        var size = _water.size;
        // One tile along x and two back along z must land on the same water.
        Assert.Equal(_water.GetHeightAccurate(13.3f, -7.1f), _water.GetHeightAccurate(13.3f + size, -7.1f - (2 * size)), 3);
        Assert.InRange(_water.GetHeightAccurate(1f, 1f), 2f - 3f, 2f + 3f); // around the object's height

        _water.choppyScale = 0f;
        _water.Simulate(1f);
        Assert.All(Points(), p => Assert.Equal(0f, _water.GetChoppyAccurate(p.X, p.Y)));
    }
}
