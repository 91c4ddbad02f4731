using Quindle.Platform.Rendering;
using Quindle.Platform.Water;

namespace Quindle.Platform.Tests.Rendering;

/// <summary>
/// The water surface keeps a class-wide instance, so this runs on its own rather than beside the water's tests.
/// </summary>
[Collection(WaterWindingTests.Serial)]
public class WaterWindingTests
{
    public const string Serial = "Water instance";

    [Fact]
    public void TheWaterFrontsUpward()
    {
        var host = new GameHost(new HostOptions());
        var water = host.CreateObject("Water").AddComponent<WaterSurface>();
        water.Simulate(1f);
        var m = host.Find("Water")!.GetComponent<MeshRenderer>()!.mesh!;
        for (var i = 0; i + 2 < m.triangles.Length; i += 3)
        {
            Assert.True(WindingTests.FrontNormal(m, i).Y > 0f, $"water triangle {i / 3} faces down");
        }

        Assert.False(host.Find("Water")!.GetComponent<MeshRenderer>()!.material!.doubleSided);
    }
}
