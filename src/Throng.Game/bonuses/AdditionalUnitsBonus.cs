using BController;
using Pools;
using Throng.Engine.Physics;
using Throng.Engine.Rendering;
using Throng.Engine.Scenes;
using Throng.Engine.Timing;
using Throng.Engine.Tweening;

/// <summary>
/// The additional-units pack: placed, it waits hidden until the human crowd is small enough, then its cloud
/// grows, a few neutral figures appear round it one by one, and only then can a crowd take it. The crowd
/// that takes it gains the figures as units, as many as its formation holds.
/// </summary>
public sealed class AdditionalUnitsBonus : Bonuse
{
    /// <summary>Seconds after creation before the pack reads its settings and may appear.</summary>
    public const float StartDelay = 0.2f;

    /// <summary>Seconds between two looks at the human crowd's size while it is too big for a pack.</summary>
    public const float LimitCheckSeconds = 1f;

    /// <summary>Seconds the cloud takes to grow.</summary>
    public const float CloudGrowSeconds = 0.5f;

    /// <summary>How far below the pack its collect burst appears.</summary>
    public const float CollectEffectDepth = 0.5f;

    private readonly WaitSeconds _limitCheck = new(LimitCheckSeconds);

    internal Transform[] _unitPoints = [];
    internal SceneObject? _cloud;
    internal float _cloudScale = 1f;
    internal ParticleEmitter? _effect;
    internal Collider? _trigger;
    internal float _spawnDleay;

    private readonly List<AdditionalUnit> _additionalUnits = [];
    private AdditionalUnitsScriptable? _additionalUnitsSettings;
    private Crowd? _playerCrowd;
    private IPool? _additionalUnitsPool;
    private bool _started;
    private double _startAt;
    private bool _spawned;
    private readonly StepRoutine _appear;
    private readonly WaitSeconds _spawnWait = Wait.Seconds(0f);
    private AppearPhase _appearPhase;
    private int _appearIndex;

    public AdditionalUnitsBonus()
    {
        _appear = new StepRoutine(AppearStep);
    }

    public override BonusType BonusType => BonusType.AdditionalUnits;

    /// <summary>The figures now standing round the pack, in the order they appeared.</summary>
    public IReadOnlyList<AdditionalUnit> AdditionalUnits => _additionalUnits;

    /// <summary>True while every figure of the pack has appeared and a crowd may take it.</summary>
    public bool IsSpawned => _spawned;

    protected override bool Ready => _spawned;

    /// <summary>Forgets the figures once the controller has turned them into units or sent them away.</summary>
    public void ClearUnits() => _additionalUnits.Clear();

    public override void SetPoint(BonusPoint bonusPoint)
    {
        _additionalUnits.Clear();
        _spawned = false;
        Attach(bonusPoint);
        Hide();
        // The helper runs the appearance while the pack is hidden; a pending one for this pack is replaced.
        CoroutineSupprot.StartSupportCoroutine(this, _appear.Restart());
    }

    public override void Collect(Crowd crowd)
    {
        MarkCollected();
        var position = Position;
        BonusController.Instance?.AddBonuse(crowd, BonusType.AdditionalUnits, this);
        _spawned = false;
        Hide();
        RaiseCollected();
        SwitchEffects(false);
        EffectsManager.Instance?.CreateEffect(EffectType.AdditioalnUnitsCollect, position - new System.Numerics.Vector3(0f, CollectEffectDepth, 0f));
        RaiseBonusCollected();
    }

    protected override void Awake()
    {
        base.Awake();
        // Each figure stands on its point as a child: room for it now, not as it appears.
        foreach (var point in _unitPoints)
            point.ReserveChildren(1);
        if (_cloud != null)
            _cloud.Transform.LocalScale = System.Numerics.Vector3.Zero;
        // The pack spends most of its life hidden, where its own timers do not run: the start is a time to reach.
        _startAt = Time.ScaledSeconds + StartDelay;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _cloud?.Transform.KillTweens();
    }

    private void OnStarted()
    {
        _additionalUnitsSettings = GameSettings.Settings.AdditionalUnitsSettings;
        _additionalUnitsPool = PoolManager.GetPool(PoolType.AdditionalUnit);
        _playerCrowd = GeneralObjects.Instance?.Gamer?.Crowd;
        _effect?.Stop();
        _started = true;
    }

    // The appearance, a step at a time: wait for the start, then for a human crowd small enough, then show the
    // pack and bring its figures one by one (their number drawn afresh at every step). One routine per pack,
    // restarted by each placing.
    private bool AppearStep(StepRoutine routine)
    {
        if (routine.State == StepState.Fresh)
        {
            routine.State = StepState.Resumed;
            _appearPhase = AppearPhase.Starting;
        }
        if (_appearPhase == AppearPhase.Starting)
        {
            if (Time.ScaledSeconds < _startAt)
            {
                routine.Current = Wait.EndOfFrame;
                return true;
            }
            if (!_started)
                OnStarted();
            _playerCrowd ??= GeneralObjects.Instance?.Gamer?.Crowd;
            _appearPhase = AppearPhase.WaitingForRoom;
        }
        var settings = _additionalUnitsSettings!;
        if (_appearPhase == AppearPhase.WaitingForRoom)
        {
            if (_playerCrowd != null && _playerCrowd.UnitsCount > settings.LimitCount)
            {
                routine.Current = _limitCheck;
                return true;
            }
            Show();
            SwitchEffects(true);
            _appearIndex = 0;
            _appearPhase = AppearPhase.Spawning;
        }
        else
        {
            _appearIndex++;
        }
        int i = _appearIndex;
        if (i < settings.Count.Value && i < _unitPoints.Length)
        {
            var unit = (AdditionalUnit)_additionalUnitsPool!.GetElement();
            EffectsManager.Instance?.CreateEffect(EffectType.SpwanEffect, _unitPoints[i].Position);
            unit.Set(_unitPoints[i]);
            _additionalUnits.Add(unit);
            _spawnWait.Seconds = _spawnDleay;
            routine.Current = _spawnWait;
            return true;
        }
        _effect?.Play();
        _spawned = true;
        RefreshCollider();
        return false;
    }

    private enum AppearPhase
    {
        Starting,
        WaitingForRoom,
        Spawning,
    }

    private void SwitchEffects(bool on)
    {
        if (_effect != null)
        {
            if (on)
            {
                _effect.Clear();
                _effect.Object.SetActive(true);
            }
            else
            {
                _effect.Stop();
                _effect.Object.SetActive(false);
            }
        }
        if (_cloud == null)
            return;
        _cloud.Transform.KillTweens();
        _cloud.Transform.LocalScale = System.Numerics.Vector3.Zero;
        _cloud.SetActive(on);
        if (on)
            _cloud.Transform.ScaleTo(_cloudScale, CloudGrowSeconds).SetRecyclable();
    }
}
