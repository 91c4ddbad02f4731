using Quindle.Platform.Splines;

namespace Quindle.Platform.Tests.Splines;

/// <summary>
/// The leaf clearances sort the leaves by their low x with a sort of their own: it must order the keys exactly as the
/// framework's sort does (NaN first) and carry each item with its key.
/// </summary>
public class LeafClearanceSortTests
{
    public static TheoryData<string, float[]> Cases => new()
    {
        { "empty", [] },
        { "one", [3f] },
        { "sorted", [1f, 2f, 3f, 4f, 5f] },
        { "reversed", [5f, 4f, 3f, 2f, 1f] },
        { "ties and signed zeros", [2f, -0f, 2f, 0f, -1f, 2f, 0f] },
        { "NaN and infinities", [1f, float.NaN, float.NegativeInfinity, 7f, float.PositiveInfinity, float.NaN, -3f] },
        { "random", RandomKeys(513, seed: 7) },
        { "random with many ties", RandomKeys(300, seed: 11, distinct: 9) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Keys_come_out_in_the_frameworks_order_with_their_items(string name, float[] keys)
    {
        var expected = (float[])keys.Clone();
        Array.Sort(expected);
        var sorted = (float[])keys.Clone();
        var items = Enumerable.Range(0, keys.Length).ToArray();

        LeafClearance.SortByKey(sorted, items);

        Assert.True(expected.AsSpan().SequenceEqual(sorted), name);
        Assert.Equal(Enumerable.Range(0, keys.Length), items.Order());
        for (var i = 0; i < items.Length; i++)
        {
            Assert.Equal(BitConverter.SingleToInt32Bits(keys[items[i]]), BitConverter.SingleToInt32Bits(sorted[i]));
        }
    }

    private static float[] RandomKeys(int n, int seed, int distinct = 0)
    {
        var random = new Random(seed);
        return Enumerable.Range(0, n)
            .Select(_ => distinct > 0 ? random.Next(distinct) * 0.5f : (float)((random.NextDouble() * 200.0) - 100.0))
            .ToArray();
    }
}
