using System.Numerics;
using Throng.Engine.Scenes;

namespace Throng.Engine.Navigation;

/// <summary>
/// Walks its object over a <see cref="NavSurface"/> along the shortest smoothed path to
/// <see cref="Destination"/> at <see cref="Speed"/>, turning to face where it walks, and stops in place at the
/// end. It moves the object's transform directly each frame (scaled time, so a pause holds it).
/// </summary>
public class NavAgent : Component
{
    private readonly List<Vector3> _corners = new(PathRoom);

    /// <summary>Corners a path has room for from the start (longer ones grow the lists once).</summary>
    public const int PathRoom = 16;
    private int _nextCorner;
    private Vector3 _destination;
    private NavSurface? _surface;

    /// <summary>Walking speed in world units per second.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>Turning speed in degrees per second.</summary>
    public float AngularSpeed { get; set; } = 360f;

    /// <summary>Whether the agent turns its object to face where it walks.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>The agent stops once it is this close to the destination along its path.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>While set the agent holds still; its path is kept and it walks on when cleared.</summary>
    public bool IsStopped { get; set; }

    /// <summary>The surface walked on: the world's first one unless set (looked for again once that one is gone).</summary>
    public NavSurface? Surface
    {
        get
        {
            if (!Exists(_surface))
                _surface = NavSurface.Find(World);
            return _surface;
        }
        set => _surface = value;
    }

    /// <summary>Where the agent is going; setting it plans a path (see <see cref="SetDestination"/>).</summary>
    public Vector3 Destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    /// <summary>True while the agent has somewhere to walk; false once it arrived (or has no path).</summary>
    public bool HasPath { get; private set; }

    /// <summary>Whether the last planned path reaches the destination.</summary>
    public NavPathStatus PathStatus { get; private set; } = NavPathStatus.Invalid;

    /// <summary>The velocity of the last frame's walk.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>The corners of the current path, from where it was planned to its end.</summary>
    public IReadOnlyList<Vector3> Corners => _corners;

    /// <summary>The corner the agent walks to now (its position when it has no path).</summary>
    public Vector3 SteeringTarget => HasPath ? _corners[_nextCorner] : Transform.Position;

    /// <summary>Distance left along the path; 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath)
                return 0f;
            var position = Transform.Position;
            float total = FlatDistance(position, _corners[_nextCorner]);
            for (int i = _nextCorner; i < _corners.Count - 1; i++)
                total += FlatDistance(_corners[i], _corners[i + 1]);
            return total;
        }
    }

    /// <summary>
    /// Plans a path to <paramref name="target"/> (or to the reachable walkable point nearest to it). False if
    /// there is no surface or no path at all; the agent then has no path.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        _destination = target;
        var surface = Surface;
        if (surface == null)
        {
            ResetPath();
            return false;
        }
        var position = Transform.Position;
        // A target nudged within its cell (a walking target followed each frame) keeps the path: only its end moves.
        if (HasPath && PathStatus == NavPathStatus.Complete && surface.Grid.IsWalkable(NavSurface.Ground(target)))
        {
            var end = _corners[^1];
            var from = _corners.Count >= 2 && _nextCorner < _corners.Count - 1 ? _corners[^2] : position;
            if (surface.Grid.CellOf(NavSurface.Ground(end)) == surface.Grid.CellOf(NavSurface.Ground(target))
                && surface.IsLineClear(from, target))
            {
                _corners[^1] = new Vector3(target.X, surface.Height, target.Z);
                return true;
            }
        }
        PathStatus = surface.CalculatePath(position, target, _corners);
        _nextCorner = Math.Min(1, _corners.Count - 1);
        HasPath = PathStatus != NavPathStatus.Invalid && _corners.Count >= 2;
        if (!HasPath)
            _corners.Clear();
        return PathStatus != NavPathStatus.Invalid;
    }

    /// <summary>
    /// Puts the agent at the walkable point nearest to <paramref name="position"/> (within one unit) and drops
    /// its path. False, and nothing moves, if there is no walkable ground that near.
    /// </summary>
    public bool Warp(Vector3 position)
    {
        var surface = Surface;
        if (surface == null || !surface.SamplePosition(position, 1f, out var hit))
            return false;
        Transform.Position = hit.Position;
        ResetPath();
        return true;
    }

    /// <summary>Holds the agent still (see <see cref="IsStopped"/>).</summary>
    public void Stop() => IsStopped = true;

    /// <summary>Lets a stopped agent walk on.</summary>
    public void Resume() => IsStopped = false;

    /// <summary>Forgets the path; the agent stands where it is.</summary>
    public void ResetPath()
    {
        _corners.Clear();
        _nextCorner = 0;
        HasPath = false;
        Velocity = Vector3.Zero;
    }

    /// <inheritdoc/>
    protected internal override void Update()
    {
        if (!HasPath || IsStopped || !(Speed > 0f))
        {
            Velocity = Vector3.Zero;
            return;
        }
        float dt = Time.DeltaTime;
        if (dt <= 0f)
            return;
        var start = Transform.Position;
        var position = start;
        position.Y = _corners[_nextCorner].Y;
        float budget = Speed * dt;
        float remaining = RemainingDistance;
        bool arriving = remaining - budget <= StoppingDistance;
        if (arriving && StoppingDistance <= 0f)
        {
            // The last step lands exactly on the destination, whatever the rounding of the walk.
            position = _corners[^1];
            budget = 0f;
        }
        else if (arriving)
        {
            budget = MathF.Max(0f, remaining - StoppingDistance);
        }
        while (budget > 0f && _nextCorner < _corners.Count)
        {
            var corner = _corners[_nextCorner];
            float distance = FlatDistance(position, corner);
            if (distance <= budget)
            {
                position = corner;
                budget -= distance;
                if (_nextCorner == _corners.Count - 1)
                    break;
                _nextCorner++;
            }
            else
            {
                position += (corner - position) * (budget / distance);
                budget = 0f;
            }
        }
        Transform.Position = position;
        var moved = position - start;
        Velocity = moved / dt;
        if (UpdateRotation && moved.X * moved.X + moved.Z * moved.Z > 1e-10f)
        {
            var facing = Rotations.LookRotation(new Vector3(moved.X, 0f, moved.Z));
            Transform.Rotation = Rotations.RotateTowards(Transform.Rotation, facing, AngularSpeed * dt);
        }
        if (arriving)
        {
            // Arrived: stand exactly here.
            HasPath = false;
            _corners.Clear();
            _nextCorner = 0;
        }
    }

    private static float FlatDistance(Vector3 a, Vector3 b)
    {
        float dx = b.X - a.X;
        float dz = b.Z - a.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
