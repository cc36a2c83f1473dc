using Throng.Engine.Scenes;
using Throng.Engine.Timing;

/// <summary>
/// Grows the owner's crowd one unit at a time while it runs: each unit fills in steps every 0.05 s up to
/// the unit price of its tier. The wallet is not charged; the price only sets the pace. Stopping keeps
/// the progress, so the next start goes on with the same unit.
/// </summary>
public sealed class UnitBuyer : Component
{
    /// <summary>Seconds between two buy steps.</summary>
    public const float StepSeconds = 0.05f;

    private static readonly WaitSeconds StepWait = Wait.Seconds(StepSeconds);

    // Every lift of the finger restarts the buying: one routine, reused.
    private StepRoutine? _buyRoutine;
    private bool _buyFilling;

    /// <summary>Buying may start; false while a tutorial holds it back and after the level ends.</summary>
    public bool AllowedToBuyUnits = true;

    private Player? _player;
    private UnitSetting? _unitSettings;
    private int _percent = 1;
    private readonly UnitBuyProgress _progress = new();
    private TaskHandle _buyTask;

    public Player? Player => _player;

    /// <summary>The buy progress of the unit under way.</summary>
    public UnitBuyProgress Progress => _progress;

    /// <summary>True while the buy task runs.</summary>
    public bool IsBuying => _buyTask.IsRunning;

    public void SetPlayer(Player player)
    {
        _player = player;
        player.Crowd.UnitsUpgraded += OnUnitsUpgraded;
        player.Crowd.AttackStart += OnAttackStart;
    }

    /// <summary>Starts buying anew, if allowed.</summary>
    public void StartBuyUnits()
    {
        if (!AllowedToBuyUnits || _player == null || !EnsureData())
            return;
        StopTask(_buyTask);
        _buyRoutine ??= new StepRoutine(CorBuyUnits);
        _buyTask = StartTask(_buyRoutine.Restart());
    }

    /// <summary>Stops buying; the unit under way keeps its progress.</summary>
    public void StopBuyUnits() => StopBuyTask();

    internal void StopBuyTask()
    {
        if (_buyTask.IsRunning)
            StopTask(_buyTask);
        if (_player is { IsGamer: true })
            BuyProgressVisualizer.Instance?.HideAll();
    }

    protected override void Start() => EnsureData();

    /// <summary>Takes the unit tiers and the buy pace from the settings, once they are published.</summary>
    private bool EnsureData()
    {
        if (_unitSettings != null)
            return true;
        var settings = GameSettings.Settings;
        if (settings == null)
            return false;
        _unitSettings = settings.UnitSetting;
        _percent = settings.BuySettings.ItteretionDecreesePercent;
        _progress.Begin(CurrentPrice(), _percent);
        return true;
    }

    protected override void OnDestroy()
    {
        if (_player != null && Exists(_player.Crowd))
        {
            _player.Crowd.UnitsUpgraded -= OnUnitsUpgraded;
            _player.Crowd.AttackStart -= OnAttackStart;
        }
    }

    private int CurrentPrice() => _unitSettings!.Tiers[_player?.Shop.CurrentUnitsTier ?? 0].Price;

    private void OnUnitsUpgraded()
    {
        if (_unitSettings == null)
            return;
        _progress.OnUnitsUpgraded(CurrentPrice(), _percent);
    }

    private void OnAttackStart() => StopBuyTask();

    private BuyProgressVisualizer? Display => _player is { IsGamer: true } ? BuyProgressVisualizer.Instance : null;

    /// <summary>
    /// The buying, as one routine reused at every lift of the finger: wait while the crowd is full, fill the
    /// unit's price step by step, add the unit, and again.
    /// </summary>
    private bool CorBuyUnits(StepRoutine routine)
    {
        var crowd = _player!.Crowd;
        if (routine.State == StepState.Fresh)
        {
            routine.State = StepState.Resumed;
            Display?.SetPrice(_progress.PriceLeft);
            _buyFilling = false;
        }
        while (true)
        {
            if (!_buyFilling)
            {
                if (!crowd.PossibleAddUnit)
                {
                    Display?.SetFull();
                    routine.Current = StepWait;
                    return true;
                }
                _buyFilling = true;
            }
            Display?.SetProgress();
            var step = _progress.Step();
            if (step == BuyStepResult.Filling)
            {
                Display?.MoveAt(_progress.Fraction);
                routine.Current = StepWait;
                return true;
            }
            if (step == BuyStepResult.Filled)
                Display?.SetDeafult();
            _buyFilling = false;
            _progress.FinishUnit();
            bool added = crowd.TryAddUnit(true, null, false, true);
            if (added)
                crowd.Player.Stats.CountUnitBought();
            Display?.SetPrice(_progress.LastPrice);
            // A crowd that has room by its capacity but no free slot refuses; without this wait the
            // buyer would refuse and retry within one frame for ever.
            if (!added)
            {
                routine.Current = StepWait;
                return true;
            }
        }
    }
}
