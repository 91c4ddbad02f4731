namespace Quindle.Platform.Assets;

/// <summary>
/// Assets generated in code and shared by every scene of the process (textures, meshes, curve tables): each is
/// built once for its key, which holds everything it is built from, and handed out again for as long as it stays
/// among the <see cref="Capacity"/> most recently asked for. What is stored must never change once built.
/// </summary>
/// <remarks>
/// Hosts may run side by side in one process (tests), so lookups are locked. The value is built outside the lock;
/// if two threads build the same key at once, both get the one stored first. Keys are best reference types: the
/// runtime then shares one compiled copy of the lookup code between all caches instead of compiling one per key
/// type when a scene first loads.
/// </remarks>
public sealed class SharedAssetCache<TKey, TValue>
    where TKey : notnull
{
    private readonly Dictionary<TKey, Node> _entries;
    private readonly Lock _gate = new();

    // Most recently asked for first; a ring through a sentinel, so adding and unlinking need no checks.
    private readonly Node _recent = new(default!, default!);

    public SharedAssetCache(int capacity, IEqualityComparer<TKey>? comparer = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        Capacity = capacity;
        _entries = new Dictionary<TKey, Node>(capacity + 1, comparer);
        _recent.Next = _recent.Previous = _recent;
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
        lock (_gate)
        {
            if (_entries.TryGetValue(key, out var found))
            {
                found.Unlink();
                found.LinkAfter(_recent);
                return found.Value;
            }
        }

        var built = build(key, state);
        lock (_gate)
        {
            if (_entries.TryGetValue(key, out var raced))
            {
                return raced.Value;
            }

            var node = new Node(key, built);
            node.LinkAfter(_recent);
            _entries[key] = node;
            if (_entries.Count > Capacity)
            {
                var oldest = _recent.Previous;
                oldest.Unlink();
                _entries.Remove(oldest.Key);
            }

            return built;
        }
    }

    public TValue GetOrAdd(TKey key, Func<TKey, TValue> build) => GetOrAdd(key, build, static (k, b) => b(k));

    private sealed class Node(TKey key, TValue value)
    {
        public TKey Key { get; } = key;

        public TValue Value { get; } = value;

        public Node Previous { get; set; } = null!;

        public Node Next { get; set; } = null!;

        public void LinkAfter(Node at)
        {
            Previous = at;
            Next = at.Next;
            at.Next.Previous = this;
            at.Next = this;
        }

        public void Unlink()
        {
            Previous.Next = Next;
            Next.Previous = Previous;
        }
    }
}
