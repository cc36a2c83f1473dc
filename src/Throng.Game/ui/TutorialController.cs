using System.Collections;
using System.Numerics;
using Throng.Engine.Interface;
using Throng.Engine.Scenes;
using Throng.Engine.Timing;
using Throng.Engine.Tweening;

/// <summary>
/// The tutorial level's script: the bot crowds wait hidden while the player collects coins; at exactly
/// 200 coins the crowd stops and pointers show the two upgrade buttons in turn; once both are bought the
/// crowd gets five more units and the bots come out for the first fight.
/// </summary>
public sealed class TutorialController : Component
{
    /// <summary>The coin count that starts the upgrades step (it must be met exactly).</summary>
    public const int UpgradeCoins = 200;

    /// <summary>Units the crowd gets when the fight begins.</summary>
    public const int FightUnits = 5;

    internal int _startCoinsCount;
    internal LocalBiasTween _tierTween = null!;
    internal LocalBiasTween _crowdTween = null!;
    internal SceneObject _tierFinger = null!;
    internal SceneObject _crowdFinger = null!;
    internal UiTutorial _texts = null!;

    private readonly List<Player> _enemies = [];
    private LevelController? _levelController;
    private Player? _player;
    private bool _coinsStep;
    private bool _tierStep;
    private bool _capacityStep;

    /// <summary>The scene's tutorial, if this level is the tutorial.</summary>
    public static TutorialController? Instance => InstanceTable.OfCurrent<TutorialController>();

    /// <summary>The bots have been released.</summary>
    public event SimpleHandler? ActivateEnemies;

    /// <summary>The bot participants, hidden until the fight.</summary>
    public IReadOnlyList<Player> Enemies => _enemies;

    /// <summary>True once the bots are out.</summary>
    public bool EnemiesActive { get; private set; }

    protected override void Awake()
    {
        World.Instances.Set(this);
        // The tutorial shows the board itself, when the fight begins.
        var board = Leaderboard.Instace;
        if (board != null)
            board._showOnLevelStarted = false;
    }

    protected override void Start() => StartTask(CorStart());

    protected override void OnDestroy()
    {
        if (_levelController != null)
            _levelController.LevelStarted -= OnLevelStarted;
        if (_player != null)
        {
            _player.CoinsCountChanged -= OnCoinsChanged;
            _player.Crowd.CapacityUpgraded -= OnCapacityUpgraded;
            _player.Crowd.UnitsUpgraded -= OnUnitsUpgraded;
        }
        World.Instances.Release(this);
    }

    private IEnumerator CorStart()
    {
        _levelController = LevelController.Instance;
        if (_levelController != null)
            _levelController.LevelStarted += OnLevelStarted;
        yield return Wait.EndOfFrame;
        var registry = GeneralObjects.Instance;
        _player = registry?.Gamer;
        if (registry == null || _player == null)
            yield break;
        _player.AddCoins(_startCoinsCount);
        _player.CoinsCountChanged += OnCoinsChanged;
        _player.Crowd.CapacityUpgraded += OnCapacityUpgraded;
        _player.Crowd.UnitsUpgraded += OnUnitsUpgraded;
        SetBuying(false);
        foreach (var participant in registry.Players)
        {
            if (participant.IsGamer)
                continue;
            _enemies.Add(participant);
            participant.Crowd.Object.SetActive(false);
            participant.King.Object.SetActive(false);
        }
    }

    private void OnLevelStarted() => MoveTutorialLabelTween.Instance?.Set(_texts.CollectCoins, _texts.CollectCoinsDuration);

