using System.Collections;
using System.Numerics;
using BController;
using Pools;
using Throng.Engine.Scenes;
using Throng.Engine.Timing;

/// <summary>
/// Puts the level's bonus pickups on free bonus points when the game view opens, applies a bonus to the
/// crowd that takes it for the bonus's time, and moves the same pickup to another free point afterwards:
/// for the human player after the bonus's time (a pack after its delay), for a bot at once (a pack in the
/// next frame). The first time the player takes each kind a tip is shown, and remembered in the progress.
/// </summary>
/// <remarks>
/// When no bonus point is free, a pickup that needs one stays hidden and looks again every
/// <c>_retryDelay</c> seconds until a point is freed; nothing fails and nothing spins. The human crowd's
/// timed bonuses start the interface's bonus clocks and first-pickup tips go to the moving caption; the
/// interface may also read <see cref="Bonuses"/> and listen to <see cref="BonusTimerStarted"/>,
/// <see cref="TipShown"/>, <see cref="BonusTaken"/> and each pickup's own events.
/// </remarks>
public sealed class BonusController : Component
{
    internal Template? _speedUpBonus;
    internal Template? _rageBonus;
    internal Template? _additionalUnitsBonus;
    internal float _tipDuration;
    internal string _unitsBounsText = "";
    internal string _rageBonusText = "";
    internal string _speedUpBonusText = "";
    internal float _retryDelay = 1f;

    private readonly List<BonusPoint> _freePoints = [];
    private readonly List<Bonuse> _bonuses = [];
    private readonly List<Bonuse> _waiting = [];
    private readonly List<CrowdUnit> _batch = [];
    // The waits before a taken pickup comes back, reused: every pickup taken in play starts one.
    private readonly DelayedCalls<Bonuse> _replacements;
    private readonly Dictionary<(Player, BonusType), BonusEffect> _effects = [];
    private readonly LevelHandler _onGameViewShown;
    private SpeedUpScriptable? _speedUpPlayerSettings;
    private SpeedUpScriptable? _speedUpAISettings;
    private RageScriptable? _ragePlayerSettings;
    private RageScriptable? _rageAISettings;
    private AdditionalUnitsScriptable? _additionalUnitsSettings;
    private BonusSettings? _bonusSettings;
    private IPool? _crowdUnitsPool;
    private LevelController? _level;
    private bool _retrying;

    public BonusController()
    {
        _onGameViewShown = OnGameViewShown;
        _replacements = new DelayedCalls<Bonuse>(Place);
    }

    /// <summary>The level's controller, or null in a scene without bonuses.</summary>
    public static BonusController? Instance => InstanceTable.OfCurrent<BonusController>();

    /// <summary>A timed bonus of the human crowd began or began again (the interface starts its clock).</summary>
    public event BonusTimerHandler? BonusTimerStarted;

    /// <summary>The player took a kind for the first time ever: show this tip.</summary>
    public event BonusTipHandler? TipShown;

    // The support task's name for each participant and kind, written once rather than at every pickup.
    private readonly Dictionary<(Player, BonusType), string> _taskKeys = [];

    /// <summary>Some participant took a bonus.</summary>
    public event BonusTakenHandler? BonusTaken;

    /// <summary>Every pickup of the level, in order of creation (none before the game view opens).</summary>
    public IReadOnlyList<Bonuse> Bonuses => _bonuses;

    /// <summary>The bonus points that hold no pickup.</summary>
    public IReadOnlyList<BonusPoint> FreePoints => _freePoints;

    /// <summary>Pickups that found no free point and wait for one, hidden.</summary>
    public IReadOnlyList<Bonuse> Waiting => _waiting;

