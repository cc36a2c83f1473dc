using System.Collections;
using Pools;
using Throng.Engine.Rendering;
using Throng.Engine.Scenes;

/// <summary>
/// The arena of the level: its coin points, the register of coins lying on it, and the ceiling of coins
/// that stops refills while the map holds enough. When the game view is shown a random share of the coin
/// points get a coin at once.
/// </summary>
public sealed class Map : Component
{
    /// <summary>Percent of the coin points that get a coin when the game view is shown.</summary>
    internal float _startOccupancy;

    /// <summary>Percent of the coin points that may hold a coin at once, for refills.</summary>
    internal float _maxOccupancy;

    /// <summary>Shows the layout while designing; removed at creation.</summary>
    internal SceneObject? _mapVisualizer;

    /// <summary>The arena's own materials, recoloured by the chosen environment.</summary>
    internal Material? _groundMaterial;
    internal Material? _obstacleMaterial;
    internal Material? _wallMaterial;

    /// <summary>The walls and obstacles, which the camera fades when they hide the crowd.</summary>
    internal readonly List<MeshRenderer> _solids = [];

    /// <summary>The decorations' shapes, which the camera fades when they hide the crowd or stand right before it.</summary>
    internal readonly List<MeshRenderer> _props = [];

    private readonly List<CoinPoint> _coinPoints = [];
    private readonly List<Coin> _coinsInRegister = [];
    private bool _subscribed;

    public static Map? Instance => InstanceTable.OfCurrent<Map>();

    /// <summary>The arena's walls and obstacles.</summary>
    public IReadOnlyList<MeshRenderer> Solids => _solids;

    /// <summary>The shapes of the arena's decorations (those of every environment; only the chosen ones are active).</summary>
    public IReadOnlyList<MeshRenderer> Props => _props;

    /// <summary>The coins lying on the map, in the order they appeared.</summary>
    public List<Coin> CoinsInRegister => _coinsInRegister;

    public int CoinsCount { get; private set; }

    /// <summary>The ceiling of coins for refills, fixed when the game view is shown.</summary>
    public int MaxOccupancy { get; private set; }

    /// <summary>True while fewer coins lie on the map than the ceiling allows.</summary>
    public bool CoinAvilable => CoinsCount < MaxOccupancy;

    /// <summary>The coin points, in order of registration.</summary>
    public IReadOnlyList<CoinPoint> CoinPoints => _coinPoints;

    public void AddCoinPoint(CoinPoint point) => _coinPoints.Add(point);

    public void AddCoin(Coin coin)
    {
        _coinsInRegister.Add(coin);
        CoinsCount++;
    }

    public void RemoveCoin(Coin coin)
    {
        if (_coinsInRegister.Remove(coin))
            CoinsCount--;
    }

    /// <summary>Every decoration of the scene shows its look of environment type <paramref name="type"/>.</summary>
    public void SetMapType(int type)
    {
        foreach (var decoration in World.FindObjectsOfType<MapDecoration>(includeInactive: true))
            decoration.SetType(type);
    }

    /// <summary>Gives the arena the colours of the chosen environment.</summary>
    public void SetColors(System.Numerics.Vector4 ground, System.Numerics.Vector4 obstacle, System.Numerics.Vector4 wall)
    {
        if (_groundMaterial != null) _groundMaterial.Color = ground;
        if (_obstacleMaterial != null) _obstacleMaterial.Color = obstacle;
        if (_wallMaterial != null) _wallMaterial.Color = wall;
    }

    protected override void Awake()
    {
        World.Instances.Set(this);
        if (_mapVisualizer != null)
        {
            _mapVisualizer.Destroy();
            _mapVisualizer = null;
        }
    }

    protected override void Start() => StartTask(CorSubscribe());

    protected override void OnDestroy()
    {
        if (_subscribed && LevelController.Instance is { } level)
            level.GameViewShown -= OnGameViewShown;
        World.Instances.Release(this);
    }

    private IEnumerator CorSubscribe()
    {
        // The coin points subscribe when they start; waiting a frame puts the map's handler after theirs.
        yield return null;
        if (LevelController.Instance is { } level)
        {
            level.GameViewShown += OnGameViewShown;
            _subscribed = true;
        }
    }

    /// <summary>
    /// Makes ahead the coins the level can have lying at once: the map's ceiling plus what every king throws
    /// when he falls (thrown coins lie until picked up).
    /// </summary>
    private static void ReserveCoins(int onMap)
    {
        if (PoolManager.Instance == null)
            return;
        int thrown = 0;
        if (GeneralObjects.Instance?.Players is { } players)
        {
            for (int i = 0; i < players.Count; i++)
                thrown += players[i].King._dropMoneyCount;
        }
        PoolManager.GetPool(PoolType.Coin).Reserve(onMap + thrown);
    }

    private void OnGameViewShown()
    {
        MaxOccupancy = CoinOccupancy.CoinsFor(_coinPoints.Count, _maxOccupancy);
        int count = CoinOccupancy.CoinsFor(_coinPoints.Count, _startOccupancy);
        ReserveCoins(Math.Max(count, MaxOccupancy));
        foreach (var point in CoinOccupancy.PickRandom(_coinPoints, count, Random))
            point.SpawnCoin(true);
    }
}
