using System.Numerics;
using Throng.Engine.Scenes;

/// <summary>
/// The participant behind a crowd: its wallet, display name, crowd, king, shop and home base, and whether
/// it is the human player (the gamer) or a bot. It sits on the leader object beside the component that
/// moves the king. For the human player it turns the input panel's press and release into
/// <see cref="Moving"/> and <see cref="Stopped"/>.
/// </summary>
/// <remarks>
/// <see cref="OnTapDownPoint"/> and <see cref="OnTapUpPoint"/> are the input panel's handlers; the touch
/// input subscribes them for the gamer when it is built (they stay quiet once the relay has been dropped).
/// </remarks>
public sealed class Player : Component
{
    internal Crowd _crowd = null!;
    internal King _king = null!;
    internal Shop? _shop;
    internal bool _isGamer;
    internal int _startCoinsCount;
    internal string _playerName = "";

    private PlayerController? _playerController;
    private EnemyMovment? _enemyMovment;
    private float _additionalSpeed;
    private bool _inputsSubscribed;
    private bool _isPressed;
    private LevelHandler? _onLevelFinish;

    /// <summary>Raised with the new coin count after every change of the wallet, the initial fill included.</summary>
    public event CoinsChangedHandler? CoinsCountChanged;

    /// <summary>The human player pressed the input panel.</summary>
    public event SimpleHandler? Moving;

    /// <summary>The human player released it.</summary>
    public event SimpleHandler? Stopped;

    /// <summary>The wallet; never negative.</summary>
    public int CoinsCount { get; private set; }

    /// <summary>The display name, set when the player starts.</summary>
    public string Name { get; private set; } = "";

    public PlayerBase? PlayerBase { get; private set; }

    public bool IsGamer => _isGamer;
    public King King => _king;
    public Crowd Crowd => _crowd;
    public Shop Shop => _shop ?? throw new InvalidOperationException($"'{Object.Name}' has no shop.");

    /// <summary>What the participant did in the level.</summary>
    public PlayerStats Stats { get; } = new();

    /// <summary>
    /// Whether the participant is moving: for the human player, while the finger is down; for a bot, while
    /// its walker walks.
    /// </summary>
    public bool IsMoving => _isGamer ? _isPressed : _enemyMovment?.IsMoving ?? false;

    /// <summary>
    /// The speed crowd units follow: the human's base speed or the bot's current speed (which already
    /// holds its bonus), plus the bonus speed granted here.
    /// </summary>
    public float Speed => (_isGamer ? _playerController?.Speed ?? 0f : _enemyMovment?.MoveSpeed ?? 0f) + _additionalSpeed;

    /// <summary>True while the press and release relay is active.</summary>
    public bool InputsSubscribed => _inputsSubscribed;

    public void SetAdditionalSpeed(float speed)
    {
        _additionalSpeed = speed;
        if (!_isGamer)
            _enemyMovment?.SetAdditionalSpeed(speed);
    }

    public void AddCoins(int count)
    {
        CoinsCount += count;
        CoinsCountChanged?.Invoke(CoinsCount);
    }

    /// <summary>Puts the value of a collected <paramref name="coin"/> in the wallet.</summary>
    public void CollectCoin(Coin coin)
    {
        CoinsCount += coin.Count;
        Stats.CountCoins(coin.Count);
        CoinsCountChanged?.Invoke(CoinsCount);
    }

    /// <summary>Takes <paramref name="count"/> coins; more than the wallet holds is a caller's error and changes nothing.</summary>
    public void DecreaseCoins(int count)
    {
        if (CoinsCount < count)
        {
            Log.Error("Decrease count mote then current coins count");
            return;
        }
        CoinsCount -= count;
        CoinsCountChanged?.Invoke(CoinsCount);
    }

    /// <summary>The king died: no more input, and the steering ends.</summary>
    public void Kill()
    {
        UnsubscribeInputs();
        _playerController?.Kill();
    }

    public void SetBase(PlayerBase playerBase) => PlayerBase = playerBase;

    /// <summary>The finger went down on the input panel.</summary>
    public void OnTapDownPoint(Vector3 point)
    {
        if (!_inputsSubscribed)
            return;
        _isPressed = true;
        Moving?.Invoke();
    }

    /// <summary>The finger came up.</summary>
    public void OnTapUpPoint(Vector3 point)
    {
        if (!_inputsSubscribed)
            return;
        _isPressed = false;
        Stopped?.Invoke();
    }

    protected override void Awake()
    {
        if (_isGamer)
            _playerController = GetComponent<PlayerController>();
        else
            _enemyMovment = GetComponent<EnemyMovment>();
    }

    protected override void Start()
    {
        var registry = GeneralObjects.Instance ?? throw new InvalidOperationException("The level has no participants registry.");
        Name = _isGamer ? _playerName : NamesController.Instance!.GetRandomName();
        if (_isGamer)
        {
            registry.SetGamer(this);
            _inputsSubscribed = true;
            if (LevelController.Instance != null)
            {
                _onLevelFinish = OnLevelFinish;
                LevelController.Instance.LevelFinish += _onLevelFinish;
            }
        }
        registry.AddPlayer(this);
        CoinsCount = _startCoinsCount;
        CoinsCountChanged?.Invoke(_startCoinsCount);
    }

    protected override void OnDestroy() => UnsubscribeInputs();

    private void OnLevelFinish() => UnsubscribeInputs();

    private void UnsubscribeInputs()
    {
        if (!_inputsSubscribed)
            return;
        _inputsSubscribed = false;
        _isPressed = false;
    }
}
