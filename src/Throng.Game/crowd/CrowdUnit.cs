using System.Numerics;
using Pools;
using Throng.Engine.Physics;
using Throng.Engine.Scenes;
using Throng.Engine.Tweening;

/// <summary>
/// A crowd member: a pooled fighter that walks to its formation slot, fights enemy units it touches and,
/// when its health drops to 0, leaves its crowd, shows a death effect and goes back to the unit pool.
/// </summary>
/// <remarks>
/// Life cycle: pooled → handed out and placed by its crowd (<see cref="Set"/>) → member (walking, docked,
/// engaged) → dead (<see cref="Kill"/>, removed from the crowd) → pooled again 0.05 s later. While engaged it
/// waits for one incoming hit with its trigger off and cannot be engaged again.
/// </remarks>
public sealed class CrowdUnit : Unit, IPoolElement
{
    private const float BackToPoolDelay = 0.05f;

    internal Crowd? _currentCrowd;
    internal CrowdPoint? _crowdPoint;
    internal UnitTrigger? _unitTrigger;
    internal UnitSkinController? _unitSkinController;
    internal CrowdUnitMovment _crowdUnitMovment = null!;
    internal UnitEffectsController? _unitEffectsController;
    internal Collider? _trigger;
    internal UnitAttackBehaviour? _unitAttackBehaviour;
    internal CharacterMover? _characterController;
    internal UnitTier? _currentTier;
    internal int _number = 10;

    private IPool? _pool;
    private bool _isAttackTarget;
    private bool _getDamageRedy = true;
    private bool _inPool;
    private bool _rageActive;
    private bool _isDied;
    private int _life;
    private TweenHandle _scaleAnimation;
    private CharacterMover? _ignoredLeader;
    private readonly Action _backToPool;

    public CrowdUnit()
    {
        _backToPool = BackToPool;
    }

    /// <summary>The unit's worth: its tier's rage points while its crowd is in rage, else its points.</summary>
    public int PointsCount { get; private set; }

    /// <summary>The base points of the unit's tier.</summary>
    public int RealPointsCount => _currentTier?.Points ?? 0;

    /// <summary>The unit docks rigidly into its slot (copied from the crowd).</summary>
    public bool StaticMove { get; private set; }

    public Crowd? CurrentCrowd => _currentCrowd;
    public CrowdPoint? CrowdPoint => _crowdPoint;

    /// <summary>True while the unit waits for the hit of the enemy that engaged it.</summary>
    public bool IsAttackTarget => _isAttackTarget;

    /// <summary>True while the unit can be engaged.</summary>
    public bool GetDamageRedy => _getDamageRedy;

    /// <summary>True while the unit rests in its pool.</summary>
    public bool InPool => _inPool;

    /// <summary>The crowd number whose colours the unit wears (10 while pooled).</summary>
    public int Number => _number;

    /// <summary>The tier record the unit was admitted with.</summary>
    public UnitTier? Tier => _currentTier;

    /// <summary>Counts the unit's stays out of the pool, so that late hits aimed at an earlier stay are dropped.</summary>
    internal int Life => _life;

    public CrowdUnitMovment Movment => _crowdUnitMovment;

    public MoveMode MoveMode
    {
        get => _crowdUnitMovment.MoveMode;
        set => _crowdUnitMovment.MoveMode = value;
    }

    /// <summary>Binds the unit to <paramref name="crowd"/> before <see cref="Set"/> (done by the crowd on admission).</summary>
    internal void BindToCrowd(Crowd crowd, Player player, bool staticMove)
    {
        _player = player;
        _currentCrowd = crowd;
        StaticMove = staticMove;
    }

