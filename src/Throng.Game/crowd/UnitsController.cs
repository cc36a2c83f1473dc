using System.Collections;
using Throng.Engine.Scenes;

/// <summary>
/// The combat clock of a level: draws the hit delay every frame and delivers delayed hits. The hits wait on
/// this controller, not on the attacker, so a hit lands even if its attacker dies meanwhile.
/// </summary>
/// <remarks>
/// Hits are kept in a list that one long-running task checks every frame (with the other timed tasks), so a fight allocates nothing per
/// hit. A hit aimed at a crowd unit that has since gone back to its pool is dropped: it was meant for the
/// unit's earlier stay, not for the crowd it serves now.
/// </remarks>
public sealed class UnitsController : Component
{
    internal MinMaxFloatValue _attackDelayBounds = new() { Min = 0.3f, Max = 0.5f };

    private readonly List<PendingHit> _hits = [];
    private readonly List<PendingHit> _dueHits = [];
    private float _attackDelay;

    /// <summary>The controller of the current level.</summary>
    public static UnitsController? Instance => InstanceTable.OfCurrent<UnitsController>();

    /// <summary>The hit delay drawn for this frame (0 when the level has no controller).</summary>
    public static float AttackDelay => Instance?._attackDelay ?? 0f;

    internal static float CurrentAttackDelay
    {
        get => AttackDelay;
        set
        {
            if (Instance is { } controller)
                controller._attackDelay = value;
        }
    }

    /// <summary>Hits scheduled and not yet delivered.</summary>
    public int PendingHits => _hits.Count;

    /// <summary>After <paramref name="delay"/> seconds of scaled time, <paramref name="unit"/> takes <paramref name="damge"/>.</summary>
    public static void DamageUnit(Unit unit, int damge, float delay)
    {
        var controller = Instance;
        if (controller == null || controller.IsDestroyed)
            throw new InvalidOperationException("The level has no units controller to deliver hits.");
        controller.Schedule(unit, damge, delay);
    }

    protected override void Awake()
    {
        World.Instances.Set(this);
        DrawAttackDelay();
    }

    protected override void Start()
    {
        // A hit waits per fighting unit: room for as many as the units' pool starts with, so a level's biggest
        // fight finds it made.
        int units = Pools.PoolManager.Instance?._unitsPool?._startPoolSize ?? 0;
        _hits.EnsureCapacity(units);
        _dueHits.EnsureCapacity(units);
        StartTask(CorDeliverHits());
    }

    protected override void Update() => DrawAttackDelay();

    protected override void OnDestroy()
    {
        World.Instances.Release(this);
        _hits.Clear();
    }

    private void DrawAttackDelay() => _attackDelay = Random.Range(_attackDelayBounds.Min, _attackDelayBounds.Max);

    private void Schedule(Unit unit, int damage, float delay)
    {
        int life = unit is CrowdUnit crowdUnit ? crowdUnit.Life : 0;
        _hits.Add(new PendingHit(unit, damage, Time.ScaledSeconds + delay, Time.FrameCount, life));
    }

    // Resumes with the frame's timed tasks, where a hit waiting on its own task would land too.
    private IEnumerator CorDeliverHits()
    {
        while (true)
        {
            yield return null;
            DeliverDueHits();
        }
    }

    private void DeliverDueHits()
    {
        if (_hits.Count == 0)
            return;
        double now = Time.ScaledSeconds + 1e-6;
        long frame = Time.FrameCount;
        // Take the due hits out before delivering any: a delivered hit can lead to new hits being scheduled.
        int kept = 0;
        for (int i = 0; i < _hits.Count; i++)
        {
            var hit = _hits[i];
            if (hit.Frame < frame && now >= hit.DueAt)
                _dueHits.Add(hit);
            else
                _hits[kept++] = hit;
        }
        _hits.RemoveRange(kept, _hits.Count - kept);
        for (int i = 0; i < _dueHits.Count; i++)
        {
            var hit = _dueHits[i];
            if (hit.Unit.IsDestroyed || (hit.Unit is CrowdUnit crowdUnit && crowdUnit.Life != hit.Life))
                continue;
            hit.Unit.GetDamage(hit.Damage);
        }
        _dueHits.Clear();
    }

    private readonly record struct PendingHit(Unit Unit, int Damage, double DueAt, long Frame, int Life);
}
