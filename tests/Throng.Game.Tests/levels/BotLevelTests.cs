using System.Numerics;
using Throng.Engine.Interface;

namespace Throng.Game.Tests.Levels;

public sealed class BotLevelTests
{
    private static readonly Lazy<GameData> SharedData = new(TestGame.LoadData);

    /// <summary>The game data with <paramref name="arena"/> as the only map.</summary>
    private static GameData OnArena(GameData data, string arena) => new()
    {
        Folder = data.Folder,
        Settings = data.Settings,
        // Keen-eyed bots: each notices crowds from far off, so they meet the crowd at home within the level.
        Bots = [.. data.Bots.Select(b => Keen(b, KeenDetection))],
        Graphs = data.Graphs,
        Names = data.Names,
        // Levels that name no arena or environment of the catalogue leave both to the map creator's draw, and
        // with every profile listed a bot stands at every base, whatever the shipped level list says.
        Levels = new LevelList
        {
            Levels = [.. data.Levels.Levels.Select(l => new LevelEntry { Name = l.Name, Arena = "", Environment = "", Bots = [.. data.Bots.Select(b => b.Name)], BotCoins = -1 })],
            TargetLevel = data.Levels.TargetLevel,
            WaitDarkPanelDelay = data.Levels.WaitDarkPanelDelay,
        },
        Runtime = data.Runtime,
        Maps = data.Maps with { Maps = [data.Maps.Maps.Single(m => string.Equals(m.Name, arena, StringComparison.OrdinalIgnoreCase))] },
        Crowd = data.Crowd,
        Control = data.Control,
        Bonuses = data.Bonuses,
        // Level 1 is the tutorial, whose bots wait hidden for the player's upgrades: here they play at once.
        Interface = data.Interface with { Tutorial = data.Interface.Tutorial with { Level = 0 } },
    };

    private const float KeenDetection = 12f;

    private static BotType Keen(BotType b, float radius) => new()
    {
        Name = b.Name, TargetPoints = b.TargetPoints, MaxPoints = b.MaxPoints, TimerToFillUnits = b.TimerToFillUnits,
        TimerToUpTier = b.TimerToUpTier, RandomTargetPoints = b.RandomTargetPoints, TargetTier = b.TargetTier, Graph = b.Graph,
        MoveSpeed = b.MoveSpeed, RunAwayDistance = b.RunAwayDistance, AttackTime = b.AttackTime,
        DifferenceToAttack = b.DifferenceToAttack, DetectionRadius = radius,
    };

    /// <summary>
    /// Seeds tried on each arena, in order, until one level shows everything. In the canyon's narrow fights a bot
    /// often loses its crowd before it picks up a coin; one in about ten seeds has every bot collect.
    /// </summary>
    private const int SeedsToTry = 12;

    [Fact]
    // Hidden crowds cannot fight (only the camera's view has fights), so with the human crowd at home a level
    // ends only once the bots have come to it, and whether a timid bot is attacked by a stronger crowd and
    // flees depends on the seed. Every level played must be sound (no error, a right ending if it ends); on
    // each arena one of the first seeds must end with every bot having collected coins and an attack made;
    // and over all of them some bot must have fled.
    public void With_the_human_crowd_at_home_the_bots_collect_attack_flee_and_bring_the_level_to_its_end()
    {
        var tried = new List<string>();
        int flights = 0;
        foreach (string arena in new[] { "plaza", "canyon", "crater" })
        {
            bool shown = false;
            for (int seed = 1; seed <= SeedsToTry && !shown; seed++)
            {
                var run = PlayWithHumanAtHome(arena, seed);
                tried.Add($"{arena} seed {seed}: {run.State}");
                flights += run.Flights;
                shown = run.Complete;
            }
            Assert.True(shown, $"no level on {arena} ended with coins collected and an attack:\n" + string.Join("\n", tried));
        }
        // A flight needs a timid bot caught by a stronger crowd: play on where they meet most until one flees.
        for (int seed = 1; seed <= SeedsToTry && flights == 0; seed++)
        {
            var run = PlayWithHumanAtHome("canyon", 100 + seed);
            tried.Add($"canyon seed {100 + seed}: {run.State}");
            flights += run.Flights;
        }
        Assert.True(flights > 0, "no bot fled in any level:\n" + string.Join("\n", tried));
    }

    /// <summary>Plays one level with the human crowd at home: whether it ended with every bot having collected
    /// coins and an attack made, how many bots fled, and what each participant did.</summary>
    private static (bool Complete, int Flights, string State) PlayWithHumanAtHome(string arena, int seed)
    {
        using var game = new TestGame(GameScenes.Build(OnArena(SharedData.Value, arena), 1), seed);
        var host = game.Host;
        host.LoadScene(0);
        Assert.True(host.StepUntil(() => LevelController.Instance != null && GeneralObjects.Instance?.Gamer != null, 30), "the level did not load");
        host.Step();
        bool finished = false;
        LevelController.Instance!.LevelFinish += () => finished = true;
        var gamer = GeneralObjects.Instance!.Gamer!;
        var bots = GeneralObjects.Instance.Players.Where(p => !p.IsGamer).ToList();
        int attacks = 0;
        var fled = new HashSet<Player>();
        foreach (var bot in bots)
            bot.GetComponent<EnemyController>()!.AttackEnd += () => attacks++;

        var start = host.FindObject(PlayableLevel.StartButtonName).GetComponent<RectTransform>()!.ScreenRect.Center;
        host.PointerMove(start);
        host.PointerDown(start);
        host.Step();
        host.PointerUp(start);
        host.Step(60);
        // One tap on the play area starts the level; the human crowd never moves from its base.
        var center = new Vector2(game.World.Screen.Width * 0.5f, game.World.Screen.Height * 0.5f);
        host.PointerDown(center);
        host.Step();
        host.PointerUp(center);
        // A home crowd two tiers up is a real threat: weaker bots that run into it flee, bolder ones attack.
        var tiers = SharedData.Value.Settings.UnitSetting.Tiers;
        gamer.AddCoins(tiers[0].UpgradePrice + tiers[1].UpgradePrice);
        gamer.Shop.BuyUpgradeUnitTier();
        gamer.Shop.BuyUpgradeUnitTier();
        Assert.Equal(2, gamer.Crowd.UnitTier);

        for (int frame = 0; frame < 60 * 600 && !finished; frame++)
        {
            host.Step();
            foreach (var bot in bots)
            {
                if (bot.GetComponent<EnemyController>()!.Activity == EnemyActivity.Fleeing)
                    fled.Add(bot);
            }
        }

        string state = string.Join("; ", GeneralObjects.Instance.Players.Select(p =>
            $"{p.Name} alive {p.King.IsAlive} coins {p.Stats.CoinsCollected} grown {p.Stats.UnitsBought} killed {p.Stats.UnitsKilled}"))
            + $"; attacks {attacks}, fled {fled.Count}, finished {finished}";
        // Whatever the seed: nothing goes wrong, and a level that ends ends rightly.
        Assert.Empty(game.Log.Errors);
        if (finished)
            Assert.True(!gamer.King.IsAlive || GeneralObjects.Instance.Players.Count(p => p.King.IsAlive) == 1, state);
        bool complete = finished && attacks >= 1 && bots.All(b => b.Stats.CoinsCollected > 0);
        return (complete, fled.Count, state);
    }
}
