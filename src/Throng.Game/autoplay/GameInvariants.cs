using Pools;
using Throng.Engine.Scenes;

/// <summary>
/// Rules that hold after every frame of a level, for long unattended runs: no unit belongs to two crowds,
/// each crowd's member list and its formation slots agree, each crowd's two point totals are the empty
/// crowd's worth plus its members', and no pooled object is idle in a pool while it is still in use (so it
/// can never be handed out twice). Every broken rule is counted; the first few are kept in words.
/// </summary>
/// <remarks>
/// The checks allocate nothing in steady state, so a run's memory figures are the game's own.
/// </remarks>
public sealed class GameInvariants
{
    /// <summary>How many broken rules are kept in words.</summary>
    public const int KeptDescriptions = 20;

    /// <summary>Frames between two searches for the level's pools (pools come with scenes, not frames).</summary>
    public const int PoolScanFrames = 60;

    private readonly HashSet<CrowdUnit> _members = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<IPoolElement> _idle = new(ReferenceEqualityComparer.Instance);
    private readonly List<Pool> _pools = [];
    private readonly List<string> _descriptions = [];
    private Scene? _scene;
    private int _framesSinceScan;

    /// <summary>Crowd members checked so far, one per member per frame.</summary>
    public long MembersChecked { get; private set; }

    /// <summary>Idle pooled objects checked so far, one per object per frame.</summary>
    public long IdleChecked { get; private set; }

    /// <summary>Broken rules seen so far (a rule broken on many frames counts on each).</summary>
    public int Breaks { get; private set; }

    /// <summary>The first <see cref="KeptDescriptions"/> broken rules, with the frame they were seen on.</summary>
    public IReadOnlyList<string> Descriptions => _descriptions;

    /// <summary>Checks every rule on the world as it stands between two frames.</summary>
    public void Check(World world)
    {
        CheckCrowds(world);
        CheckPools(world);
    }

    private void CheckCrowds(World world)
    {
        _members.Clear();
        var registry = GeneralObjects.Instance;
        if (registry == null)
            return;
        var players = registry.Players;
        for (int p = 0; p < players.Count; p++)
        {
            var crowd = players[p].Crowd;
            if (crowd == null || crowd.IsDestroyed)
                continue;
            CheckCrowd(world, crowd);
        }
    }

    private void CheckCrowd(World world, Crowd crowd)
    {
        var units = crowd.CrowdUnits;
        int points = Crowd.EmptyCrowdPoints;
        int realPoints = Crowd.EmptyCrowdPoints;
        MembersChecked += units.Count;
        for (int i = 0; i < units.Count; i++)
        {
            var unit = units[i];
            if (!_members.Add(unit))
                Break(world, $"unit {unit.Object.Name} is listed twice (crowd {crowd.Number} among others)");
            if (!ReferenceEquals(unit.CurrentCrowd, crowd))
                Break(world, $"crowd {crowd.Number} lists unit {unit.Object.Name} that thinks it belongs to crowd {unit.CurrentCrowd?.Number.ToString() ?? "none"}");
            if (unit.InPool)
                Break(world, $"crowd {crowd.Number} lists unit {unit.Object.Name} that is back in its pool");
            var slot = unit.CrowdPoint;
            if (slot == null || !ReferenceEquals(slot.CrowdUnit, unit))
                Break(world, $"crowd {crowd.Number}'s unit {unit.Object.Name} does not hold its slot");
            points += unit.PointsCount;
            realPoints += unit.RealPointsCount;
        }
        var slots = crowd.Points;
        int occupied = 0;
        for (int i = 0; i < slots.Count; i++)
        {
            var occupant = slots[i].CrowdUnit;
            if (occupant == null)
                continue;
            occupied++;
            if (i == 0)
                Break(world, $"crowd {crowd.Number}'s king's slot holds unit {occupant.Object.Name}");
            if (!ReferenceEquals(occupant.CurrentCrowd, crowd) || !ReferenceEquals(occupant.CrowdPoint, slots[i]))
                Break(world, $"crowd {crowd.Number}'s slot {i} holds unit {occupant.Object.Name} that is not its member there");
        }
        if (occupied != units.Count)
            Break(world, $"crowd {crowd.Number} lists {units.Count} units but {occupied} slots are held");
        if (crowd.PointsCount != Math.Min(points, Crowd.MaxPoints) || crowd.RealPointsCount != Math.Min(realPoints, Crowd.MaxPoints))
            Break(world, $"crowd {crowd.Number} has {crowd.PointsCount}/{crowd.RealPointsCount} points, its members make {points}/{realPoints}");
    }

    private void CheckPools(World world)
    {
        if (!ReferenceEquals(_scene, world.Scenes.ActiveScene) || ++_framesSinceScan >= PoolScanFrames)
        {
            _scene = world.Scenes.ActiveScene;
            _framesSinceScan = 0;
            _pools.Clear();
            _pools.AddRange(world.FindObjectsOfType<Pool>(includeInactive: true));
        }
        _idle.Clear();
        for (int p = 0; p < _pools.Count; p++)
        {
            var pool = _pools[p];
            if (pool.IsDestroyed)
                continue;
            IdleChecked += pool.ElementsCount;
            for (int i = 0; i < pool.ElementsCount; i++)
            {
                var element = pool.IdleAt(i);
                if (!_idle.Add(element))
                    Break(world, $"a pooled object is idle twice (pool {pool.Object.Name})");
                if (element is not Component component)
                    continue;
                if (component.Object.ActiveSelf)
                    Break(world, $"pool {pool.Object.Name} holds {component.Object.Name} as idle while it is active");
                if (element is CrowdUnit unit && _members.Contains(unit))
                    Break(world, $"pool {pool.Object.Name} holds {unit.Object.Name} as idle while a crowd still lists it");
            }
        }
    }

    private void Break(World world, string what)
    {
        Breaks++;
        if (_descriptions.Count < KeptDescriptions)
            _descriptions.Add($"frame {world.Time.FrameCount}: {what}");
    }
}
