/*
 * Runs whole level scenes and checks that map, environment, bases, bots and coins agree with the
 * game data they were built from. Level loads a scene with a given seed, level number and data;
 * the tests then read singletons such as MapCreator.Instance, Map.Instance and
 * GeneralObjects.Instance, which are looked up after the load. One test loads the game's full
 * scene list and clicks the start button instead. The last test plays a stretch of the game, using
 * WalkTo to steer the human crowd to coins and back to its base.
 */
using System.Numerics;
using Throng.Engine.Navigation;
using Throng.Engine.Physics;
using Throng.Engine.Rendering;
using Throng.Engine.Scenes;

namespace Throng.Game.Tests.Economy;

public sealed class LevelEconomyTests
{
    /// <summary>A level scene; level 0 is outside the level list, so the map creator draws arena and environment.</summary>
    private static TestGame Level(int seed, GameData? data = null, int level = 0)
    {
        data ??= TestGame.LoadData();
        var game = new TestGame([new SceneDefinition("Level 1", world => LevelScene.Build(world, data, level))], seed);
        game.Host.LoadScene(0);
        // Two frames run before a test sees the level, so the tests start from a scene that is
        // already up.
        game.Host.Step(2);
        return game;
    }

    /// <summary>
    /// The coin pool's configured size runs from 1 to 40, so the level has to bring the stock up to
    /// its own need whatever the data say.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 40)]
    [InlineData(8, 4)]
    public void A_level_makes_ahead_the_coins_of_a_full_map_and_of_every_king_s_throw(int levelNumber, int startCopies)
    {
        var loaded = TestGame.LoadData();
        // The with expressions copy the records and change just the size of the coin pool; the
        // other pools keep their loaded sizes.
        var data = loaded with
        {
            Runtime = loaded.Runtime with
            {
                PoolSizes = loaded.Runtime.PoolSizes.ToDictionary(kv => kv.Key, kv => kv.Key == Pools.PoolType.Coin ? startCopies : kv.Value),
            },
        };
        using var game = new TestGame(GameScenes.Build(data, levelNumber), 1);
        game.Host.LoadScene(0);
        // The level is not ready at once after LoadScene, so the test waits until both the
        // controller and the human player exist.
        Assert.True(game.Host.StepUntil(() => LevelController.Instance != null && GeneralObjects.Instance?.Gamer != null, 30), "the level did not load");
        game.Host.Step();
        game.Pointer.Click(PlayableLevel.StartButtonName);
        game.Host.Step(2);
        var world = game.World;
        // Counting inactive objects as well takes in the coins that lie ready in the pool; the
        // next count takes the active ones, which are on the map.
        int made = world.FindObjectsOfType<Coin>(includeInactive: true).Count;
        int lying = world.FindObjectsOfType<Coin>().Count;
        int thrown = GeneralObjects.Instance!.Players.Sum(p => p.King._dropMoneyCount);
        // With a throw of 0 the check below would no longer cover the kings' share, so the test
        // insists that there is one.
        Assert.True(thrown > 0, "no king throws coins");

        // Every coin the map can hold at once, and every king's throw on top: none is made in play.
        var pool = Pools.PoolManager.GetPool(Pools.PoolType.Coin);
        // Coins already lying count towards the need: with 20 lying, a ceiling of 30 and 10
        // thrown, the loop takes 20 more from the pool.
        for (int i = lying; i < Map.Instance!.MaxOccupancy + thrown; i++)
            pool.GetElement();

        // An unchanged total shows that the pool handed out coins it already had; one coin created
        // on demand would raise it.
        Assert.Equal(made, world.FindObjectsOfType<Coin>(includeInactive: true).Count);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_level_builds_a_map_in_an_environment_with_a_crowd_at_every_base(int seed)
    {
        using var game = Level(seed);
        var creator = MapCreator.Instance!;
        var maps = game.World.FindObjectsOfType<Map>();
        Assert.Single(maps);
        var data = TestGame.LoadData().Maps;
        // Built maps are named "Map " plus the name in the data, which leads back from the scene
        // object to its entry. MapType is the index of the drawn environment.
        var mapData = data.Maps.Single(m => "Map " + m.Name == creator.BuiltMap!.Name);
        var type = data.Environments.Types[creator.MapType];

        var bases = game.World.FindObjectsOfType<PlayerBase>();
        Assert.Equal(mapData.Bases.Count, bases.Count);
        // No base may stay without a player, and the checks below add that there are as many
        // players as bases and exactly one human among them.
        Assert.All(bases, b => Assert.NotNull(b.Player));
        Assert.Equal(bases.Count, GeneralObjects.Instance!.Players.Count);
        Assert.Single(bases, b => b.Player!.IsGamer);
        Assert.Equal(mapData.CoinPoints.Points.Count, maps[0].CoinPoints.Count);
        Assert.Equal(Quaternion.Identity, creator.GlobalRotation);

        // The chosen environment's sky, arena colours and decoration looks.
        var sky = game.World.FindObjectOfType<Sky>()!;
        Assert.Equal(type.SkyColor, sky.TopColor);
        Assert.Equal(type.GroundColor, maps[0]._groundMaterial!.Color);
        // A decoration holds one look per environment in the same order as the environment list,
        // so MapType picks the look that must be active.
        Assert.All(maps[0].Object.GetComponentsInChildren<MapDecoration>(includeInactive: true),
            d => Assert.True(d._types[creator.MapType].ActiveSelf));
        // The layout markers are gone.
        Assert.Null(maps[0].Transform.Find(MapBuilder.LayoutName));
        Assert.Empty(game.Log.Errors);
    }

    [Fact]
    public void Levels_draw_among_the_maps_and_the_environments()
    {
        var maps = new HashSet<string>();
        var types = new HashSet<int>();
        // Twelve fixed seeds stand in for repeated play. Two different maps and two environments
        // are enough to show that the draw is not stuck on one.
        for (int seed = 1; seed <= 12; seed++)
        {
            using var game = Level(seed);
            maps.Add(MapCreator.Instance!.BuiltMap!.Name);
            types.Add(MapCreator.Instance.MapType);
        }
        Assert.True(maps.Count >= 2, string.Join(", ", maps));
        Assert.True(types.Count >= 2);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(8)]
    [InlineData(10)]
    public void A_level_of_the_list_plays_its_arena_environment_and_bots(int level)
    {
        var data = TestGame.LoadData();
        // Level numbers start at 1 and the list at 0.
        var entry = data.Levels.Levels[level - 1];
        // Level numbers from the list must fix arena and environment whatever the seed, so the
        // seed differs between the cases.
        using var game = Level(seed: level * 7, data, level);
        var creator = MapCreator.Instance!;
        Assert.Equal("Map " + entry.Arena, creator.BuiltMap!.Name);
        Assert.Equal(entry.Environment, data.Maps.Environments.Types[creator.MapType].Name);

        // The player's base and one per bot take part; the arena's other bases are left out.
        var bases = game.World.FindObjectsOfType<PlayerBase>();
        // With three bots in the entry, four bases have to remain, however many the arena was laid
        // out with.
        Assert.Equal(entry.Bots.Count + 1, bases.Count);
        Assert.All(bases, b => Assert.NotNull(b.Player));
        var players = GeneralObjects.Instance!.Players;
        Assert.Equal(entry.Bots.Count + 1, players.Count);
        var profiles = game.World.FindObjectsOfType<EnemyUnitsController>().Select(e => e._botType!.Name).Order();
        // Both sides are sorted because the order in which bots take bases is not part of the
        // check; a profile listed twice still has to appear twice.
        Assert.Equal(entry.Bots.Order(), profiles);
        Assert.All(players.Where(p => !p.IsGamer), p => Assert.Equal(entry.BotCoins, p.CoinsCount));
        Assert.Empty(game.Log.Errors);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    [InlineData(10)]
    public void Every_bot_of_a_level_attacks_flees_walks_and_detects_by_the_profile_it_grows_by(int level)
    {
        var data = TestGame.LoadData();
        using var game = Level(seed: level * 3, data, level);
        var bots = game.World.FindObjectsOfType<EnemyCrowd>();
        Assert.Equal(data.Levels.Levels[level - 1].Bots.Count, bots.Count);
        foreach (var bot in bots)
        {
            // The profile sits on the bot's growth controller, while the values below sit on its
            // brain, its movement and its detection zone. The test catches a bot that grows by one
            // profile and fights by another.
            var profile = bot.GetComponent<EnemyUnitsController>()!.BotType!;
            var brain = bot.GetComponent<EnemyController>()!;
            Assert.Equal(profile.DifferenceToAttack, brain.DifferenceToAttack);
            Assert.Equal(profile.AttackTime, brain.AttackTime);
            Assert.Equal(profile.RunAwayDistance, brain.RunAwayDistance);
            Assert.Equal(profile.MoveSpeed, bot.GetComponent<EnemyMovment>()!.MoveSpeed);
            // Single makes the test fail when a bot has no detection zone or more than one.
            var zone = bot.Object.GetComponentsInChildren<EnemyTrigger>().Single();
            Assert.Equal(profile.DetectionRadius, zone.GetComponent<SphereCollider>()!.Radius);
        }
    }

    [Fact]
    public void Later_levels_bring_more_bots_and_every_arena_and_environment_comes_early()
    {
        var levels = TestGame.LoadData().Levels.Levels;
        var firstFour = levels.Take(4).ToList();
        // Equal counts mean that the first four levels use every arena; the next line asks the
        // same of the environments. A fifth arena or environment in the data would make this
        // impossible to meet.
        Assert.Equal(TestGame.LoadData().Maps.Maps.Count, firstFour.Select(l => l.Arena).Distinct().Count());
        Assert.Equal(TestGame.LoadData().Maps.Environments.Types.Count, firstFour.Select(l => l.Environment).Distinct().Count());
        Assert.True(levels.Count >= 10);
        // From one level to the next the number of bots may fall by one at most: after 4 bots, 3
        // pass and 2 fail.
        for (int i = 1; i < levels.Count; i++)
            Assert.True(levels[i].Bots.Count >= levels[i - 1].Bots.Count - 1, $"level {i + 1} drops bots sharply");
        Assert.True(levels[^1].Bots.Count > levels[0].Bots.Count);
        var bots = TestGame.LoadData().Bots;
        // Averages TargetPoints over the bots of the given levels. A profile counts as often as it
        // is listed, so levels with more bots weigh more.
        double Fierceness(IEnumerable<LevelEntry> some) => some.SelectMany(l => l.Bots).Average(name => bots.First(b => b.Name == name).TargetPoints);
        Assert.True(Fierceness(levels.TakeLast(3)) > Fierceness(levels.Take(3)), "the last levels' bots are no fiercer than the first ones'");
    }

    [Fact]
    public void Showing_the_game_view_puts_coins_on_the_start_share_of_the_coin_points()
    {
        using var game = Level(4);
        var map = Map.Instance!;
        LevelController.Instance!.StartGameView();
        var data = TestGame.LoadData().Maps.Maps.Single(m => "Map " + m.Name == MapCreator.Instance!.BuiltMap!.Name);
        // The expected counts come from the same CoinsFor that CoinOccupancyTests checks, so this
        // test is about the level using the right map's numbers, not about the rounding.
        Assert.Equal(CoinOccupancy.CoinsFor(data.CoinPoints.Points.Count, data.StartOccupancy), map.CoinsCount);
        Assert.Equal(CoinOccupancy.CoinsFor(data.CoinPoints.Points.Count, data.MaxOccupancy), map.MaxOccupancy);
    }

    /// <summary>
    /// Walks the leader of <paramref name="crowd"/> along the arena's walkable grid to <paramref name="target"/>
    /// at <paramref name="speed"/>, frame by frame, until it is within <paramref name="reach"/> or
    /// <paramref name="stop"/> holds. False if it did not get there within <paramref name="maxFrames"/>.
    /// </summary>
    private static bool WalkTo(TestGame game, Crowd crowd, Vector3 target, Func<bool> stop, float speed = 5f, float reach = 0.3f, int maxFrames = 2400)
    {
        var surface = NavSurface.Find(game.World)!;
        var mover = crowd.GetComponent<CharacterMover>()!;
        var corners = new List<Vector3>();
        surface.CalculatePath(crowd.Transform.Position, target, corners);
        // Corner 0 is skipped as the start of the path, so the walk heads for corner 1.
        int next = 1;
        for (int frame = 0; frame < maxFrames; frame++)
        {
            if (stop())
                return true;
            var here = crowd.Transform.Position;
            // The target is brought to the leader's height, so a difference in height cannot keep
            // it out of reach.
            var flatTarget = new Vector3(target.X, here.Y, target.Z);
            if (Vector3.Distance(here, flatTarget) <= reach)
                return true;
            // Corners closer than 0.3 are passed over, which keeps the leader from circling a
            // point it cannot hit exactly. The last corner is kept as the goal.
            while (next < corners.Count - 1 && Vector3.Distance(new Vector3(corners[next].X, here.Y, corners[next].Z), here) < 0.3f)
                next++;
            // A path with fewer than two corners leaves nothing to follow, and the leader heads
            // straight for the target.
            var goal = next < corners.Count ? corners[next] : target;
            var delta = new Vector3(goal.X - here.X, 0f, goal.Z - here.Z);
            float step = speed * game.World.Time.DeltaTime;
            // Cuts the move to one frame's distance, about 0.083 at speed 5 and 60 frames a
            // second. A shorter remainder is walked as it is, so the leader does not overshoot.
            if (delta.Length() > step && step > 0f)
                delta = Vector3.Normalize(delta) * step;
            // The move comes before the frame, so that frame can already report the contacts it
            // causes and stop can see them on the next round.
            mover.Move(delta);
            game.Host.Step();
        }
        // The last frame may have met the stop condition after it was tested at the top of the
        // loop, so it is asked once more.
        return stop();
    }

    [Fact]
    public void The_human_player_walks_to_coins_buys_a_bigger_crowd_whose_building_rises_and_stands_on_the_base_to_fill_it()
    {
        using var game = Level(5);
        LevelController.Instance!.StartGameView();
        LevelController.Instance.StartLevel();
        game.Host.StepSeconds(1f);
        var spawner = game.World.FindObjectOfType<PlayerSpawner>()!;
        var human = spawner.PlayerCrowd!;
        var player = human.Player;
        var homeBase = spawner.PlayerBase!;
        var map = Map.Instance!;
        // The positions are copied to a list once, since they are used again for each coin that is
        // considered.
        var otherBases = game.World.FindObjectsOfType<PlayerBase>().Where(b => b != homeBase).Select(b => b.Transform.Position).ToList();
        var crowdTiers = TestGame.LoadData().Settings.CrowdSetting.CrowdTiers;
        int upgradePrice = crowdTiers[0].Price;
        Assert.Equal(crowdTiers[0].Capacity, human.Capacity);
        // The crowd starts full, so units bought later can come only from the larger capacity.
        Assert.Equal(human.Capacity, human.UnitsCount);

        // Collect coins, nearest first, keeping away from the bots' bases, until the upgrade is paid for.
        int coinsCollected = 0;
        // At most 30 trips, so a map that pays too little fails at the check below instead of
        // looping on.
        for (int trip = 0; trip < 30 && player.CoinsCount < upgradePrice; trip++)
        {
            var here = human.Transform.Position;
            // The register is read anew on each trip, because collected coins leave it and refills
            // join it. Coins within 12 of another base are left out, so the walk does not aim for
            // a bot's home.
            var coin = map.CoinsInRegister
                .Where(c => otherBases.All(b => Vector3.Distance(b, c.Positon) > 12f))
                .OrderBy(c => Vector3.Distance(c.Positon, here))
                .First();
            int before = player.CoinsCount;
            Assert.True(WalkTo(game, human, coin.Positon, () => coin.IsCollected), $"trip {trip}: did not reach the coin at {coin.Positon}");
            game.Host.Step(2);
            // A coin can also end as collected because a bot took it, which stops the walk too;
            // the trip counts only when the human's wallet grew.
            if (player.CoinsCount > before)
                coinsCollected++;
        }
        Assert.True(player.CoinsCount >= upgradePrice, $"{player.CoinsCount} coins after {coinsCollected} coins collected");
        Assert.True(coinsCollected > 0);

        // The upgrades panel's capacity button: the first building of the base rises.
        var building = homeBase._buildings[0];
        // The building has to be hidden before the purchase, or finding it raised afterwards would
        // prove nothing.
        Assert.True(building.IsHidden);
        player.Shop.BuyCrowdUpgrade();
        // One second gives the building time to rise before its mesh is compared with the shown
        // point.
        game.Host.StepSeconds(1f);
        Assert.Equal(crowdTiers[1].Capacity, human.Capacity);
        Assert.False(building.IsHidden);
        Assert.Equal(building._shownPoint!.Position.Y, building._mesh!.Position.Y, 3);
        Assert.True(homeBase._buildings.Skip(1).All(b => b.IsHidden));

        // Standing on the base buys units up to the new capacity; the wallet pays nothing for them (it may
        // still grow with coins picked up on the way back).
        int units = human.UnitsCount;
        int wallet = player.CoinsCount;
        Assert.True(WalkTo(game, human, homeBase.SpawnPoint.Position, () => homeBase.IsPressed));
        // The leader no longer moves here: standing on the base has to bring in the missing units
        // by itself, within a limited wait.
        Assert.True(game.Host.StepUntil(() => human.UnitsCount == human.Capacity, 1200), $"{human.UnitsCount} of {human.Capacity} units");
        Assert.True(human.UnitsCount > units);
        Assert.True(player.CoinsCount >= wallet);
        Assert.True(homeBase.IsPressed);
        // The progress display has to be up while the crowd stands on its base, even though the
        // crowd is now full.
        Assert.True(BuyProgressVisualizer.Instance!.IsShown);
        Assert.Empty(game.Log.Errors);
    }
}
