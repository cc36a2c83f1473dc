namespace Throng.Engine.Physics;

/// <summary>
/// The broad phase the physics world uses: a uniform grid over the ground plane whose cells are hashed into a
/// bucket table, so the arena needs no fixed size.
/// </summary>
/// <remarks>
/// Each proxy is kept in a slightly grown copy of its box and sits in every cell that grown box touches. Two
/// proxies whose grown boxes overlap are candidates; the candidates are kept from step to step and found again
/// only for a proxy that leaves its grown box (it then drops its candidates and looks in its new cells). A step
/// therefore only tests the candidates' exact boxes, and its cost follows the proxies that moved far plus the
/// candidates, not the size of the arena. Proxies too big for the grid (the ground, a huge zone) are kept
/// aside and tested against everything each step.
/// </remarks>
internal sealed class SpatialHashGrid : IBroadPhase
{
    /// <summary>A cell a few movers wide: small enough to keep candidates few, big enough that movers rarely change cells.</summary>
    public const float DefaultCellSize = 2f;

    /// <summary>How far (as a share of a cell) a proxy may stray before it looks for candidates again.</summary>
    public const float DefaultMarginShare = 0.15f;

    private const int MaxCellsPerProxy = 256;
    private const int MaxCellsPerQuery = 4096;
    private const int None = -1;

    private readonly float _inverseCellSize;
    private readonly float _margin;

    private Proxy[] _proxies = new Proxy[64];
    private GroundBox[] _tight = new GroundBox[64];
    private int _proxyEnd;
    private int[] _stamps = new int[64];
    private int _stamp;

    private Entry[] _entries = new Entry[256];
    private int _entryEnd;
    private int _freeEntry = None;
    private int _liveEntries;
    private int[] _buckets = [];
    private int _bucketShift;

    private PairNode[] _pairNodes = new PairNode[256];
    private int _pairNodeEnd;
    private int _freePairNode = None;
    private LivePair[] _livePairs = new LivePair[256];
    private int _livePairCount;

    private int[] _reporting = new int[64];
    private int _reportingCount;
    private int[] _large = new int[8];
    private int _largeCount;