    /// <summary>Applies the bonus of <paramref name="bonus"/> to <paramref name="crowd"/>, which has just collected it.</summary>
    public void AddBonuse(Crowd crowd, BonusType bonusType, Bonuse bonus)
    {
        var player = crowd.Player;
        var key = TaskKey(player, bonusType);
        // A second pickup of a kind replaces the first one's task before it ends: the effect runs its full time again.
        // One effect routine per participant and kind, restarted by each pickup once the last one's task is stopped.
        var effect = EffectOf(player, bonusType);
        CoroutineSupprot.StopSupprotCoroutine(key);
        CoroutineSupprot.StartSupportCoroutine(key, effect.Begin(crowd, bonusType, bonus, player.IsGamer));
        player.Stats.CountBonus();
        BonusTaken?.Invoke(player, bonusType);
        if (player.IsGamer)
            ShowTipOnce(bonusType);
    }

    private string TaskKey(Player player, BonusType bonusType)
    {
        if (!_taskKeys.TryGetValue((player, bonusType), out var key))
            _taskKeys[(player, bonusType)] = key = player.Name + bonusType.ToString();
        return key;
    }

    private BonusEffect EffectOf(Player player, BonusType bonusType)
    {
        if (!_effects.TryGetValue((player, bonusType), out var effect))
            _effects[(player, bonusType)] = effect = new BonusEffect(this);
        return effect;
    }

    // Every participant's task key and effect routine for every kind, made as the pickups are laid out, not at
    // each participant's first pickup of a kind (or the first tip).
    private void PrepareEffects()
    {
        // The tips' captions too, in the form a long one is shown.
        if (MoveTutorialLabelTween.Instance is { } caption)
        {
            foreach (var tip in (ReadOnlySpan<string?>)[_unitsBounsText, _rageBonusText, _speedUpBonusText])
            {
                if (!string.IsNullOrEmpty(tip))
                    caption.Prepare(tip);
            }
        }
        if (GeneralObjects.Instance is not { } registry)
            return;
        foreach (var player in registry.Players)
        {
            foreach (var bonusType in (ReadOnlySpan<BonusType>)[BonusType.SpeedUp, BonusType.Rage, BonusType.AdditionalUnits])
            {
                TaskKey(player, bonusType);
                EffectOf(player, bonusType);
            }
        }
    }

    /// <summary>The point holds a pickup now.</summary>
    public void SetBusy(BonusPoint point) => _freePoints.Remove(point);

    /// <summary>The point's pickup was taken from it.</summary>
    public void SetFree(BonusPoint point)
    {
        if (!_freePoints.Contains(point))
            _freePoints.Add(point);
    }

    /// <summary>
    /// Puts <paramref name="bonus"/> on a random free point, or, with none free, keeps it hidden and waiting
    /// for one.
    /// </summary>
    public void Place(Bonuse bonus)
    {
        if (_freePoints.Count == 0)
        {
            bonus.Object.SetActive(false);
            if (!_waiting.Contains(bonus))
                _waiting.Add(bonus);
            if (!_retrying)
                StartTask(CorRetry());
            return;
        }
        _waiting.Remove(bonus);
        bonus.SetPoint(RandomFreePoint());
    }

    protected override void Awake() => World.Instances.Set(this);

    protected override void Start()
    {
        var settings = GameSettings.Settings;
        _speedUpPlayerSettings = settings.SpeedUpPlayerSettings;
        _speedUpAISettings = settings.SpeedUpAISettings;
        _ragePlayerSettings = settings.RagePlayerSettings;
        _rageAISettings = settings.RageUpAISettings;
        _additionalUnitsSettings = settings.AdditionalUnitsSettings;
        _bonusSettings = settings.BonusSettings;
        _level = LevelController.Instance;
        if (_level != null)
            _level.GameViewShown += _onGameViewShown;
        _crowdUnitsPool = PoolManager.GetPool(PoolType.Unit);
        var (speedUp, rage, units) = PickupCounts(_bonusSettings);
        _replacements.Reserve(speedUp + rage + units);
        _batch.EnsureCapacity(_additionalUnitsSettings.Count.Max);
    }

    protected override void OnDestroy()
    {
        if (_level != null)
            _level.GameViewShown -= _onGameViewShown;
        World.Instances.Release(this);
    }

