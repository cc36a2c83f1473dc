namespace Throng.Engine.Physics;

/// <summary>
/// The broad phase the physics world uses: a uniform grid over the ground plane whose cells are hashed into
/// a bucket table, so the arena needs no fixed size. A proxy sits in every cell its (slightly grown) box
/// touches and moves between cells only when it leaves that grown box. A pair is reported from the one cell
/// where the two proxies' cell ranges start to overlap, so it is reported once however many cells they share.
/// Proxies too big for the grid (the ground, a huge zone) are kept aside and tested against everything.
/// </summary>
internal sealed class SpatialHashGrid : IBroadPhase
{
    /// <summary>A cell a few movers wide: small enough to keep candidates few, big enough that movers rarely change cells.</summary>
    public const float DefaultCellSize = 1.5f;

    private const int MaxCellsPerProxy = 256;
    private const int MaxCellsPerQuery = 4096;
    private const int None = -1;

    private readonly float _inverseCellSize;
    private readonly float _margin;

    private Proxy[] _proxies = new Proxy[64];
    private int _proxyEnd;
    private int[] _stamps = new int[64];
    private int _stamp;

    private Entry[] _entries = new Entry[256];
    private int _entryEnd;
    private int _freeEntry = None;
    private int _liveEntries;
    private int[] _buckets = [];
    private int _bucketMask;

    private int[] _reporting = new int[64];
    private int _reportingCount;
    private int[] _large = new int[8];
    private int _largeCount;

