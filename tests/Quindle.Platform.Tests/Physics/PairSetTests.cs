using Quindle.Platform.Physics;

namespace Quindle.Platform.Tests.Physics;

/// <summary>
/// The touching-pair set forgets everything on clear, however full it was, keeps all it holds as it grows, and finds
/// every pair left after others were taken out of the middle of their probe runs.
/// </summary>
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

    [Fact]
    public void Removing_pairs_keeps_exactly_the_others_findable()
    {
        var set = new PairSet();
        var random = new Random(4);
        var expected = new HashSet<long>();
        for (var step = 0; step < 20000; step++)
        {
            // A full table (long probe runs that wrap around its end), emptied now and then.
            var roll = random.Next(100);
            if (roll == 0)
            {
                set.Clear();
                expected.Clear();
            }
            else if (roll < 55 && expected.Count < 250)
            {
                var key = Key(random.Next(1, 40), random.Next(40, 80));
                if (expected.Add(key))
                {
                    set.Add(key);
                }
            }
            else if (set.Count > 0)
            {
                var index = random.Next(set.Count);
                Assert.True(expected.Remove(set.Keys[index]));
                set.RemoveAt(index);
            }

            Assert.Equal(expected.Count, set.Count);
            if (step % 10 == 0)
            {
                Assert.True(expected.SetEquals(set.Keys.ToArray()));
                for (var a = 1; a < 40; a++)
                {
                    for (var b = 40; b < 80; b++)
                    {
                        Assert.Equal(expected.Contains(Key(a, b)), set.Contains(Key(a, b)));
                    }
                }
            }
        }
    }
}
