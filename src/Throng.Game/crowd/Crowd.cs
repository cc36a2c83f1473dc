using System.Collections;
using System.Numerics;
using BController;
using Pools;
using Throng.Engine.Physics;
using Throng.Engine.Scenes;
using Throng.Engine.Timing;

/// <summary>
/// The group of units one participant leads. It sits on the participant's leader object, owns the
/// formation slots and the member units, admits and removes units, keeps the two point totals, the
/// capacity, the unit tier of new units, the crowd number with its colours and layer, the bonus flags and
/// the fight state. Others learn about a crowd from its properties and events.
/// </summary>
/// <remarks>
/// Both point totals start at 10, the worth of an empty crowd. A member stands in slot i, 1 ≤ i ≤
/// <see cref="UnitsCount"/>, when the formation is compact; slot 0 (the king's place) is never handed out,
/// so a crowd of N slots holds at most N − 1 units.
/// </remarks>
public class Crowd : Component
{
    /// <summary>The worth of an empty crowd, and the lowest total after a removal.</summary>
    public const int EmptyCrowdPoints = 10;

    /// <summary>The highest total after a removal.</summary>
    public const int MaxPoints = 10000;

    private const float FillStepSeconds = 0.05f;
    private static readonly WaitSeconds FillStep = new(FillStepSeconds);

    internal King _king = null!;
    internal CrowdPoints _crowdPoints = null!;
    internal Player _player = null!;
    internal CrowdBorder? _crowdBorder;
    internal bool _moveStatick;
    internal float _attackDuratoin;
    internal bool _fillCrowd;
    internal bool _fixedCrowd;
    internal int _fixedCrowdCapacity;

    private readonly List<CrowdPoint> _points = [];
    private readonly List<CrowdUnit> _crowdUnits = [];
    private readonly UnitHandler _onUnitAttacked;
    private readonly StepRoutine _stopAttack;
    private readonly LevelHandler _onLevelStarted;
    private int _realPoints = EmptyCrowdPoints;
    private int _unitTier;
    private int _number;
    private int _layerNumber;
    private bool _isAttacked;
    private TaskHandle _stopAttackCoroutine;
    private IPool? _unitsPool;
    private ReusableDelay? _stopAttackDelay;
    private bool _levelStartedSubscribed;

    public Crowd()
    {
        _onUnitAttacked = OnUnitAttacked;
        _stopAttack = new StepRoutine(CorStopAttack);
        _onLevelStarted = OnLevelStarted;
    }

    /// <summary>Raised for every admitted unit, right after it has been set up.</summary>
    public event UnitHandler? UnitAdded;

    /// <summary>After a single admission with notification (1) and at the end of every batch (the number admitted).</summary>
    public event IntHandler? UnitsAdded;

    /// <summary>Raised with a member that has just been removed.</summary>
    public event UnitHandler? UnitRemoved;

    /// <summary>Raised on a removal with the number of members left.</summary>
    public event IntHandler? UnitsRemoved;

    /// <summary>Raised with the new <see cref="PointsCount"/>.</summary>
    public event PointsHandler? PointsChanged;

    public event SimpleHandler? CapacityUpgraded;
    public event SimpleHandler? UnitsUpgraded;

    /// <summary>The crowd entered the fight state.</summary>
    public event SimpleHandler? AttackStart;

    /// <summary>The fight is over: <c>_attackDuratoin</c> seconds passed since the last engagement.</summary>
    public event SimpleHandler? AttackEnd;

    /// <summary>The formation slots in child order; slot 0 is never given to a unit.</summary>
    public IReadOnlyList<CrowdPoint> Points => _points;

    /// <summary>The members in order of admission.</summary>
    public IReadOnlyList<CrowdUnit> CrowdUnits => _crowdUnits;

    public int UnitsCount => _crowdUnits.Count;

    /// <summary>The most units that ordinary adding admits.</summary>
    public int Capacity { get; private set; }