    public SpatialHashGrid(float cellSize = DefaultCellSize)
    {
        if (!(cellSize > 0f) || !float.IsFinite(cellSize))
            throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "A cell size must be positive.");
        CellSize = cellSize;
        _inverseCellSize = 1f / cellSize;
        // Movers walk a few centimetres a step: a tenth of a cell of slack keeps them in their cells for a while.
        _margin = cellSize * 0.1f;
        Rehash(256);
    }

    public float CellSize { get; }

    public void Add(int proxy, in GroundBox box, bool reporting)
    {
        EnsureProxy(proxy);
        ref var p = ref _proxies[proxy];
        if (p.InUse)
            throw new InvalidOperationException($"Proxy {proxy} is tracked already.");
        p = new Proxy { InUse = true, Reporting = reporting, Tight = box, FirstEntry = None, ListIndex = None };
        if (proxy >= _proxyEnd)
            _proxyEnd = proxy + 1;
        Place(proxy);
    }

    public void Update(int proxy, in GroundBox box)
    {
        ref var p = ref _proxies[proxy];
        p.Tight = box;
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
            p.Fat = fat;
            return;
        }
        Unplace(proxy);
        Place(proxy);
    }

    public void Remove(int proxy)
    {
        if (proxy >= _proxyEnd || !_proxies[proxy].InUse)
            return;
        Unplace(proxy);
        _proxies[proxy].InUse = false;
        while (_proxyEnd > 0 && !_proxies[_proxyEnd - 1].InUse)
            _proxyEnd--;
    }

    public void FindPairs(PairBuffer pairs)
    {
        var proxies = _proxies;
        var entries = _entries;
        for (int r = 0; r < _reportingCount; r++)
        {
            int a = _reporting[r];
            ref readonly var pa = ref proxies[a];
            for (int cz = pa.Z0; cz <= pa.Z1; cz++)
            {
                for (int cx = pa.X0; cx <= pa.X1; cx++)
                {
                    for (int e = _buckets[Hash(cx, cz)]; e != None; e = entries[e].Next)
                    {
                        ref readonly var entry = ref entries[e];
                        int b = entry.Proxy;
                        if (entry.CellX != cx || entry.CellZ != cz || b == a)
                            continue;
                        ref readonly var pb = ref proxies[b];
                        // Two reporting proxies are paired from the smaller one's side.
                        if (pb.Reporting && b < a)
                            continue;
                        if (Math.Max(pa.X0, pb.X0) != cx || Math.Max(pa.Z0, pb.Z0) != cz)
                            continue;
                        if (pa.Tight.Overlaps(pb.Tight))
                            pairs.Add(a, b);
                    }
                }
            }
        }

        for (int i = 0; i < _largeCount; i++)
        {
            int big = _large[i];
            ref readonly var pl = ref proxies[big];
            if (pl.Reporting)
            {
                for (int q = 0; q < _proxyEnd; q++)
                {
                    ref readonly var pq = ref proxies[q];
                    if (pq.InUse && !pq.Large && pl.Tight.Overlaps(pq.Tight))
                        pairs.Add(big, q);
                }
            }
            else
            {
                for (int r = 0; r < _reportingCount; r++)
                {
                    int q = _reporting[r];
                    if (pl.Tight.Overlaps(proxies[q].Tight))
                        pairs.Add(big, q);
                }
            }
            for (int j = i + 1; j < _largeCount; j++)
            {
                int other = _large[j];
                ref readonly var po = ref proxies[other];
                if ((pl.Reporting || po.Reporting) && pl.Tight.Overlaps(po.Tight))
                    pairs.Add(big, other);
            }
        }
    }

    public void Query(in GroundBox box, IntBuffer results)
    {
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_stamps);
            _stamp = 1;
        }
        var proxies = _proxies;
        if (TryRange(box, out int x0, out int z0, out int x1, out int z1, MaxCellsPerQuery))
        {
            var entries = _entries;
            for (int cz = z0; cz <= z1; cz++)
            {
                for (int cx = x0; cx <= x1; cx++)
                {
                    for (int e = _buckets[Hash(cx, cz)]; e != None; e = entries[e].Next)
                    {
                        ref readonly var entry = ref entries[e];
                        int q = entry.Proxy;
                        if (entry.CellX != cx || entry.CellZ != cz || _stamps[q] == _stamp)
                            continue;
                        _stamps[q] = _stamp;
                        if (proxies[q].Tight.Overlaps(box))
                            results.Add(q);
                    }
                }
            }
        }
        else
        {
            for (int q = 0; q < _proxyEnd; q++)
            {
                ref readonly var pq = ref proxies[q];
                if (pq.InUse && !pq.Large && pq.Tight.Overlaps(box))
                    results.Add(q);
            }
        }
        for (int i = 0; i < _largeCount; i++)
        {
            int big = _large[i];
            if (proxies[big].Tight.Overlaps(box))
                results.Add(big);
        }
    }

    private void Place(int proxy)
    {
        ref var p = ref _proxies[proxy];
        p.Fat = p.Tight.Expanded(_margin);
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
        if (_proxies[proxy].Reporting)
            _proxies[proxy].ListIndex = Append(ref _reporting, ref _reportingCount, proxy);
        if (_liveEntries > _buckets.Length)
            Rehash(_buckets.Length * 2);
    }

    private void Unplace(int proxy)
    {
        ref var p = ref _proxies[proxy];
        if (p.Large)
        {
            RemoveAt(_large, ref _largeCount, p.ListIndex);
            p.ListIndex = None;
            return;
        }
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
        p.FirstEntry = None;
        if (p.Reporting)
        {
            RemoveAt(_reporting, ref _reportingCount, p.ListIndex);
            p.ListIndex = None;
        }
    }

    private int Append(ref int[] list, ref int count, int proxy)
    {
        if (count == list.Length)
            Array.Resize(ref list, list.Length * 2);
        list[count] = proxy;
        return count++;
    }

    private void RemoveAt(int[] list, ref int count, int index)
    {
        int last = list[--count];
        list[index] = last;
        _proxies[last].ListIndex = index;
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
        _bucketMask = size - 1;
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

    private int Hash(int cx, int cz) => (int)(((uint)cx * 0x8DA6B343u) ^ ((uint)cz * 0xD8163841u)) & _bucketMask;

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
        Array.Resize(ref _stamps, size);
    }

    private struct Proxy
    {
        public GroundBox Tight;
        public GroundBox Fat;
        public int X0, Z0, X1, Z1;
        public int FirstEntry;
        public int ListIndex;
        public bool InUse;
        public bool Reporting;
        public bool Large;
    }

    private struct Entry
    {
        public int Proxy;
        public int CellX, CellZ;
        public int Next, Prev;
        public int ProxyNext;
    }
}
