namespace Throng.Engine.Physics;

/// <summary>
/// Finds which proxies (colliders, by slot number) may touch on the ground plane. Reporting proxies
/// (triggers and movers) are paired with everything their filters let through; two passive proxies (solid
/// colliders that never report) are never paired. Implementations must not allocate in steady state.
/// </summary>
internal interface IBroadPhase
{
    /// <summary>Starts tracking <paramref name="proxy"/> (a slot number chosen by the caller).</summary>
    void Add(int proxy, in GroundBox box, bool reporting, ProxyFilter filter = default);

    /// <summary>Changes which proxies <paramref name="proxy"/> pairs with (its layer or the layer matrix changed).</summary>
    void SetFilter(int proxy, ProxyFilter filter);

    /// <summary>Tells the broad phase where the proxy is now.</summary>
    void Update(int proxy, in GroundBox box);

    void Remove(int proxy);

    /// <summary>
    /// Appends every pair whose boxes overlap, of which at least one reports and whose filters accept each
    /// other, each once.
    /// </summary>
    void FindPairs(PairBuffer pairs);

    /// <summary>
    /// Appends every proxy whose box overlaps <paramref name="box"/> and whose category has no bit of
    /// <paramref name="ignores"/>, each once.
    /// </summary>
    void Query(in GroundBox box, IntBuffer results, ulong ignores = 0);

    /// <summary>
    /// For a mover's slide: appends at least every proxy <see cref="Query"/> would find that never reports (the
    /// solids), each once and in the order Query finds them; it may add reporting ones too (the caller tells them
    /// apart), but need not read the kinds all of whose proxies report.
    /// </summary>
    void QuerySolids(in GroundBox box, IntBuffer results, ulong ignores) => Query(box, results, ignores);

    /// <summary>
    /// True if no search for solids reads where <paramref name="proxy"/> is (a reporting proxy among a kind with no
    /// solid in it, while no solid moves): told only before the next <see cref="FindPairs"/>, its moves in between
    /// change no search's answer, and the pairs are the same. The caller tells it before any other search.
    /// </summary>
    /// <remarks>
    /// Its place among the others of its kind may then differ from where every move told would have put it. Should
    /// solids that move later join the kind, two of them in one cell may come from a search for solids in the
    /// other order (still the order <see cref="Query"/> finds them in).
    /// </remarks>
    bool WaitsForPairs(int proxy) => false;

    /// <summary>
    /// Makes room ahead for reporting proxies of <paramref name="filter"/> that come later (the units of a crowd
    /// kept hidden), so that the first of them allocates nothing. Only a hint: nothing is tracked.
    /// </summary>
    void Prepare(ProxyFilter filter)
    {
    }

    /// <summary>
    /// Makes room ahead for <paramref name="proxies"/> reporting proxies in the world at once (the colliders that
    /// exist, pooled ones included), so that a crowd coming into view allocates nothing. Only a hint.
    /// </summary>
    void Reserve(int proxies)
    {
    }
}

/// <summary>
/// What a proxy is and what it never pairs with: two proxies pair only if neither's category has a bit of the
/// other's ignore mask. The default (no category, ignores nothing) pairs with everything. The physics world
/// puts a collider's layer bit and a trigger bit in the category and the layers its layer does not touch in
/// the mask, so pairs that could never report are not even candidates.
/// </summary>
internal readonly record struct ProxyFilter(ulong Category, ulong Ignores)
{
    /// <summary>True if proxies with these two filters may pair.</summary>
    public bool Accepts(in ProxyFilter other) => (Category & other.Ignores) == 0 && (other.Category & Ignores) == 0;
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

    /// <summary>Makes room for <paramref name="more"/> values, so that <see cref="AddIf"/> can take them.</summary>
    public void EnsureRoom(int more)
    {
        if (Count + more > _items.Length)
            Array.Resize(ref _items, Math.Max(Count + more, _items.Length * 2));
    }

    /// <summary>
    /// Adds <paramref name="value"/> if <paramref name="keep"/>, writing its slot either way, so that a search whose
    /// tests pass and fail at random does not branch on them; room must have been made with <see cref="EnsureRoom"/>.
    /// </summary>
    public void AddIf(int value, bool keep)
    {
        _items[Count] = value;
        Count += keep ? 1 : 0;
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

    /// <summary>Makes room for <paramref name="more"/> pairs, so that <see cref="AddIf"/> can take them.</summary>
    public void EnsureRoom(int more)
    {
        if (Count + more > _items.Length)
            Array.Resize(ref _items, Math.Max(Count + more, _items.Length * 2));
    }

    /// <summary>Adds the pair if <paramref name="keep"/>, without branching on it; room must have been made with <see cref="EnsureRoom"/>.</summary>
    public void AddIf(int a, int b, bool keep)
    {
        _items[Count] = (a, b);
        Count += keep ? 1 : 0;
    }

    public void Clear() => Count = 0;
}