    public SpatialHashGrid(float cellSize = DefaultCellSize, float marginShare = DefaultMarginShare)
    {
        if (!(cellSize > 0f) || !float.IsFinite(cellSize))
            throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "A cell size must be positive.");
        CellSize = cellSize;
        _inverseCellSize = 1f / cellSize;
        _margin = cellSize * marginShare;
        Rehash(256);
    }

    public float CellSize { get; }

    /// <summary>Queries answered so far (counters for the scale benchmark).</summary>
    public long Queries { get; private set; }

    /// <summary>Cell entries the queries looked at so far.</summary>
    public long Visited { get; private set; }

    /// <summary>Proxies the queries returned so far.</summary>
    public long Returned { get; private set; }

    /// <summary>Candidate pairs kept now (grown boxes overlapping).</summary>
    public int CandidateCount => _livePairCount;

    public void Add(int proxy, in GroundBox box, bool reporting, ProxyFilter filter = default)
    {
        EnsureProxy(proxy);
        ref var p = ref _proxies[proxy];
        if (p.InUse)
            throw new InvalidOperationException($"Proxy {proxy} is tracked already.");
        p = new Proxy { InUse = true, Reporting = reporting, Filter = filter, FirstEntry = None, FirstPair = None, ListIndex = None };
        _tight[proxy] = box;
        if (proxy >= _proxyEnd)
            _proxyEnd = proxy + 1;
        if (reporting)
            p.ReportingIndex = Append(ref _reporting, ref _reportingCount, proxy);
        Place(proxy);
    }

    public void Update(int proxy, in GroundBox box)
    {
        _tight[proxy] = box;
        ref var p = ref _proxies[proxy];
        if (!p.Large && p.Fat.Contains(box))
            return;
        var fat = box.Expanded(_margin);
        bool fits = TryRange(fat, out int x0, out int z0, out int x1, out int z1);
        if (p.Large && !fits)
        {
            p.Fat = fat;
            return;
        }
        if (!p.Large && fits && x0 == p.X0 && z0 == p.Z0 && x1 == p.X1 && z1 == p.Z1)
        {
            // Same cells, new grown box: only the candidates change.
            DropPairs(proxy);
            _proxies[proxy].Fat = fat;
            for (int e = _proxies[proxy].FirstEntry; e != None; e = _entries[e].ProxyNext)
                _entries[e].Fat = fat;
            FindCandidates(proxy);
            return;
        }
        Unplace(proxy);
        Place(proxy);
    }

    public void SetFilter(int proxy, ProxyFilter filter)
    {
        ref var p = ref _proxies[proxy];
        if (p.Filter == filter)
            return;
        Unplace(proxy);
        _proxies[proxy].Filter = filter;
        Place(proxy);
    }

    public void Remove(int proxy)
    {
        if (proxy >= _proxyEnd || !_proxies[proxy].InUse)
            return;
        Unplace(proxy);
        ref var p = ref _proxies[proxy];
        if (p.Reporting)
        {
            int last = _reporting[--_reportingCount];
            _reporting[p.ReportingIndex] = last;
            _proxies[last].ReportingIndex = p.ReportingIndex;
        }
        p.InUse = false;
        while (_proxyEnd > 0 && !_proxies[_proxyEnd - 1].InUse)
            _proxyEnd--;
    }

    public void FindPairs(PairBuffer pairs)
    {
        var tight = _tight;
        var live = _livePairs;
        for (int k = 0; k < _livePairCount; k++)
        {
            ref readonly var pair = ref live[k];
            ref readonly var a = ref tight[pair.A];
            ref readonly var b = ref tight[pair.B];
            if (a.MinX <= b.MaxX && b.MinX <= a.MaxX && a.MinZ <= b.MaxZ && b.MinZ <= a.MaxZ)
                pairs.Add(pair.A, pair.B);
        }

        var proxies = _proxies;
        for (int i = 0; i < _largeCount; i++)
        {
            int big = _large[i];
            ref readonly var bigBox = ref tight[big];
            if (proxies[big].Reporting)
            {
                for (int q = 0; q < _proxyEnd; q++)
                {
                    ref readonly var pq = ref proxies[q];
                    if (pq.InUse && !pq.Large && bigBox.Overlaps(tight[q]) && proxies[big].Filter.Accepts(pq.Filter))
                        pairs.Add(big, q);
                }
            }
            else
            {
                for (int r = 0; r < _reportingCount; r++)
                {
                    int q = _reporting[r];
                    if (!proxies[q].Large && bigBox.Overlaps(tight[q]) && proxies[big].Filter.Accepts(proxies[q].Filter))
                        pairs.Add(big, q);
                }
            }
            for (int j = i + 1; j < _largeCount; j++)
            {
                int other = _large[j];
                if ((proxies[big].Reporting || proxies[other].Reporting) && bigBox.Overlaps(tight[other])
                    && proxies[big].Filter.Accepts(proxies[other].Filter))
                    pairs.Add(big, other);
            }
        }
    }

    public void Query(in GroundBox box, IntBuffer results, ulong ignores = 0)
    {
        NextStamp();
        var tight = _tight;
        int before = results.Count;
        Queries++;
        if (TryRange(box, out int x0, out int z0, out int x1, out int z1, MaxCellsPerQuery))
        {
            var entries = _entries;
            long visited = 0;
            for (int cz = z0; cz <= z1; cz++)
            {
                for (int cx = x0; cx <= x1; cx++)
                {
                    for (int e = _buckets[Hash(cx, cz)]; e != None; e = entries[e].Next)
                    {
                        ref readonly var entry = ref entries[e];
                        int q = entry.Proxy;
                        visited++;
                        if (entry.CellX != cx || entry.CellZ != cz || (entry.Filter.Category & ignores) != 0 || _stamps[q] == _stamp)
                            continue;
                        _stamps[q] = _stamp;
                        if (tight[q].Overlaps(box))
                            results.Add(q);
                    }
                }
            }
            Visited += visited;
        }
        else
        {
            for (int q = 0; q < _proxyEnd; q++)
            {
                ref readonly var pq = ref _proxies[q];
                if (pq.InUse && !pq.Large && (pq.Filter.Category & ignores) == 0 && tight[q].Overlaps(box))
                    results.Add(q);
            }
        }
        for (int i = 0; i < _largeCount; i++)
        {
            int big = _large[i];
            if ((_proxies[big].Filter.Category & ignores) == 0 && tight[big].Overlaps(box))
                results.Add(big);
        }
        Returned += results.Count - before;
    }

    private void Place(int proxy)
    {
        ref var p = ref _proxies[proxy];
        p.Fat = _tight[proxy].Expanded(_margin);
        if (!TryRange(p.Fat, out int x0, out int z0, out int x1, out int z1))
        {
            p.Large = true;
            p.ListIndex = Append(ref _large, ref _largeCount, proxy);
            return;
        }
        p.Large = false;
        p.X0 = x0;
        p.Z0 = z0;
        p.X1 = x1;
        p.Z1 = z1;
        for (int cz = z0; cz <= z1; cz++)
        {
            for (int cx = x0; cx <= x1; cx++)
            {
                int e = AllocateEntry();
                ref var entry = ref _entries[e];
                int bucket = Hash(cx, cz);
                entry.Proxy = proxy;
                entry.CellX = cx;
                entry.CellZ = cz;
                entry.X0 = x0;
                entry.Z0 = z0;
                entry.Reporting = p.Reporting;
                entry.Filter = p.Filter;
                entry.Fat = p.Fat;
                entry.Prev = None;
                entry.Next = _buckets[bucket];
                if (entry.Next != None)
                    _entries[entry.Next].Prev = e;
                _buckets[bucket] = e;
                entry.ProxyNext = _proxies[proxy].FirstEntry;
                _proxies[proxy].FirstEntry = e;
                _liveEntries++;
            }
        }
        if (_liveEntries > _buckets.Length)
            Rehash(_buckets.Length * 2);
        FindCandidates(proxy);
    }

    private void Unplace(int proxy)
    {
        ref var p = ref _proxies[proxy];
        if (p.Large)
        {
            int last = _large[--_largeCount];
            _large[p.ListIndex] = last;
            _proxies[last].ListIndex = p.ListIndex;
            p.ListIndex = None;
            return;
        }
        DropPairs(proxy);
        int e = p.FirstEntry;
        while (e != None)
        {
            ref var entry = ref _entries[e];
            int next = entry.ProxyNext;
            if (entry.Prev != None)
                _entries[entry.Prev].Next = entry.Next;
            else
                _buckets[Hash(entry.CellX, entry.CellZ)] = entry.Next;
            if (entry.Next != None)
                _entries[entry.Next].Prev = entry.Prev;
            entry.Proxy = None;
            entry.ProxyNext = _freeEntry;
            _freeEntry = e;
            _liveEntries--;
            e = next;
        }
        _proxies[proxy].FirstEntry = None;
    }

    /// <summary>
    /// Pairs a small proxy with every small proxy whose grown box overlaps its own. A partner met in several
    /// shared cells is taken only in the cell where both cell ranges start to overlap.
    /// </summary>
    private void FindCandidates(int proxy)
    {
        var entries = _entries;
        ref readonly var p = ref _proxies[proxy];
        var fat = p.Fat;
        int x0 = p.X0;
        int z0 = p.Z0;
        int x1 = p.X1;
        int z1 = p.Z1;
        bool reporting = p.Reporting;
        var filter = p.Filter;
        for (int cz = z0; cz <= z1; cz++)
        {
            for (int cx = x0; cx <= x1; cx++)
            {
                for (int e = _buckets[Hash(cx, cz)]; e != None; e = entries[e].Next)
                {
                    ref readonly var entry = ref entries[e];
                    bool take = (entry.CellX == cx) & (entry.CellZ == cz) & (entry.Proxy != proxy)
                        & (reporting | entry.Reporting)
                        & (Math.Max(x0, entry.X0) == cx) & (Math.Max(z0, entry.Z0) == cz)
                        & (fat.MinX <= entry.Fat.MaxX) & (entry.Fat.MinX <= fat.MaxX)
                        & (fat.MinZ <= entry.Fat.MaxZ) & (entry.Fat.MinZ <= fat.MaxZ)
                        & ((filter.Category & entry.Filter.Ignores) == 0) & ((entry.Filter.Category & filter.Ignores) == 0);
                    if (take)
                        AddPair(proxy, entry.Proxy);
                }
            }
        }
    }

    private void AddPair(int a, int b)
    {
        int n;
        if (_freePairNode != None)
        {
            n = _freePairNode;
            _freePairNode = _pairNodes[n].NextA;
        }
        else
        {
            if (_pairNodeEnd == _pairNodes.Length)
                Array.Resize(ref _pairNodes, _pairNodes.Length * 2);
            n = _pairNodeEnd++;
        }
        ref var node = ref _pairNodes[n];
        node.A = a;
        node.B = b;
        node.PrevA = None;
        node.NextA = _proxies[a].FirstPair;
        if (node.NextA != None)
            SetPrev(node.NextA, a, n);
        _proxies[a].FirstPair = n;
        node.PrevB = None;
        node.NextB = _proxies[b].FirstPair;
        if (node.NextB != None)
            SetPrev(node.NextB, b, n);
        _proxies[b].FirstPair = n;

        if (_livePairCount == _livePairs.Length)
            Array.Resize(ref _livePairs, _livePairs.Length * 2);
        node.LiveIndex = _livePairCount;
        _livePairs[_livePairCount++] = new LivePair { A = a, B = b, Node = n };
    }

    /// <summary>Forgets every candidate pair of <paramref name="proxy"/>.</summary>
    private void DropPairs(int proxy)
    {
        int n = _proxies[proxy].FirstPair;
        while (n != None)
        {
            ref var node = ref _pairNodes[n];
            bool isA = node.A == proxy;
            int next = isA ? node.NextA : node.NextB;
            int other = isA ? node.B : node.A;
            // Unlink from the other proxy's list; this proxy's list is dropped whole.
            int prev = isA ? node.PrevB : node.PrevA;
            int after = isA ? node.NextB : node.NextA;
            if (prev != None)
                SetNext(prev, other, after);
            else
                _proxies[other].FirstPair = after;
            if (after != None)
                SetPrev(after, other, prev);

            int lastIndex = --_livePairCount;
            var moved = _livePairs[lastIndex];
            _livePairs[node.LiveIndex] = moved;
            _pairNodes[moved.Node].LiveIndex = node.LiveIndex;

            node.NextA = _freePairNode;
            _freePairNode = n;
            n = next;
        }
        _proxies[proxy].FirstPair = None;
    }

    private void SetPrev(int node, int proxy, int value)
    {
        ref var n = ref _pairNodes[node];
        if (n.A == proxy)
            n.PrevA = value;
        else
            n.PrevB = value;
    }

    private void SetNext(int node, int proxy, int value)
    {
        ref var n = ref _pairNodes[node];
        if (n.A == proxy)
            n.NextA = value;
        else
            n.NextB = value;
    }

    private void NextStamp()
    {
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_stamps);
            _stamp = 1;
        }
    }

    private static int Append(ref int[] list, ref int count, int proxy)
    {
        if (count == list.Length)
            Array.Resize(ref list, list.Length * 2);
        list[count] = proxy;
        return count++;
    }

    private int AllocateEntry()
    {
        if (_freeEntry != None)
        {
            int e = _freeEntry;
            _freeEntry = _entries[e].ProxyNext;
            return e;
        }
        if (_entryEnd == _entries.Length)
            Array.Resize(ref _entries, _entries.Length * 2);
        return _entryEnd++;
    }

    private void Rehash(int size)
    {
        _buckets = new int[size];
        Array.Fill(_buckets, None);
        _bucketShift = 64 - System.Numerics.BitOperations.Log2((uint)size);
        for (int e = 0; e < _entryEnd; e++)
        {
            ref var entry = ref _entries[e];
            if (entry.Proxy == None)
                continue;
            int bucket = Hash(entry.CellX, entry.CellZ);
            entry.Prev = None;
            entry.Next = _buckets[bucket];
            if (entry.Next != None)
                _entries[entry.Next].Prev = e;
            _buckets[bucket] = e;
        }
    }

    /// <summary>Fibonacci hashing of the whole cell key: neighbouring cells land in scattered buckets.</summary>
    private int Hash(int cx, int cz) =>
        (int)(((((ulong)(uint)cx << 32) | (uint)cz) * 0x9E3779B97F4A7C15UL) >> _bucketShift);

    private bool TryRange(in GroundBox box, out int x0, out int z0, out int x1, out int z1, int maxCells = MaxCellsPerProxy)
    {
        x0 = z0 = x1 = z1 = 0;
        if (!box.IsFinite)
            return false;
        double fx0 = Math.Floor(box.MinX * (double)_inverseCellSize);
        double fz0 = Math.Floor(box.MinZ * (double)_inverseCellSize);
        double fx1 = Math.Floor(box.MaxX * (double)_inverseCellSize);
        double fz1 = Math.Floor(box.MaxZ * (double)_inverseCellSize);
        if ((fx1 - fx0 + 1) * (fz1 - fz0 + 1) > maxCells || fx0 < int.MinValue / 2 || fx1 > int.MaxValue / 2
            || fz0 < int.MinValue / 2 || fz1 > int.MaxValue / 2)
            return false;
        x0 = (int)fx0;
        z0 = (int)fz0;
        x1 = (int)fx1;
        z1 = (int)fz1;
        return true;
    }

    private void EnsureProxy(int proxy)
    {
        if (proxy < _proxies.Length)
            return;
        int size = Math.Max(proxy + 1, _proxies.Length * 2);
        Array.Resize(ref _proxies, size);
        Array.Resize(ref _tight, size);
        Array.Resize(ref _stamps, size);
    }

    private struct Proxy
    {
        public GroundBox Fat;
        public ProxyFilter Filter;
        public int X0, Z0, X1, Z1;
        public int FirstEntry;
        public int FirstPair;
        public int ListIndex;
        public int ReportingIndex;
        public bool InUse;
        public bool Reporting;
        public bool Large;
    }

    /// <summary>A proxy in one cell, with a copy of what the candidate search needs, so it reads only this.</summary>
    private struct Entry
    {
        public int Proxy;
        public int CellX, CellZ;
        public int Next, Prev;
        public int ProxyNext;
        public int X0, Z0;
        public bool Reporting;
        public ProxyFilter Filter;
        public GroundBox Fat;
    }

    /// <summary>A candidate pair, linked into both proxies' lists.</summary>
    private struct PairNode
    {
        public int A, B;
        public int NextA, PrevA, NextB, PrevB;
        public int LiveIndex;
    }

    private struct LivePair
    {
        public int A, B;
        public int Node;
    }
}
