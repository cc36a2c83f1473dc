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
    // The script's delayed steps, made with the tutorial: a step reached in play (by a coin picked up or an
    // upgrade bought) allocates nothing.
    private readonly Action _showTierStep;
    private readonly Action _showUpgradesCaption;
    private readonly Action _pointAtTier;
    private readonly Action _pointAtCrowd;
    private readonly Action _showFightCaption;

    public TutorialController()
    {
        _showUpgradesCaption = () => MoveTutorialLabelTween.Instance?.Set(_texts.Upgrades, 0f);
        _showTierStep = () =>
        {
            _tierTween.Show();
            CallLater(_showUpgradesCaption, _texts.UpgradesDelay);
        };
        _pointAtTier = () => _tierFinger.SetActive(!_tierStep);
        _pointAtCrowd = () => _crowdFinger.SetActive(!_capacityStep);
        _showFightCaption = () => MoveTutorialLabelTween.Instance?.Set(_texts.Fight, _texts.FightDuration);
    }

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
        // Still subscribed, but deaf, until the tutorial goes: leaving the wallet's event here would make the
        // event's list anew.
        _coinsStep = true;
        SetBuying(true);
        Log.Information("Tutorial: the upgrades");
        InputPanel.Instance?.SetStop(true);
        MoveTutorialLabelTween.Instance?.Set(_texts.StopMove, _texts.StopMoveDuration);
        CallLater(_showTierStep, _texts.StopMoveDuration);
        CallLater(_pointAtTier, _texts.StopMoveDuration + 0.4f);
    }

    private void OnUnitsUpgraded()
    {
        if (_tierStep)
            return;
        _tierStep = true;
        CallLater(_pointAtCrowd, 0.4f);
        _crowdTween.Show();
        _tierFinger.SetActive(false);
        _tierTween.Hide();
    }

    private void OnCapacityUpgraded()
    {
        if (_capacityStep)
            return;
        _capacityStep = true;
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
        CallLater(_showFightCaption, 1f);
        var crowd = _player!.Crowd;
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
/// <remarks>
/// Out of its slides the caption is not drawn at all, so a window wider than the slide's reach never shows it
/// waiting at the side; a text too long for one line at the caption's size breaks in two and shrinks to fit.
/// </remarks>
public sealed class MoveTutorialLabelTween : Component
{
    internal float _xBias = 1200f;
    internal Label _text = null!;
    internal Image? _pill;
    internal float _duration = 0.5f;

    private Vector3 _centerPoint;
    private float _fontSize;
    private bool _shown;
    private Action? _hide;
    private Action? _hidden;
    private readonly Dictionary<string, string> _broken = [];

    /// <summary>The scene's caption.</summary>
    public static MoveTutorialLabelTween? Instance => InstanceTable.OfCurrent<MoveTutorialLabelTween>();

    /// <summary>The caption's text, as given (without the break a long text gets).</summary>
    public string Text { get; private set; } = "";

    /// <summary>True from a <see cref="Set"/> until its slide out is over.</summary>
    public bool IsShown => _shown;

    protected override void Awake()
    {
        World.Instances.Set(this);
        _centerPoint = Transform.LocalPosition;
        _fontSize = _text.FontSize;
        Transform.LocalPosition = _centerPoint + new Vector3(SideReach(), 0f, 0f);
        Show(false);
    }

    protected override void OnDestroy() => World.Instances.Release(this);

    /// <summary>
    /// Makes now the two-line form of <paramref name="text"/> that a caption too long for one line shows, so that
    /// the caption's first showing in the middle of a level (a bonus tip) writes no new text.
    /// </summary>
    public void Prepare(string text)
    {
        int cut = CutOf(text);
        if (cut >= 0)
            Broken(text, cut);
    }

    // The space nearest the middle, where a long caption breaks (-1: none).
    private static int CutOf(string text)
    {
        int middle = text.Length / 2;
        for (int d = 0; d <= middle; d++)
        {
            if (middle + d < text.Length && text[middle + d] == ' ')
                return middle + d;
            if (middle - d > 0 && text[middle - d] == ' ')
                return middle - d;
        }
        return -1;
    }

    private string Broken(string text, int cut)
    {
        if (!_broken.TryGetValue(text, out var broken))
        {
            broken = string.Concat(text.AsSpan(0, cut), "\n", text.AsSpan(cut + 1));
            _broken.Add(text, broken);
        }
        return broken;
    }

    /// <summary>Shows <paramref name="text"/>; with a delay above 0 it leaves after that many seconds.</summary>
    public void Set(string text, float delay)
    {
        Text = text;
        Fit(text);
        Transform.KillTweens();
        Show(true);
        Transform.LocalPosition = _centerPoint + new Vector3(SideReach(), 0f, 0f);
        Transform.LocalMoveTo(_centerPoint, _duration).SetRecyclable();
        // An earlier caption's leaving is not called off: it takes a newer caption out with it.
        if (delay > 0f)
            CallLater(_hide ??= Hide, delay);
    }

    public void Hide() =>
        Transform.LocalMoveTo(_centerPoint - new Vector3(SideReach(), 0f, 0f), _duration).OnComplete(_hidden ??= () => Show(false)).SetRecyclable();

    /// <summary>How far to the side the caption enters from and leaves to: past the canvas's edge on any window.</summary>
    private float SideReach()
    {
        var rect = GetComponent<RectTransform>();
        var canvas = rect?.Canvas;
        if (rect == null || canvas == null)
            return _xBias;
        return MathF.Max(_xBias, (canvas.Size.X + rect.SizeDelta.X) * 0.5f + 10f);
    }

    private void Show(bool shown)
    {
        _shown = shown;
        _text.Enabled = shown;
        if (_pill != null)
            _pill.Enabled = shown;
    }

    private void Fit(string text)
    {
        var size = GetComponent<RectTransform>()?.SizeDelta ?? new Vector2(1000f, 120f);
        float room = size.X - size.Y * 0.3f;
        _text.FontSize = _fontSize;
        _text.Text = text;
        if (UiParts.EstimatedWidth(text, _fontSize) <= room)
            return;
        int cut = CutOf(text);
        if (cut < 0)
        {
            _text.FontSize = MathF.Min(_fontSize, room / UiParts.EstimatedWidth(text, 1f));
            return;
        }
        int longest = Math.Max(cut, text.Length - cut - 1);
        _text.Text = Broken(text, cut);
        _text.FontSize = MathF.Min(MathF.Min(_fontSize, size.Y * 0.46f), room / (longest * UiParts.GlyphShare));
    }
}
