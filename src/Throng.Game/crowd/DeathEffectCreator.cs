using System.Numerics;
using Pools;
using Throng.Engine.Scenes;

/// <summary>
/// Shows where a unit or king fell (a burst and a splash in its crowd's colour) and throws out the coins a
/// dead king leaves. One component in the level scene fetches the two pools when it starts.
/// </summary>
public sealed class DeathEffectCreator : Component
{
    private IPool? _deathEffectsPool;
    private IPool? _dropsPool;
    private LevelController? _level;

    private static DeathEffectCreator? Instance => InstanceTable.OfCurrent<DeathEffectCreator>();

    /// <summary>A death burst at <paramref name="position"/> + (0, 1, 0) and a splash at + (0, 0.2, 0), both in the colour of <paramref name="number"/>.</summary>
    public static void Create(Vector3 position, int number)
    {
        var color = GameSettings.Settings.NumberMaterialPeirs.GetColor(number);
        var creator = Instance;
        if (creator?._deathEffectsPool?.GetElement() is SimpleEffect effect)
        {
            (effect as DeathEffect)?.SetColor(color);
            effect.Transform.Position = position + new Vector3(0f, 1f, 0f);
        }
        if (creator?._dropsPool?.GetElement() is Drop drop)
        {
            drop.Transform.Position = position + new Vector3(0f, 0.2f, 0f);
            drop.SetColor(color);
        }
    }

    /// <summary>
    /// Throws <paramref name="count"/> coins worth <paramref name="price"/> each from <paramref name="position"/>;
    /// they land at most 3 units away, one unit above the start height. Nothing when count &lt; 1.
    /// </summary>
    public static void DropCoins(Vector3 position, int count, int price)
    {
        if (count < 1)
            return;
        var pool = PoolManager.GetPool(PoolType.Coin);
        var random = World.Current.Random;
        for (int i = 0; i < count; i++)
        {
            var coin = (Coin)pool.GetElement();
            coin.Set(position, price);
            var s = random.InsideUnitSphere;
            coin.SetCollectDelay();
            coin.SetJump(position, new Vector3(position.X + 3f * s.X, position.Y + 1f, position.Z + 3f * s.Z));
        }
    }

    protected override void Awake() => World.Instances.Set(this);

    protected override void Start()
    {
        _deathEffectsPool = GameEfectsManager.Instance?.GetPool();
        _dropsPool = PoolManager.GetPool(PoolType.Drop);
        _level = LevelController.Instance;
        if (_level != null)
            _level.LevelStarted += ReserveDrops;
    }

    /// <summary>
    /// Makes ahead the splashes a level can show at once: every crowd at its top capacity falling within one
    /// splash's life. A fight of crowds pressed together loses more units at once than the pool's start size,
    /// and the splash of one more death must not make a copy in the middle of the level.
    /// </summary>
    private void ReserveDrops()
    {
        if (GeneralObjects.Instance?.Players is not { } players || PoolManager.Instance == null)
            return;
        int units = 0;
        for (int i = 0; i < players.Count; i++)
            units += players[i].Crowd.TopCapacity;
        PoolManager.GetPool(PoolType.Drop).Reserve(units);
    }

    protected override void OnDestroy()
    {
        if (_level != null)
            _level.LevelStarted -= ReserveDrops;
        World.Instances.Release(this);
        _deathEffectsPool = null;
        _dropsPool = null;
    }
}