    /// <summary>
    /// Prepares the unit for its crowd: slot, tier, trigger layer, colours of <paramref name="number"/>,
    /// speeds and health; a fresh unit (<paramref name="savePosition"/> false) is put on its slot, a carried
    /// one walks there; <paramref name="withBounce"/> plays the appear animation.
    /// </summary>
    public void Set(CrowdPoint crowdPoint, int tier, int layer, int number, bool withBounce, bool savePosition)
    {
        var crowd = _currentCrowd ?? throw new InvalidOperationException($"'{Object.Name}' was placed without a crowd.");
        Transform.SetParent(TrashCollector.Instance?.Transform, worldPositionStays: true);
        Object.SetActive(true);
        FetchParts();
        _unitTrigger?.Object.SetActive(true);
        if (_trigger != null)
            _trigger.Enabled = true;
        _number = number;
        _isAttackTarget = false;
        _getDamageRedy = true;
        _isDied = false;
        _crowdPoint = crowdPoint;
        RebindSpeed();
        _crowdUnitMovment.SetCurrentSpeed(crowd.Player.Speed * GameConstants.PlacedUnitSpeedShare);
        if (!savePosition)
            Transform.Position = PlaceFor(crowdPoint.Position);
        _crowdUnitMovment.StopMovementTasks();
        StopAllTasks();
        _crowdUnitMovment.MoveMode = MoveMode.Increase;
        _crowdUnitMovment.MoveAt(crowdPoint.Transform, GameConstants.SlotStopDistance, StaticMove, StaticMove);
        var settings = GameSettings.Settings;
        float rageScale = settings.RagePlayerSettings.RageScale;
        _scaleAnimation.Kill();
        _scaleAnimation = default;
        if (withBounce)
        {
            var (p, q) = crowd.RageActive ? (rageScale + GameConstants.BounceOvershoot, rageScale) : (1f + GameConstants.BounceOvershoot, 1f);
            Transform.LocalScale = Vector3.Zero;
            _scaleAnimation = Tween.NewSequence()
                .Append(Transform.ScaleTo(p, GameConstants.BounceGrowSeconds))
                .Append(Transform.ScaleTo(q, GameConstants.SettleSeconds))
                .SetRecyclable();
            _unitEffectsController?.SetSpawnEffect();
        }
        else
        {
            Transform.LocalScale = new Vector3(crowd.RageActive ? rageScale : 1f);
        }
        _crowdUnitMovment.StartSpeedControll();
        _currentTier = settings.UnitSetting.Tiers[tier];
        _animator?.SetBool(AnimatorHashes.WithShield, _currentTier.WithShield);
        _unitSkinController?.SetSkinNumber(tier);
        _unitSkinController?.SetSkinColorNumber(number);
        var leaderMover = crowd.GetComponent<CharacterMover>();
        if (leaderMover != null && _characterController != null)
        {
            World.Physics.IgnoreCollision(leaderMover, _characterController, true);
            _ignoredLeader = leaderMover;
        }
        _unitTrigger?.Set(layer);
        RebindRage(false, withMaxHealth: true);
        RaiseInited();
    }

    /// <summary>Takes a new slot while the formation closes up and walks there.</summary>
    public void SetCrowdPoint(CrowdPoint crowdPoint, bool moveStatick)
    {
        _crowdPoint = crowdPoint;
        if (crowdPoint != null && Object.ActiveInHierarchy)
        {
            StaticMove = moveStatick;
            _crowdUnitMovment.MoveAt(crowdPoint.Transform, GameConstants.SlotStopDistance, false, moveStatick);
        }
        if (!moveStatick)
            VibrateController.Instance?.VibrateLight();
    }

    /// <summary>Walks to <paramref name="target"/> (see <see cref="CrowdUnitMovment.MoveAt"/>).</summary>
    public void MoveAt(Transform target, float stopDistance, bool emmidiete, bool moveStatick) =>
        _crowdUnitMovment.MoveAt(target, stopDistance, emmidiete, moveStatick);

    /// <summary>At the end of a fight: a unit not waiting for a hit walks back to its slot.</summary>
    public void StopAttack()
    {
        if (_isAttackTarget || _crowdPoint == null)
            return;
        MoveAt(_crowdPoint.Transform, GameConstants.SlotStopDistance, false, StaticMove);
    }

    /// <summary>Hides (false) or shows (true) the unit; ignored while it waits for a hit.</summary>
    public void SetActive(bool value)
    {
        if (_isAttackTarget)
            return;
        if (!value)
        {
            _crowdUnitMovment.StopMovementTasks();
            StopAllTasks();
            Object.SetActive(false);
            if (_characterController != null)
                _characterController.Enabled = false;
            _unitEffectsController?.DeactivateEffects();
            return;
        }
        if (_crowdPoint != null)
            Transform.Position = PlaceFor(_crowdPoint.Position);
        Object.SetActive(true);
        if (_crowdPoint != null)
            MoveAt(_crowdPoint.Transform, GameConstants.SlotStopDistance, false, StaticMove);
        _crowdUnitMovment.MoveMode = MoveMode.Increase;
        _crowdUnitMovment.StartSpeedControll();
        if (_currentCrowd != null)
        {
            _unitEffectsController?.SetRageEffect(_currentCrowd.RageActive);
            _unitEffectsController?.SetSpeedEffect(_currentCrowd.SpeedUpActive);
        }
    }

