namespace Throng.Engine.Physics;

/// <summary>
/// The broad phase the physics world uses: small proxies as points in a dense grid over the ground plane,
/// solid colliders that stay put in an index of their own, and the few proxies too big for either kept aside.
/// </summary>
/// <remarks>
/// A small proxy (triggers and movers, and a solid one once it has moved) sits in exactly one cell, the one
/// holding its centre, as an entry that copies its box and filter; a search widens its box by the largest
/// half-size of any small proxy and reads the entries of the cells it covers, one short array per cell.
/// Moving inside a cell only rewrites the entry; crossing into another cell moves it. The grid grows (it is
/// rebuilt wider) when a proxy walks off its edge, up to a size past which such a proxy is kept aside.
/// Solid proxies that never moved are laid out once in a packed cell index (rebuilt only when one of them
/// comes, goes or moves), each in every cell its box touches, and found once per search by taking each only
/// in the first cell it shares with the search. So a search looks at little more than it finds, and its cost
/// follows the proxies near it, not their number or the size of the arena.
/// </remarks>
internal sealed class SpatialHashGrid : IBroadPhase
{
    /// <summary>A cell about two movers wide: a search covers a few cells and each holds a handful of proxies.</summary>
    public const float DefaultCellSize = 0.75f;

    /// <summary>Cells of the index of solid colliders (walls, obstacles): they are few and often long.</summary>
    private const float StaticCellSize = 2f;

    private const int MaxStaticCellsPerProxy = 256;
    private const int MaxStaticCells = 1 << 20;
    private const int MaxGridSide = 2048;
    private const int None = -1;

    /// <summary>Room in a fresh cell array: more than a packed heap of movers and their triggers puts in one cell.</summary>
    private const int CellCapacity = 16;

    /// <summary>Proxies farther out than this (a broken position) are kept aside rather than stretch the grid.</summary>
    private const float FarAway = 1e6f;

    private readonly float _inverseCellSize;

    private Proxy[] _proxies = new Proxy[64];
    private GroundBox[] _tight = new GroundBox[64];
    private int _proxyEnd;

    // The dense grid of small proxies: cell (x, z) is _cells[(z - _gridZ0) * _gridWidth + x - _gridX0].
    private Cell[] _cells = [];
    private int _gridX0;
    private int _gridZ0;
    private int _gridWidth;
    private int _gridHeight;
    private float _maxHalfSize;
    private readonly Stack<Entry[]> _spareItems = new();
    // Arrays outgrown by crowded cells wait for the next crowded cell: a dense fight allocates nothing.
    private readonly List<Entry[]> _spareLarge = [];
    private int _arraysMade;
    private int _smallCount;

