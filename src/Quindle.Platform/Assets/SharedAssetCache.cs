namespace Quindle.Platform.Assets;

/// <summary>
/// Assets generated in code and shared by every scene of the process (textures, meshes, curve tables): each is
/// built once for its key, which holds everything it is built from, and handed out again for as long as it stays
/// among the <see cref="Capacity"/> most recently asked for. What is stored must never change once built.
/// </summary>
/// <remarks>
/// Hosts may run side by side in one process (tests), so lookups are locked. The value is built outside the lock;
/// if two threads build the same key at once, both get the one stored first.
/// </remarks>
public sealed class SharedAssetCache<TKey, TValue>
    where TKey : notnull
{
    private readonly Dictionary<TKey, LinkedListNode<Entry>> _entries;
    private readonly LinkedList<Entry> _recent = new();
    private readonly Lock _gate = new();

    public SharedAssetCache(int capacity, IEqualityComparer<TKey>? comparer = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        Capacity = capacity;
        _entries = new Dictionary<TKey, LinkedListNode<Entry>>(capacity + 1, comparer);
    }

    public int Capacity { get; }

    public int Count
    {
        get
        {
            lock (_gate)
            {
                return _entries.Count;
            }
        }
    }

    /// <summary>The value stored for <paramref name="key"/>, built with <paramref name="build"/> the first time.</summary>
    public TValue GetOrAdd<TState>(TKey key, TState state, Func<TKey, TState, TValue> build)
    {
        if (TryGet(key, out var found))
        {
            return found;
        }

        var built = build(key, state);
        lock (_gate)
        {
            if (_entries.TryGetValue(key, out var raced))
            {
                return raced.Value.Value;
            }

            _entries[key] = _recent.AddFirst(new Entry(key, built));
            if (_entries.Count > Capacity)
            {
                var oldest = _recent.Last!;
                _recent.RemoveLast();
                _entries.Remove(oldest.Value.Key);
            }

            return built;
        }
    }

    public TValue GetOrAdd(TKey key, Func<TKey, TValue> build) => GetOrAdd(key, build, static (k, b) => b(k));

    private bool TryGet(TKey key, out TValue value)
    {
        lock (_gate)
        {
            if (_entries.TryGetValue(key, out var node))
            {
                if (node != _recent.First)
                {
                    _recent.Remove(node);
                    _recent.AddFirst(node);
                }

                value = node.Value.Value;
                return true;
            }
        }

        value = default!;
        return false;
    }

    private readonly record struct Entry(TKey Key, TValue Value);
}
