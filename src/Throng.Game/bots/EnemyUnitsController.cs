using System.Collections;
using Throng.Engine.Timing;

/// <summary>
/// The timed growth of a bot crowd, driven by its bot profile: while the camera does not see the crowd it
/// fills up, one unit every 0.2 s, towards a number of points that follows the human player's strength; and
/// on its own timer it raises its unit tier to keep pace with the human player's tier.
/// </summary>
/// <remarks>
/// Visibility is what the notifier last reported: a crowd already in view when the level starts counts as
/// unseen until the first report. A tier raise the bot cannot pay for ends there and waits for the next timer.
/// </remarks>
public sealed class EnemyUnitsController : Throng.Engine.Scenes.Component
{
    /// <summary>Seconds between two units of one fill.</summary>
    public const float FillStepSeconds = 0.2f;

    private readonly WaitSeconds _fillStep = new(FillStepSeconds);

    internal Crowd? _crowd;
    internal CameraVisibleNotifier? _cameraVisibleNotifier;
    internal bool _isActive = true;
    internal BotType? _botType;

    private readonly LevelHandler _onLevelStarted;
    private readonly BoolHandler _onVisibleChanged;
    private bool _isVisible;
    private bool _subscribedLevel;
    private bool _subscribedVisibility;
    private TaskHandle _fillCoroutine;
    private int _targetTier;
    // The fill timer restarts each time the camera loses the crowd: one routine and one wait, reused.
    private readonly StepRoutine _fillTimer;
    private readonly WaitSeconds _fillWait = Wait.Seconds(0f);
    private readonly Stack<FillRun> _idleFills = new();
    // The tier timer's wait, drawn afresh for each raise.
    private readonly WaitSeconds _tierWait = Wait.Seconds(0f);

    public EnemyUnitsController()
    {
        _onLevelStarted = OnLevelStarted;
        _onVisibleChanged = OnVisibleChanged;
        _fillTimer = new StepRoutine(CorFillTimer);
        // The first fill of a level, mid-play, takes this one.
        _idleFills.Push(new FillRun(this));
    }

    /// <summary>Raised with every unit a fill admits.</summary>
    public event UnitHandler? UnitGrown;

    /// <summary>The bot profile.</summary>
    public BotType? BotType => _botType;

    /// <summary>The tier aimed at by the last raise.</summary>
    public int TargetTier => _targetTier;

    public void SetBotType(BotType botType) => _botType = botType;

    /// <summary>
    /// The points a fill aims at: the profile's random addend plus its share of the human crowd's base points,
    /// kept from 10 to the profile's ceiling.
    /// </summary>
    public static float TargetPoints(BotType profile, int randomAddend, int humanRealPoints)
    {
        float target = randomAddend + profile.TargetPoints * humanRealPoints;
        return Math.Clamp(target, Crowd.EmptyCrowdPoints, Math.Max(Crowd.EmptyCrowdPoints, profile.MaxPoints));
    }

    /// <summary>The unit tier a raise aims at: the human's tier plus the profile's offset, within the tiers there are.</summary>
    public static int TargetTierFor(BotType profile, int humanTier, int tierCount) =>
        Math.Clamp(humanTier + profile.TargetTier, 0, Math.Max(0, tierCount - 1));

    protected override void Start()
    {
        if (!_isActive || LevelController.Instance is not { } level)
            return;
        level.LevelStarted += _onLevelStarted;
        _subscribedLevel = true;
    }

    protected override void OnDestroy()
    {
        if (_subscribedLevel && LevelController.Instance is { } level)
            level.LevelStarted -= _onLevelStarted;
        if (_subscribedVisibility && _cameraVisibleNotifier != null)
            _cameraVisibleNotifier.VisibleChanged -= _onVisibleChanged;
    }

    private void OnLevelStarted()
    {
        if (_cameraVisibleNotifier != null && !_subscribedVisibility)
        {
            _cameraVisibleNotifier.VisibleChanged += _onVisibleChanged;
            _subscribedVisibility = true;
        }
        if (!Object.ActiveInHierarchy || _botType == null)
            return;
        StartTask(CorUpTier());
        RestartFillTimer();
    }

    private void OnVisibleChanged(bool visible)
    {
        _isVisible = visible;
        StopTask(_fillCoroutine);
        _fillCoroutine = default;
        if (!visible && Object.ActiveInHierarchy && _botType != null)
            RestartFillTimer();
    }

    private void RestartFillTimer()
    {
        StopTask(_fillCoroutine);
        _fillCoroutine = StartTask(_fillTimer.Restart());
    }

    private bool CorFillTimer(StepRoutine routine)
    {
        if (routine.State == StepState.Fresh)
            routine.State = StepState.Resumed;
        else if (!_isVisible)
            StartTask((_idleFills.Count > 0 ? _idleFills.Pop() : new FillRun(this)).Restart());
        _fillWait.Seconds = _botType!.TimerToFillUnits.Value;
        routine.Current = _fillWait;
        return true;
    }

    /// <summary>
    /// One fill: from its first step towards points drawn then, one unit per <see cref="_fillStep"/>, while the
    /// crowd stays unseen and takes units. Fills are kept once made and handed out again (two may overlap).
    /// </summary>
    private sealed class FillRun(EnemyUnitsController owner) : IEnumerator
    {
        private bool _started;
        private float _target;
        private Crowd? _crowd;

        public object? Current { get; private set; }

        public FillRun Restart()
        {
            _started = false;
            _crowd = null;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            if (!_started)
            {
                _started = true;
                _crowd = owner._crowd;
                var profile = owner._botType;
                if (_crowd == null || profile == null)
                    return End();
                int humanPoints = GeneralObjects.Instance?.Gamer?.Crowd.RealPointsCount ?? Crowd.EmptyCrowdPoints;
                _target = TargetPoints(profile, profile.RandomTargetPoints.Value, humanPoints);
            }
            var crowd = _crowd!;
            if (_target > crowd.PointsCount && !owner._isVisible && crowd.TryAddUnit(true, null, false, true))
            {
                crowd.Player.Stats.CountUnitBought();
                owner.UnitGrown?.Invoke(crowd.CrowdUnits[^1]);
                Current = owner._fillStep;
                return true;
            }
            return End();
        }

        public void Reset() => Restart();

        // Back with the idle fills only as it ends: a fill started from inside this step gets another one.
        private bool End()
        {
            Current = null;
            _crowd = null;
            owner._idleFills.Push(this);
            return false;
        }
    }

    private IEnumerator CorUpTier()
    {
        var profile = _botType!;
        while (true)
        {
            _tierWait.Seconds = profile.TimerToUpTier.Value;
            yield return _tierWait;
            RaiseTier();
        }
    }

    private void RaiseTier()
    {
        var profile = _botType;
        var shop = _crowd?.Player.Shop;
        var humanShop = GeneralObjects.Instance?.Gamer?.Shop;
        if (profile == null || shop == null)
            return;
        int tiers = GameSettings.Settings.UnitSetting.Tiers.Count;
        _targetTier = TargetTierFor(profile, humanShop?.CurrentUnitsTier ?? 0, tiers);
        while (shop.CurrentUnitsTier < _targetTier)
        {
            int before = shop.CurrentUnitsTier;
            shop.BuyUpgradeUnitTier();
            // Refused (the wallet is short): wait for the next timer rather than try again now.
            if (shop.CurrentUnitsTier == before)
                break;
        }
    }
}
