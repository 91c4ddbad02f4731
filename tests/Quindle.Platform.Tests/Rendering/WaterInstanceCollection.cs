namespace Quindle.Platform.Tests.Rendering;

/// <summary>Tests that create a water surface outside the water's own tests, run after the parallel ones.</summary>
[CollectionDefinition(WaterWindingTests.Serial, DisableParallelization = true)]
public sealed class WaterInstanceCollection
{
}
