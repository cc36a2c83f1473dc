using System.Numerics;

/// <summary>
/// A coarse grid of where a crowd can stand on a map: inside the ground and clear of every solid by a
/// margin. Used to check that every base, coin point and bonus point can be walked to from every other.
/// </summary>
public sealed class MapWalkGrid
{
    private readonly bool[] _walkable;
    private readonly Vector2 _origin;

    public MapWalkGrid(MapData map, float cellSize, float clearance)
    {
        CellSize = cellSize;
        var (min, max) = map.Ground.Bounds();
        _origin = min;
        Width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cellSize));
        Depth = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / cellSize));
        _walkable = new bool[Width * Depth];
        var solids = map.Solids.ToList();
        for (int z = 0; z < Depth; z++)
        {
            for (int x = 0; x < Width; x++)
            {
                var center = CellCenter(x, z);
                _walkable[z * Width + x] = map.Ground.Contains(center, clearance)
                    && !solids.Any(s => s.Covers(center, clearance));
            }
        }
    }

    public float CellSize { get; }
    public int Width { get; }
    public int Depth { get; }

    /// <summary>True if the cell under <paramref name="point"/> is walkable.</summary>
    public bool IsWalkable(Vector2 point) => TryCell(point, out int index) && _walkable[index];

    /// <summary>
    /// For every cell, whether it can be walked to from <paramref name="start"/> in steps to the four
    /// neighbours. All false if <paramref name="start"/> itself is not walkable.
    /// </summary>
    public bool[] ReachableFrom(Vector2 start)
    {
        var reached = new bool[_walkable.Length];
        if (!TryCell(start, out int first) || !_walkable[first])
            return reached;
        var queue = new Queue<int>();
        reached[first] = true;
        queue.Enqueue(first);
        while (queue.Count > 0)
        {
            int index = queue.Dequeue();
            int x = index % Width;
            int z = index / Width;
            Visit(x - 1, z);
            Visit(x + 1, z);
            Visit(x, z - 1);
            Visit(x, z + 1);
        }
        return reached;

        void Visit(int x, int z)
        {
            if (x < 0 || z < 0 || x >= Width || z >= Depth)
                return;
            int index = z * Width + x;
            if (reached[index] || !_walkable[index])
                return;
            reached[index] = true;
            queue.Enqueue(index);
        }
    }

    /// <summary>True if <paramref name="point"/>'s cell is marked in a result of <see cref="ReachableFrom"/>.</summary>
    public bool IsReached(bool[] reached, Vector2 point) => TryCell(point, out int index) && reached[index];

    private Vector2 CellCenter(int x, int z) => _origin + new Vector2((x + 0.5f) * CellSize, (z + 0.5f) * CellSize);

    private bool TryCell(Vector2 point, out int index)
    {
        int x = (int)MathF.Floor((point.X - _origin.X) / CellSize);
        int z = (int)MathF.Floor((point.Y - _origin.Y) / CellSize);
        index = z * Width + x;
        return x >= 0 && z >= 0 && x < Width && z < Depth;
    }
}
