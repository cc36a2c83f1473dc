/*
 * Checks the king's life: how he rides on his crowd's leader, when he can be hit, how he dies and
 * what his death sets off. A king is open to attack only when his crowd has no units left; an
 * enemy unit's touch then kills him after its hit delay, while a bot king falls at once when his
 * last unit goes. In both cases he stops being alive first, and the died event follows after a
 * further delay. Most tests get a human and a bot crowd from a shared setup and step the arena
 * through these delays.
 */
using System.Numerics;

namespace Throng.Game.Tests.Crowds;

public class KingTests
{
    /// <summary>
    /// Uses the same value for both ends of the attack delay, so the moment of a hit is
    /// predictable. The bot crowd is made visible before it is filled, so its units are not hidden
    /// when a test uses them. The crowds stand 20 units apart, and the caller disposes the arena.
    /// </summary>
    private static (CrowdArena Arena, Crowd Human, Crowd Bot) Setup(int humanUnits, int botUnits, float delay = 0.3f)
    {
        var arena = new CrowdArena(CrowdArena.WithAttackDelay(TestGame.LoadData(), delay, delay));
        var human = arena.AddCrowd(bot: false, new Vector3(-10f, 0f, 0f));
        var bot = arena.AddCrowd(bot: true, new Vector3(10f, 0f, 0f));
        arena.Step();
        CrowdArena.Notifier(bot).RendererBecameVisible();
        CrowdArena.Fill(human, humanUnits);
        CrowdArena.Fill(bot, botUnits);
        arena.Step();
        return (arena, human, bot);
    }

    [Fact]
    public void The_king_rides_on_the_leader_at_its_target_height_and_turns_with_it()
    {
        var (arena, human, _) = Setup(1, 1);
        using var __ = arena;
        var king = human.King;
        // The king has no parent, so his position and rotation must be copied from the leader each
        // frame; the step below makes that happen.
        Assert.Null(king.Transform.Parent);
        human.Transform.Position = new Vector3(3f, 0f, 4f);
        human.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        king.TargetY = 0.5f;

        arena.Step();

        Assert.Equal(new Vector3(3f, 0.5f, 4f), king.Position);
        Assert.True(Quaternion.Dot(human.Transform.Rotation, king.Transform.Rotation) > 0.9999f);
    }

    [Fact]
    public void The_contact_zone_is_on_only_while_the_crowd_is_empty()
    {
        var (arena, human, _) = Setup(0, 1);
        using var __ = arena;
        var zone = human.King.ContactZone!.Object;
        Assert.True(zone.ActiveSelf);

        CrowdArena.Fill(human, 2);
        Assert.False(zone.ActiveSelf);
        // A death removes the unit from the list, so the second call at index 0 hits the other
        // unit. The zone must stay off until both are gone.
        human.CrowdUnits[0].GetDamage(1000);
        Assert.False(zone.ActiveSelf);
        human.CrowdUnits[0].GetDamage(1000);
        Assert.True(zone.ActiveSelf);
    }

    [Fact]
    public void An_enemy_unit_touching_a_king_whose_crowd_still_has_units_does_nothing()
    {
        var (arena, human, bot) = Setup(1, 1);
        using var __ = arena;
        var attacker = bot.CrowdUnits[0];

        attacker.UnitEnter(human.King);
        // Far longer than the 0.3 second hit delay, so a blow that had wrongly started would have
        // landed by now.
        arena.StepSeconds(1f);

        Assert.True(human.King.IsAlive);
        Assert.False(attacker.IsAttackTarget);
        Assert.False(human.King.IsAttackTarget);
    }