    // The packed index of solid proxies that stay put: cell c holds _staticEntries[_staticStart[c] .. _staticStart[c + 1]).
    private int[] _staticList = new int[16];
    private int _staticCount;
    private bool _staticDirty;
    private int[] _staticStart = [0];
    private StaticEntry[] _staticEntries = [];
    private int[] _staticFill = [];
    private float _staticInverseCell = 1f / StaticCellSize;
    private float _staticOriginX;
    private float _staticOriginZ;
    private int _staticWidth;
    private int _staticHeight;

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
    }

    public float CellSize { get; }

    /// <summary>Queries answered so far (counters for the scale benchmark).</summary>
    public long Queries { get; private set; }

    /// <summary>Entries the queries looked at so far.</summary>
    public long Visited { get; private set; }

    /// <summary>Proxies the queries returned so far.</summary>
    public long Returned { get; private set; }

    public void Add(int proxy, in GroundBox box, bool reporting, ProxyFilter filter = default)
    {
        EnsureProxy(proxy);
        ref var p = ref _proxies[proxy];
        if (p.InUse)
            throw new InvalidOperationException($"Proxy {proxy} is tracked already.");
        p = new Proxy { InUse = true, Reporting = reporting, Filter = filter, Kind = Kind.None, Index = None, ReportingIndex = None };
        _tight[proxy] = box;
        if (proxy >= _proxyEnd)
            _proxyEnd = proxy + 1;
        if (reporting)
            p.ReportingIndex = Append(ref _reporting, ref _reportingCount, proxy);
        Place(proxy);
    }

    public void Update(int proxy, in GroundBox box)
    {
        ref var p = ref _proxies[proxy];
        ref var tight = ref _tight[proxy];
        if (tight.MinX == box.MinX && tight.MinZ == box.MinZ && tight.MaxX == box.MaxX && tight.MaxZ == box.MaxZ)
            return;
        tight = box;
        if (p.Kind == Kind.Small && HalfSize(box) <= _maxHalfSize)
        {
            int cell = CellOf(box);
            if (cell == p.Cell)
            {
                _cells[cell].Items![p.Index].Box = box;
                return;
            }
        }
        // A solid collider that moves is no longer one that stays put: it joins the small ones.
        p.Moved = true;
        Unplace(proxy);
        Place(proxy);
    }

    public void SetFilter(int proxy, ProxyFilter filter)
    {
        ref var p = ref _proxies[proxy];
        if (p.Filter == filter)
            return;
        p.Filter = filter;
        if (p.Kind == Kind.Small)
            _cells[p.Cell].Items![p.Index].Filter = filter;
        else if (p.Kind == Kind.Static)
            _staticDirty = true;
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
        RebuildStaticIfDirty();
        var proxies = _proxies;
        var tight = _tight;
        for (int r = 0; r < _reportingCount; r++)
        {
            int a = _reporting[r];
            ref readonly var pa = ref proxies[a];
            if (pa.Kind != Kind.Small)
                continue;
            ref readonly var box = ref tight[a];
            var filter = pa.Filter;
            // Small against small: two reporting proxies pair from the lower one's side only.
            CellRange(box, out int x0, out int z0, out int x1, out int z1);
            for (int cz = z0; cz <= z1; cz++)
            {
                int row = (cz - _gridZ0) * _gridWidth - _gridX0;
                for (int cx = x0; cx <= x1; cx++)
                {
                    ref readonly var cell = ref _cells[row + cx];
                    var items = cell.Items!;
                    for (int k = 0; k < cell.Count; k++)
                    {
                        ref readonly var entry = ref items[k];
                        int b = entry.Proxy;
                        if (b == a || (entry.Reporting && b < a))
                            continue;
                        if (box.MinX <= entry.Box.MaxX && entry.Box.MinX <= box.MaxX && box.MinZ <= entry.Box.MaxZ
                            && entry.Box.MinZ <= box.MaxZ && filter.Accepts(entry.Filter))
                            pairs.Add(a, b);
                    }
                }
            }
            if (_staticCount > 0)
                PairWithStatic(a, box, filter, pairs);
        }

        for (int i = 0; i < _largeCount; i++)
        {
            int big = _large[i];
            ref readonly var bigBox = ref tight[big];
            if (proxies[big].Reporting)
            {
                for (int q = 0; q < _proxyEnd; q++)
                {
                    ref readonly var pq = ref proxies[q];
                    if (pq.InUse && pq.Kind != Kind.Large && bigBox.Overlaps(tight[q]) && proxies[big].Filter.Accepts(pq.Filter))
                        pairs.Add(big, q);
                }
            }
            else
            {
                for (int r = 0; r < _reportingCount; r++)
                {
                    int q = _reporting[r];
                    if (proxies[q].Kind != Kind.Large && bigBox.Overlaps(tight[q]) && proxies[big].Filter.Accepts(proxies[q].Filter))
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
        RebuildStaticIfDirty();
        int before = results.Count;
        Queries++;
        long visited = 0;
        if (_smallCount > 0 && box.IsFinite)
        {
            CellRange(box, out int x0, out int z0, out int x1, out int z1);
            if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) <= _smallCount)
            {
                for (int cz = z0; cz <= z1; cz++)
                {
                    int row = (cz - _gridZ0) * _gridWidth - _gridX0;
                    for (int cx = x0; cx <= x1; cx++)
                    {
                        ref readonly var cell = ref _cells[row + cx];
                        var items = cell.Items!;
                        visited += cell.Count;
                        for (int k = 0; k < cell.Count; k++)
                        {
                            ref readonly var entry = ref items[k];
                            if ((entry.Filter.Category & ignores) == 0 && entry.Box.Overlaps(box))
                                results.Add(entry.Proxy);
                        }
                    }
                }
            }
            else
            {
                // A search wider than there are small proxies reads them all instead of the empty cells.
                for (int q = 0; q < _proxyEnd; q++)
                {
                    ref readonly var pq = ref _proxies[q];
                    if (pq.InUse && pq.Kind == Kind.Small && (pq.Filter.Category & ignores) == 0 && _tight[q].Overlaps(box))
                        results.Add(q);
                }
                visited += _smallCount;
            }
        }
        if (_staticCount > 0)
            visited += QueryStatic(box, results, ignores);
        for (int i = 0; i < _largeCount; i++)
        {
            int big = _large[i];
            if ((_proxies[big].Filter.Category & ignores) == 0 && _tight[big].Overlaps(box))
                results.Add(big);
        }
        Visited += visited + _largeCount;
        Returned += results.Count - before;
    }

    private void Place(int proxy)
    {
        ref var p = ref _proxies[proxy];
        var box = _tight[proxy];
        if (!box.IsFinite || MathF.Abs(box.MinX + box.MaxX) > 2f * FarAway || MathF.Abs(box.MinZ + box.MaxZ) > 2f * FarAway)
        {
            PlaceLarge(proxy);
            return;
        }
        if (!p.Reporting && !p.Moved)
        {
            if (StaticCells(box, StaticCellSize) > MaxStaticCellsPerProxy)
            {
                PlaceLarge(proxy);
                return;
            }
            p.Kind = Kind.Static;
            p.Index = Append(ref _staticList, ref _staticCount, proxy);
            _staticDirty = true;
            return;
        }
        float half = HalfSize(box);
        if (half > CellSize)
        {
            PlaceLarge(proxy);
            return;
        }
        if (half > _maxHalfSize)
            _maxHalfSize = half;
        if (!CoversCentre(box) && !GrowGridFor(box))
        {
            PlaceLarge(proxy);
            return;
        }
        PlaceSmall(proxy, CellOf(box));
    }

    private void PlaceSmall(int proxy, int cell)
    {
        ref var p = ref _proxies[proxy];
        ref var c = ref _cells[cell];
        // No more cells are ever in use than there are small proxies: with an array made for each proxy the
        // grid has held at once, proxies wandering into cells they never were in allocate nothing.
        while (_arraysMade <= _smallCount)
        {
            _spareItems.Push(new Entry[CellCapacity]);
            _arraysMade++;
        }
        if (c.Items == null)
        {
            // Empty only while the grid grows, its old cells still holding their arrays.
            if (!_spareItems.TryPop(out c.Items))
            {
                c.Items = new Entry[CellCapacity];
                _arraysMade++;
            }
        }
        if (c.Count == c.Items.Length)
        {
            // The outgrown array serves another cell later.
            var bigger = TakeLarge(c.Count) ?? new Entry[c.Count * 2];
            Array.Copy(c.Items, bigger, c.Count);
            Spare(c.Items);
            c.Items = bigger;
        }
        c.Items![c.Count] = new Entry { Box = _tight[proxy], Filter = p.Filter, Proxy = proxy, Reporting = p.Reporting };
        p.Kind = Kind.Small;
        p.Cell = cell;
        p.Index = c.Count++;
        _smallCount++;
    }

    private void PlaceLarge(int proxy)
    {
        ref var p = ref _proxies[proxy];
        p.Kind = Kind.Large;
        p.Index = Append(ref _large, ref _largeCount, proxy);
    }

    private void Unplace(int proxy)
    {
        ref var p = ref _proxies[proxy];
        switch (p.Kind)
        {
            case Kind.Small:
            {
                ref var c = ref _cells[p.Cell];
                int last = --c.Count;
                if (p.Index != last)
                {
                    var items = c.Items!;
                    items[p.Index] = items[last];
                    _proxies[items[p.Index].Proxy].Index = p.Index;
                }
                _smallCount--;
                if (last == 0)
                {
                    // Emptied cells hand their arrays on, so that crowds walking into new cells allocate nothing.
                    Spare(c.Items!);
                    c.Items = null;
                }
                else if (last <= CellCapacity / 2 && c.Items!.Length > CellCapacity && _spareItems.TryPop(out var small))
                {
                    // A crowd moving on hands its big array to the next crowded cell.
                    Array.Copy(c.Items, small, last);
                    Spare(c.Items);
                    c.Items = small;
                }
                break;
            }
            case Kind.Static:
            {
                int last = _staticList[--_staticCount];
                _staticList[p.Index] = last;
                _proxies[last].Index = p.Index;
                _staticDirty = true;
                break;
            }
            case Kind.Large:
            {
                int last = _large[--_largeCount];
                _large[p.Index] = last;
                _proxies[last].Index = p.Index;
                break;
            }
        }
        p.Kind = Kind.None;
        p.Index = None;
    }

    /// <summary>The grid cells a search for <paramref name="box"/> reads: those whose proxies' centres could reach it, within the grid.</summary>
    private void CellRange(in GroundBox box, out int x0, out int z0, out int x1, out int z1)
    {
        float reach = _maxHalfSize;
        x0 = Math.Max(_gridX0, FloorCell(box.MinX - reach));
        z0 = Math.Max(_gridZ0, FloorCell(box.MinZ - reach));
        x1 = Math.Min(_gridX0 + _gridWidth - 1, FloorCell(box.MaxX + reach));
        z1 = Math.Min(_gridZ0 + _gridHeight - 1, FloorCell(box.MaxZ + reach));
    }

    private int FloorCell(float coordinate)
    {
        float cell = MathF.Floor(coordinate * _inverseCellSize);
        return cell < int.MinValue / 2 ? int.MinValue / 2 : cell > int.MaxValue / 2 ? int.MaxValue / 2 : (int)cell;
    }

    private int CellOf(in GroundBox box)
    {
        int cx = FloorCell((box.MinX + box.MaxX) * 0.5f);
        int cz = FloorCell((box.MinZ + box.MaxZ) * 0.5f);
        return (cz - _gridZ0) * _gridWidth + cx - _gridX0;
    }

    private bool CoversCentre(in GroundBox box)
    {
        int cx = FloorCell((box.MinX + box.MaxX) * 0.5f);
        int cz = FloorCell((box.MinZ + box.MaxZ) * 0.5f);
        return cx >= _gridX0 && cz >= _gridZ0 && cx < _gridX0 + _gridWidth && cz < _gridZ0 + _gridHeight;
    }

    /// <summary>
    /// Widens the grid (twice as far as needed, so that it rarely grows) to take in the centre of
    /// <paramref name="box"/> and moves every small proxy to its new cell. False if the grid would be too big.
    /// </summary>
    private bool GrowGridFor(in GroundBox box)
    {
        long cx = FloorCell((box.MinX + box.MaxX) * 0.5f);
        long cz = FloorCell((box.MinZ + box.MaxZ) * 0.5f);
        long x0 = cx - 32, z0 = cz - 32, x1 = cx + 32, z1 = cz + 32;
        if (_gridWidth > 0)
        {
            x0 = Math.Min(_gridX0, cx);
            z0 = Math.Min(_gridZ0, cz);
            x1 = Math.Max(_gridX0 + _gridWidth - 1L, cx);
            z1 = Math.Max(_gridZ0 + _gridHeight - 1L, cz);
            long width = x1 - x0 + 1;
            long height = z1 - z0 + 1;
            if (width > MaxGridSide || height > MaxGridSide)
                return false;
            long padX = Math.Min(width / 2, MaxGridSide - width);
            long padZ = Math.Min(height / 2, MaxGridSide - height);
            if (cx < _gridX0)
                x0 -= padX;
            else if (cx >= _gridX0 + _gridWidth)
                x1 += padX;
            if (cz < _gridZ0)
                z0 -= padZ;
            else if (cz >= _gridZ0 + _gridHeight)
                z1 += padZ;
        }
        long newWidth = x1 - x0 + 1;
        long newHeight = z1 - z0 + 1;

        var oldCells = _cells;
        _cells = new Cell[newWidth * newHeight];
        _gridX0 = (int)x0;
        _gridZ0 = (int)z0;
        _gridWidth = (int)newWidth;
        _gridHeight = (int)newHeight;
        _smallCount = 0;
        foreach (var cell in oldCells)
        {
            for (int k = 0; k < cell.Count; k++)
            {
                int q = cell.Items![k].Proxy;
                PlaceSmall(q, CellOf(_tight[q]));
            }
            if (cell.Items != null)
                Spare(cell.Items);
        }
        return CoversCentre(box);
    }

    private void Spare(Entry[] items)
    {
        if (items.Length > CellCapacity)
            _spareLarge.Add(items);
        else
            _spareItems.Push(items);
    }

    /// <summary>A spare array with room for more than <paramref name="count"/> entries, or null.</summary>
    private Entry[]? TakeLarge(int count)
    {
        for (int i = _spareLarge.Count - 1; i >= 0; i--)
        {
            var items = _spareLarge[i];
            if (items.Length <= count)
                continue;
            _spareLarge[i] = _spareLarge[^1];
            _spareLarge.RemoveAt(_spareLarge.Count - 1);
            return items;
        }
        return null;
    }

    private static float HalfSize(in GroundBox box) => MathF.Max(box.MaxX - box.MinX, box.MaxZ - box.MinZ) * 0.5f;

    private static long StaticCells(in GroundBox box, float cellSize) =>
        ((long)MathF.Floor(box.MaxX / cellSize) - (long)MathF.Floor(box.MinX / cellSize) + 1)
        * ((long)MathF.Floor(box.MaxZ / cellSize) - (long)MathF.Floor(box.MinZ / cellSize) + 1);

    /// <summary>Lays the solid proxies that stay put out in the packed index again (after one came, went or moved).</summary>
    private void RebuildStaticIfDirty()
    {
        if (!_staticDirty)
            return;
        _staticDirty = false;
        if (_staticCount == 0)
            return;
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        for (int i = 0; i < _staticCount; i++)
        {
            ref readonly var b = ref _tight[_staticList[i]];
            minX = MathF.Min(minX, b.MinX);
            minZ = MathF.Min(minZ, b.MinZ);
            maxX = MathF.Max(maxX, b.MaxX);
            maxZ = MathF.Max(maxZ, b.MaxZ);
        }
        // Cells as small as wished but never so many that a far-flung wall makes the index huge.
        float cellSize = StaticCellSize;
        while ((double)((maxX - minX) / cellSize + 1) * ((maxZ - minZ) / cellSize + 1) > MaxStaticCells)
            cellSize *= 2f;
        _staticInverseCell = 1f / cellSize;
        _staticOriginX = minX;
        _staticOriginZ = minZ;
        _staticWidth = (int)((maxX - minX) * _staticInverseCell) + 1;
        _staticHeight = (int)((maxZ - minZ) * _staticInverseCell) + 1;
        int cells = _staticWidth * _staticHeight;
        if (_staticStart.Length < cells + 1)
            _staticStart = new int[cells + 1];
        else
            Array.Clear(_staticStart, 0, cells + 1);

        for (int i = 0; i < _staticCount; i++)
        {
            StaticRange(_tight[_staticList[i]], out int x0, out int z0, out int x1, out int z1);
            for (int cz = z0; cz <= z1; cz++)
            {
                for (int cx = x0; cx <= x1; cx++)
                    _staticStart[cz * _staticWidth + cx + 1]++;
            }
        }
        for (int c = 0; c < cells; c++)
            _staticStart[c + 1] += _staticStart[c];
        if (_staticEntries.Length < _staticStart[cells])
            _staticEntries = new StaticEntry[_staticStart[cells]];
        if (_staticFill.Length < cells)
            _staticFill = new int[cells];
        Array.Copy(_staticStart, _staticFill, cells);
        var fill = _staticFill;
        for (int i = 0; i < _staticCount; i++)
        {
            int q = _staticList[i];
            StaticRange(_tight[q], out int x0, out int z0, out int x1, out int z1);
            for (int cz = z0; cz <= z1; cz++)
            {
                for (int cx = x0; cx <= x1; cx++)
                {
                    _staticEntries[fill[cz * _staticWidth + cx]++] = new StaticEntry
                    {
                        Box = _tight[q], Filter = _proxies[q].Filter, Proxy = q, X0 = x0, Z0 = z0,
                    };
                }
            }
        }
    }

    /// <summary>The cells of the static index that <paramref name="box"/> touches, clamped to the index.</summary>
    private void StaticRange(in GroundBox box, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = StaticCell(box.MinX - _staticOriginX, _staticWidth);
        z0 = StaticCell(box.MinZ - _staticOriginZ, _staticHeight);
        x1 = StaticCell(box.MaxX - _staticOriginX, _staticWidth);
        z1 = StaticCell(box.MaxZ - _staticOriginZ, _staticHeight);
    }

    private int StaticCell(float offset, int size)
    {
        float cell = MathF.Floor(offset * _staticInverseCell);
        return cell < 0f ? 0 : cell >= size ? size - 1 : (int)cell;
    }

    /// <summary>True unless <paramref name="box"/> lies wholly off the static index (then it touches none of it).</summary>
    private bool TouchesStatic(in GroundBox box) =>
        box.IsFinite && box.MaxX >= _staticOriginX && box.MaxZ >= _staticOriginZ
        && box.MinX <= _staticOriginX + _staticWidth / _staticInverseCell
        && box.MinZ <= _staticOriginZ + _staticHeight / _staticInverseCell;

    private long QueryStatic(in GroundBox box, IntBuffer results, ulong ignores)
    {
        if (!TouchesStatic(box))
            return 0;
        long visited = 0;
        StaticRange(box, out int x0, out int z0, out int x1, out int z1);
        for (int cz = z0; cz <= z1; cz++)
        {
            for (int cx = x0; cx <= x1; cx++)
            {
                int c = cz * _staticWidth + cx;
                int end = _staticStart[c + 1];
                visited += end - _staticStart[c];
                for (int k = _staticStart[c]; k < end; k++)
                {
                    ref readonly var entry = ref _staticEntries[k];
                    // Each proxy once: in the first cell that it and the search share.
                    if (Math.Max(x0, entry.X0) == cx && Math.Max(z0, entry.Z0) == cz
                        && (entry.Filter.Category & ignores) == 0 && entry.Box.Overlaps(box))
                        results.Add(entry.Proxy);
                }
            }
        }
        return visited;
    }

    private void PairWithStatic(int proxy, in GroundBox box, ProxyFilter filter, PairBuffer pairs)
    {
        if (!TouchesStatic(box))
            return;
        StaticRange(box, out int x0, out int z0, out int x1, out int z1);
        for (int cz = z0; cz <= z1; cz++)
        {
            for (int cx = x0; cx <= x1; cx++)
            {
                int c = cz * _staticWidth + cx;
                int end = _staticStart[c + 1];
                for (int k = _staticStart[c]; k < end; k++)
                {
                    ref readonly var entry = ref _staticEntries[k];
                    if (Math.Max(x0, entry.X0) == cx && Math.Max(z0, entry.Z0) == cz
                        && entry.Box.Overlaps(box) && filter.Accepts(entry.Filter))
                        pairs.Add(proxy, entry.Proxy);
                }
            }
        }
    }

    private static int Append(ref int[] list, ref int count, int proxy)
    {
        if (count == list.Length)
            Array.Resize(ref list, list.Length * 2);
        list[count] = proxy;
        return count++;
    }

    private void EnsureProxy(int proxy)
    {
        if (proxy < _proxies.Length)
            return;
        int size = Math.Max(proxy + 1, _proxies.Length * 2);
        Array.Resize(ref _proxies, size);
        Array.Resize(ref _tight, size);
    }

    private enum Kind : byte
    {
        None,
        Small,
        Static,
        Large,
    }

    private struct Proxy
    {
        public ProxyFilter Filter;
        public int Cell;
        public int Index;
        public int ReportingIndex;
        public Kind Kind;
        public bool InUse;
        public bool Reporting;
        public bool Moved;
    }

    /// <summary>A small proxy in its cell, with a copy of what a search reads, so that it reads only this.</summary>
    private struct Entry
    {
        public GroundBox Box;
        public ProxyFilter Filter;
        public int Proxy;
        public bool Reporting;
    }

    private struct Cell
    {
        public Entry[]? Items;
        public int Count;
    }

    /// <summary>A solid proxy in one of its cells, with the first cell it is in (to take it only once).</summary>
    private struct StaticEntry
    {
        public GroundBox Box;
        public ProxyFilter Filter;
        public int Proxy;
        public int X0, Z0;
    }
}
