/*
 * Checks that SharedAssetCache builds a value on the first request for a key, hands out the same
 * instance afterwards, and drops the least recently requested key once it is over capacity.
 * Identity is compared with Assert.Same, since a rebuilt object would be a different instance.
 */
using Quindle.Platform.Assets;

namespace Quindle.Platform.Tests.Assets;

public class SharedAssetCacheTests
{
    [Fact]
    public void Each_key_is_built_once_and_the_same_value_handed_out_again()
    {
        var cache = new SharedAssetCache<int, object>(4);
        var builds = 0;
        Func<int, object> build = _ =>
        {
            builds++;
            return new object();
        };

        var first = cache.GetOrAdd(1, build);
        Assert.Same(first, cache.GetOrAdd(1, build));
        Assert.NotSame(first, cache.GetOrAdd(2, build));
        Assert.Equal(2, builds);
    }

    [Fact]
    public void Beyond_its_capacity_it_forgets_the_least_recently_asked_for()
    {
        var cache = new SharedAssetCache<string, object>(2);
        var a = cache.GetOrAdd("a", _ => new object());
        var b = cache.GetOrAdd("b", _ => new object());

        // Asking for "a" again makes "b" the oldest, so "c" pushes "b" out.
        Assert.Same(a, cache.GetOrAdd("a", _ => new object()));
        cache.GetOrAdd("c", _ => new object());

        Assert.Equal(2, cache.Count);
        Assert.Same(a, cache.GetOrAdd("a", _ => new object()));
        // Has to come after the check on "a": this lookup rebuilds "b" and so pushes another entry
        // out of the full cache.
        Assert.NotSame(b, cache.GetOrAdd("b", _ => new object()));
    }

    /// <summary>
    /// The factory may run more than once under contention. What matters is that all sixteen
    /// callers receive the same instance.
    /// </summary>
    [Fact]
    public void Threads_asking_for_one_key_at_once_all_get_the_one_value_stored()
    {
        var cache = new SharedAssetCache<int, object>(8);
        var values = new object[16];
        Parallel.For(0, values.Length, i => values[i] = cache.GetOrAdd(7, _ => new object()));
        Assert.All(values, v => Assert.Same(values[0], v));
    }
}
