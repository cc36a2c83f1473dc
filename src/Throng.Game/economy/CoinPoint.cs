using Pools;
using Throng.Engine.Timing;

/// <summary>
/// A point of the map that puts a coin on itself and, after the coin is collected, waits a random time
/// and tries again, unless the map already holds as many coins as it may.
/// </summary>
public sealed class CoinPoint : MapPoint
{
    /// <summary>Seconds to wait before a coin is put back.</summary>
    internal MinMaxFloatValue _respawnDelay = new();

    /// <summary>The value of the coins this point puts out.</summary>
    internal int _moneyCount;

    private Pool? _coinsPool;
    private Coin? _coinInside;
    private bool _coinSpawned;
    private bool _coinSpawning;
    private bool _subscribed;
    private CoinHandler? _onCoinCollected;
    // Every coin taken starts its point's respawn wait: one routine and one wait, reused.
    // Made with the point, not at its first respawn, which may come in the middle of a level.
    private readonly StepRoutine _spawnRoutine;
    private readonly WaitSeconds _respawnWait = Wait.Seconds(0f);
    private int _spawnStep;

    public CoinPoint()
    {
        _spawnRoutine = new StepRoutine(SpawnStep);
    }

    /// <summary>The coin lying on the point, or null.</summary>
    public Coin? CoinInside => _coinInside;

    /// <summary>True while a refill timer has been started and has not put a coin yet.</summary>
    public bool IsSpawning => _coinSpawning;

    /// <summary>
    /// Puts a coin on the point unless one lies there; unless <paramref name="emmidiate"/>, only while the
    /// map has room for it. A pending refill timer is cancelled.
    /// </summary>
    public void SpawnCoin(bool emmidiate)
    {
        if (_coinSpawned)
            return;
        if (!emmidiate && Map.Instance is { CoinAvilable: false })
            return;
        _coinSpawned = true;
        _coinSpawning = false;
        StopAllTasks();
        _coinsPool ??= PoolManager.GetPool(PoolType.Coin);
        var coin = (Coin)_coinsPool.GetElement();
        coin.Set(Transform.Position, _moneyCount);
        _coinInside = coin;
        coin.Collected += _onCoinCollected ??= OnCoinCollected;
    }

    protected override void Start()
    {
        Map.Instance?.AddCoinPoint(this);
        if (LevelController.Instance is { } level)
        {
            level.GameViewShown += OnGameViewShown;
            _subscribed = true;
        }
    }

    protected override void OnDestroy()
    {
        if (_coinInside != null)
            _coinInside.Collected -= _onCoinCollected;
        Unsubscribe();
    }

    private void OnGameViewShown()
    {
        Unsubscribe();
        if (!_coinSpawning)
            StartSpawn();
    }

    private void OnCoinCollected(Coin coin)
    {
        coin.Collected -= _onCoinCollected;
        _coinInside = null;
        _coinSpawned = false;
        if (!_coinSpawning)
            StartSpawn();
    }

    private void StartSpawn()
    {
        StartTask(_spawnRoutine.Restart());
    }

    /// <summary>The respawn: to the end of the frame, then a drawn delay, then a new coin.</summary>
    private bool SpawnStep(StepRoutine routine)
    {
        if (routine.State == StepState.Fresh)
        {
            routine.State = StepState.Resumed;
            _spawnStep = 0;
        }
        switch (_spawnStep++)
        {
            case 0:
                _coinSpawning = true;
                routine.Current = Wait.EndOfFrame;
                return true;
            case 1:
                _respawnWait.Seconds = _respawnDelay.Value;
                routine.Current = _respawnWait;
                return true;
            default:
                SpawnCoin(false);
                return false;
        }
    }

    private void Unsubscribe()
    {
        if (_subscribed && LevelController.Instance is { } level)
            level.GameViewShown -= OnGameViewShown;
        _subscribed = false;
    }
}
