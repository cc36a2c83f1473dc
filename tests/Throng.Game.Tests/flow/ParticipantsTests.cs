/*
 * Covers the participants of a level: how the human and the bots are spawned, numbered and named,
 * how a player's coins, speed and pointer presses behave, and how the scene lights react. Each
 * test has its own CrowdArena, where crowds come either from PlayerSpawner.Init, which fills the
 * bases present, or one by one from AddCrowd. The tests then read the results through static
 * instances such as GeneralObjects, NamesController and LevelController. Crowds need an arena step
 * before their number, name and starting coins are read.
 */
using System.Numerics;
using Throng.Game.Tests.Crowds;

namespace Throng.Game.Tests.Flow;

public class ParticipantsTests
{
    /// <summary>
    /// Places the bases in a row 20 apart, so five stand at x = -40, -20, 0, 20 and 40, and returns
    /// them in creation order, which the spawning test compares with the order of the bots.
    /// </summary>
    private static List<PlayerBase> Bases(CrowdArena arena, int count)
    {
        var template = CrowdTemplates.HomeBase();
        var bases = new List<PlayerBase>();
        for (int i = 0; i < count; i++)
        {
            var root = template.Instantiate(new Vector3(i * 20f - 40f, 0f, 30f), Quaternion.Identity);
            root.Name = "Base " + i;
            bases.Add(root.GetComponent<PlayerBase>()!);
        }
        return bases;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    public void Five_bases_give_one_human_and_four_bots_with_the_profiles_in_the_order_of_the_bases_left(int seed)
    {
        using var arena = new CrowdArena(seed: seed);
        var bases = Bases(arena, 5);
        var spawner = arena.World.FindObjectOfType<PlayerSpawner>()!;
        // The profiles differ only in name; the test tells them apart by reference.
        var profiles = Enumerable.Range(0, 4).Select(i => new BotType
        {
            Name = "Profile " + i, TargetPoints = 1, MaxPoints = 100, TargetTier = 0,
            TimerToFillUnits = new MinMaxValue { Min = 1, Max = 1 },
            TimerToUpTier = new MinMaxValue { Min = 1, Max = 1 },
            RandomTargetPoints = new MinMaxValue { Min = 0, Max = 0 },
            Graph = "bot.json", MoveSpeed = 4f, RunAwayDistance = 10f, AttackTime = 5f, DifferenceToAttack = 0f, DetectionRadius = 6f,
        }).ToArray();
        // Must replace the profiles before Init, which hands them out.
        spawner._botTypes = profiles;

        spawner.Init(Quaternion.Identity);
        arena.Step();

        var registry = GeneralObjects.Instance!;
        Assert.Equal(5, registry.Players.Count);
        var human = spawner.PlayerCrowd!;
        Assert.Same(human.Player, registry.Gamer);
        Assert.Same(spawner.PlayerBase, human.Player.PlayerBase);
        Assert.Same(human.Player, spawner.PlayerBase!.Player);
        Assert.Equal(4, spawner.EnemyCrowds.Count);
        // The human's base is asked for, not assumed, so the test holds whichever one the seed
        // gives. If it is base 2, the bots get bases 0, 1, 3 and 4, and profile 2 goes to base 3.
        var botBases = bases.Where(b => b != spawner.PlayerBase).ToList();
        for (int i = 0; i < 4; i++)
        {
            var bot = spawner.EnemyCrowds[i];
            Assert.IsType<EnemyCrowd>(bot);
            Assert.Same(profiles[i], bot.GetComponent<EnemyUnitsController>()!.BotType);
            Assert.Same(botBases[i], bot.Player.PlayerBase);
            Assert.Same(botBases[i].Transform, bot.Transform.Parent);
            Assert.Equal(botBases[i].SpawnPoint.Position, bot.Transform.Position);
        }
    }

    [Fact]
    public void The_human_crowd_is_number_0_even_when_bots_register_first_and_bots_count_from_1_without_gaps()
    {
        using var arena = new CrowdArena();
        var bots = Enumerable.Range(0, 3).Select(i => arena.AddCrowd(bot: true, new Vector3(i * 12f, 0f, 0f))).ToList();
        // This step lets the bots register before the human crowd exists.
        arena.Step();
        var human = arena.AddCrowd(bot: false, new Vector3(-12f, 0f, 0f));
        arena.Step();

        Assert.Equal(0, human.Number);
        Assert.Equal([1, 2, 3], bots.Select(b => b.Number));
        // Players keeps the order of registration, so the human is last here although its number
        // is 0.
        Assert.Equal([bots[0].Player, bots[1].Player, bots[2].Player, human.Player], GeneralObjects.Instance!.Players);
        var layers = arena.Data.Settings.NumberLayerPeirs;
        Assert.Equal(layers[0].Layer, human.LayerNumber);
        // bots[1] has number 2, and that number, not its place among the bots, picks the layer and
        // the text color.
        Assert.Equal(layers[2].Layer, bots[1].LayerNumber);
        Assert.Equal(arena.Data.Settings.NumberMaterialPeirs.GetTextColor(2), bots[1].TextColor);
    }

    [Fact]
    public void Bots_never_share_a_name_and_the_human_keeps_its_own()
    {
        using var arena = new CrowdArena();
        int pool = arena.Data.Names.Names.Count;
        // Capped at the pool size because each bot takes a name out of the pool, and drawing from
        // an empty pool throws.
        var bots = Enumerable.Range(0, Math.Min(pool, 9)).Select(i => arena.AddCrowd(bot: true, new Vector3(i * 12f, 0f, 0f))).ToList();
        var human = arena.AddCrowd(bot: false, new Vector3(-12f, 0f, 0f));
        arena.Step();

        var names = bots.Select(b => b.Player.Name).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.All(names, n => Assert.Contains(n, arena.Data.Names.Names));
        Assert.Equal(arena.Data.Crowd.Player.PlayerName, human.Player.Name);
        // Exactly one name is gone per bot; the human's name comes from the player data and uses
        // none.
        Assert.Equal(pool - bots.Count, NamesController.Instance!.FreeNames.Count);
    }

    [Fact]
    public void An_empty_names_pool_is_a_set_up_error()
    {
        using var arena = new CrowdArena();
        var names = NamesController.Instance!;
        // Ends only because GetRandomName removes the name it returns from FreeNames.
        while (names.FreeNames.Count > 0)
            names.GetRandomName();

        Assert.ThrowsAny<ArgumentOutOfRangeException>(() => names.GetRandomName());
    }

    [Fact]
    public void The_wallet_starts_full_and_each_change_raises_one_event_with_the_new_total()
    {
        using var arena = new CrowdArena();
        var crowd = arena.AddCrowd(bot: false, Vector3.Zero);
        var seen = new List<int>();
        // Subscribed before the first step, so the event that announces the starting coins is
        // caught too.
        crowd.Player.CoinsCountChanged += seen.Add;
        arena.Step();
        int start = arena.Data.Crowd.Player.StartCoinsCount;
        Assert.Equal([start], seen);

        crowd.Player.AddCoins(7);
        // Taking exactly what the wallet holds is allowed and leaves 0.
        crowd.Player.DecreaseCoins(crowd.Player.CoinsCount);

        Assert.Equal([start, start + 7, 0], seen);
        Assert.Equal(0, crowd.Player.CoinsCount);
    }

    [Fact]
    public void Taking_more_than_the_wallet_holds_only_logs_the_error()
    {
        using var arena = new CrowdArena();
        var crowd = arena.AddCrowd(bot: false, Vector3.Zero);
        arena.Step();
        var player = crowd.Player;
        int coins = player.CoinsCount;
        int events = 0;
        // Subscribed after the step, so the starting event is not counted and the refused
        // withdrawal must leave the count at 0.
        player.CoinsCountChanged += _ => events++;

        // One coin too many is the smallest amount refused. The wallet keeps its coins instead of
        // dropping to 0.
        player.DecreaseCoins(coins + 1);

        Assert.Equal(coins, player.CoinsCount);
        Assert.Equal(0, events);
        Assert.Contains(arena.Game.Log.Errors, e => e.Message == "Decrease count mote then current coins count");
    }

    [Fact]
    public void A_bot_reads_its_walker_speed_with_the_bonus_inside_plus_the_bonus_and_the_gamer_its_base_plus_the_bonus()
    {
        using var arena = new CrowdArena();
        var human = arena.AddCrowd(bot: false, Vector3.Zero);
        var bot = arena.AddCrowd(bot: true, new Vector3(12f, 0f, 0f));
        arena.Step();
        float humanBase = arena.Data.Crowd.Player.Speed;
        float botBase = arena.Data.Crowd.Player.BotMoveSpeed;
        Assert.Equal(humanBase, human.Player.Speed);
        Assert.Equal(botBase, bot.Player.Speed);

        human.Player.SetAdditionalSpeed(2f);
        bot.Player.SetAdditionalSpeed(2f);

        Assert.Equal(humanBase + 2f, human.Player.Speed);
        Assert.Equal(botBase + 2f, bot.GetComponent<EnemyMovment>()!.MoveSpeed);
        // The bonus counts twice for a bot: SetAdditionalSpeed raises its mover, and Player.Speed
        // adds the bonus to the mover's speed again. With a base of 4 and a bonus of 2, the mover
        // has 6 and Speed reads 8, where a human would read 6.
        Assert.Equal(botBase + 2f + 2f, bot.Player.Speed);

        // A new bonus replaces the old one instead of adding to it, so 0 brings back the base
        // speed.
        bot.Player.SetAdditionalSpeed(0f);
        Assert.Equal(botBase, bot.Player.Speed);
    }

    [Fact]
    public void Presses_raise_Moving_and_Stopped_until_the_level_finishes()
    {
        using var arena = new CrowdArena();
        var crowd = arena.AddCrowd(bot: false, Vector3.Zero);
        arena.Step();
        var player = crowd.Player;
        var seen = new List<string>();
        player.Moving += () => seen.Add("moving");
        player.Stopped += () => seen.Add("stopped");

        player.OnTapDownPoint(Vector3.Zero);
        Assert.True(player.IsMoving);
        player.OnTapUpPoint(Vector3.Zero);
        Assert.False(player.IsMoving);
        // Ending the level must cut the player off from input: the second press and release below
        // add no events and leave IsMoving false.
        LevelController.Instance!.DefeetLevel();
        player.OnTapDownPoint(Vector3.Zero);
        player.OnTapUpPoint(Vector3.Zero);

        Assert.Equal(["moving", "stopped"], seen);
        Assert.False(player.IsMoving);
    }

    [Fact]
    public void The_menu_light_fades_out_when_the_game_view_opens_and_is_then_removed()
    {
        using var arena = new CrowdArena();
        var lights = LightsController.Instance!;
        var light = lights.MainMenuLight!;
        // At 2 per second, a light of intensity 1 needs 0.5 s to go dark.
        lights._downLightSpeed = 2f;
        light.Intensity = 1f;

        LevelController.Instance!.StartGameView();
        arena.StepSeconds(0.25f);
        // After 0.25 s the intensity should be 1 - 2 * 0.25 = 0.5; the margin allows for whole
        // frames.
        Assert.InRange(light.Intensity, 0.45f, 0.55f);
        // Makes 0.55 s in total, just past the moment the light reaches 0 and is removed.
        arena.StepSeconds(0.3f);

        Assert.True(light.IsDestroyed);
        Assert.Null(lights.MainMenuLight);
    }

    [Fact]
    public void A_menu_light_already_dark_is_removed_at_once()
    {
        using var arena = new CrowdArena();
        var light = LightsController.Instance!.MainMenuLight!;
        // With nothing left to fade, a single step must be enough to remove the light.
        light.Intensity = 0f;

        LevelController.Instance!.StartGameView();
        arena.Step();

        Assert.True(light.IsDestroyed);
    }

    [Fact]
    public void Turning_the_lights_with_the_map_gives_them_the_inverse_rotation()
    {
        using var arena = new CrowdArena();
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);

        LightsController.Instance!.SetRotation(rotation);

        // The dot product of two unit quaternions is 1 when they are the same rotation, so this
        // tolerates rounding but not a light turned the same way as the map, which would give
        // about cos(0.7) = 0.76.
        Assert.True(Quaternion.Dot(Quaternion.Inverse(rotation), LightsController.Instance.Transform.Rotation) > 0.9999f);
    }
}
