using System.Runtime.CompilerServices;

namespace Throng.Engine.Physics;

/// <summary>
/// The broad phase the physics world uses: small proxies as points in dense grids over the ground plane, one
/// grid for each kind of proxy (each filter), solid colliders that stay put in an index of their own, and the
/// few proxies too big for either kept aside.
/// </summary>
/// <remarks>
/// A small proxy (triggers and movers, and a solid one once it has moved) sits in exactly one cell of its
/// kind's grid, the one holding its centre, as an entry that copies its box; a search widens its box by the
/// largest half-size of any proxy of that kind and reads the entries of the cells it covers, the first few of
/// each kept in the cell itself (so a row of cells is one run of memory) and the rest in the cell's array.
/// Kinds are told apart by filter (layer, trigger or not), so a search reads only the grids of the kinds it
/// wants and a proxy looking for pairs only those of the kinds it pairs with: a crowd's triggers never read
/// each other, nor the bodies they ignore, and a push never reads a trigger. Pairs are looked for cell by cell
/// and each pair is read from one side only (the earlier cell of a kind, the lower of two kinds, unless the
/// higher has far fewer proxies: then they search the lower's cells); blocks of cells keep a count, so a
/// stretch of another kind's grid with nobody in it is passed over unread, and each search for pairs first
/// finds the ground each kind covers, so kinds whose ground does not meet (crowds apart) never read each other. Moving
/// inside a cell only rewrites the entry; crossing into another cell moves it. All grids cover the same ground and grow together
/// (rebuilt wider) when a proxy walks off their edge, up to a size past which such a proxy is kept aside. A
/// kind of a few proxies (zones, pickups) has no grid, only its list, which a search reads instead; so does
/// any kind with fewer proxies than a search has cells.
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

    /// <summary>
    /// Cells are counted in square blocks of this many cells a side (1 &lt;&lt; shift), so that a search for pairs
    /// skips a stretch of another kind's grid holding none of its proxies without reading its cells.
    /// </summary>
    private const int BlockShift = 3;

    /// <summary>Entries a cell keeps in itself: about what a walking crowd puts in a cell.</summary>
    private const int Inline = 3;

    /// <summary>Room in a fresh array for the entries past a cell's own: more than a packed heap puts in one cell.</summary>
    private const int CellCapacity = 8;

    /// <summary>
    /// A kind with fewer proxies than this is only listed (a search reads the list); its grid is laid out when
    /// it grows past this, so kinds of a few proxies (zones, pickups) never cost a grid.
    /// </summary>
    private const int LayOutAt = 32;

    /// <summary>
    /// Room left, as a share of a coordinate's size, for the rounding of a centre and of the cell it falls in
    /// (a float carries about seven digits).
    /// </summary>
    private const float NeighbourSlack = 1e-5f;

    /// <summary>A kind with this many times fewer proxies than a partner's looks for its pairs there itself.</summary>
    private const int FewerBy = 4;

    /// <summary>Proxies farther out than this (a broken position) are kept aside rather than stretch the grid.</summary>
    private const float FarAway = 1e6f;

    private readonly float _inverseCellSize;

    private Proxy[] _proxies = new Proxy[64];
    private GroundBox[] _tight = new GroundBox[64];
    private int _proxyEnd;

    // One dense grid of small proxies per filter, and for each the grids whose proxies it pairs with.
    private KindGrid[] _grids = [];

    // What all the grids hold together.
    private readonly Tally _tally = new();
    private int _gridCount;
    private bool _partnersDirty;
    private readonly Stack<Entry[]> _spareItems = new();
    // Arrays outgrown by crowded cells wait for the next crowded cell: a dense fight allocates nothing.
    private readonly List<Entry[]> _spareLarge = [];
    private bool _crowdedMade;
    private const int CrowdedRoom = 16;
    private int _arraysMade;
    private int _smallCount;

    // Grids made ahead for kinds announced before their first proxy (each joins the grids with that proxy), and
    // cell arrays the size of the ground for those of them not laid out yet.
    private readonly List<KindGrid> _prepared = [];
    private readonly List<(Cell[] Cells, int[] Blocks)> _spareCells = [];

    // The ground every grid covers, in cells: x from _groundX0, z from _groundZ0.
    private int _groundX0;
    private int _groundZ0;
    private int _groundWidth;
    private int _groundHeight;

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
    // The filters the solids that stay put have, each once: most kinds (a crowd's triggers) pair with none.
    private ProxyFilter[] _staticFilters = new ProxyFilter[4];
    private int _staticFilterCount;
    // The ground the solids that stay put cover.
    private GroundBox _staticBounds;
    // The ground cells from which a small proxy centred there may reach a solid that stays put.
    private bool[] _nearStatic = [];
    private bool _nearStaticDirty = true;

    // For each mask a search has used, the grids it reads (a stretch of _maskGrids each) and how many grids
    // there were when it was listed.
    private const int MaskSlots = 8;
    private readonly ulong[] _maskIgnores = new ulong[MaskSlots];
    private readonly int[] _maskGridCount = new int[MaskSlots + 1];
    private readonly int[] _maskLength = new int[MaskSlots + 1];
    private int[] _maskGrids = [];
    private int _maskStride;
    private int _maskCount;

    private int[] _large = new int[8];
    private int _largeCount;
    // The category bits every big proxy has: a search ignoring one of them (a push, which ignores triggers, and
    // the big ones are the bases' zones) need not read them at all.
    private ulong _largeShared = ~0UL;
    private bool _largeDirty;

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
        p = new Proxy
        {
            InUse = true, Reporting = reporting, Filter = filter, Kind = Kind.None, Index = None,
            Grid = None, Member = None,
        };
        _tight[proxy] = box;
        if (proxy >= _proxyEnd)
            _proxyEnd = proxy + 1;
        Place(proxy);
    }

    public void Update(int proxy, in GroundBox box)
    {
        ref var p = ref _proxies[proxy];
        ref var tight = ref _tight[proxy];
        if (tight.MinX == box.MinX && tight.MinZ == box.MinZ && tight.MaxX == box.MaxX && tight.MaxZ == box.MaxZ)
            return;
        // Taken apart: a box just written out part by part is read back faster so than whole.
        tight = new GroundBox(box.MinX, box.MinZ, box.MaxX, box.MaxZ);
        if (p.Kind == Kind.Small)
        {
            var grid = _grids[p.Grid];
            if (!grid.Laid)
            {
                // Only listed: the list holds no box, so nothing moves unless the proxy stops being small.
                float half = HalfSize(box);
                if (half <= CellSize && IsNearby(box))
                {
                    grid.MaxHalfSize = MathF.Max(grid.MaxHalfSize, half);
                    return;
                }
            }
            else if (HalfSize(box) <= grid.MaxHalfSize)
            {
                int cell = grid.CellOf(box, _inverseCellSize);
                if (cell == p.Cell)
                {
                    EntryAt(ref grid.Cells[cell], p.Index).Box = tight;
                    return;
                }
                if (IsNearby(box) && grid.CoversCentre(box, _inverseCellSize))
                {
                    // Into another cell of its grid: what leaving and coming in again do, without looking anew
                    // for where it belongs.
                    p.Moved = true;
                    UnplaceSmall(proxy, grid);
                    int moved = grid.RemoveMember(p.Member, p.Reporting);
                    if (moved >= 0)
                        _proxies[moved].Member = p.Member;
                    PlaceSmall(proxy, grid, cell);
                    p.Member = grid.AddMember(proxy, p.Reporting);
                    return;
                }
            }
        }
        // A solid collider that moves is no longer one that stays put: it joins the small ones.
        p.Moved = true;
        Unplace(proxy);
        Place(proxy);
    }

    /// <summary>
    /// A small reporting proxy in a kind with no solid (no quiet member): <see cref="QuerySolids"/> reads only the
    /// kinds that hold a solid, and a solid joins a kind only when its own move is told.
    /// </summary>
    public bool WaitsForPairs(int proxy)
    {
        ref readonly var p = ref _proxies[proxy];
        return p.Kind == Kind.Small && p.Reporting && _grids[p.Grid].Quiet == 0;
    }

    public void SetFilter(int proxy, ProxyFilter filter)
    {
        ref var p = ref _proxies[proxy];
        if (p.Filter == filter)
            return;
        p.Filter = filter;
        if (p.Kind == Kind.Small)
        {
            // Another filter is another kind: the proxy moves to that kind's grid.
            Unplace(proxy);
            Place(proxy);
        }
        else if (p.Kind == Kind.Static)
        {
            _staticDirty = true;
        }
        else
        {
            _largeDirty = true;
        }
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

    public void Prepare(ProxyFilter filter)
    {
        for (int g = 0; g < _gridCount; g++)
        {
            if (_grids[g].Filter == filter)
                return;
        }
        foreach (var prepared in _prepared)
        {
            if (prepared.Filter == filter)
                return;
        }
        _prepared.Add(new KindGrid(filter, _tally) { Announced = true, Members = new int[Math.Max(8, _arraysMade)] });
        // Room in the grid list and in every list of partners for the kinds still to come.
        int room = _gridCount + _prepared.Count;
        if (_grids.Length < room)
            Array.Resize(ref _grids, Math.Max(room, _grids.Length * 2));
        MakeRoomForMasks();
        for (int g = 0; g < _gridCount; g++)
        {
            if (_grids[g].Partners.Length < room)
                Array.Resize(ref _grids[g].Partners, _grids.Length);
        }
        foreach (var prepared in _prepared)
        {
            if (prepared.Partners.Length < room)
                prepared.Partners = new int[_grids.Length];
        }
        TopUpSpareCells();
    }

    public void Reserve(int proxies)
    {
        // One more than the proxies, as placing the last of them asks for.
        while (_arraysMade <= proxies)
        {
            _spareItems.Push(new Entry[CellCapacity]);
            _arraysMade++;
        }
        _spareItems.EnsureCapacity(_arraysMade);
        // A crowded cell (a king's coins landing together) outgrows its array: bigger ones wait ahead, with room
        // in their list for them and for what crowded cells hand back.
        if (!_crowdedMade)
        {
            _crowdedMade = true;
            _spareLarge.EnsureCapacity(CrowdedRoom);
            for (int size = CellCapacity * 2; size <= CellCapacity * 4; size *= 2)
                _spareLarge.Add(new Entry[size]);
        }
        // A kind announced ahead may bring every one of them.
        foreach (var prepared in _prepared)
        {
            if (prepared.Members.Length < _arraysMade)
                Array.Resize(ref prepared.Members, _arraysMade);
        }
    }

    public void FindPairs(PairBuffer pairs)
    {
        RebuildStaticIfDirty();
        RebuildPartnersIfDirty();
        MapNearStatic();
        var proxies = _proxies;
        var tight = _tight;
        for (int g = 0; g < _gridCount; g++)
            MeasureOccupied(_grids[g]);
        // Small proxies look for their pairs grid by grid and, in a laid grid, cell by cell, so that those
        // looking one after the other are neighbours and read the same cells.
        for (int g = 0; g < _gridCount; g++)
        {
            var grid = _grids[g];
            if (grid.Count == grid.Quiet || !MayPair(g, grid))
                continue;
            for (int i = 0; i < grid.PartnerCount && grid.FromPartners != 0; i++)
            {
                if ((grid.FromPartners & (1UL << i)) != 0)
                    PairFromPartner(grid, _grids[grid.Partners[i]], pairs);
            }
            if (grid.Laid)
            {
                PairFromCells(g, grid, pairs);
                continue;
            }
            for (int m = 0; m < grid.Count; m++)
            {
                int a = grid.Members[m];
                if (proxies[a].Reporting)
                    PairSmall(g, a, tight[a], None, 0, pairs);
            }
        }

        for (int i = 0; i < _largeCount; i++)
        {
            int big = _large[i];
            ref readonly var bigBox = ref tight[big];
            // A big proxy reads only the grids of the kinds it pairs with (a base's zone: the leaders), and
            // takes the solids only if it reports itself.
            var filter = proxies[big].Filter;
            bool reports = proxies[big].Reporting;
            for (int g = 0; g < _gridCount; g++)
            {
                var grid = _grids[g];
                if (grid.Count > (reports ? 0 : grid.Quiet) && filter.Accepts(grid.Filter) && bigBox.Overlaps(grid.Occupied))
                    PairInGrid(grid, big, bigBox, reports ? PairRule.All : PairRule.ReportingOnly, pairs);
            }
            if (reports && _staticCount > 0)
                PairWithStatic(big, bigBox, filter, pairs);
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
        if (_gridCount > 0 && box.IsFinite)
        {
            foreach (int g in GridsFor(ignores))
            {
                var grid = _grids[g];
                if (grid.Count > 0)
                    visited += QueryGrid(grid, box, box, results);
            }
        }
        if (_staticCount > 0)
            visited += QueryStatic(box, results, ignores, box, null);
        visited += QueryLarge(box, results, ignores, box, null);
        Visited += visited;
        Returned += results.Count - before;
    }

    public void QuerySolids(in GroundBox box, IntBuffer results, ulong ignores)
    {
        RebuildStaticIfDirty();
        int before = results.Count;
        Queries++;
        long visited = 0;
        bool movedSolids = false;
        // Only a kind holding a solid (one that moved) can hold what a slide meets: most often there is none.
        if (_tally.Quiet > 0 && _gridCount > 0 && box.IsFinite)
        {
            foreach (int g in GridsFor(ignores))
            {
                var grid = _grids[g];
                if (grid.Quiet > 0 && grid.Count > 0)
                {
                    movedSolids = true;
                    visited += QueryGrid(grid, box, box, results);
                }
            }
        }
        // Most slides and pushes are in open ground: the map of cells near walls says so without the index.
        if (_staticCount > 0 && (movedSolids || MayReachStatic(box)))
            visited += QueryStatic(box, results, ignores, box, null);
        visited += QueryLarge(box, results, ignores, box, null);
        Visited += visited;
        Returned += results.Count - before;
    }

    /// <summary>
    /// The grids a search ignoring <paramref name="ignores"/> reads, in grid order. A search reads the grids of a
    /// few kinds among many (a push reads the movers' grids, not the triggers' of every crowd), so the kinds it
    /// wants are listed once per mask instead of looking at every grid per search. Grids are only ever added
    /// at the end and their filters never change, so a list stays right for as many grids as it was made for.
    /// </summary>
    private ReadOnlySpan<int> GridsFor(ulong ignores)
    {
        int slot = 0;
        for (; slot < _maskCount; slot++)
        {
            if (_maskIgnores[slot] == ignores)
                break;
        }
        if (slot == _maskCount)
        {
            if (_maskCount == MaskSlots)
                return ListGrids(MaskSlots, ignores);
            _maskIgnores[_maskCount++] = ignores;
            _maskGridCount[slot] = -1;
        }
        if (_maskGridCount[slot] != _gridCount)
            return ListGrids(slot, ignores);
        return new ReadOnlySpan<int>(_maskGrids, slot * _maskStride, _maskLength[slot]);
    }

    /// <summary>Room in every mask's list for all the grids there is room for: made with the grids, never in a search.</summary>
    private void MakeRoomForMasks()
    {
        if (_maskStride >= _grids.Length)
            return;
        var grown = new int[(MaskSlots + 1) * _grids.Length];
        for (int i = 0; i < MaskSlots + 1; i++)
            Array.Copy(_maskGrids, i * _maskStride, grown, i * _grids.Length, _maskLength[i]);
        _maskGrids = grown;
        _maskStride = _grids.Length;
    }

    /// <summary>Lists the grids a mask reads into <paramref name="slot"/> (the last slot is a scratch one for masks past the rest).</summary>
    private ReadOnlySpan<int> ListGrids(int slot, ulong ignores)
    {
        MakeRoomForMasks();
        int length = 0;
        int start = slot * _maskStride;
        for (int g = 0; g < _gridCount; g++)
        {
            if ((_grids[g].Filter.Category & ignores) == 0)
                _maskGrids[start + length++] = g;
        }
        _maskLength[slot] = length;
        _maskGridCount[slot] = slot < MaskSlots ? _gridCount : -1;
        return new ReadOnlySpan<int>(_maskGrids, start, length);
    }

    /// <summary>
    /// Adds the big proxies that overlap <paramref name="box"/> to <paramref name="results"/>, and those of them that
    /// overlap <paramref name="near"/> also to <paramref name="nearResults"/>; returns how many it read.
    /// </summary>
    private long QueryLarge(in GroundBox box, IntBuffer results, ulong ignores, in GroundBox near, IntBuffer? nearResults)
    {
        if (_largeDirty)
        {
            _largeDirty = false;
            _largeShared = ~0UL;
            for (int i = 0; i < _largeCount; i++)
                _largeShared &= _proxies[_large[i]].Filter.Category;
        }
        if ((_largeShared & ignores) != 0)
            return 0;
        for (int i = 0; i < _largeCount; i++)
        {
            int big = _large[i];
            if ((_proxies[big].Filter.Category & ignores) != 0 || !_tight[big].Overlaps(box))
                continue;
            results.Add(big);
            if (nearResults != null && _tight[big].Overlaps(near))
                nearResults.Add(big);
        }
        return _largeCount;
    }

    /// <summary>
    /// Adds the proxies of one grid that overlap <paramref name="box"/> in the order a search for
    /// <paramref name="order"/> (which holds it) takes them; returns how many entries it read.
    /// </summary>
    private long QueryGrid(KindGrid grid, in GroundBox box, in GroundBox order, IntBuffer results)
    {
        int x0 = 0, z0 = 0, x1 = -1, z1 = -1;
        bool listed = !grid.Laid;
        if (grid.Laid)
        {
            // A wider search that would read the list reads it here too: its order is not the cells' order.
            grid.CellRange(order, _inverseCellSize, out x0, out z0, out x1, out z1);
            if (x1 < x0 || z1 < z0)
                return 0;
            listed = (long)(x1 - x0 + 1) * (z1 - z0 + 1) > grid.Count;
            if (!listed && !Same(order, box))
            {
                grid.CellRange(box, _inverseCellSize, out x0, out z0, out x1, out z1);
                if (x1 < x0 || z1 < z0)
                    return 0;
            }
        }
        if (listed)
        {
            // A kind with fewer proxies than the search has cells is read from its list.
            var members = grid.Members;
            for (int m = 0; m < grid.Count; m++)
            {
                int q = members[m];
                if (_tight[q].Overlaps(box))
                    results.Add(q);
            }
            return grid.Count;
        }
        long visited = 0;
        // The box in locals: adding a result could otherwise make the search read it again for every entry.
        float minX = box.MinX, minZ = box.MinZ, maxX = box.MaxX, maxZ = box.MaxZ;
        for (int cz = z0; cz <= z1; cz++)
        {
            var row = new ReadOnlySpan<Cell>(grid.Cells, (cz - grid.Z0) * grid.Width + x0 - grid.X0, x1 - x0 + 1);
            foreach (ref readonly var cell in row)
            {
                int count = cell.Count;
                if (count == 0)
                    continue;
                visited += count;
                results.EnsureRoom(count);
                foreach (ref readonly var entry in Near(cell))
                    results.AddIf(entry.Proxy, (minX <= entry.Box.MaxX) & (entry.Box.MinX <= maxX) & (minZ <= entry.Box.MaxZ) & (entry.Box.MinZ <= maxZ));
                foreach (ref readonly var entry in More(cell))
                    results.AddIf(entry.Proxy, (minX <= entry.Box.MaxX) & (entry.Box.MinX <= maxX) & (minZ <= entry.Box.MaxZ) & (entry.Box.MinZ <= maxZ));
            }
        }
        return visited;
    }

    /// <summary>Lets every reporting proxy of a laid grid look for its pairs, block by block and cell by cell.</summary>
    private void PairFromCells(int g, KindGrid grid, PairBuffer pairs)
    {
        const int side = 1 << BlockShift;
        bool byNeighbours = grid.ByNeighbours;
        var blocks = grid.Blocks;
        int blocksHigh = BlockSide(grid.Height);
        for (int bz = 0; bz < blocksHigh; bz++)
        {
            for (int bx = 0; bx < grid.BlocksWide; bx++)
            {
                if (blocks[bz * grid.BlocksWide + bx] == 0)
                    continue;
                int x1 = Math.Min(grid.Width, (bx + 1) * side);
                int z1 = Math.Min(grid.Height, (bz + 1) * side);
                for (int z = bz * side; z < z1; z++)
                {
                    for (int x = bx * side; x < x1; x++)
                    {
                        int cell = z * grid.Width + x;
                        ref var c = ref grid.Cells[cell];
                        if (c.Count == 0)
                            continue;
                        if (byNeighbours)
                            PairNeighbours(grid, cell, x, z, pairs);
                        for (int k = 0; k < c.Count; k++)
                        {
                            ref readonly var entry = ref EntryAt(ref c, k);
                            if (grid.Quiet == 0 || _proxies[entry.Proxy].Reporting)
                                PairSmall(g, entry.Proxy, entry.Box, cell, k, pairs);
                        }
                    }
                }
            }
        }
    }

    /// <summary>
    /// True if two of the grid's proxies that overlap always have their centres in the same cell or in
    /// neighbouring ones: the largest of them is less than half a cell, with room for the rounding of centres
    /// and cells as far out as the ground reaches.
    /// </summary>
    private bool NeighboursHold(KindGrid grid) => 2f * grid.MaxHalfSize + RoundingSlack() < CellSize;

    /// <summary>What the rounding of a centre and of its cell may move it by, anywhere on the ground (every laid grid's).</summary>
    private float RoundingSlack()
    {
        float farthest = MathF.Max(
            MathF.Max(MathF.Abs(_groundX0), MathF.Abs(_groundX0 + _groundWidth)),
            MathF.Max(MathF.Abs(_groundZ0), MathF.Abs(_groundZ0 + _groundHeight))) * CellSize;
        return NeighbourSlack * (CellSize + farthest);
    }

    /// <summary>
    /// Pairs the proxies of one cell of a grid that pairs with itself with the later ones of their cell and with
    /// those of the neighbouring cells after it (row by row: the next in its row and three in the next row),
    /// each pair once and from the side of the earlier cell and entry.
    /// </summary>
    private static void PairNeighbours(KindGrid grid, int cell, int x, int z, PairBuffer pairs)
    {
        var cells = grid.Cells;
        ref readonly var own = ref cells[cell];
        int count = own.Count;
        // The neighbouring cells holding anything, found once for all the cell's entries.
        Span<int> around = stackalloc int[4];
        int found = 0;
        bool right = x + 1 < grid.Width;
        if (right && cells[cell + 1].Count > 0)
            around[found++] = cell + 1;
        if (z + 1 < grid.Height)
        {
            for (int n = cell + grid.Width + (x > 0 ? -1 : 0), end = cell + grid.Width + (right ? 1 : 0); n <= end; n++)
            {
                if (cells[n].Count > 0)
                    around[found++] = n;
            }
        }
        if (found == 0 && count == 1)
            return;
        around = around[..found];
        for (int k = 0; k < count; k++)
        {
            ref readonly var entry = ref ReadEntry(in own, k);
            int a = entry.Proxy;
            if (k + 1 < count)
                PairInCell(own, k + 1, a, entry.Box, pairs);
            foreach (int n in around)
                PairInCell(cells[n], 0, a, entry.Box, pairs);
        }
    }

    /// <summary>Finds the ground a grid's proxies cover now: no pair with any of them lies outside it.</summary>
    private void MeasureOccupied(KindGrid grid)
    {
        if (grid.Count == 0)
            return;
        var members = grid.Members;
        var tight = _tight;
        ref readonly var first = ref tight[members[0]];
        float minX = first.MinX, minZ = first.MinZ, maxX = first.MaxX, maxZ = first.MaxZ;
        for (int m = 1; m < grid.Count; m++)
        {
            ref readonly var box = ref tight[members[m]];
            minX = MathF.Min(minX, box.MinX);
            minZ = MathF.Min(minZ, box.MinZ);
            maxX = MathF.Max(maxX, box.MaxX);
            maxZ = MathF.Max(maxZ, box.MaxZ);
        }
        grid.Occupied = new GroundBox(minX, minZ, maxX, maxZ);
    }

    /// <summary>
    /// True if a reporting proxy of grid <paramref name="g"/> may find a pair this step: with its own kind, with a
    /// kind whose occupied ground meets its own, or with a solid that stays put. Crowds far apart skip each
    /// other's grids without reading a cell.
    /// </summary>
    private bool MayPair(int g, KindGrid own)
    {
        own.PairsWithStatic = _staticCount > 0 && PairsWithStatic(own.Filter) && own.Occupied.Overlaps(_staticBounds);
        own.FromPartners = 0;
        own.Reading = 0;
        bool any = own.PairsWithStatic;
        int self = None;
        var partners = own.Partners;
        for (int i = 0; i < own.PartnerCount; i++)
        {
            int h = partners[i];
            var grid = _grids[h];
            if (h == g)
            {
                self = i;
                any |= grid.Count > 1;
                continue;
            }
            if (grid.Count == 0 || (h < g && grid.Quiet == 0) || !own.Occupied.Overlaps(grid.Occupied))
                continue;
            any = true;
            // A kind of far fewer proxies (the leaders beside their crowds' units) looks for its pairs in this
            // grid itself: a few searches instead of one test of it by each proxy here.
            if (h > g && i < 64 && grid.Count * FewerBy <= own.Count)
                own.FromPartners |= 1UL << i;
            else if (i < 64)
                own.Reading |= 1UL << i;
        }
        // A kind whose proxies all report and are small beside a cell pairs with itself cell by cell: two of
        // them that overlap are in the same cell or in neighbouring ones.
        own.ByNeighbours = self != None && own.Laid && own.Quiet == 0 && NeighboursHold(own);
        if (self != None && self < 64 && !own.ByNeighbours && own.Count > 1)
            own.Reading |= 1UL << self;
        return any;
    }

    /// <summary>
    /// Pairs the reporting proxies of grid <paramref name="own"/> with those of a higher kind's grid of far fewer
    /// proxies, <paramref name="few"/>, searching the first for each of the second: the pairs its proxies would
    /// find there, with the same sides.
    /// </summary>
    private void PairFromPartner(KindGrid own, KindGrid few, PairBuffer pairs)
    {
        var members = few.Members;
        var tight = _tight;
        for (int m = 0; m < few.Count; m++)
        {
            int b = members[m];
            ref readonly var box = ref tight[b];
            if (!box.Overlaps(own.Occupied))
                continue;
            if (!own.Laid)
            {
                for (int k = 0; k < own.Count; k++)
                {
                    int a = own.Members[k];
                    if ((own.Quiet == 0 || _proxies[a].Reporting) && tight[a].Overlaps(box))
                        pairs.Add(a, b);
                }
                continue;
            }
            own.CellRange(box, _inverseCellSize, out int x0, out int z0, out int x1, out int z1);
            for (int cz = z0; cz <= z1; cz++)
            {
                int row = (cz - own.Z0) * own.Width - own.X0;
                for (int cx = x0; cx <= x1; cx++)
                {
                    ref readonly var cell = ref own.Cells[row + cx];
                    for (int k = 0; k < cell.Count; k++)
                    {
                        ref readonly var entry = ref ReadEntry(cell, k);
                        if ((own.Quiet == 0 || _proxies[entry.Proxy].Reporting) && entry.Box.Overlaps(box))
                            pairs.Add(entry.Proxy, b);
                    }
                }
            }
        }
    }

    /// <summary>
    /// Pairs reporting small proxy <paramref name="a"/> of grid <paramref name="g"/> (at <paramref name="index"/> in
    /// <paramref name="cell"/>, or None if its grid is only listed) with what its box overlaps, each pair once:
    /// against another kind's grid from the side of the lower grid (the higher one still takes the members of the
    /// lower that never report), and within its own grid either from the side of the earlier cell and entry (a
    /// laid grid whose members all report) or from the side of the lower proxy.
    /// </summary>
    private void PairSmall(int g, int a, in GroundBox box, int cell, int index, PairBuffer pairs)
    {
        var own = _grids[g];
        var partners = own.Partners;
        if (own.PartnerCount <= 64)
        {
            // Only the partners this search for pairs found worth reading from here.
            for (ulong bits = own.Reading; bits != 0; bits &= bits - 1)
                PairWithPartner(g, partners[System.Numerics.BitOperations.TrailingZeroCount(bits)], a, box, cell, index, pairs);
        }
        else
        {
            for (int i = 0; i < own.PartnerCount; i++)
            {
                int h = partners[i];
                if (_grids[h].Count > 0 && (h != g || !own.ByNeighbours) && (i >= 64 || (own.FromPartners & (1UL << i)) == 0))
                    PairWithPartner(g, h, a, box, cell, index, pairs);
            }
        }
        if (own.PairsWithStatic && (cell == None || _nearStatic[cell]))
            PairWithStatic(a, box, own.Filter, pairs);
    }

    /// <summary>Pairs reporting small proxy <paramref name="a"/> of grid <paramref name="g"/> with the proxies of partner grid <paramref name="h"/>.</summary>
    private void PairWithPartner(int g, int h, int a, in GroundBox box, int cell, int index, PairBuffer pairs)
    {
        var grid = _grids[h];
        if (h > g)
        {
            if (box.Overlaps(grid.Occupied))
                PairInGrid(grid, a, box, PairRule.All, pairs);
        }
        else if (h < g)
        {
            if (grid.Quiet > 0 && box.Overlaps(grid.Occupied))
                PairInGrid(grid, a, box, PairRule.QuietOnly, pairs);
        }
        else if (cell != None && grid.Quiet == 0)
            PairForward(grid, a, box, cell, index, pairs);
        else
            PairInGrid(grid, a, box, PairRule.LowerSide, pairs);
    }

    /// <summary>Which proxies of a grid a proxy looking for pairs takes (the rest pair from their own side).</summary>
    private enum PairRule : byte
    {
        /// <summary>Every one its box overlaps.</summary>
        All,

        /// <summary>Only those that never report.</summary>
        QuietOnly,

        /// <summary>Those that never report, and reporting ones numbered above it.</summary>
        LowerSide,

        /// <summary>Only those that report (for a proxy that never reports itself).</summary>
        ReportingOnly,
    }

    /// <summary>Pairs reporting proxy <paramref name="a"/> with the proxies of one grid its box overlaps that <paramref name="rule"/> lets it take.</summary>
    private void PairInGrid(KindGrid grid, int a, in GroundBox box, PairRule rule, PairBuffer pairs)
    {
        int x0 = 0, z0 = 0, x1 = -1, z1 = -1;
        if (grid.Laid)
        {
            grid.CellRange(box, _inverseCellSize, out x0, out z0, out x1, out z1);
            if (x1 < x0 || z1 < z0)
                return;
        }
        if (!grid.Laid || (long)(x1 - x0 + 1) * (z1 - z0 + 1) > grid.Count)
        {
            var members = grid.Members;
            for (int m = 0; m < grid.Count; m++)
            {
                int b = members[m];
                if (rule != PairRule.All && !Takes(rule, a, b, _proxies[b].Reporting))
                    continue;
                if (_tight[b].Overlaps(box))
                    pairs.Add(a, b);
            }
            return;
        }
        if (!grid.AnyIn(x0, z0, x1, z1))
            return;
        var cells = grid.Cells;
        for (int cz = z0; cz <= z1; cz++)
        {
            int row = (cz - grid.Z0) * grid.Width - grid.X0;
            for (int cx = x0; cx <= x1; cx++)
            {
                ref var cell = ref cells[row + cx];
                if (cell.Count == 0)
                    continue;
                if (rule == PairRule.All)
                {
                    PairInCell(cell, 0, a, box, pairs);
                    continue;
                }
                for (int k = 0; k < cell.Count; k++)
                {
                    ref readonly var entry = ref EntryAt(ref cell, k);
                    if (Takes(rule, a, entry.Proxy, _proxies[entry.Proxy].Reporting) && entry.Box.Overlaps(box))
                        pairs.Add(a, entry.Proxy);
                }
            }
        }
    }

    private static bool Takes(PairRule rule, int a, int b, bool reporting) =>
        rule == PairRule.ReportingOnly ? reporting : !reporting || (rule == PairRule.LowerSide && b > a);

    /// <summary>
    /// Pairs reporting proxy <paramref name="a"/>, at <paramref name="index"/> in <paramref name="cell"/> of its own
    /// grid (whose members all report), with the later entries of its cell and the proxies of the cells after it
    /// (row by row) that its box overlaps. Two proxies that overlap each lie in the other's search, so the one in
    /// the earlier cell, or earlier in the same cell, finds the pair.
    /// </summary>
    private void PairForward(KindGrid grid, int a, in GroundBox box, int cell, int index, PairBuffer pairs)
    {
        grid.CellRange(box, _inverseCellSize, out int x0, out int z0, out int x1, out int z1);
        int ownZ = cell / grid.Width;
        int ownX = cell - ownZ * grid.Width;
        var cells = grid.Cells;
        PairInCell(cells[cell], index + 1, a, box, pairs);
        for (int x = ownX + 1, end = x1 - grid.X0; x <= end; x++)
            PairInCell(cells[cell - ownX + x], 0, a, box, pairs);
        for (int cz = ownZ + grid.Z0 + 1; cz <= z1; cz++)
        {
            int row = (cz - grid.Z0) * grid.Width - grid.X0;
            for (int cx = x0; cx <= x1; cx++)
                PairInCell(cells[row + cx], 0, a, box, pairs);
        }
    }

    /// <summary>Pairs <paramref name="a"/> with the entries of a cell from <paramref name="first"/> on that its box overlaps.</summary>
    private static void PairInCell(in Cell cell, int first, int a, in GroundBox box, PairBuffer pairs)
    {
        if (cell.Count <= first)
            return;
        pairs.EnsureRoom(cell.Count - first);
        float minX = box.MinX, minZ = box.MinZ, maxX = box.MaxX, maxZ = box.MaxZ;
        var near = Near(cell);
        for (int k = first; k < near.Length; k++)
        {
            ref readonly var entry = ref near[k];
            pairs.AddIf(a, entry.Proxy, (minX <= entry.Box.MaxX) & (entry.Box.MinX <= maxX) & (minZ <= entry.Box.MaxZ) & (entry.Box.MinZ <= maxZ));
        }
        var more = More(cell);
        for (int k = Math.Max(0, first - Inline); k < more.Length; k++)
        {
            ref readonly var entry = ref more[k];
            pairs.AddIf(a, entry.Proxy, (minX <= entry.Box.MaxX) & (entry.Box.MinX <= maxX) & (minZ <= entry.Box.MaxZ) & (entry.Box.MinZ <= maxZ));
        }
    }

    /// <summary>The entries a cell keeps in itself.</summary>
    private static ReadOnlySpan<Entry> Near(in Cell cell) => ((ReadOnlySpan<Entry>)cell.Near)[..Math.Min(cell.Count, Inline)];

    /// <summary>The entries of a cell past those it keeps in itself.</summary>
    private static ReadOnlySpan<Entry> More(in Cell cell) =>
        cell.Count > Inline ? new ReadOnlySpan<Entry>(cell.More, 0, cell.Count - Inline) : default;

    /// <summary>Entry <paramref name="k"/> of a cell, wherever it is kept.</summary>
    private static ref Entry EntryAt(ref Cell cell, int k) => ref k < Inline ? ref cell.Near[k] : ref cell.More![k - Inline];

    /// <summary>Entry <paramref name="k"/> of a cell, to read.</summary>
    private static ref readonly Entry ReadEntry(in Cell cell, int k) =>
        ref k < Inline ? ref ((ReadOnlySpan<Entry>)cell.Near)[k] : ref cell.More![k - Inline];

    private void Place(int proxy)
    {
        ref var p = ref _proxies[proxy];
        var box = _tight[proxy];
        if (!IsNearby(box))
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
        var grid = GridFor(ref p);
        if (half > grid.MaxHalfSize)
            grid.MaxHalfSize = half;
        if (!grid.Laid)
        {
            if (grid.Count < LayOutAt)
            {
                p.Kind = Kind.Small;
                p.Cell = None;
                p.Index = None;
                p.Member = grid.AddMember(proxy, p.Reporting);
                return;
            }
            LayOut(grid);
        }
        if (!grid.CoversCentre(box, _inverseCellSize) && !GrowGround(box))
        {
            PlaceLarge(proxy);
            return;
        }
        PlaceSmall(proxy, grid, grid.CellOf(box, _inverseCellSize));
        p.Member = grid.AddMember(proxy, p.Reporting);
    }

    private static bool IsNearby(in GroundBox box) =>
        box.IsFinite && MathF.Abs(box.MinX + box.MaxX) <= 2f * FarAway && MathF.Abs(box.MinZ + box.MaxZ) <= 2f * FarAway;

    /// <summary>
    /// Lays out the grid of a kind that has outgrown its list: over the ground the other grids cover, widened
    /// for its proxies where needed; a proxy the ground cannot take in is kept aside.
    /// </summary>
    private void LayOut(KindGrid grid)
    {
        for (int m = 0; m < grid.Count; m++)
        {
            ref readonly var box = ref _tight[grid.Members[m]];
            if (!CoversGround(box))
                GrowGround(box);
        }
        Relay(grid);
        int i = 0;
        while (i < grid.Count)
        {
            int q = grid.Members[i];
            if (grid.CoversCentre(_tight[q], _inverseCellSize))
            {
                PlaceSmall(q, grid, grid.CellOf(_tight[q], _inverseCellSize));
                i++;
                continue;
            }
            int moved = grid.RemoveMember(i, _proxies[q].Reporting);
            if (moved >= 0)
                _proxies[moved].Member = i;
            _proxies[q].Member = None;
            PlaceLarge(q);
        }
    }

    /// <summary>The grid of the proxy's kind, made if it is the first of its kind.</summary>
    private KindGrid GridFor(ref Proxy p)
    {
        if (p.Grid >= 0 && p.Grid < _gridCount && _grids[p.Grid].Filter == p.Filter)
            return _grids[p.Grid];
        for (int g = 0; g < _gridCount; g++)
        {
            if (_grids[g].Filter == p.Filter)
            {
                p.Grid = g;
                return _grids[g];
            }
        }
        if (_gridCount == _grids.Length)
            Array.Resize(ref _grids, Math.Max(4, _gridCount * 2));
        MakeRoomForMasks();
        var made = TakePrepared(p.Filter) ?? new KindGrid(p.Filter, _tally);
        _grids[_gridCount] = made;
        p.Grid = _gridCount++;
        _partnersDirty = true;
        return made;
    }

    /// <summary>Works out again which kinds pair with which (after a kind was seen for the first time).</summary>
    private void RebuildPartnersIfDirty()
    {
        if (!_partnersDirty)
            return;
        _partnersDirty = false;
        for (int g = 0; g < _gridCount; g++)
        {
            int count = 0;
            for (int h = 0; h < _gridCount; h++)
                count += _grids[g].Filter.Accepts(_grids[h].Filter) ? 1 : 0;
            // Room for every grid there may be, so that a kind announced ahead allocates nothing here.
            var partners = _grids[g].Partners.Length >= count ? _grids[g].Partners : new int[Math.Max(count, _grids.Length)];
            count = 0;
            for (int h = 0; h < _gridCount; h++)
            {
                if (_grids[g].Filter.Accepts(_grids[h].Filter))
                    partners[count++] = h;
            }
            _grids[g].Partners = partners;
            _grids[g].PartnerCount = count;
        }
    }

    private void PlaceSmall(int proxy, KindGrid grid, int cell)
    {
        ref var p = ref _proxies[proxy];
        ref var c = ref grid.Cells[cell];
        // No more cells are ever in use than there are small proxies: with an array made for each proxy the
        // grids have held at once, proxies wandering into cells they never were in allocate nothing.
        while (_arraysMade <= _smallCount)
        {
            _spareItems.Push(new Entry[CellCapacity]);
            _arraysMade++;
            // Room for every array to rest at once: emptied cells handing theirs back allocate nothing.
            _spareItems.EnsureCapacity(_arraysMade);
        }
        int beyond = c.Count - Inline;
        if (beyond >= 0 && c.More == null)
        {
            // A cell takes an array once it holds more than it keeps in itself.
            if (!_spareItems.TryPop(out c.More))
            {
                c.More = new Entry[CellCapacity];
                _arraysMade++;
            }
        }
        else if (beyond >= 0 && beyond == c.More!.Length)
        {
            // The outgrown array serves another cell later.
            var bigger = TakeLarge(beyond) ?? new Entry[beyond * 2];
            Array.Copy(c.More, bigger, beyond);
            Spare(c.More);
            c.More = bigger;
        }
        EntryAt(ref c, c.Count) = new Entry { Box = _tight[proxy], Proxy = proxy };
        grid.Blocks[grid.BlockOf(cell)]++;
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
        _largeDirty = true;
    }

    private void Unplace(int proxy)
    {
        ref var p = ref _proxies[proxy];
        switch (p.Kind)
        {
            case Kind.Small:
            {
                var grid = _grids[p.Grid];
                if (p.Cell != None)
                    UnplaceSmall(proxy, grid);
                int moved = grid.RemoveMember(p.Member, p.Reporting);
                if (moved >= 0)
                    _proxies[moved].Member = p.Member;
                p.Member = None;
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
                _largeDirty = true;
                int last = _large[--_largeCount];
                _large[p.Index] = last;
                _proxies[last].Index = p.Index;
                break;
            }
        }
        p.Kind = Kind.None;
        p.Index = None;
    }

    private void UnplaceSmall(int proxy, KindGrid grid)
    {
        ref var p = ref _proxies[proxy];
        ref var c = ref grid.Cells[p.Cell];
        grid.Blocks[grid.BlockOf(p.Cell)]--;
        int last = --c.Count;
        if (p.Index != last)
        {
            ref var moved = ref EntryAt(ref c, p.Index);
            moved = EntryAt(ref c, last);
            _proxies[moved.Proxy].Index = p.Index;
        }
        _smallCount--;
        int beyond = last - Inline;
        if (beyond == 0)
        {
            // Cells thinning out hand their arrays on, so that crowds walking into new cells allocate nothing.
            Spare(c.More!);
            c.More = null;
        }
        else if (beyond > 0 && beyond <= CellCapacity / 2 && c.More!.Length > CellCapacity && _spareItems.TryPop(out var small))
        {
            // A crowd moving on hands its big array to the next crowded cell.
            Array.Copy(c.More, small, beyond);
            Spare(c.More);
            c.More = small;
        }
    }

    /// <summary>
    /// Makes a grid cover the centre of <paramref name="box"/>. All grids cover the same stretch of ground, so a
    /// kind seen for the first time (a pickup, a new crowd) is laid out at once as wide as the others and only
    /// ground never covered before makes them grow: then all of them are widened (twice as far as needed, so
    /// that it rarely happens) and their proxies moved to their new cells. False if the grids would be too big.
    /// </summary>
    private bool GrowGround(in GroundBox box)
    {
        long cx = FloorCell((box.MinX + box.MaxX) * 0.5f, _inverseCellSize);
        long cz = FloorCell((box.MinZ + box.MaxZ) * 0.5f, _inverseCellSize);
        // The solids that stay put are the arena's walls and obstacles: the ground takes them in at once, so
        // that crowds walking about the arena do not make it grow while the game runs.
        long sx0 = cx, sz0 = cz, sx1 = cx, sz1 = cz;
        for (int i = 0; i < _staticCount; i++)
        {
            ref readonly var solid = ref _tight[_staticList[i]];
            sx0 = Math.Min(sx0, FloorCell(solid.MinX, _inverseCellSize));
            sz0 = Math.Min(sz0, FloorCell(solid.MinZ, _inverseCellSize));
            sx1 = Math.Max(sx1, FloorCell(solid.MaxX, _inverseCellSize));
            sz1 = Math.Max(sz1, FloorCell(solid.MaxZ, _inverseCellSize));
        }
        long x0 = cx - 32, z0 = cz - 32, x1 = cx + 32, z1 = cz + 32;
        if (_groundWidth > 0)
        {
            x0 = Math.Min(_groundX0, cx);
            z0 = Math.Min(_groundZ0, cz);
            x1 = Math.Max(_groundX0 + _groundWidth - 1L, cx);
            z1 = Math.Max(_groundZ0 + _groundHeight - 1L, cz);
            long width = x1 - x0 + 1;
            long height = z1 - z0 + 1;
            if (width > MaxGridSide || height > MaxGridSide)
                return false;
            long padX = Math.Min(width / 2, MaxGridSide - width);
            long padZ = Math.Min(height / 2, MaxGridSide - height);
            if (cx < _groundX0)
                x0 -= padX;
            else if (cx >= _groundX0 + _groundWidth)
                x1 += padX;
            if (cz < _groundZ0)
                z0 -= padZ;
            else if (cz >= _groundZ0 + _groundHeight)
                z1 += padZ;
        }
        // Solids spread too far to be taken in (past the largest ground) are left to the usual growth.
        if (Math.Max(x1, sx1) - Math.Min(x0, sx0) < MaxGridSide && Math.Max(z1, sz1) - Math.Min(z0, sz0) < MaxGridSide)
        {
            x0 = Math.Min(x0, sx0);
            z0 = Math.Min(z0, sz0);
            x1 = Math.Max(x1, sx1);
            z1 = Math.Max(z1, sz1);
        }
        _groundX0 = (int)x0;
        _groundZ0 = (int)z0;
        _groundWidth = (int)(x1 - x0 + 1);
        _groundHeight = (int)(z1 - z0 + 1);
        _nearStaticDirty = true;
        for (int g = 0; g < _gridCount; g++)
        {
            if (_grids[g].Laid)
                Relay(_grids[g]);
        }
        TopUpSpareCells();
        return CoversGround(box);
    }

    private bool CoversGround(in GroundBox box)
    {
        int cx = FloorCell((box.MinX + box.MaxX) * 0.5f, _inverseCellSize);
        int cz = FloorCell((box.MinZ + box.MaxZ) * 0.5f, _inverseCellSize);
        return _groundWidth > 0 && cx >= _groundX0 && cz >= _groundZ0 && cx < _groundX0 + _groundWidth && cz < _groundZ0 + _groundHeight;
    }

    /// <summary>Lays a grid out over the ground all grids cover and moves each of its proxies to its new cell.</summary>
    private void Relay(KindGrid grid)
    {
        var oldCells = grid.Cells;
        long size = (long)_groundWidth * _groundHeight;
        var (cells, blocks) = (grid.Width == 0 && grid.Announced ? TakeSpareCells() : null)
            ?? (new Cell[size], new int[BlockCount(_groundWidth, _groundHeight)]);
        grid.Cells = cells;
        grid.Blocks = blocks;
        grid.X0 = _groundX0;
        grid.Z0 = _groundZ0;
        grid.Width = _groundWidth;
        grid.Height = _groundHeight;
        grid.BlocksWide = BlockSide(_groundWidth);
        for (int i = 0; i < oldCells.Length; i++)
        {
            ref var cell = ref oldCells[i];
            for (int k = 0; k < cell.Count; k++)
            {
                int q = EntryAt(ref cell, k).Proxy;
                _smallCount--;
                PlaceSmall(q, grid, grid.CellOf(_tight[q], _inverseCellSize));
            }
            if (cell.More != null)
                Spare(cell.More);
        }
    }

    /// <summary>
    /// Keeps a cell array the size of the ground for each kind announced ahead and not laid out yet, so that a
    /// hidden crowd coming into view lays its grid out without allocating.
    /// </summary>
    private void TopUpSpareCells()
    {
        if (_groundWidth == 0)
            return;
        int wanted = 0;
        foreach (var grid in _prepared)
            wanted += grid.Laid ? 0 : 1;
        for (int g = 0; g < _gridCount; g++)
            wanted += _grids[g].Announced && !_grids[g].Laid ? 1 : 0;
        long size = (long)_groundWidth * _groundHeight;
        // Arrays made for a smaller ground would no longer fit.
        for (int i = _spareCells.Count - 1; i >= 0; i--)
        {
            if (!FitsGround(_spareCells[i]) || _spareCells.Count > wanted)
                _spareCells.RemoveAt(i);
        }
        while (_spareCells.Count < wanted)
            _spareCells.Add((new Cell[size], new int[BlockCount(_groundWidth, _groundHeight)]));
    }

    private (Cell[] Cells, int[] Blocks)? TakeSpareCells()
    {
        for (int i = _spareCells.Count - 1; i >= 0; i--)
        {
            if (!FitsGround(_spareCells[i]))
                continue;
            var spare = _spareCells[i];
            _spareCells.RemoveAt(i);
            return spare;
        }
        return null;
    }

    /// <summary>True if spare arrays are the sizes the ground now needs (another ground of as many cells may need more blocks).</summary>
    private bool FitsGround((Cell[] Cells, int[] Blocks) spare) =>
        spare.Cells.Length == (long)_groundWidth * _groundHeight && spare.Blocks.Length == BlockCount(_groundWidth, _groundHeight);

    private static int BlockSide(int cells) => (cells + (1 << BlockShift) - 1) >> BlockShift;

    private static int BlockCount(int width, int height) => BlockSide(width) * BlockSide(height);

    private KindGrid? TakePrepared(ProxyFilter filter)
    {
        for (int i = 0; i < _prepared.Count; i++)
        {
            var grid = _prepared[i];
            if (grid.Filter != filter)
                continue;
            _prepared.RemoveAt(i);
            return grid;
        }
        return null;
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

    private static int FloorCell(float coordinate, float inverseCellSize)
    {
        float cell = MathF.Floor(coordinate * inverseCellSize);
        return cell < int.MinValue / 2 ? int.MinValue / 2 : cell > int.MaxValue / 2 ? int.MaxValue / 2 : (int)cell;
    }

    private static bool Same(in GroundBox a, in GroundBox b) =>
        a.MinX == b.MinX && a.MinZ == b.MinZ && a.MaxX == b.MaxX && a.MaxZ == b.MaxZ;

    private static float HalfSize(in GroundBox box) => MathF.Max(box.MaxX - box.MinX, box.MaxZ - box.MinZ) * 0.5f;

    private static long StaticCells(in GroundBox box, float cellSize) =>
        ((long)MathF.Floor(box.MaxX / cellSize) - (long)MathF.Floor(box.MinX / cellSize) + 1)
        * ((long)MathF.Floor(box.MaxZ / cellSize) - (long)MathF.Floor(box.MinZ / cellSize) + 1);

    /// <summary>Lays the solid proxies that stay put out in the packed index again (after one came, went or moved).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void RebuildStaticIfDirty()
    {
        // Asked at every search: the question is answered in place, the work done apart.
        if (_staticDirty)
            RebuildStatic();
    }

    private void RebuildStatic()
    {
        _staticDirty = false;
        _nearStaticDirty = true;
        _staticFilterCount = 0;
        if (_staticCount == 0)
            return;
        for (int i = 0; i < _staticCount; i++)
        {
            var filter = _proxies[_staticList[i]].Filter;
            if (Array.IndexOf(_staticFilters, filter, 0, _staticFilterCount) < 0)
            {
                if (_staticFilterCount == _staticFilters.Length)
                    Array.Resize(ref _staticFilters, _staticFilterCount * 2);
                _staticFilters[_staticFilterCount++] = filter;
            }
        }
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        for (int i = 0; i < _staticCount; i++)
        {
            ref readonly var b = ref _tight[_staticList[i]];
            minX = MathF.Min(minX, b.MinX);
            minZ = MathF.Min(minZ, b.MinZ);
            maxX = MathF.Max(maxX, b.MaxX);
            maxZ = MathF.Max(maxZ, b.MaxZ);
        }
        _staticBounds = new GroundBox(minX, minZ, maxX, maxZ);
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

    /// <summary>
    /// Marks the ground cells in which a small proxy's centre may lie while its box reaches a solid that stays
    /// put (a small proxy is at most a cell from its centre each way), so that the rest never read the index.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void MapNearStatic()
    {
        if (_nearStaticDirty)
            MapNearStaticNow();
    }

    private void MapNearStaticNow()
    {
        _nearStaticDirty = false;
        int cells = _groundWidth * _groundHeight;
        if (_nearStatic.Length < cells)
            _nearStatic = new bool[cells];
        else
            Array.Clear(_nearStatic, 0, cells);
        float reach = CellSize + RoundingSlack();
        for (int i = 0; i < _staticCount; i++)
        {
            ref readonly var box = ref _tight[_staticList[i]];
            int x0 = Math.Max(0, FloorCell(box.MinX - reach, _inverseCellSize) - _groundX0);
            int z0 = Math.Max(0, FloorCell(box.MinZ - reach, _inverseCellSize) - _groundZ0);
            int x1 = Math.Min(_groundWidth - 1, FloorCell(box.MaxX + reach, _inverseCellSize) - _groundX0);
            int z1 = Math.Min(_groundHeight - 1, FloorCell(box.MaxZ + reach, _inverseCellSize) - _groundZ0);
            for (int z = z0; z <= z1; z++)
            {
                for (int x = x0; x <= x1; x++)
                    _nearStatic[z * _groundWidth + x] = true;
            }
        }
    }

    /// <summary>
    /// False if no solid that stays put can overlap <paramref name="box"/>: every ground cell it covers is clear
    /// of them by a cell (a box off the ground, or not finite, may reach one).
    /// </summary>
    private bool MayReachStatic(in GroundBox box)
    {
        MapNearStatic();
        if (!box.IsFinite || _groundWidth == 0)
            return true;
        int x0 = FloorCell(box.MinX, _inverseCellSize) - _groundX0;
        int z0 = FloorCell(box.MinZ, _inverseCellSize) - _groundZ0;
        int x1 = FloorCell(box.MaxX, _inverseCellSize) - _groundX0;
        int z1 = FloorCell(box.MaxZ, _inverseCellSize) - _groundZ0;
        if (x0 < 0 || z0 < 0 || x1 >= _groundWidth || z1 >= _groundHeight)
            return true;
        for (int z = z0; z <= z1; z++)
        {
            int row = z * _groundWidth;
            for (int x = x0; x <= x1; x++)
            {
                if (_nearStatic[row + x])
                    return true;
            }
        }
        return false;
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

    /// <summary>
    /// Adds the solids that stay put overlapping <paramref name="box"/> to <paramref name="results"/>, and those of them
    /// that overlap <paramref name="near"/> also to <paramref name="nearResults"/>, in the same order; returns how
    /// many entries it read.
    /// </summary>
    private long QueryStatic(in GroundBox box, IntBuffer results, ulong ignores, in GroundBox near, IntBuffer? nearResults)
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
                    if (Math.Max(x0, entry.X0) != cx || Math.Max(z0, entry.Z0) != cz
                        || (entry.Filter.Category & ignores) != 0 || !entry.Box.Overlaps(box))
                        continue;
                    results.Add(entry.Proxy);
                    if (nearResults != null && entry.Box.Overlaps(near))
                        nearResults.Add(entry.Proxy);
                }
            }
        }
        return visited;
    }

    /// <summary>True if some solid that stays put may pair with a proxy of <paramref name="filter"/>.</summary>
    private bool PairsWithStatic(in ProxyFilter filter)
    {
        for (int i = 0; i < _staticFilterCount; i++)
        {
            if (filter.Accepts(_staticFilters[i]))
                return true;
        }
        return false;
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
        public int Grid;
        public int Cell;
        public int Index;
        public int Member;
        public Kind Kind;
        public bool InUse;
        public bool Reporting;
        public bool Moved;
    }

    /// <summary>A small proxy in its cell, with a copy of what a search reads, so that it reads only this.</summary>
    private struct Entry
    {
        public GroundBox Box;
        public int Proxy;
    }

    /// <summary>
    /// A cell keeps its first few entries in itself, so that a search reads a row of cells in one run of memory
    /// and goes to the cell's array only for the entries past them.
    /// </summary>
    private struct Cell
    {
        public Entry[]? More;
        public int Count;
        public InlineEntries Near;
    }

    [InlineArray(Inline)]
    private struct InlineEntries
    {
        private Entry _entry;
    }

    /// <summary>A solid proxy in one of its cells, with the first cell it is in (to take it only once).</summary>
    private struct StaticEntry
    {
        public GroundBox Box;
        public ProxyFilter Filter;
        public int Proxy;
        public int X0, Z0;
    }

    /// <summary>
    /// The dense grid of the small proxies of one kind: cell (x, z) is <c>Cells[(z - Z0) * Width + x - X0]</c>,
    /// with the kind's proxies also listed (for kinds too few to be worth reading cell by cell).
    /// </summary>
    /// <summary>Counts kept over all the grids of a broad phase.</summary>
    private sealed class Tally
    {
        /// <summary>Members that never report (solids that moved), in all the grids.</summary>
        public int Quiet;
    }

    private sealed class KindGrid(ProxyFilter filter, Tally tally)
    {
        public readonly ProxyFilter Filter = filter;
        public Cell[] Cells = [];
        public int X0;
        public int Z0;
        public int Width;
        public int Height;
        public float MaxHalfSize;
        public int[] Members = new int[8];

        /// <summary>The ground its proxies' boxes cover, found at the start of each search for pairs.</summary>
        public GroundBox Occupied;

        /// <summary>Its proxies may pair with solids that stay put in this search for pairs.</summary>
        public bool PairsWithStatic;

        /// <summary>The partners (bits by their place in <see cref="Partners"/>) that look for their pairs here themselves.</summary>
        public ulong FromPartners;

        /// <summary>The partners (bits as above) that each proxy here reads in this search for pairs.</summary>
        public ulong Reading;

        /// <summary>The kind pairs with itself cell by cell with neighbouring cells in this search for pairs.</summary>
        public bool ByNeighbours;

        /// <summary>True once the grid has its cells (it had too many proxies to be only listed).</summary>
        public bool Laid => Width > 0;
        public int Count;

        /// <summary>How many of the members never report (solids that moved): the rest look for pairs themselves.</summary>
        public int Quiet;

        /// <summary>Small proxies in each block of cells, row by row, <see cref="BlocksWide"/> blocks a row.</summary>
        public int[] Blocks = [];
        public int BlocksWide;

        public int BlockOf(int cell)
        {
            int z = cell / Width;
            return (z >> BlockShift) * BlocksWide + ((cell - z * Width) >> BlockShift);
        }

        /// <summary>True if a block of the cells <paramref name="x0"/>..<paramref name="x1"/> by <paramref name="z0"/>..<paramref name="z1"/> (ground cells) holds a proxy.</summary>
        public bool AnyIn(int x0, int z0, int x1, int z1)
        {
            int bx0 = (x0 - X0) >> BlockShift, bx1 = (x1 - X0) >> BlockShift;
            for (int bz = (z0 - Z0) >> BlockShift, bz1 = (z1 - Z0) >> BlockShift; bz <= bz1; bz++)
            {
                int row = bz * BlocksWide;
                for (int bx = bx0; bx <= bx1; bx++)
                {
                    if (Blocks[row + bx] != 0)
                        return true;
                }
            }
            return false;
        }

        /// <summary>The grids of the kinds this kind pairs with (itself included if it pairs with itself).</summary>
        public int[] Partners = [];

        /// <summary>How many of <see cref="Partners"/> are in use.</summary>
        public int PartnerCount;

        /// <summary>Announced ahead of its first proxy: a cell array waits for its lay-out.</summary>
        public bool Announced;

        public int AddMember(int proxy, bool reporting)
        {
            Quiet += reporting ? 0 : 1;
            tally.Quiet += reporting ? 0 : 1;
            if (Count == Members.Length)
                Array.Resize(ref Members, Count * 2);
            Members[Count] = proxy;
            return Count++;
        }

        /// <summary>Removes the member at <paramref name="index"/>; returns the proxy moved into its place, or -1.</summary>
        public int RemoveMember(int index, bool reporting)
        {
            Quiet -= reporting ? 0 : 1;
            tally.Quiet -= reporting ? 0 : 1;
            int last = --Count;
            if (index == last)
                return None;
            Members[index] = Members[last];
            return Members[index];
        }

        /// <summary>The cells a search for <paramref name="box"/> reads: those whose proxies' centres could reach it, within the grid.</summary>
        public void CellRange(in GroundBox box, float inverseCellSize, out int x0, out int z0, out int x1, out int z1)
        {
            float reach = MaxHalfSize;
            x0 = Math.Max(X0, FloorCell(box.MinX - reach, inverseCellSize));
            z0 = Math.Max(Z0, FloorCell(box.MinZ - reach, inverseCellSize));
            x1 = Math.Min(X0 + Width - 1, FloorCell(box.MaxX + reach, inverseCellSize));
            z1 = Math.Min(Z0 + Height - 1, FloorCell(box.MaxZ + reach, inverseCellSize));
        }

        public int CellOf(in GroundBox box, float inverseCellSize)
        {
            int cx = FloorCell((box.MinX + box.MaxX) * 0.5f, inverseCellSize);
            int cz = FloorCell((box.MinZ + box.MaxZ) * 0.5f, inverseCellSize);
            return (cz - Z0) * Width + cx - X0;
        }

        public bool CoversCentre(in GroundBox box, float inverseCellSize)
        {
            int cx = FloorCell((box.MinX + box.MaxX) * 0.5f, inverseCellSize);
            int cz = FloorCell((box.MinZ + box.MaxZ) * 0.5f, inverseCellSize);
            return cx >= X0 && cz >= Z0 && cx < X0 + Width && cz < Z0 + Height;
        }
    }
}