    public bool PossibleAddUnit => UnitsCount < Capacity;

    /// <summary>The capacity the crowd reaches at its top tier (a fixed crowd keeps its own), within its formation.</summary>
    public int TopCapacity
    {
        get
        {
            var tiers = GameSettings.Settings.CrowdSetting.CrowdTiers;
            int top = _fixedCrowd || tiers.Count == 0 ? _fixedCrowdCapacity : tiers[^1].Capacity;
            return Math.Clamp(top, 1, Math.Max(1, _points.Count - 1));
        }
    }

    /// <summary>10 plus the current points of every member (rage points while rage is active).</summary>
    public int PointsCount { get; private set; } = EmptyCrowdPoints;

    /// <summary>10 plus the base points of every member's tier, rage or not.</summary>
    public int RealPointsCount => _realPoints;

    /// <summary>The unit tier that units admitted from now on get.</summary>
    public int UnitTier => _unitTier;

    /// <summary>The participant's number: 0 for the human player, 1, 2, … for bots.</summary>
    public int Number => _number;

    /// <summary>The physics layer of this crowd's unit triggers.</summary>
    public int LayerNumber => _layerNumber;

    public Vector4 Color { get; private set; }
    public Vector4 TextColor { get; private set; }
    public bool RageActive { get; private set; }
    public bool SpeedUpActive { get; private set; }

    /// <summary>True while the crowd is in a fight.</summary>
    public bool IsAttacked => _isAttacked;

    public King King => _king;
    public Player Player => _player;

    /// <summary>The formation container.</summary>
    public CrowdPoints CrowdPointsContainer => _crowdPoints;

    /// <summary>
    /// Admits one unit: a fresh one from the pool when <paramref name="crowdUnit"/> is null. Refused quietly
    /// (false, no event) when the crowd is full: at capacity, or, with <paramref name="emmidiete"/>, only
    /// at N − 1 members. <paramref name="callPoints"/> raises <see cref="PointsChanged"/> and
    /// <see cref="UnitsAdded"/>(1) afterwards.
    /// </summary>
    public virtual bool TryAddUnit(bool withBounce, CrowdUnit? crowdUnit, bool emmidiete, bool callPoints)
    {
        int count = UnitsCount;
        int lastSlot = _points.Count - 1;
        if (count >= lastSlot || (!emmidiete && count >= Capacity))
            return false;
        var unit = crowdUnit ?? TakeUnitFromPool();
        unit.BindToCrowd(this, _player, _moveStatick);
        _crowdBorder?.RemoveUnit(unit);
        _crowdUnits.Add(unit);
        var slot = _points[UnitsCount];
        slot.SetCrowdUnit(unit);
        unit.Set(slot, _unitTier, _layerNumber, _number, withBounce, savePosition: crowdUnit != null);
        unit.Attacked += _onUnitAttacked;
        UnitAdded?.Invoke(unit);
        PointsCount += unit.PointsCount;
        _realPoints += unit.RealPointsCount;
        if (callPoints)
        {
            PointsChanged?.Invoke(PointsCount);
            UnitsAdded?.Invoke(1);
        }
        return true;
    }

    /// <summary>
    /// Admits existing units from the back of <paramref name="crowdUnits"/>, ignoring capacity, until one is
    /// refused; returns the list with the units that were not admitted.
    /// </summary>
    public List<CrowdUnit> TryAddRangeUnits(List<CrowdUnit> crowdUnits)
    {
        int count = 0;
        for (int i = crowdUnits.Count - 1; i >= 0; i--)
        {
            var unit = crowdUnits[i];
            unit.ResetAnimation();
            if (!TryAddUnit(false, unit, emmidiete: true, callPoints: false))
                break;
            crowdUnits.RemoveAt(i);
            count++;
        }
        UnitsAdded?.Invoke(count);
        PointsChanged?.Invoke(PointsCount);
        return crowdUnits;
    }

