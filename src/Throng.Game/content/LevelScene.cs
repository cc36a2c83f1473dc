using BController;
using Pools;
using Throng.Engine.Scenes;

/// <summary>
/// A level scene: the level's controller and events, its settings holder and progress simulator (for a level
/// run on its own), analytics and haptics, time, the trash collector, the shared pools and effects, and the
/// arena the level is played on.
/// </summary>
public static class LevelScene
{
    /// <summary>Name of the object of the map creator, which builds the level's arena.</summary>
    public const string ArenaName = "Arena";

    /// <param name="levelNumber">The scene's level number, for content that differs from level to level.</param>
    /// <param name="buildArena">False leaves out the map creator and its arena, for scenes that lay out their own.</param>
    public static void Build(World world, GameData data, int levelNumber, bool buildArena = true)
    {
        var runtime = data.Runtime;

        var level = world.CreateObject("Level Controller");
        level.AddComponent<LevelController>(c => c._waitDarkPanelDelay = data.Levels.WaitDarkPanelDelay);
        level.AddComponent<LevelEvents>();

        var settingsObject = world.CreateObject("Game Settings");
        var settings = settingsObject.AddComponent<GameSettings>(s => s._settings = data.Settings);
        settingsObject.AddComponent<ProgressSimulator>(p => p._gameSettings = settings);

        var sdk = world.CreateObject("SDK");
        sdk.AddComponent<SDKResultSender>();
        sdk.AddComponent<VibrateController>();
        sdk.AddComponent<FPSController>(f =>
        {
            var rate = runtime.FrameRate;
            f._pingPongType = rate.Mode;
            f._targetFPS = rate.TargetFPS;
            f._pingPongFrameDelay = rate.PingPongFrameDelay;
            f._waveStep = rate.WaveStep;
            f._resetWave = rate.ResetWave;
            f._pingPongBounds = rate.PingPongBounds;
        });

        var time = world.CreateObject("Time Controller");
        time.AddComponent<TimeController>(t =>
        {
            t._defaultTimeScale = runtime.Time.DefaultTimeScale;
            t._fixedUpdateTime = runtime.Time.FixedUpdateTime;
            t._pause = runtime.Time.Pause;
        });
        time.AddComponent<TimeDebugger>(t =>
        {
            t._timeBindings = runtime.Time.TimeBindings;
            t._timeUpSpeed = runtime.Time.TimeUpSpeed;
        });

        world.CreateObject("Trash Collector").AddComponent<TrashCollector>();
        world.CreateObject("ID Manager").AddComponent<IDManager>();
        BuildPools(world, data);
        BuildEffects(world, runtime);

        CrowdScene.Build(world, data);
        EconomyTemplates.BuyDisplay(world, data.Interface);
        BonusTemplates.Controller(world, data.Bonuses);
        if (!buildArena)
            return;
        // The map creator builds the arena at once and hands over to the spawner, so it comes last.
        var builder = new MapBuilder(data.Maps) { DecorateBonusPoint = BonusTemplates.DecoratePoint };
        var entry = LevelOf(data, levelNumber);
        var spawner = world.FindObjectOfType<PlayerSpawner>();
        if (entry != null && spawner != null)
        {
            spawner._botTypes = LevelChecks.BotsOf(entry, data.Bots);
            spawner._botStartCoins = entry.BotCoins;
        }
        world.CreateObject(ArenaName).AddComponent<MapCreator>(m =>
        {
            m._mapVariants = builder.Variants();
            m._playerSpawner = spawner;
            if (entry == null)
                return;
            m._mapIndex = data.Maps.Maps.ToList().FindIndex(map => map.Name == entry.Arena);
            m._mapTypeIndex = data.Maps.Environments.Types.ToList().FindIndex(t => t.Name == entry.Environment);
            m._baseCount = entry.Bots.Count + 1;
        });
    }

    /// <summary>The level list's entry for <paramref name="levelNumber"/>, or null for a number outside it.</summary>
    public static LevelEntry? LevelOf(GameData data, int levelNumber) =>
        levelNumber >= 1 && levelNumber <= data.Levels.Levels.Count ? data.Levels.Levels[levelNumber - 1] : null;

    private static void BuildPools(World world, GameData data)
    {
        var runtime = data.Runtime;
        var root = world.CreateObject("Pool Manager");
        Pool Make(PoolType kind, Template template) => MakePool(root, kind.ToString() + " Pool", template, runtime.PoolSizes[kind]);
        var coins = Make(PoolType.Coin, EconomyTemplates.Coin(data.Maps.Pieces.Coin));
        var units = Make(PoolType.Unit, CrowdTemplates.CrowdUnit(data.Crowd, data.Control.UnitRadiusSpeed));
        var additional = Make(PoolType.AdditionalUnit, CrowdTemplates.AdditionalUnit(data.Crowd));
        var coinsAdded = Make(PoolType.CoinsAdded, RuntimeTemplates.CoinsAdded);
        var pointsAdded = Make(PoolType.PointsAdded, RuntimeTemplates.PointsAdded);
        var drops = Make(PoolType.Drop, RuntimeTemplates.Drop(runtime.Drop));
        root.AddComponent<PoolManager>(m =>
        {
            m._coinsPool = coins;
            m._unitsPool = units;
            m._additionalUnitsPool = additional;
            m._coinsAddedPool = coinsAdded;
            m._pointsAddedPool = pointsAdded;
            m._dropsPool = drops;
        });
    }

    private static void BuildEffects(World world, RuntimeSettings runtime)
    {
        var root = world.CreateObject("Effects");
        Pool Make(EffectType kind)
        {
            var effect = runtime.Effects[kind];
            return MakePool(root, kind.ToString() + " Pool", RuntimeTemplates.Effect(kind, effect), effect.PoolSize);
        }
        var death = Make(EffectType.DeathEffect);
        var spawn = Make(EffectType.SpwanEffect);
        var coin = Make(EffectType.CoinCollect);
        var units = Make(EffectType.AdditioalnUnitsCollect);
        var bonus = Make(EffectType.BonusCollect);
        root.AddComponent<GameEfectsManager>(m =>
        {
            m._deathEffectsPool = death;
            m._spawnEffectsPool = spawn;
            m._coinCollectEffectsPool = coin;
            m._additionalsUnitsCollect = units;
            m._bonusCollect = bonus;
        });
    }

    private static Pool MakePool(SceneObject parent, string name, Template template, int size) =>
        parent.World.CreateObject(name, parent.Transform).AddComponent<Pool>(p =>
        {
            p._element = template;
            p._startPoolSize = size;
        });
}