    /// <summary>
    /// Where the unit appears for a slot at <paramref name="slot"/>: on the slot, unless a wall stands between
    /// it and the crowd's leader (a slot past the wall of a corner, or inside a block), then on the leader's
    /// side of that wall, where it could have walked to from the leader. A slot whose centre is in the clear
    /// keeps the unit on it even if the unit's side then reaches into a block: any step it takes pushes it out
    /// on its centre's side, which is the leader's.
    /// </summary>
    private Vector3 PlaceFor(Vector3 slot)
    {
        if (_currentCrowd == null || _characterController == null)
            return slot;
        var leader = _currentCrowd.Transform.Position;
        var way = slot - leader;
        if (!_characterController.WayCrossesSolid(leader, way))
            return slot;
        _characterController.Trace(leader, way, out var end);
        return end;
    }

    /// <summary>New normal and catch-up speeds from the participant's speed; the speed effect follows the crowd.</summary>
    public void RebindSpeed()
    {
        float speed = _currentCrowd?.Player.Speed ?? _player?.Speed ?? 0f;
        _crowdUnitMovment.SetSpeed(speed + 0.1f, speed + 0.5f);
        if (_crowdUnitMovment.MoveMode == MoveMode.Increase)
            _crowdUnitMovment.MoveMode = MoveMode.Increase;
        _unitEffectsController?.SetSpeedEffect(_currentCrowd?.SpeedUpActive ?? false);
    }

    /// <summary>
    /// Applies the crowd's rage state: scale, maximum health, damage, points and effect switch between the
    /// tier's rage and normal values. Rage adds the health difference without healing; its end takes the
    /// difference away again but leaves at least 1 health. <paramref name="withMaxHealth"/> heals fully.
    /// </summary>
    public void RebindRage(bool activate, bool withMaxHealth)
    {
        var tier = _currentTier ?? throw new InvalidOperationException($"'{Object.Name}' has no tier yet.");
        bool crowdRage = _currentCrowd?.RageActive ?? false;
        float rageScale = GameSettings.Settings.RagePlayerSettings.RageScale;
        if (_rageActive && !activate)
        {
            Transform.ScaleTo(1f, GameConstants.RageShrinkSeconds).SetRecyclable();
        }
        else if (!_rageActive && activate)
        {
            _scaleAnimation.Kill();
            _scaleAnimation = Tween.NewSequence()
                .Append(Transform.ScaleTo(rageScale + GameConstants.RageOvershoot, GameConstants.RageSwellSeconds))
                .Append(Transform.ScaleTo(rageScale, GameConstants.SettleSeconds))
                .SetRecyclable();
        }
        _rageActive = crowdRage;
        _maxHealth = _rageActive ? tier.RageHealth : tier.Health;
        _health = RagedHealth(activate, withMaxHealth, _health, _maxHealth, tier.RageHealth - tier.Health);
        _damage = _rageActive ? tier.RageDamage : tier.Damage;
        if (_unitAttackBehaviour != null)
            _unitAttackBehaviour._damage = _damage;
        PointsCount = crowdRage ? tier.RagePoints : tier.Points;
        _unitEffectsController?.SetRageEffect(_rageActive);
    }

    /// <summary>
    /// Health after a rage change: switching on adds the difference <paramref name="rageBonus"/>; switching
    /// off takes it away but leaves 1 to <paramref name="maxHealth"/>, unless the unit is healed fully.
    /// </summary>
    internal static int RagedHealth(bool activate, bool withMaxHealth, int health, int maxHealth, int rageBonus)
    {
        if (activate)
            return health + rageBonus;
        if (!withMaxHealth)
            return Math.Clamp(health - rageBonus, 1, Math.Max(1, maxHealth));
        return maxHealth;
    }