    [Fact]
    public void A_blow_on_a_king_and_its_attacker_s_release_allocate_nothing()
    {
        var (arena, human, bot) = Setup(0, 1, delay: 0.3f);
        using var __ = arena;
        var attacker = bot.CrowdUnits[0];
        // Gives the crowds time to settle, so allocations from their setup fall outside the
        // measured stretch.
        arena.StepSeconds(0.5f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        attacker.UnitEnter(human.King);
        // Kept in a local and asserted later, so that the assertion's own allocations are not
        // counted.
        bool targeted = human.King.IsAttackTarget;
        // Longer than the 0.3 second delay, so the measurement covers the blow landing and the
        // attacker's release as well as the touch.
        arena.StepSeconds(0.35f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(targeted);
        Assert.False(human.King.IsAlive);
        Assert.False(attacker.IsAttackTarget);
        Assert.True(attacker.GetDamageRedy);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void The_human_king_of_an_empty_crowd_dies_from_the_first_enemy_unit_after_its_hit_delay_and_the_attacker_is_released()
    {
        var (arena, human, bot) = Setup(0, 2, delay: 0.3f);
        using var __ = arena;
        var attacker = bot.CrowdUnits[0];
        var second = bot.CrowdUnits[1];
        var died = new List<double>();
        human.King.Died += _ => died.Add(arena.World.Time.ScaledSeconds);
        double touched = arena.World.Time.ScaledSeconds;

        attacker.UnitEnter(human.King);
        second.UnitEnter(human.King);
        Assert.True(human.King.IsAttackTarget);
        Assert.True(attacker._animator!.IsTriggerSet("Attack"));
        // The king is already the first unit's target, so the second touch starts no attack.
        Assert.False(second._animator!.IsTriggerSet("Attack"));
        arena.StepSeconds(0.2f);
        Assert.True(human.King.IsAlive);

        // That makes 0.35 seconds since the touch, just past the 0.3 second delay; at 0.2 seconds
        // the king was still alive.
        arena.StepSeconds(0.15f);
        Assert.False(human.King.IsAlive);
        Assert.False(attacker.IsAttackTarget);
        Assert.True(attacker.GetDamageRedy);
        Assert.Equal(attacker.MaxHealth, attacker.Health);

        arena.StepSeconds(0.3f);
        Assert.Single(died);
        // The event comes after the hit delay plus the death delay. Each wait can run up to a
        // frame late, hence the upper margin of two frames at 60 a second.
        Assert.InRange(died[0] - touched, 0.3 + King.DeathDelay - 1e-4, 0.3 + King.DeathDelay + 2f / 60f);
        Assert.False(human.Object.ActiveSelf);
        Assert.False(human.King.Object.ActiveSelf);
        Assert.False(human.Player.InputsSubscribed);
    }

    [Fact]
    public void A_bot_crowd_that_loses_its_last_unit_loses_its_king_a_quarter_second_later_without_an_attack()
    {
        var (arena, _, bot) = Setup(1, 2);
        using var __ = arena;
        var died = new List<double>();
        bot.King.Died += _ => died.Add(arena.World.Time.ScaledSeconds);

        bot.CrowdUnits[0].GetDamage(1000);
        arena.StepSeconds(0.5f);
        Assert.True(bot.King.IsAlive);
        Assert.Empty(died);

        bot.CrowdUnits[0].GetDamage(1000);
        double emptied = arena.World.Time.ScaledSeconds;
        // The king counts as dead in the same call that removes the last unit, while the event and
        // the crowd's switch-off wait for the death delay.
        Assert.False(bot.King.IsAlive);
        arena.StepSeconds(0.2f);
        Assert.Empty(died);
        arena.StepSeconds(0.1f);

        Assert.Single(died);
        Assert.InRange(died[0] - emptied, King.DeathDelay - 1e-4, King.DeathDelay + 1f / 60f + 1e-4);
        Assert.False(bot.Object.ActiveSelf);
    }

    [Fact]
    public void A_second_kill_during_the_quarter_second_does_not_run_the_death_twice()
    {
        var (arena, human, _) = Setup(0, 1);
        using var __ = arena;
        int died = 0;
        human.King.Died += _ => died++;

        human.King.Kill();
        // Still inside the quarter second, so the second kill and the damage reach a king who is
        // dying but has not yet raised the event.
        arena.StepSeconds(0.1f);
        human.King.Kill();
        human.King.GetDamage(5);
        arena.StepSeconds(0.5f);

        Assert.Equal(1, died);
    }

    [Fact]
    public void A_falling_king_flashes_the_screen_s_edges_in_his_crowd_s_colour_once()
    {
        var (arena, _, bot) = Setup(0, 1);
        using var __ = arena;
        var pulse = Throng.Engine.Rendering.ScreenPulse.Of(arena.World);
        var colour = GameSettings.Settings.NumberMaterialPeirs.GetColor(bot.King.Number);
        var data = arena.Data.Crowd.King;

        bot.King.Kill();
        arena.StepSeconds(0.1f);
        // The flash belongs to the end of the death delay, so nothing shows after 0.1 seconds. The
        // repeated kill below must not add a second flash.
        Assert.Equal(0, pulse.Count);
        bot.King.Kill();
        arena.StepSeconds(0.25f);

        Assert.Equal(1, pulse.Count);
        Assert.Equal(colour with { W = data.DeathPulseOpacity }, pulse.Color);
        // About 0.35 seconds after the kill the flash has run for roughly 0.1 seconds, so it is
        // still visible and no stronger than its opening opacity.
        Assert.InRange(pulse.Current.W, 0.01f, data.DeathPulseOpacity);
        arena.StepSeconds(data.DeathPulseSeconds);
        Assert.Equal(0f, pulse.Current.W);
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(2, false)]
    public void A_dying_king_scatters_coins_only_while_at_least_two_other_participants_play_on(int participants, bool drops)
    {
        using var arena = new CrowdArena();
        var crowds = Enumerable.Range(0, participants)
            .Select(i => arena.AddCrowd(bot: i > 0, new Vector3(i * 15f, 0f, 0f)))
            .ToList();
        arena.Step();
        var coins = Pools.PoolManager.GetPool(Pools.PoolType.Coin);
        int idle = coins.ElementsCount;
        // The last crowd is a bot in both cases. With three participants two others remain and
        // coins drop; with two only one remains and none do.
        var victim = crowds[^1].King;
        int count = victim._dropMoneyCount;
        Assert.True(count > 0);

        victim.Kill();
        arena.StepSeconds(0.4f);

        var thrown = arena.World.FindObjectsOfType<Coin>();
        Assert.Equal(drops ? count : 0, thrown.Count);
        Assert.All(thrown, c => Assert.Equal(victim._dropMoneyPrice, c.Count));
        // A pool that runs short still yields all the coins: with 5 idle and 8 thrown, 8 appear in
        // the world and the pool stands at 0, not -3.
        Assert.Equal(drops ? Math.Max(0, idle - count) : idle, coins.ElementsCount);
    }

    [Fact]
    public void Thrown_coins_land_at_most_3_units_away_one_unit_above_the_start_height()
    {
        using var arena = new CrowdArena();
        var from = new Vector3(5f, 0f, -4f);

        DeathEffectCreator.DropCoins(from, 20, 3);
        arena.StepSeconds(1f);

        var coins = arena.World.FindObjectsOfType<Coin>();
        Assert.Equal(20, coins.Count);
        foreach (var coin in coins)
        {
            var p = coin.Transform.Position;
            Assert.Equal(from.Y + 1f, p.Y, 3);
            // Measured on the ground plane alone, because the height is checked separately and
            // would lengthen the distance.
            Assert.True(new Vector2(p.X - from.X, p.Z - from.Z).Length() <= 3f + 1e-4f);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void Dropping_no_or_a_negative_number_of_coins_drops_nothing(int count)
    {
        using var arena = new CrowdArena();
        var coins = Pools.PoolManager.GetPool(Pools.PoolType.Coin);
        int idle = coins.ElementsCount;

        DeathEffectCreator.DropCoins(Vector3.Zero, count, 5);

        Assert.Equal(idle, coins.ElementsCount);
        Assert.Empty(arena.World.FindObjectsOfType<Coin>());
    }

    [Fact]
    public void Enemy_units_that_walk_into_an_empty_crowd_s_king_kill_it_through_real_contacts()
    {
        var (arena, human, bot) = Setup(0, 6);
        using var __ = arena;
        int died = 0;
        human.King.Died += _ => died++;
        var zone = human.King.ContactZone!;
        Assert.Equal(arena.Data.Settings.NumberLayerPeirs[0].Layer, zone.Object.Layer);

        // The king walks into the bot crowd, whose docked units stand still.
        var mover = human.GetComponent<Throng.Engine.Physics.CharacterMover>()!;
        // At most 600 frames, or ten seconds; the loop ends early once the king has died.
        for (int frame = 0; frame < 600 && died == 0; frame++)
        {
            var toBots = bot.CrowdPointsContainer.Transform.Position - human.Transform.Position;
            toBots.Y = 0f;
            // Close to the target the direction is not normalised, since a zero-length vector
            // would give invalid numbers. The speed is divided by 60 to get one frame's movement.
            if (toBots.Length() > 0.2f)
                mover.Move(Vector3.Normalize(toBots) * human.Player.Speed / 60f);
            arena.Step();
        }

        Assert.Equal(1, died);
        Assert.False(human.Object.ActiveSelf);
        // The attack costs the bot crowd nothing: its six units remain, and the one that struck is
        // no longer marked as a target.
        Assert.Equal(6, bot.UnitsCount);
        Assert.All(bot.CrowdUnits, u => Assert.False(u.IsAttackTarget));
        Assert.Empty(arena.Game.Log.Errors);
    }
}