    /// <summary>
    /// One fewer speed-up and rage pickup than their counts (none for a count of 1 or less) and every
    /// units pack, each on a random free point at once.
    /// </summary>
    internal static (int SpeedUp, int Rage, int Units) PickupCounts(BonusSettings counts) =>
        (Math.Max(0, counts.MaxSpeedUpBonuses - 1), Math.Max(0, counts.MaxRageBonuses - 1), Math.Max(0, counts.MaxUnitsBonuses));

    private void OnGameViewShown()
    {
        if (_bonuses.Count > 0)
            return;
        _freePoints.Clear();
        foreach (var point in World.FindObjectsOfType<BonusPoint>())
        {
            if (!point.IsBusy)
                _freePoints.Add(point);
        }
        PrepareEffects();
        var (speedUp, rage, units) = PickupCounts(_bonusSettings!);
        Create(_speedUpBonus, speedUp);
        Create(_rageBonus, rage);
        Create(_additionalUnitsBonus, units);
    }

    private void Create(Template? template, int count)
    {
        if (template == null)
            return;
        for (int i = 0; i < count; i++)
        {
            var bonus = template.Instantiate(Transform).GetComponent<Bonuse>()
                ?? throw new InvalidOperationException($"The template '{template.Name}' makes no bonus pickup.");
            bonus.Object.SetActive(false);
            _bonuses.Add(bonus);
            Place(bonus);
        }
    }

    /// <summary>An index from 0 to count − 2 (0 for a single point): the last point is taken only when it is the only one.</summary>
    private BonusPoint RandomFreePoint()
    {
        int count = _freePoints.Count;
        int index = count == 1 ? 0 : Random.Range(0, count - 1);
        return _freePoints[index];
    }

    private IEnumerator CorRetry()
    {
        _retrying = true;
        var delay = new ReusableDelay(Time);
        while (_waiting.Count > 0)
        {
            yield return delay.For(_retryDelay);
            for (int i = _waiting.Count - 1; i >= 0 && _freePoints.Count > 0; i--)
            {
                var bonus = _waiting[i];
                _waiting.RemoveAt(i);
                bonus.SetPoint(RandomFreePoint());
            }
        }
        _retrying = false;
    }

    private void StartReplacement(Bonuse bonus, float seconds) => StartTask(_replacements.After(seconds, bonus));

    /// <summary>
    /// What a pickup does to the crowd that took it: a speed-up or rage for its time (the human's with its
    /// timer, a pickup coming back when it ends; a bot's pickup stands again at once), or a pack's units.
    /// </summary>
    private sealed class BonusEffect(BonusController controller) : IEnumerator
    {
        private readonly WaitSeconds _wait = Wait.Seconds(0f);
        private Crowd? _crowd;
        private Bonuse? _bonus;
        private BonusType _type;
        private bool _gamer;
        private bool _started;

        public object? Current { get; private set; }

        public BonusEffect Begin(Crowd crowd, BonusType type, Bonuse bonus, bool gamer)
        {
            (_crowd, _type, _bonus, _gamer, _started) = (crowd, type, bonus, gamer, false);
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            var crowd = _crowd!;
            if (_started)
            {
                // The effect's time is over.
                if (_type == BonusType.SpeedUp)
                    crowd.SetSpeedUpBonuse(0f, false);
                else
                    crowd.SetRageBonus(false);
                return Done();
            }
            _started = true;
            float seconds = _gamer ? StartForGamer(crowd) : StartForBot(crowd);
            if (seconds < 0f)
                return Done();
            _wait.Seconds = seconds;
            Current = _wait;
            return true;
        }

        public void Reset() => _started = false;

        private bool Done()
        {
            Current = null;
            _crowd = null;
            _bonus = null;
            return false;
        }