    /// <summary>Restarts the animation and sets the unit moving (before a batch admission).</summary>
    public void ResetAnimation()
    {
        _animator?.Rebind();
        SetMove(true);
    }

    public override bool CheckGetDamagePossible(int damage, CrowdUnit unit)
    {
        if (_isAttackTarget || !_getDamageRedy || unit == null || unit._currentCrowd == _currentCrowd)
            return false;
        AttackedUnit = unit;
        if (_trigger != null)
        {
            _trigger.Enabled = false;
            _currentCrowd?._crowdBorder?.TriggerSwitchedOff(this);
        }
        _isAttackTarget = true;
        _getDamageRedy = false;
        _unitAttackBehaviour?.Attack(unit);
        RaiseAttacked();
        return true;
    }

    public override void UnitEnter(Unit unit)
    {
        if (_isAttackTarget || !_getDamageRedy)
            return;
        _unitAttackBehaviour?.Attack(unit);
    }

    public override bool GetDamage(int damage)
    {
        // A hit that arrives after the unit has already died (a killing zone got it first) changes nothing.
        if (_isDied || _inPool)
            return true;
        _isAttackTarget = false;
        _getDamageRedy = true;
        if (_trigger != null)
            _trigger.Enabled = true;
        if (base.GetDamage(damage))
        {
            AttackedUnit?.Player?.Stats.CountKill();
            AttackedUnit = null;
            return true;
        }
        if (_crowdPoint != null)
            MoveAt(_crowdPoint.Transform, GameConstants.SlotStopDistance, false, StaticMove);
        return false;
    }

    public override void Kill()
    {
        _isDied = true;
        DeathEffectCreator.Create(Transform.Position, _number);
        _crowdUnitMovment.StopMovementTasks();
        if (!StaticMove)
            VibrateController.Instance?.VibrateLight();
        _getDamageRedy = false;
        // The dead touch nothing more: a trigger left on until the pool takes the unit would be heard once
        // more by its crowd's border, which would then keep the pooled unit listed inside for good.
        if (_trigger != null)
            _trigger.Enabled = false;
        _currentCrowd?.RemoveUnit(this);
        CallLater(_backToPool, BackToPoolDelay);
    }

    public void SetPool(IPool pool) => _pool = pool;

    public void Rebind()
    {
        StopAllTasks();
        _inPool = false;
        _life++;
        Object.SetActive(true);
        _animator?.Rebind();
    }

    public void BackToPool()
    {
        if (_inPool)
            return;
        _inPool = true;
        Object.SetActive(false);
        _pool?.AddElement(this);
        _crowdUnitMovment.StopMovementTasks();
        StopAllTasks();
        if (_characterController != null)
            _characterController.Enabled = false;
        Transform.SetParent(TrashCollector.Instance?.Transform, worldPositionStays: true);
        _unitTrigger?.Object.SetActive(false);
        // Its next crowd may be an enemy of this leader: bodies must push each other again.
        if (_ignoredLeader != null && _characterController != null && !_ignoredLeader.IsDestroyed)
            World.Physics.IgnoreCollision(_ignoredLeader, _characterController, false);
        _ignoredLeader = null;
        _currentCrowd = null;
        _number = 10;
        // The next crowd applies its own rage state; the last one's must not shrink a fresh unit.
        _rageActive = false;
    }

    protected override void Awake()
    {
        FetchParts();
        // Room made while the level loads for what a pooled unit's first placing brings: its trigger's first
        // entry into the world and its first ignored partner (its leader).
        if (_trigger != null)
            World.Physics.ReserveEntry(_trigger);
        if (_characterController != null)
            World.Physics.ReserveIgnores(_characterController, 1);
    }

    protected override void Start()
    {
        FetchParts();
        if (_animator != null)
            _animator.Speed = Random.Range(0.94f, 1f);
        if (!StaticMove)
            Transform.SetParent(TrashCollector.Instance?.Transform, worldPositionStays: true);
    }

    protected override void OnDestroy() => Transform.KillTweens();

    private void FetchParts()
    {
        _characterController ??= GetComponent<CharacterMover>();
        _unitAttackBehaviour ??= GetComponent<UnitAttackBehaviour>();
        _crowdUnitMovment ??= GetComponent<CrowdUnitMovment>()!;
    }
}
