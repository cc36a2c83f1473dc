using System.Numerics;
using Throng.Engine.Physics;
using Throng.Engine.Rendering;
using Throng.Engine.Scenes;
using Throng.Engine.Tweening;

/// <summary>
/// A crowd's king: the crowd's life. It rides at the leader object's position, wears the crowd's colours,
/// shows the bonus effects and carries the flag. It can be engaged only while its crowd has no units;
/// any hit kills it, and 0.25 s later it raises <see cref="Unit.Died"/>, takes its participant out and, while
/// the level goes on, scatters coins.
/// </summary>
public class King : Unit
{
    /// <summary>Seconds between the fatal hit and the death step.</summary>
    public const float DeathDelay = 0.25f;

    internal Crowd _crowd = null!;
    internal UnitSkinController? _unitSkinController;
    internal UnitSkinController? _flagSkinController;
    internal SphereCollider? _trigger;
    internal int _dropMoneyCount;
    internal int _dropMoneyPrice;
    internal UnitEffectsController? _unitEffectsController;
    internal Transform? _mesh;

    private TweenHandle _scaleAnimation;
    /// <summary>How strong and how long the screen's flash is when the king falls (0 s: none).</summary>
    internal float _deathPulseOpacity;
    internal float _deathPulseSeconds;

    private bool _isDied;
    private bool _isAttackTarget;
    private int _number;
    private bool _rageActive;
    private bool _deathCompleted;
    private UnitHandler? _onUnitAdded;
    private Action? _deathStep;
    // Each blow on the king lets its unit go after the attack's time: one waiting release at a time, reused.
    private readonly DelayedCalls<(CrowdUnit Attacker, int Life)> _releases = MakeReleases();

    private static DelayedCalls<(CrowdUnit Attacker, int Life)> MakeReleases()
    {
        var releases = new DelayedCalls<(CrowdUnit Attacker, int Life)>(ReleaseAttacker);
        releases.Reserve(2);
        return releases;
    }
    private UnitHandler? _onUnitRemoved;

    public Vector3 Position => Transform.Position;
    public Crowd Crowd => _crowd;

    /// <summary>The crowd number whose colours the king wears.</summary>
    public int Number => _number;

    /// <summary>True once the death step has run (the participant is out).</summary>
    public bool DeathCompleted => _deathCompleted;

    /// <summary>True from the fatal hit on.</summary>
    public bool IsDying => _isDied;

    public bool IsAttackTarget => _isAttackTarget;

    /// <summary>The contact zone through which enemy units reach the king (active only while its crowd is empty).</summary>
    public SphereCollider? ContactZone => _trigger;

    /// <summary>King and flag take the colours of <paramref name="number"/>; the contact zone goes on that crowd's layer.</summary>
    public void SetNumber(int number)
    {
        _number = number;
        // Enemy unit triggers only touch other crowds' layers, so the zone must sit on its own crowd's.
        if (_trigger != null && _trigger.Object != Object)
            _trigger.Object.Layer = GameSettings.Settings.NumberLayerPeirs[number].Layer;
        _unitSkinController?.SetSkinColorNumber(number);
        _flagSkinController?.SetSkinColorNumber(number);
    }

    /// <summary>Rage effect and body scale on or off.</summary>
    public void SetRageActive(bool value)
    {
        _unitEffectsController?.SetRageEffect(value);
        var body = _mesh ?? Transform;
        if (!value)
        {
            _scaleAnimation.Kill();
            _scaleAnimation = default;
            body.ScaleTo(1f, GameConstants.RageShrinkSeconds).SetRecyclable();
        }
        else if (!_rageActive)
        {
            float rageScale = GameSettings.Settings.RagePlayerSettings.RageScale;
            _scaleAnimation.Kill();
            _scaleAnimation = Tween.NewSequence()
                .Append(body.ScaleTo(rageScale + GameConstants.RageOvershoot, GameConstants.RageSwellSeconds))
                .Append(body.ScaleTo(rageScale, GameConstants.SettleSeconds))
                .SetRecyclable();
        }
        _rageActive = value;
    }

