using Quindle.Platform.Physics;

namespace Quindle.Platform.Tests.Physics;

/// <summary>The touching-pair set forgets everything on clear, however full it was, and keeps all it holds as it grows.</summary>
public class PairSetTests
{
    private static long Key(int a, int b) => ((long)a << 32) | (uint)b;

    [Fact]
    public void Holds_exactly_the_pairs_added_since_the_last_clear_through_growth_and_many_clears()
    {
        var set = new PairSet();
        var random = new Random(11);
        var previous = new HashSet<long>();
        for (var step = 0; step < 400; step++)
        {
            set.Clear();
            // Crowded steps (which grow the table) between quiet ones, with pairs that recur from step to step.
            var count = step % 50 == 0 ? 3000 : random.Next(0, 40);
            var current = new HashSet<long>();
            while (current.Count < count)
            {
                var key = Key(random.Next(1, 80), random.Next(80, 160));
                if (current.Add(key))
                {
                    set.Add(key);
                }
            }

            Assert.Equal(current.Count, set.Count);
            Assert.True(current.SetEquals(set.Keys.ToArray()));
            foreach (var key in current)
            {
                Assert.True(set.Contains(key));
            }

            foreach (var key in previous)
            {
                Assert.Equal(current.Contains(key), set.Contains(key));
            }

            previous = current;
        }
    }
}