    private void OnCoinsChanged(int coins)
    {
        if (coins != UpgradeCoins || _coinsStep)
            return;
        _coinsStep = true;
        _player!.CoinsCountChanged -= OnCoinsChanged;
        SetBuying(true);
        Log.Information("Tutorial: the upgrades");
        InputPanel.Instance?.SetStop(true);
        MoveTutorialLabelTween.Instance?.Set(_texts.StopMove, _texts.StopMoveDuration);
        CallLater(() =>
        {
            _tierTween.Show();
            CallLater(() => MoveTutorialLabelTween.Instance?.Set(_texts.Upgrades, 0f), _texts.UpgradesDelay);
        }, _texts.StopMoveDuration);
        CallLater(() => _tierFinger.SetActive(!_tierStep), _texts.StopMoveDuration + 0.4f);
    }

    private void OnUnitsUpgraded()
    {
        if (_tierStep)
            return;
        _tierStep = true;
        _player!.Crowd.UnitsUpgraded -= OnUnitsUpgraded;
        CallLater(() => _crowdFinger.SetActive(!_capacityStep), 0.4f);
        _crowdTween.Show();
        _tierFinger.SetActive(false);
        _tierTween.Hide();
    }

    private void OnCapacityUpgraded()
    {
        if (_capacityStep)
            return;
        _capacityStep = true;
        _player!.Crowd.CapacityUpgraded -= OnCapacityUpgraded;
        // The fight begins: the upgrades step's pending pointer and caption would only confuse now.
        CancelCalls();
        _tierFinger.SetActive(false);
        if (_tierTween.IsShown)
            _tierTween.Hide();
        _crowdFinger.SetActive(false);
        if (_crowdTween.IsShown)
            _crowdTween.Hide();
        InputPanel.Instance?.SetStop(false);
        MoveTutorialLabelTween.Instance?.Hide();
        CallLater(() => MoveTutorialLabelTween.Instance?.Set(_texts.Fight, _texts.FightDuration), 1f);
        var crowd = _player.Crowd;
        for (int i = 0; i < FightUnits; i++)
            crowd.TryAddUnit(true, null, emmidiete: false, callPoints: true);
        foreach (var enemy in _enemies)
        {
            enemy.Crowd.Object.SetActive(true);
            enemy.King.Object.SetActive(true);
            enemy.King.SetRun();
        }
        EnemiesActive = true;
        Leaderboard.Instace?.Show();
        Log.Information("Tutorial: the bots come out");
        ActivateEnemies?.Invoke();
    }

    private void SetBuying(bool allowed)
    {
        var buyer = _player?.PlayerBase?.UnitBuyer;
        if (buyer != null)
            buyer.AllowedToBuyUnits = allowed;
    }
}

/// <summary>The tutorial's one caption: it slides in from one side, waits in the middle and leaves by the other.</summary>
public sealed class MoveTutorialLabelTween : Component
{
    internal float _xBias = 1200f;
    internal Label _text = null!;
    internal float _duration = 0.5f;

    private Vector3 _centerPoint;
    private Vector3 _startPoint;
    private Vector3 _endPoint;

    /// <summary>The scene's caption.</summary>
    public static MoveTutorialLabelTween? Instance => InstanceTable.OfCurrent<MoveTutorialLabelTween>();

    /// <summary>The caption's text.</summary>
    public string Text => _text.Text;

    protected override void Awake()
    {
        World.Instances.Set(this);
        _centerPoint = Transform.LocalPosition;
        _startPoint = _centerPoint + new Vector3(_xBias, 0f, 0f);
        _endPoint = _centerPoint - new Vector3(_xBias, 0f, 0f);
        Transform.LocalPosition = _startPoint;
    }

    protected override void OnDestroy() => World.Instances.Release(this);

    /// <summary>Shows <paramref name="text"/>; with a delay above 0 it leaves after that many seconds.</summary>
    public void Set(string text, float delay)
    {
        _text.Text = text;
        Transform.KillTweens();
        Transform.LocalPosition = _startPoint;
        Transform.LocalMoveTo(_centerPoint, _duration);
        // An earlier caption's leaving is not called off: it takes a newer caption out with it.
        if (delay > 0f)
            CallLater(Hide, delay);
    }

    public void Hide() => Transform.LocalMoveTo(_endPoint, _duration);
}
