using Throng.Engine.Scenes;
using Throng.Engine.Timing;

/// <summary>
/// The end-of-frame pass that walks every crowd unit of a world: one timed task for all of them instead of
/// several per unit. Units list themselves when they start walking, turning or easing their speed and are
/// let go by the pass once none of that runs.
/// </summary>
/// <remarks>
/// Made on first use in the scene that needs it. Units are stepped in the order they were listed; a unit
/// listed during the pass is stepped in the same pass (its activities wait for the next frame by themselves).
/// </remarks>
public sealed class UnitMovementLoop : Component
{
    private const string ObjectName = "Unit Movement";

    private readonly List<CrowdUnitMovment> _units = [];
    private readonly StepRoutine _pass;

    // What the reads ahead found, kept only so that they are made.
    private int _readAhead;

    public UnitMovementLoop()
    {
        _pass = new StepRoutine(Pass);
    }

    public static UnitMovementLoop? Instance => InstanceTable.OfCurrent<UnitMovementLoop>();

    /// <summary>Units listed now (walking, turning or easing their speed, or let go at the next pass).</summary>
    public int Count => _units.Count;

    /// <summary>The loop of <paramref name="world"/>, made now if it has none.</summary>
    internal static UnitMovementLoop For(World world)
    {
        var loop = world.Instances.Get<UnitMovementLoop>();
        if (loop != null && !loop.IsDestroyed)
            return loop;
        return world.CreateObject(ObjectName).AddComponent<UnitMovementLoop>();
    }

    internal void Add(CrowdUnitMovment unit)
    {
        if (unit.Listed)
            return;
        unit.Listed = true;
        _units.Add(unit);
    }

    protected override void Awake()
    {
        World.Instances.Set(this);
        StartTask(_pass.Restart());
    }

    protected override void OnDestroy()
    {
        foreach (var unit in _units)
            unit.Listed = false;
        _units.Clear();
        World.Instances.Release(this);
    }

    private bool Pass(StepRoutine routine)
    {
        if (routine.State == StepState.Resumed)
        {
            float dt = Time.DeltaTime;
            double now = Time.ScaledSeconds;
            int kept = 0;
            int ahead = 0;
            // Compacting in place keeps the order; units listed during the pass are appended and stepped too.
            for (int i = 0; i < _units.Count; i++)
            {
                var unit = _units[i];
                // The units lie scattered in memory and most of a step's cost was waiting for the first reads of
                // each: the next one's are asked for now, and arrive while this one walks.
                if (i + 1 < _units.Count)
                    ahead += _units[i + 1].ReadAhead();
                if (unit.Step(dt, now))
                    _units[kept++] = unit;
                else
                    unit.Listed = false;
            }
            _units.RemoveRange(kept, _units.Count - kept);
            _readAhead = ahead;
        }
        routine.State = StepState.Resumed;
        routine.Current = Wait.EndOfFrame;
        return true;
    }
}