    /// <summary>Removes a member: the formation closes up behind it and both totals drop.</summary>
    public void RemoveUnit(CrowdUnit crowdUnit)
    {
        // A unit that is no member (already removed) must not take points off twice.
        if (!_crowdUnits.Remove(crowdUnit))
            return;
        crowdUnit.Attacked -= _onUnitAttacked;
        var slot = crowdUnit.CrowdPoint;
        if (slot != null && slot.CrowdUnit == crowdUnit)
        {
            slot.SetCrowdUnit(null);
            slot.BindNextPoint();
        }
        PointsCount = Math.Clamp(PointsCount - crowdUnit.PointsCount, EmptyCrowdPoints, MaxPoints);
        _realPoints = Math.Clamp(_realPoints - crowdUnit.RealPointsCount, EmptyCrowdPoints, MaxPoints);
        PointsChanged?.Invoke(PointsCount);
        UnitsRemoved?.Invoke(UnitsCount);
        UnitRemoved?.Invoke(crowdUnit);
    }

    /// <summary>Sets the capacity (a fixed crowd keeps its own), clamped to 1 … N − 1.</summary>
    public void SetCapacity(int value)
    {
        if (_fixedCrowd)
            value = _fixedCrowdCapacity;
        Capacity = Math.Clamp(value, 1, Math.Max(1, _points.Count - 1));
        CapacityUpgraded?.Invoke();
    }

    /// <summary>Units admitted from now on get <paramref name="tier"/>; members keep theirs.</summary>
    public void SetUnitTier(int tier)
    {
        _unitTier = tier;
        UnitsUpgraded?.Invoke();
    }

    /// <summary>Gives the crowd its participant number, with the layer and colours of that number.</summary>
    public void SetCrowdNumber(int number)
    {
        var settings = GameSettings.Settings;
        _layerNumber = settings.NumberLayerPeirs[number].Layer;
        _number = number;
        _king.SetNumber(number);
        Color = settings.NumberMaterialPeirs.GetColor(number);
        TextColor = settings.NumberMaterialPeirs.GetTextColor(number);
    }

    /// <summary>Switches rage on or off for every member and the king; nothing once the king is dying.</summary>
    public void SetRageBonus(bool value)
    {
        if (!_king.IsAlive)
            return;
        _realPoints = EmptyCrowdPoints;
        RageActive = value;
        int sum = EmptyCrowdPoints;
        foreach (var unit in _crowdUnits)
        {
            unit.RebindRage(value, withMaxHealth: false);
            sum += unit.PointsCount;
            _realPoints += unit.RealPointsCount;
        }
        _king.SetRageActive(value);
        PointsCount = sum;
        PointsChanged?.Invoke(sum);
    }

    /// <summary>Switches the speed-up on (with its extra speed) or off; nothing once the king is dying.</summary>
    public virtual void SetSpeedUpBonuse(float speed, bool value)
    {
        if (!_king.IsAlive)
            return;
        SpeedUpActive = value;
        _player.SetAdditionalSpeed(speed);
        foreach (var unit in _crowdUnits)
            unit.RebindSpeed();
        _king.SetSpeedUpActive(value);
    }

    protected override void Awake()
    {
        _stopAttackDelay = new ReusableDelay(Time);
        CollectPoints();
    }

    protected override void Start()
    {
        Capacity = _fixedCrowd
            ? _fixedCrowdCapacity
            : GameSettings.Settings.CrowdSetting.CrowdTiers[_player.Shop.CurrentCrowdTier].Capacity;
        _unitsPool = PoolManager.GetPool(PoolType.Unit);
        // Each unit switches off its pushes with the leader: room for a crowd on every slot, made at the start.
        if (GetComponent<CharacterMover>() is { } leaderMover)
            World.Physics.ReserveIgnores(leaderMover, _points.Count);
        StartTask(CorRebindUnits());
        if (_fillCrowd && LevelController.Instance != null)
        {
            LevelController.Instance.LevelStarted += _onLevelStarted;
            _levelStartedSubscribed = true;
        }
    }