    public void SetSpeedUpActive(bool value) => _unitEffectsController?.SetSpeedEffect(value);

    /// <summary>Starts the run animation (the tutorial's walk-in).</summary>
    public void SetRun()
    {
        if (_animator != null)
            _animator.SetBool(AnimatorHashes.Move, true);
    }

    public override void SetMove(bool value)
    {
        _isMoving = value;
        _animator?.SetBool(AnimatorHashes.Move, value);
    }

    public override bool CheckGetDamagePossible(int damage, CrowdUnit unit)
    {
        if (_isDied || _isAttackTarget || _crowd.UnitsCount > 0 || unit == null || unit.CurrentCrowd == _crowd)
            return false;
        StartTask(_releases.After(UnitsController.AttackDelay, (unit, unit.Life)));
        AttackedUnit = unit;
        _isAttackTarget = true;
        return true;
    }

    /// <summary>Any hit kills the king.</summary>
    public override bool GetDamage(int damage)
    {
        Kill();
        return true;
    }

    public override void Kill()
    {
        IsAlive = false;
        var attacker = AttackedUnit;
        if (attacker != null)
        {
            AttackedUnit = null;
            attacker.GetDamage(0);
        }
        if (_isDied)
            return;
        _isDied = true;
        CallLater(_deathStep ??= DeathStep, DeathDelay);
    }

    protected override void Start()
    {
        Transform.SetParent(null, worldPositionStays: true);
        RaiseInited();
        _onUnitAdded = OnUnitAdded;
        _onUnitRemoved = OnUnitRemoved;
        // What a king's fall needs is made with the king: the call that makes it, the world's screen pulse.
        _deathStep = DeathStep;
        ScreenPulse.Of(World);
        _crowd.UnitRemoved += _onUnitRemoved;
        _crowd.UnitAdded += _onUnitAdded;
        SetContactZoneActive(_crowd.UnitsCount == 0);
    }

    protected override void LateUpdate() => FollowLeader();

    protected override void OnDestroy()
    {
        if (_onUnitAdded != null)
        {
            _crowd.UnitRemoved -= _onUnitRemoved;
            _crowd.UnitAdded -= _onUnitAdded;
        }
        Transform.KillTweens();
        _mesh?.KillTweens();
    }

    /// <summary>Puts the king on the leader object: its ground position at <see cref="Unit.TargetY"/>, its rotation.</summary>
    protected void FollowLeader()
    {
        var leader = _crowd.Transform;
        var position = leader.Position;
        Transform.SetPositionAndRotation(new Vector3(position.X, TargetY, position.Z), leader.Rotation);
    }

    protected virtual void OnUnitRemoved(Unit unit)
    {
        if (_crowd.UnitsCount == 0)
            SetContactZoneActive(true);
    }

    private void OnUnitAdded(Unit unit)
    {
        if (_crowd.UnitsCount >= 1)
            SetContactZoneActive(false);
    }

    private void SetContactZoneActive(bool value)
    {
        if (_trigger != null && _trigger.Object != Object)
            _trigger.Object.SetActive(value);
    }

    // A late release must not reach a unit that has since died and serves another crowd.
    private static void ReleaseAttacker((CrowdUnit Attacker, int Life) attack)
    {
        if (attack.Attacker.Life == attack.Life)
            attack.Attacker.GetDamage(0);
    }

    private void DeathStep()
    {
        DeathEffectCreator.Create(Transform.Position, _number);
        // A king's fall is the biggest moment of a level: the screen's edges flash in his crowd's colour.
        if (_deathPulseSeconds > 0f && GameSettings.Settings is { } settings)
            ScreenPulse.Of(World).Start(settings.NumberMaterialPeirs.GetColor(_number) with { W = _deathPulseOpacity }, _deathPulseSeconds);
        _deathCompleted = true;
        RaiseDied();
        _crowd.Player.Kill();
        _crowd.Object.SetActive(false);
        Object.SetActive(false);
        if ((GeneralObjects.Instance?.ParticipantsInPlay ?? 0) >= 2)
            DeathEffectCreator.DropCoins(Transform.Position, _dropMoneyCount, _dropMoneyPrice);
    }
}
