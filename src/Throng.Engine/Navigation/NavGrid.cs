using System.Numerics;
using Throng.Engine.Physics;

namespace Throng.Engine.Navigation;

/// <summary>
/// Walkable cells over a ground rectangle, shortest paths between them (A* over eight neighbours, never
/// cutting the corner of a blocked cell) and straight-line checks. Search state is kept between searches so a
/// search allocates nothing.
/// </summary>
internal sealed class NavGrid
{
    private const float Diagonal = 1.41421356f;

    private readonly bool[] _walkable;
    private readonly float[] _cost;
    private readonly int[] _parent;
    private readonly int[] _seen;
    private readonly int[] _closed;
    private int _search;
    private int[] _heap;
    private float[] _heapKeys;
    private int _heapCount;
    private readonly List<int> _cells = [];
    private readonly List<Vector2> _points = [];

    public NavGrid(Vector2 min, int width, int depth, float cellSize)
    {
        Min = min;
        Width = width;
        Depth = depth;
        CellSize = cellSize;
        int count = width * depth;
        _walkable = new bool[count];
        _cost = new float[count];
        _parent = new int[count];
        _seen = new int[count];
        _closed = new int[count];
        // Room for every cell to be open at once: a long search in the middle of a level grows nothing.
        _heap = new int[Math.Max(256, count)];
        _heapKeys = new float[Math.Max(256, count)];
        // And for a path across the whole grid and round a wall or two, cell by cell.
        _cells.EnsureCapacity(2 * (width + depth));
        _points.EnsureCapacity(2 * (width + depth));
    }

    public Vector2 Min { get; }
    public int Width { get; }
    public int Depth { get; }
    public float CellSize { get; }

    public int WalkableCount { get; private set; }

    public Vector2 CellCenter(int x, int z) => Min + new Vector2((x + 0.5f) * CellSize, (z + 0.5f) * CellSize);

