using System.Numerics;
using Pools;
using Throng.Engine.Animation;
using Throng.Engine.Physics;
using Throng.Engine.Scenes;

/// <summary>A notice about a coin.</summary>
public delegate void CoinHandler(Coin coin);

/// <summary>
/// A pooled pickup worth <see cref="Count"/> wallet coins. Any unit or king that touches it collects it for
/// its participant. A coin thrown out of a dead king is untouchable for a moment and then, for a few
/// seconds, kept for the human player's units.
/// </summary>
public sealed class Coin : CollisionObject, IPoolElement
{
    /// <summary>Seconds after a throw before anybody may collect the coin.</summary>
    public const float CollectDelay = 0.5f;

    /// <summary>Seconds after a throw before the bots' units may collect it too.</summary>
    public const float EnemyCollectDelay = 3f;

    private static readonly int CollectTrigger = Animator.Hash("Collect");
    private static readonly int AwakeTrigger = Animator.Hash("Awake");

    internal CameraVisibleNotifier? _cameraVisibleNotifier;
    internal BallisticMove? _ballisticMove;

    private int _count;
    private Collider? _boxCollider;
    private Animator? _animator;
    private bool _isCollectable = true;
    private bool _isEnemyCollectable = true;
    private IPool? _pool;
    // Its point and every bot heading for it subscribe, and leave again when another coin looks better.
    // Every bot's coin finder may watch a coin, and leave it again when another takes it.
    private readonly HandlerList<CoinHandler> _collected = new(CollectedRoom);
    private const int CollectedRoom = 16;
    // Made once: a thrown coin sets both delays on every throw.
    private readonly Action _becomeEnemyCollectable;
    private readonly Action _becomeCollectable;

    public Coin()
    {
        _becomeEnemyCollectable = () => _isEnemyCollectable = true;
        _becomeCollectable = () => _isCollectable = true;
    }

    /// <summary>Raised once the coin's value is in a wallet, before it leaves the map.</summary>
    public event CoinHandler? Collected
    {
        add => _collected.Add(value);
        remove => _collected.Remove(value);
    }

    public int Count => _count;

    public Vector3 Positon => Transform.Position;

    /// <summary>True once collected in its current life.</summary>
    public bool IsCollected { get; private set; }

    public bool IsCollectable => _isCollectable;
    public bool IsEnemyCollectable => _isEnemyCollectable;

    public void Set(Vector3 position, int count)
    {
        Transform.Position = position;
        _count = count;
    }

    /// <summary>Throws the coin along its arc from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public void SetJump(Vector3 start, Vector3 end) => _ballisticMove?.Move(start, end, true, 0f);

    /// <summary>Makes a thrown coin untouchable for a moment and then the human player's for a while.</summary>
    public void SetCollectDelay()
    {
        // A call left over from an earlier throw must not cut this throw's delays short.
        CancelCalls();
        _isEnemyCollectable = false;
        _isCollectable = false;
        CallLater(_becomeEnemyCollectable, EnemyCollectDelay);
        CallLater(_becomeCollectable, CollectDelay);
    }

    public override void CollisionControll(Collider collider, bool enter)
    {
        if (!_isCollectable)
            return;
        var trigger = collider.GetComponent<UnitTrigger>();
        if (trigger == null)
        {
            if (Log.IsEnabled(Throng.Engine.Platform.LogLevel.Debug))
                Log.Debug(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Coin needed collision {0}. Is enter: {1}", collider.Object.Name, enter));
            return;
        }
        var player = trigger.Unit.Player;
        if (player != null && (_isEnemyCollectable || player == GeneralObjects.Instance?.Gamer))
            Collect(player);
    }

    /// <summary>Hands the coin's value to <paramref name="player"/> and puts the coin back in its pool.</summary>
    public void Collect(Player player)
    {
        if (IsCollected)
            return;
        if (_animator != null)
            _animator.Enabled = true;
        player.CollectCoin(this);
        _animator?.SetTrigger(CollectTrigger);
        if (_boxCollider != null)
            _boxCollider.Enabled = false;
        _collected.Raise(static (handler, coin) => handler(coin), this);
        Map.Instance?.RemoveCoin(this);
        IsCollected = true;
        EffectsManager.Instance?.CreateEffect(EffectType.CoinCollect, Transform.Position);
        BackToPool();
    }

    public void Rebind()
    {
        Object.SetActive(true);
        _animator?.SetTrigger(AwakeTrigger);
        if (_boxCollider != null)
            _boxCollider.Enabled = true;
        _animator?.Rebind();
        Map.Instance?.AddCoin(this);
        IsCollected = false;
    }

    public void BackToPool()
    {
        Object.SetActive(false);
        _animator?.Rebind();
        _pool?.AddElement(this);
    }

    public void SetPool(IPool pool) => _pool = pool;

    protected override void Awake()
    {
        _boxCollider = GetComponent<Collider>();
        _animator = GetComponent<Animator>();
        if (TrashCollector.Instance != null)
            Transform.SetParent(TrashCollector.Instance.Transform, worldPositionStays: true);
        Object.SetActive(false);
        if (_cameraVisibleNotifier != null)
            _cameraVisibleNotifier.VisibleChanged += OnVisibleChanged;
    }

    protected override void OnDestroy()
    {
        if (_cameraVisibleNotifier != null)
            _cameraVisibleNotifier.VisibleChanged -= OnVisibleChanged;
    }

    private void OnVisibleChanged(bool visible)
    {
        if (_animator != null)
            _animator.Enabled = visible;
    }
}
