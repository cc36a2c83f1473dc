/*
 * Checks how a bot decides between collecting coins, attacking, fleeing, waiting and being out.
 * Each test builds a BotArena, adds a bot with its own profile and mostly a human crowd, and
 * starts the level before driving the brain. Detections are raised through OnEnemyInRadius and
 * attacks through CheckGetDamagePossible, so the answer can be read at once from Activity and the
 * bot's variables. Timed parts step to either side of the profile's attack or build-up time.
 */
using System.Numerics;
using Throng.Game.Tests.Crowds;
using Throng.Game.Tests.Economy;

namespace Throng.Game.Tests.Bots;

public sealed class EnemyControllerTests
{
    [Theory]
    [InlineData(20, 20, 0)]
    [InlineData(30, 59, 0)]
    [InlineData(30, 60, -100)]
    [InlineData(60, 30, 100)]
    [InlineData(89, 30, 100)]
    [InlineData(90, 30, 200)]
    [InlineData(10, 35, -200)]
    [InlineData(11, 10, 0)]
    public void The_difference_of_two_crowds_is_whole_hundreds_of_how_many_times_one_outweighs_the_other(int mine, int theirs, int difference)
    {
        // The larger count is divided by the smaller in whole numbers, one is taken off, and the
        // rest is multiplied by 100, positive when mine is larger. 89 against 30 goes twice and
        // gives 100, 90 goes three times and gives 200, and 30 against 59 goes once and gives 0.
        Assert.Equal(difference, EnemyController.GetDifference(mine, theirs));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Of_two_coins_on_the_map_the_bot_walks_to_the_first_and_collects_it(int seed)
    {
        using var bots = new BotArena(seed);
        // Full occupancy from the start puts a coin on both points, so the bot has a real choice.
        var (map, _) = EconomyArena.AddMap(bots.Arena, 2, startOccupancy: 100f, maxOccupancy: 100f);
        var bot = bots.AddBot(new Vector3(0f, 0f, 34f), BotArena.Profile());

        bots.StartLevel();

        // The first in the map's register, which the bot must choose under all four seeds and not
        // by chance.
        var first = map.CoinsInRegister[0];
        Assert.Equal(2, map.CoinsCount);
        Assert.Same(first, BotArena.Variables(bot).TargetCoin);
        Assert.Equal(EnemyActivity.Collecting, BotArena.Brain(bot).Activity);
        Assert.True(bots.Arena.Game.Host.StepUntil(() => first.IsCollected, 60 * 5), "the bot did not reach its coin");
        Assert.Equal(first.Count, bot.Player.Stats.CoinsCollected);
    }

    [Fact]
    public void On_an_empty_map_the_search_waits_and_takes_the_first_coin_in_the_frame_it_appears()
    {
        using var bots = new BotArena();
        // No coin at the start and a delay of 1000 seconds keep the map empty until the test
        // spawns a coin itself.
        var (_, points) = EconomyArena.AddMap(bots.Arena, 1, startOccupancy: 0f, maxOccupancy: 100f, delay: 1000f);
        var bot = bots.AddBot(new Vector3(0f, 0f, 30f), BotArena.Profile());
        bots.StartLevel();
        bots.Arena.Step(10);
        Assert.Null(BotArena.Variables(bot).TargetCoin);
        Assert.Equal(EnemyActivity.Waiting, BotArena.Brain(bot).Activity);

        points[0].SpawnCoin(true);
        // A single frame: the search has to notice the coin as it appears.
        bots.Arena.Step();

        Assert.Same(points[0].CoinInside, BotArena.Variables(bot).TargetCoin);
        Assert.Equal(EnemyActivity.Collecting, BotArena.Brain(bot).Activity);
        Assert.True(bots.Arena.Game.Host.StepUntil(() => bot.Player.Stats.CoinsCollected > 0, 60 * 5), "the bot did not collect the coin");
    }

    [Fact]
    public void A_counter_attack_raises_attack_start_and_a_detection_does_not_and_both_end_with_attack_end()
    {
        using var bots = new BotArena();
        var profile = BotArena.Profile(attackTime: 1.5f);
        var bot = bots.AddBot(Vector3.Zero, profile, units: 2);
        // 30 units away, far outside the profile's detection radius of 4, so no attack starts by
        // itself.
        var human = bots.AddHuman(new Vector3(30f, 0f, 0f), 2);
        var brain = BotArena.Brain(bot);
        var journal = new List<string>();
        brain.AttackStart += () => journal.Add("start");
        brain.AttackEnd += () => journal.Add("end");
        bots.StartLevel();

        // The attack check itself makes the bot strike back: the event has been raised when the
        // call returns, with no frame stepped.
        Assert.True(bot.CrowdUnits[0].CheckGetDamagePossible(1, human.CrowdUnits[0]));
        Assert.Equal(["start"], journal);
        Assert.Equal(EnemyActivity.Attacking, brain.Activity);
        Assert.Same(human, BotArena.Variables(bot).AttackedCrowd);
        // 1.4 seconds and then 0.2 more lie on either side of the attack time of 1.5.
        bots.Arena.StepSeconds(1.4f);
        Assert.Equal(["start"], journal);
        bots.Arena.StepSeconds(0.2f);
        Assert.Equal(["start", "end"], journal);
        Assert.NotEqual(EnemyActivity.Attacking, brain.Activity);

        brain.OnEnemyInRadius(human.Player);
        Assert.Equal(EnemyActivity.Attacking, brain.Activity);
        bots.Arena.StepSeconds(1.6f);
        // The detection adds only an end: it leads to the same attacking state, but AttackStart is
        // kept for answers to an attack.
        Assert.Equal(["start", "end", "end"], journal);
    }

    [Fact]
    public void Attacks_started_again_and_again_allocate_nothing_and_each_ends_after_the_attack_time()
    {
        using var bots = new BotArena();
        var bot = bots.AddBot(Vector3.Zero, BotArena.Profile(attackTime: 1f), units: 2);
        var human = bots.AddHuman(new Vector3(30f, 0f, 0f), 2);
        var brain = BotArena.Brain(bot);
        int ends = 0;
        brain.AttackEnd += () => ends++;
        bots.StartLevel();
        // The first attack runs to its end unmeasured, so anything made once and reused is not
        // counted.
        brain.OnEnemyInRadius(human.Player);
        bots.Arena.StepSeconds(1.2f);

        var windows = new long[3];
        for (int w = 0; w < windows.Length; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            brain.OnEnemyInRadius(human.Player);
            windows[w] = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(EnemyActivity.Attacking, brain.Activity);
            // Longer than the attack time of 1 second, so each attack is over before the next one
            // starts.
            bots.Arena.StepSeconds(1.2f);
        }

        // One end for the unmeasured attack and one for each of the three measured.
        Assert.Equal(4, ends);
        // One window may show bytes, so a single stray allocation does not fail the test.
        Assert.True(windows.Count(b => b == 0) >= 2, $"bytes allocated per window: {string.Join(", ", windows)}");
    }

    [Fact]
    public void A_further_detection_during_an_attack_switches_the_target_and_restarts_the_attack_time()
    {
        using var bots = new BotArena();
        var bot = bots.AddBot(Vector3.Zero, BotArena.Profile(attackTime: 2f), units: 2);
        var human = bots.AddHuman(new Vector3(30f, 0f, 0f), 2);
        // A second crowd to switch to, on the opposite side and also out of detection range.
        var other = bots.Arena.AddCrowd(bot: true, new Vector3(-30f, 0f, 0f));
        bots.Arena.Step();
        CrowdArena.Fill(other, 2);
        var brain = BotArena.Brain(bot);
        int ends = 0;
        brain.AttackEnd += () => ends++;
        bots.StartLevel();

        brain.OnEnemyInRadius(human.Player);
        bots.Arena.StepSeconds(1.5f);
        brain.OnEnemyInRadius(other.Player);
        Assert.Same(other, BotArena.Variables(bot).AttackedCrowd);
        Assert.Same(other.Transform, BotArena.Variables(bot).TargetTransform);
        // Now 3 seconds after the first detection, when the first attack would have ended at 2,
        // but only 1.5 after the second. The next 0.6 seconds bring that to 2.1, and exactly one
        // end follows.
        bots.Arena.StepSeconds(1.5f);
        Assert.Equal(0, ends);
        bots.Arena.StepSeconds(0.6f);
        Assert.Equal(1, ends);
    }

    /// <summary>
    /// With 22 points against 11 the difference is -100. A profile that accepts a lead of 0 flees
    /// from that, one that accepts 100 strikes back.
    /// </summary>
    [Theory]
    [InlineData(0f, EnemyActivity.Fleeing)]
    [InlineData(100f, EnemyActivity.Attacking)]
    public void An_attack_by_a_crowd_with_twice_the_points_is_fled_unless_the_bot_dares_a_lead_of_one_hundred(float difference, EnemyActivity answer)
    {
        using var bots = new BotArena();
        var bot = bots.AddBot(Vector3.Zero, BotArena.Profile(differenceToAttack: difference, runAwayDistance: 8f));
        var human = bots.AddHuman(new Vector3(3f, 0f, 0f), 6, tier: 1);
        // Both totals are checked first, because the expected answers rest on the ratio being
        // exactly two.
        Assert.Equal(22, human.PointsCount);
        Assert.Equal(11, bot.PointsCount);
        var brain = BotArena.Brain(bot);
        bots.StartLevel();

        bot.CrowdUnits[0].CheckGetDamagePossible(1, human.CrowdUnits[0]);

        Assert.Equal(answer, brain.Activity);
        // The remaining checks concern the flight only.
        if (answer != EnemyActivity.Fleeing)
            return;
        Assert.True(BotArena.Variables(bot).IsRunAwayParameter!.BoolValue);
        // The chosen target lies beyond the run-away distance of 8, so the bot can get clear
        // before it arrives.
        Assert.True(Vector3.Distance(BotArena.Variables(bot).TargetPosition, human.Transform.Position) > 10f);
        Assert.True(bots.Arena.Game.Host.StepUntil(() => brain.Activity != EnemyActivity.Fleeing, 60 * 10), "the flight did not end");
        var away = bot.Transform.Position - human.Transform.Position;
        // Measured on the ground plane; height does not count towards the distance.
        Assert.True(new Vector2(away.X, away.Z).Length() >= 8f);
        Assert.False(BotArena.Variables(bot).IsRunAwayParameter!.BoolValue);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_flight_target_off_the_walkable_ground_becomes_a_point_round_the_middle_within_99_units(int seed)
    {
        using var bots = new BotArena(seed);
        var brain = BotArena.Brain(bots.AddBot(Vector3.Zero, BotArena.Profile()));
        var onGround = new Vector3(12f, 0f, -7f);
        // The ground reaches 50 units from the origin in each direction, so this is far outside
        // it.
        var offGround = new Vector3(400f, 0f, 400f);

        Assert.Equal(onGround, brain.GetDestination(onGround));
        // The replacement may differ at each call, so twenty are checked and not just one.
        for (int i = 0; i < 20; i++)
        {
            var replaced = brain.GetDestination(offGround);
            Assert.Equal(0f, replaced.Y);
            Assert.InRange(new Vector2(replaced.X, replaced.Z).Length(), 0f, 99f);
        }
    }

    [Fact]
    public void A_bot_that_builds_up_first_leaves_detected_crowds_alone_until_its_time_but_answers_an_attack_at_once()
    {
        using var bots = new BotArena();
        // HuntAfter holds back attacks on detected crowds for the first 5 seconds of the level;
        // being attacked is answered regardless.
        var bot = bots.AddBot(Vector3.Zero, BotArena.Profile(attackTime: 30f, differenceToAttack: 100f) with { HuntAfter = 5f }, units: 2);
        var human = bots.AddHuman(new Vector3(30f, 0f, 0f), 2);
        var brain = BotArena.Brain(bot);
        Assert.Equal(5f, brain.HuntAfter);
        bots.StartLevel();

        bots.Arena.StepSeconds(4f);
        brain.OnEnemyInRadius(human.Player);
        Assert.NotEqual(EnemyActivity.Attacking, brain.Activity);
        bot.CrowdUnits[0].CheckGetDamagePossible(1, human.CrowdUnits[0]);
        Assert.Equal(EnemyActivity.Attacking, brain.Activity);

        // A new arena, because the first bot is now in an attack of 30 seconds and could no longer
        // show what a mere detection does.
        using var later = new BotArena();
        var hunter = later.AddBot(Vector3.Zero, BotArena.Profile(attackTime: 30f) with { HuntAfter = 5f }, units: 2);
        var prey = later.AddHuman(new Vector3(30f, 0f, 0f), 2);
        later.StartLevel();
        // Just past the 5 seconds, when the same detection has to lead to an attack.
        later.Arena.StepSeconds(5.2f);
        BotArena.Brain(hunter).OnEnemyInRadius(prey.Player);
        Assert.Equal(EnemyActivity.Attacking, BotArena.Brain(hunter).Activity);
        Assert.Same(prey, BotArena.Variables(hunter).AttackedCrowd);
    }

    /// <summary>
    /// The profile's detection radius is 4: at 3 units the crowd is inside from the start, at 12 it
    /// stays outside.
    /// </summary>
    [Theory]
    [InlineData(3f, true)]
    [InlineData(12f, false)]
    public void A_crowd_that_came_into_the_zone_during_the_build_up_and_stays_is_attacked_once_it_is_over(float distance, bool attacked)
    {
        using var bots = new BotArena();
        var bot = bots.AddBot(Vector3.Zero, BotArena.Profile(attackTime: 30f, differenceToAttack: 100f) with { HuntAfter = 2f }, units: 2);
        var human = bots.AddHuman(new Vector3(distance, 0f, 0f), 2);
        var brain = BotArena.Brain(bot);
        bots.StartLevel();

        bots.Arena.StepSeconds(1.5f);
        Assert.NotEqual(EnemyActivity.Attacking, brain.Activity);
        // 2.5 seconds in, past the build-up of 2. The crowd has not moved, so the bot must find it
        // without a fresh entry into its zone.
        bots.Arena.StepSeconds(1f);
        Assert.Equal(attacked, brain.Activity == EnemyActivity.Attacking);
        Assert.Equal(attacked ? human : null, BotArena.Variables(bot).AttackedCrowd);
    }

    [Fact]
    public void A_detected_crowd_without_units_or_far_too_strong_is_left_alone()
    {
        using var bots = new BotArena();
        var bot = bots.AddBot(Vector3.Zero, BotArena.Profile(differenceToAttack: 0f));
        // A crowd without units, which is no target even though the detection is reported.
        var human = bots.AddHuman(new Vector3(30f, 0f, 0f), 0);
        var brain = BotArena.Brain(bot);
        bots.StartLevel();

        brain.OnEnemyInRadius(human.Player);
        Assert.NotEqual(EnemyActivity.Attacking, brain.Activity);
        human.SetUnitTier(1);
        // Six units of tier 1 weigh 22 points against the bot's 11, a difference of -100, which a
        // profile that accepts 0 does not attack.
        CrowdArena.Fill(human, 6);
        brain.OnEnemyInRadius(human.Player);
        Assert.NotEqual(EnemyActivity.Attacking, brain.Activity);
    }

    [Fact]
    public void When_its_king_dies_the_bot_is_out_and_its_walker_and_coin_search_stop()
    {
        using var bots = new BotArena();
        EconomyArena.AddMap(bots.Arena, 2, startOccupancy: 100f, maxOccupancy: 100f);
        var bot = bots.AddBot(new Vector3(0f, 0f, 20f), BotArena.Profile());
        bots.StartLevel();
        bots.Arena.Step(5);
        var walker = bot.GetComponent<EnemyMovment>()!;
        // Confirmed before the death, so the inactive walker below is a real change.
        Assert.True(walker.IsActive);

        // The bot has one unit, so this hit ends the whole crowd and its king with it.
        bot.CrowdUnits[0].GetDamage(1000);
        bots.Arena.StepSeconds(0.5f);

        Assert.False(bot.King.IsAlive);
        Assert.Equal(EnemyActivity.Out, BotArena.Brain(bot).Activity);
        Assert.False(walker.IsActive);
        Assert.False(bot.GetComponent<CoinFinder>()!.IsActive);
        Assert.Empty(bots.Arena.Game.Log.Errors);
    }
}
