namespace Quindle.Platform.Physics;

/// <summary>
/// A set of collider pairs that empties in constant time: an open-addressed table whose slots count only when they
/// carry the current generation, so clearing is one increment however large the table grew in a crowded moment.
/// Pairs can also be taken out one at a time, by their place in <see cref="Keys"/>.
/// </summary>
internal sealed class PairSet
{
    // Room for a crowded race from the start (a pack keeps about two hundred pairs touching), so the table does not
    // grow in the middle of one.
    private const int InitialSlots = 512;

    private long[] _keys = new long[InitialSlots];
    private int[] _generations = new int[InitialSlots];
    private int _generation = 1;
    private int _mask = InitialSlots - 1;

    // The pairs as added since the last clear, so they can be walked without visiting every slot.
    private long[] _added = new long[InitialSlots / 2];

    public int Count { get; private set; }

    public void Clear()
    {
        Count = 0;
        if (++_generation == int.MaxValue)
        {
            // After two billion clears, start the stamps afresh rather than let a stale slot look current.
            Array.Clear(_generations);
            _generation = 1;
        }
    }

    /// <summary>The set's pairs, <see cref="Count"/> of them, in no particular order.</summary>
    public ReadOnlySpan<long> Keys => _added.AsSpan(0, Count);

    public bool Contains(long key)
    {
        var keys = _keys;
        var generations = _generations;
        for (var i = Slot(key); generations[i] == _generation; i = (i + 1) & _mask)
        {
            if (keys[i] == key)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Adds a pair not already in the set (each pair is found once per step).</summary>
    public void Add(long key)
    {
        if ((Count + 1) * 2 > _keys.Length)
        {
            Grow();
        }

        var i = Slot(key);
        while (_generations[i] == _generation)
        {
            i = (i + 1) & _mask;
        }

        _keys[i] = key;
        _generations[i] = _generation;
        _added[Count++] = key;
    }

    /// <summary>
    /// Takes out the pair at <paramref name="index"/> of <see cref="Keys"/>; the last pair takes its place there, so
    /// walking the keys from the end while removing visits every pair once.
    /// </summary>
    public void RemoveAt(int index)
    {
        var key = _added[index];
        _added[index] = _added[--Count];
        var keys = _keys;
        var generations = _generations;
        var i = Slot(key);
        while (keys[i] != key || generations[i] != _generation)
        {
            i = (i + 1) & _mask;
        }

        // Close the gap: a later pair of the same run moves back into it unless its home slot lies after the gap,
        // so every pair stays reachable from its home slot without passing an empty one.
        var j = i;
        while (true)
        {
            j = (j + 1) & _mask;
            if (generations[j] != _generation)
            {
                break;
            }

            var home = Slot(keys[j]);
            var stays = i <= j ? i < home && home <= j : i < home || home <= j;
            if (!stays)
            {
                keys[i] = keys[j];
                i = j;
            }
        }

        // Generation 0 is never the current one.
        generations[i] = 0;
    }

    private int Slot(long key) => (int)((ulong)(key * unchecked((long)0x9E3779B97F4A7C15)) >> 32) & _mask;

    private void Grow()
    {
        var oldKeys = _keys;
        var oldGenerations = _generations;
        var current = _generation;
        _keys = new long[oldKeys.Length * 2];
        _generations = new int[oldKeys.Length * 2];
        _added = new long[oldKeys.Length];
        _mask = _keys.Length - 1;
        _generation = 1;
        Count = 0;
        for (var i = 0; i < oldKeys.Length; i++)
        {
            if (oldGenerations[i] == current)
            {
                Add(oldKeys[i]);
            }
        }
    }
}
