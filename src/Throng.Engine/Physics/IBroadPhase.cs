namespace Throng.Engine.Physics;

/// <summary>
/// Finds which proxies (colliders, by slot number) may touch on the ground plane. Reporting proxies
/// (triggers and movers) are paired with everything; two passive proxies (solid colliders that never
/// report) are never paired. Implementations must not allocate in steady state.
/// </summary>
internal interface IBroadPhase
{
    /// <summary>Starts tracking <paramref name="proxy"/> (a slot number chosen by the caller).</summary>
    void Add(int proxy, in GroundBox box, bool reporting);

    /// <summary>Tells the broad phase where the proxy is now.</summary>
    void Update(int proxy, in GroundBox box);

    void Remove(int proxy);

    /// <summary>Appends every pair whose boxes overlap and of which at least one reports, each once.</summary>
    void FindPairs(PairBuffer pairs);

    /// <summary>Appends every proxy whose box overlaps <paramref name="box"/>, each once.</summary>
    void Query(in GroundBox box, IntBuffer results);
}

/// <summary>A growable list of ints that keeps its storage between uses.</summary>
internal sealed class IntBuffer
{
    private int[] _items = new int[64];

    public int Count { get; private set; }

    public int this[int index] => _items[index];

    public void Add(int value)
    {
        if (Count == _items.Length)
            Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = value;
    }

    /// <summary>Drops everything from <paramref name="count"/> on (nested queries share one buffer).</summary>
    public void Truncate(int count) => Count = count;

    public void Clear() => Count = 0;
}

/// <summary>A growable list of proxy pairs that keeps its storage between steps.</summary>
internal sealed class PairBuffer
{
    private (int A, int B)[] _items = new (int, int)[256];

    public int Count { get; private set; }

    public (int A, int B) this[int index] => _items[index];

    public void Add(int a, int b)
    {
        if (Count == _items.Length)
            Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = (a, b);
    }

    public void Clear() => Count = 0;
}