    protected override void OnDestroy()
    {
        if (_levelStartedSubscribed && LevelController.Instance != null)
            LevelController.Instance.LevelStarted -= _onLevelStarted;
        _levelStartedSubscribed = false;
    }

    /// <summary>Every few moments sends each member back to its slot, unless the crowd is fighting.</summary>
    protected virtual IEnumerator CorRebindUnits()
    {
        var delay = new ReusableDelay(Time);
        while (true)
        {
            yield return delay.For(Random.Range(0.5f, 1f));
            if (_isAttacked)
                continue;
            SendUnitsToSlots();
        }
    }

    /// <summary>Sends every member to its slot (the walk is refused while a member waits for a hit).</summary>
    protected void SendUnitsToSlots()
    {
        for (int i = 0; i < _crowdUnits.Count; i++)
        {
            var unit = _crowdUnits[i];
            var slot = unit.CrowdPoint;
            if (slot != null)
                unit.MoveAt(slot.Transform, GameConstants.CloseUpStopDistance, emmidiete: false, moveStatick: unit.StaticMove);
        }
    }

    private CrowdUnit TakeUnitFromPool()
    {
        var pool = _unitsPool ??= PoolManager.GetPool(PoolType.Unit);
        return (CrowdUnit)pool.GetElement();
    }

    private void CollectPoints()
    {
        _points.Clear();
        var children = _crowdPoints.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var slot = children[i].Object.GetComponent<CrowdPoint>();
            if (slot != null)
                _points.Add(slot);
        }
        // Room for a full formation: a pack of additional units taken past the capacity adds no list room mid-level.
        _crowdUnits.EnsureCapacity(_points.Count);
        LinkPoints(_points);
    }

    /// <summary>
    /// Links each slot i, 1 ≤ i ≤ N − 3, to slot i + 1 (highest first); slots 0, N − 2 and N − 1 get no
    /// successor, and fewer than 4 slots are not linked at all.
    /// </summary>
    internal static void LinkPoints(IReadOnlyList<CrowdPoint> points)
    {
        int n = points.Count;
        for (int i = n - 3; i >= 1; i--)
            points[i].SetNextPoint(points[i + 1]);
    }

    private void OnLevelStarted()
    {
        if (LevelController.Instance != null)
            LevelController.Instance.LevelStarted -= _onLevelStarted;
        _levelStartedSubscribed = false;
        CoroutineSupprot.StartSupportCoroutine(this, CorFillCrowd());
    }

    private IEnumerator CorFillCrowd()
    {
        while (!Object.ActiveInHierarchy)
            yield return Wait.EndOfFrame;
        int attempts = _points.Count;
        for (int i = 0; i < attempts; i++)
        {
            // The crowd may have been beaten meanwhile; a dead crowd takes no more units.
            if (!Object.ActiveInHierarchy)
                yield break;
            TryAddUnit(true, null, emmidiete: false, callPoints: true);
            yield return FillStep;
        }
    }

    private void OnUnitAttacked(Unit unit)
    {
        StopTask(_stopAttackCoroutine);
        _stopAttackCoroutine = Object.ActiveInHierarchy ? StartTask(_stopAttack.Restart()) : default;
        if (_isAttacked)
            return;
        _isAttacked = true;
        AttackStart?.Invoke();
    }

    private bool CorStopAttack(StepRoutine routine)
    {
        if (routine.State == StepState.Fresh)
        {
            routine.State = StepState.Resumed;
            routine.Current = _stopAttackDelay!.For(_attackDuratoin);
            return true;
        }
        _isAttacked = false;
        for (int i = 0; i < _crowdUnits.Count; i++)
            _crowdUnits[i].StopAttack();
        AttackEnd?.Invoke();
        for (int i = 0; i < _crowdUnits.Count; i++)
            _crowdUnits[i].SetFullHealh();
        return false;
    }
}