        // Returns the effect's time, or -1 when it has none.
        private float StartForGamer(Crowd crowd)
        {
            var bonus = _bonus!;
            switch (_type)
            {
                case BonusType.SpeedUp:
                {
                    var settings = controller._speedUpPlayerSettings!;
                    crowd.SetSpeedUpBonuse(settings.SpeedUp, true);
                    BonusTimer.SpeedUpInstance?.SetTimer(settings.Duration);
                    controller.BonusTimerStarted?.Invoke(BonusType.SpeedUp, settings.Duration);
                    controller.StartReplacement(bonus, settings.Duration);
                    return settings.Duration;
                }
                case BonusType.Rage:
                {
                    var settings = controller._ragePlayerSettings!;
                    crowd.SetRageBonus(true);
                    controller.StartReplacement(bonus, settings.Duration);
                    BonusTimer.RageIsntance?.SetTimer(settings.Duration);
                    controller.BonusTimerStarted?.Invoke(BonusType.Rage, settings.Duration);
                    return settings.Duration;
                }
                default:
                    controller.TakeUnits(crowd, (AdditionalUnitsBonus)bonus);
                    controller.StartReplacement(bonus, controller._additionalUnitsSettings!.Delay);
                    return -1f;
            }
        }

        private float StartForBot(Crowd crowd)
        {
            var bonus = _bonus!;
            switch (_type)
            {
                case BonusType.SpeedUp:
                {
                    var settings = controller._speedUpAISettings!;
                    crowd.SetSpeedUpBonuse(settings.SpeedUp, true);
                    controller.Place(bonus);
                    return settings.Duration;
                }
                case BonusType.Rage:
                    crowd.SetRageBonus(true);
                    controller.Place(bonus);
                    return controller._rageAISettings!.Duration;
                default:
                    controller.TakeUnits(crowd, (AdditionalUnitsBonus)bonus);
                    controller.StartReplacement(bonus, 0f);
                    return -1f;
            }
        }
    }

    /// <summary>
    /// Turns the pack's figures into units of <paramref name="crowd"/> while its formation has room (at
    /// most one fewer than its slots), sends the rest away, and admits the new units in one batch.
    /// </summary>
    private void TakeUnits(Crowd crowd, AdditionalUnitsBonus pack)
    {
        int slots = crowd.Points.Count;
        int units = crowd.UnitsCount;
        _batch.Clear();
        var carried = pack.AdditionalUnits;
        for (int i = 0; i < carried.Count; i++)
        {
            var figure = carried[i];
            if (units < slots - 1)
            {
                var unit = (CrowdUnit)_crowdUnitsPool!.GetElement();
                unit.Transform.Position = figure.Transform.Position;
                unit.Transform.LocalScale = Vector3.One;
                _batch.Add(unit);
                figure.BackToPool();
            }
            else
            {
                figure.Kill();
            }
            units++;
        }
        // The batch is sized to fit; should a unit be refused all the same, it goes back rather than be lost.
        foreach (var refused in crowd.TryAddRangeUnits(_batch))
            refused.BackToPool();
        _batch.Clear();
        pack.ClearUnits();
    }

    private void ShowTipOnce(BonusType bonusType)
    {
        var progress = ProgressObserver.Instance;
        if (progress == null)
            return;
        bool taken = bonusType switch
        {
            BonusType.AdditionalUnits => progress.AdditionalUnitsCollected,
            BonusType.Rage => progress.RageCollected,
            _ => progress.SpeedUpCollected,
        };
        if (taken)
            return;
        string text = bonusType switch
        {
            BonusType.AdditionalUnits => _unitsBounsText,
            BonusType.Rage => _rageBonusText,
            _ => _speedUpBonusText,
        };
        MoveTutorialLabelTween.Instance?.Set(text, _tipDuration);
        TipShown?.Invoke(bonusType, text, _tipDuration);
        switch (bonusType)
        {
            case BonusType.AdditionalUnits:
                progress.AdditionalUnitsCollected = true;
                break;
            case BonusType.Rage:
                progress.RageCollected = true;
                break;
            default:
                progress.SpeedUpCollected = true;
                break;
        }
        ProgressObserver.Save();
    }
}