    public bool IsWalkable(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth && _walkable[z * Width + x];

    public void SetWalkable(int x, int z, bool walkable)
    {
        ref bool cell = ref _walkable[z * Width + x];
        if (cell != walkable)
            WalkableCount += walkable ? 1 : -1;
        cell = walkable;
    }

    public (int X, int Z) CellOf(Vector2 point) =>
        ((int)MathF.Floor((point.X - Min.X) / CellSize), (int)MathF.Floor((point.Y - Min.Y) / CellSize));

    public bool IsWalkable(Vector2 point)
    {
        if (!float.IsFinite(point.X) || !float.IsFinite(point.Y))
            return false;
        var (x, z) = CellOf(point);
        return IsWalkable(x, z);
    }

    /// <summary>Blocks every cell whose centre is closer than <paramref name="clearance"/> to the shape's footprint.</summary>
    public void Block(in WorldShape shape, float clearance)
    {
        var box = shape.Bounds.Expanded(clearance);
        int x0 = Math.Max(0, (int)MathF.Floor((box.MinX - Min.X) / CellSize));
        int z0 = Math.Max(0, (int)MathF.Floor((box.MinZ - Min.Y) / CellSize));
        int x1 = Math.Min(Width - 1, (int)MathF.Floor((box.MaxX - Min.X) / CellSize));
        int z1 = Math.Min(Depth - 1, (int)MathF.Floor((box.MaxZ - Min.Y) / CellSize));
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                if (ShapeMath.GroundDistance(CellCenter(x, z), shape) < clearance)
                    SetWalkable(x, z, false);
            }
        }
    }

    /// <summary>
    /// The walkable point nearest to <paramref name="point"/> no farther than <paramref name="maxDistance"/>
    /// on the ground: the point itself on a walkable cell, else the nearest spot of the nearest walkable cell.
    /// </summary>
    public bool TryNearest(Vector2 point, float maxDistance, out Vector2 nearest, out float distance)
    {
        nearest = default;
        distance = float.PositiveInfinity;
        if (!float.IsFinite(point.X) || !float.IsFinite(point.Y) || !(maxDistance >= 0f) || WalkableCount == 0)
            return false;
        if (IsWalkable(point))
        {
            nearest = point;
            distance = 0f;
            return true;
        }
        // Rings of cells around the point's cell (clamped into the grid), until no nearer cell can exist. Moving
        // the point onto the grid brings no cell nearer, so a ring's cells are at least this far away.
        var (px, pz) = CellOf(point);
        int cx = Math.Clamp(px, 0, Width - 1);
        int cz = Math.Clamp(pz, 0, Depth - 1);
        float offGrid = Vector2.Distance(point, Vector2.Clamp(point, Min, Min + new Vector2(Width, Depth) * CellSize));
        int maxRing = Math.Max(Width, Depth);
        // Spots are taken a hair inside their cell so that they never round into a blocked neighbour.
        float inset = CellSize * 1e-4f;
        float best = float.PositiveInfinity;
        for (int ring = 0; ring <= maxRing; ring++)
        {
            float closestPossible = MathF.Max(offGrid, (ring - 1) * CellSize);
            if (closestPossible > best || closestPossible > maxDistance)
                break;
            for (int z = cz - ring; z <= cz + ring; z++)
            {
                bool edgeRow = z == cz - ring || z == cz + ring;
                for (int x = cx - ring; x <= cx + ring; x += edgeRow ? 1 : 2 * ring)
                {
                    if (!IsWalkable(x, z))
                        continue;
                    var cellMin = Min + new Vector2(x * CellSize, z * CellSize);
                    var spot = Vector2.Clamp(point, cellMin + new Vector2(inset), cellMin + new Vector2(CellSize - inset));
                    float d = Vector2.Distance(point, spot);
                    if (d < best)
                    {
                        best = d;
                        nearest = spot;
                    }
                }
            }
        }
        if (best > maxDistance)
            return false;
        distance = best;
        return true;
    }

    /// <summary>
    /// True if the straight line from <paramref name="from"/> to <paramref name="to"/> crosses only walkable
    /// cells; passing exactly through a corner needs both cells beside it walkable.
    /// </summary>
    public bool IsLineClear(Vector2 from, Vector2 to)
    {
        if (!float.IsFinite(from.X) || !float.IsFinite(from.Y) || !float.IsFinite(to.X) || !float.IsFinite(to.Y))
            return false;
        var (x, z) = CellOf(from);
        var (endX, endZ) = CellOf(to);
        float dx = to.X - from.X;
        float dz = to.Y - from.Y;
        int stepX = Math.Sign(dx);
        int stepZ = Math.Sign(dz);
        float tDeltaX = stepX != 0 ? CellSize / MathF.Abs(dx) : float.PositiveInfinity;
        float tDeltaZ = stepZ != 0 ? CellSize / MathF.Abs(dz) : float.PositiveInfinity;
        float tMaxX = stepX != 0 ? ((Min.X + (x + (stepX > 0 ? 1 : 0)) * CellSize) - from.X) / dx : float.PositiveInfinity;
        float tMaxZ = stepZ != 0 ? ((Min.Y + (z + (stepZ > 0 ? 1 : 0)) * CellSize) - from.Y) / dz : float.PositiveInfinity;
        int guard = Width + Depth + 4;
        for (int i = 0; i < guard; i++)
        {
            if (!IsWalkable(x, z))
                return false;
            if ((x == endX && z == endZ) || MathF.Min(tMaxX, tMaxZ) > 1f)
                return true;
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-6f)
            {
                if (!IsWalkable(x + stepX, z) || !IsWalkable(x, z + stepZ))
                    return false;
                x += stepX;
                z += stepZ;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ)
            {
                x += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                z += stepZ;
                tMaxZ += tDeltaZ;
            }
        }
        return false;
    }

    /// <summary>
    /// The corners of a shortest path from <paramref name="from"/> to <paramref name="to"/>, smoothed so that
    /// it turns only where it must. Both points must be walkable (callers move them onto the grid first).
    /// </summary>
    public NavPathStatus FindPath(Vector2 from, Vector2 to, List<Vector2> corners)
    {
        corners.Clear();
        var (sx, sz) = CellOf(from);
        var (gx, gz) = CellOf(to);
        if (!IsWalkable(sx, sz) || !IsWalkable(gx, gz))
            return NavPathStatus.Invalid;
        int start = sz * Width + sx;
        int goal = gz * Width + gx;
        int reached = Search(start, goal, out bool complete);

        _cells.Clear();
        for (int cell = reached; cell != start; cell = _parent[cell])
            _cells.Add(cell);
        _points.Clear();
        _points.Add(from);
        for (int i = _cells.Count - 1; i >= 1; i--)
            _points.Add(CellCenter(_cells[i] % Width, _cells[i] / Width));
        _points.Add(complete ? to : (reached == start ? from : CellCenter(reached % Width, reached / Width)));

        // String pulling: from each corner, go as far along the path as the eye can see.
        corners.Add(_points[0]);
        int anchor = 0;
        while (anchor < _points.Count - 1)
        {
            int next = anchor + 1;
            while (next + 1 < _points.Count && IsLineClear(_points[anchor], _points[next + 1]))
                next++;
            corners.Add(_points[next]);
            anchor = next;
        }
        return complete ? NavPathStatus.Complete : NavPathStatus.Partial;
    }

    /// <summary>A* from start to goal; returns the goal, or the reached cell nearest to it if the goal is cut off.</summary>
    private int Search(int start, int goal, out bool complete)
    {
        if (++_search == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _search = 1;
        }
        int goalX = goal % Width;
        int goalZ = goal / Width;
        _heapCount = 0;
        _seen[start] = _search;
        _cost[start] = 0f;
        _parent[start] = start;
        Push(start, Heuristic(start, goalX, goalZ));
        int best = start;
        float bestHeuristic = Heuristic(start, goalX, goalZ);
        while (_heapCount > 0)
        {
            int cell = Pop();
            if (_closed[cell] == _search)
                continue;
            _closed[cell] = _search;
            if (cell == goal)
            {
                complete = true;
                return goal;
            }
            float h = Heuristic(cell, goalX, goalZ);
            if (h < bestHeuristic)
            {
                bestHeuristic = h;
                best = cell;
            }
            int x = cell % Width;
            int z = cell / Width;
            for (int dz = -1; dz <= 1; dz++)
            {
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0)
                        continue;
                    int nx = x + dx;
                    int nz = z + dz;
                    if (!IsWalkable(nx, nz))
                        continue;
                    // No squeezing between two blocked cells, nor clipping the corner of one.
                    if (dx != 0 && dz != 0 && (!IsWalkable(x + dx, z) || !IsWalkable(x, z + dz)))
                        continue;
                    int neighbour = nz * Width + nx;
                    if (_closed[neighbour] == _search)
                        continue;
                    float cost = _cost[cell] + (dx != 0 && dz != 0 ? Diagonal : 1f);
                    if (_seen[neighbour] == _search && cost >= _cost[neighbour])
                        continue;
                    _seen[neighbour] = _search;
                    _cost[neighbour] = cost;
                    _parent[neighbour] = cell;
                    Push(neighbour, cost + Heuristic(neighbour, goalX, goalZ));
                }
            }
        }
        complete = false;
        return best;
    }

    /// <summary>Octile distance in cells: exact on an open grid of eight neighbours.</summary>
    private float Heuristic(int cell, int goalX, int goalZ)
    {
        int dx = Math.Abs(cell % Width - goalX);
        int dz = Math.Abs(cell / Width - goalZ);
        return Math.Max(dx, dz) + (Diagonal - 1f) * Math.Min(dx, dz);
    }

    private void Push(int cell, float key)
    {
        if (_heapCount == _heap.Length)
        {
            Array.Resize(ref _heap, _heap.Length * 2);
            Array.Resize(ref _heapKeys, _heapKeys.Length * 2);
        }
        int i = _heapCount++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (!Before(key, cell, _heapKeys[parent], _heap[parent]))
                break;
            _heap[i] = _heap[parent];
            _heapKeys[i] = _heapKeys[parent];
            i = parent;
        }
        _heap[i] = cell;
        _heapKeys[i] = key;
    }

    private int Pop()
    {
        int top = _heap[0];
        int lastCell = _heap[--_heapCount];
        float lastKey = _heapKeys[_heapCount];
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= _heapCount)
                break;
            if (child + 1 < _heapCount && Before(_heapKeys[child + 1], _heap[child + 1], _heapKeys[child], _heap[child]))
                child++;
            if (!Before(_heapKeys[child], _heap[child], lastKey, lastCell))
                break;
            _heap[i] = _heap[child];
            _heapKeys[i] = _heapKeys[child];
            i = child;
        }
        if (_heapCount > 0)
        {
            _heap[i] = lastCell;
            _heapKeys[i] = lastKey;
        }
        return top;
    }

    /// <summary>Heap order: lower key first, ties by cell number so every run searches the same way.</summary>
    private static bool Before(float keyA, int cellA, float keyB, int cellB) => keyA < keyB || (keyA == keyB && cellA < cellB);
}
