using System.Numerics;
using Throng.Engine.Physics;
using Throng.Engine.Scenes;

namespace Throng.Engine.Navigation;

/// <summary>
/// The walkable ground of an arena: a rectangle of <see cref="Size"/> centred on the object (at the object's
/// height), divided into square cells, minus what its solid colliders cover. Obstacles are grown by the
/// agents' radius and the rectangle's border is pulled in by it, so a point on a walkable cell is a place an
/// agent's centre may stand. Agents (<see cref="NavAgent"/>) walk on the first surface of the world unless
/// given one.
/// </summary>
/// <remarks>
/// The grid is built on first use, by which time the arena's obstacles are in place; <see cref="Build"/>
/// builds it again (after obstacles change). Obstacles are the solid colliders in the physics world (not
/// triggers, not character movers) on <see cref="ObstacleLayers"/> that reach into the agents' height above
/// the ground.
/// </remarks>
public class NavSurface : Component
{
    // Room for a long path from the start: a bot's first long way across a level adds nothing.
    private readonly List<Vector2> _corners2 = new(NavAgent.PathRoom);
    private NavGrid? _grid;
    private Vector2 _size = new(60f, 60f);
    private float _cellSize = 0.5f;
    private float _agentRadius = 0.5f;
    private float _agentHeight = 2f;

    /// <summary>Width (X) and depth (Z) of the ground rectangle, in world units.</summary>
    public Vector2 Size
    {
        get => _size;
        set
        {
            if (!(value.X > 0f) || !(value.Y > 0f) || !float.IsFinite(value.X) || !float.IsFinite(value.Y))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A ground size must be positive.");
            _size = value;
        }
    }

    /// <summary>Side of a grid cell; smaller cells follow obstacles more closely and cost more to search.</summary>
    public float CellSize
    {
        get => _cellSize;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A cell size must be positive.");
            _cellSize = value;
        }
    }

    /// <summary>How far the agents' centres keep from obstacles and from the ground's border.</summary>
    public float AgentRadius
    {
        get => _agentRadius;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "An agent radius cannot be negative.");
            _agentRadius = value;
        }
    }

    /// <summary>Obstacles that start higher than this above the ground do not block.</summary>
    public float AgentHeight
    {
        get => _agentHeight;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "An agent height cannot be negative.");
            _agentHeight = value;
        }
    }

    /// <summary>Layer mask of the colliders that block (every layer at first).</summary>
    public int ObstacleLayers { get; set; } = PhysicsWorld.AllLayers;

    /// <summary>The height of the ground: the object's.</summary>
    public float Height => Transform.Position.Y;

    /// <summary>True once the walkable grid has been built.</summary>
    public bool IsBuilt => _grid != null;

    /// <summary>The first surface on an active object of <paramref name="world"/>, or null.</summary>
    public static NavSurface? Find(World world) => world.FindObjectOfType<NavSurface>();

    /// <summary>(Re)builds the grid from the ground rectangle and the obstacles in the physics world now.</summary>
    public void Build()
    {
        var center = Transform.Position;
        var min = new Vector2(center.X, center.Z) - _size * 0.5f;
        int width = Math.Max(1, (int)MathF.Ceiling(_size.X / _cellSize));
        int depth = Math.Max(1, (int)MathF.Ceiling(_size.Y / _cellSize));
        var grid = new NavGrid(min, width, depth, _cellSize);
        var max = min + _size;
        for (int z = 0; z < depth; z++)
        {
            for (int x = 0; x < width; x++)
            {
                var c = grid.CellCenter(x, z);
                bool inside = c.X - min.X >= _agentRadius && max.X - c.X >= _agentRadius
                    && c.Y - min.Y >= _agentRadius && max.Y - c.Y >= _agentRadius;
                grid.SetWalkable(x, z, inside);
            }
        }
        float ground = center.Y;
        foreach (var collider in World.Physics.Colliders)
        {
            if (collider.IsTrigger || collider is CharacterMover || (ObstacleLayers & (1 << collider.Layer)) == 0)
                continue;
            var shape = collider.ComputeShape();
            // Only what stands within the agents' height above the ground is in their way.
            if (shape.Top + shape.Radius <= ground || shape.Bottom - shape.Radius >= ground + _agentHeight)
                continue;
            grid.Block(shape, _agentRadius);
        }
        _grid = grid;
    }

    /// <summary>True if an agent's centre may stand at <paramref name="point"/> (its height is not looked at).</summary>
    public bool IsWalkable(Vector3 point) => Grid.IsWalkable(Ground(point));

    /// <summary>
    /// The walkable point nearest to <paramref name="point"/>, if one lies within <paramref name="maxDistance"/>
    /// (measured in three dimensions to the point on the ground). False if there is none that near.
    /// </summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out NavHit hit)
    {
        hit = default;
        float rise = point.Y - Height;
        if (!(maxDistance >= 0f) || MathF.Abs(rise) > maxDistance)
            return false;
        float groundReach = MathF.Sqrt(maxDistance * maxDistance - rise * rise);
        if (!Grid.TryNearest(Ground(point), groundReach, out var nearest, out float groundDistance))
            return false;
        hit = new NavHit(OnGround(nearest), MathF.Sqrt(groundDistance * groundDistance + rise * rise));
        return true;
    }

    /// <summary>True if an agent can walk straight from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public bool IsLineClear(Vector3 from, Vector3 to) => Grid.IsLineClear(Ground(from), Ground(to));

    /// <summary>
    /// Fills <paramref name="corners"/> with the corners of the shortest path from <paramref name="from"/> to
    /// <paramref name="to"/> (both ends included), turning only where obstacles make it. A start or destination
    /// off the walkable ground is first moved to the nearest walkable point (within
    /// <paramref name="snapDistance"/>); a destination that cannot be reached gives the path to the reachable
    /// point nearest to it.
    /// </summary>
    public NavPathStatus CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners, float snapDistance = float.PositiveInfinity)
    {
        ArgumentNullException.ThrowIfNull(corners);
        corners.Clear();
        var grid = Grid;
        var start = Ground(from);
        var goal = Ground(to);
        bool startMoved = false;
        if (!grid.IsWalkable(start))
        {
            if (!grid.TryNearest(start, snapDistance, out start, out _))
                return NavPathStatus.Invalid;
            startMoved = true;
        }
        if (!grid.IsWalkable(goal) && !grid.TryNearest(goal, snapDistance, out goal, out _))
            return NavPathStatus.Invalid;
        var status = grid.FindPath(start, goal, _corners2);
        if (status == NavPathStatus.Invalid)
            return status;
        // An agent standing off the walkable ground first steps onto it.
        if (startMoved)
            corners.Add(OnGround(Ground(from)));
        foreach (var corner in _corners2)
            corners.Add(OnGround(corner));
        return status;
    }

    internal NavGrid Grid
    {
        get
        {
            if (_grid == null)
                Build();
            return _grid!;
        }
    }

    internal Vector3 OnGround(Vector2 point) => new(point.X, Height, point.Y);

    internal static Vector2 Ground(Vector3 point) => new(point.X, point.Z);
}
