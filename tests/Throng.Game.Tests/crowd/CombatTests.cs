/*
 * Checks single engagements between two small crowds: who may fight, when a hit lands, what death
 * does to membership and pooling, and when a crowd's fight ends. TwoCrowds places the crowds too
 * far apart to touch, so a fight begins only when a test calls UnitEnter itself. An engagement
 * queues hits that land as the arena is stepped, so the tests pick step lengths that fall just
 * before or after a due time. Each test disposes the arena it receives, and reads the queue of
 * pending hits through the static UnitsController.Instance.
 */
using System.Numerics;

namespace Throng.Game.Tests.Crowds;

public class CombatTests
{
    /// <summary>Two crowds a few units apart (too far for their triggers to touch), with units placed.</summary>
    private static (CrowdArena Arena, Crowd Left, Crowd Right) TwoCrowds(int units = 2, float minDelay = 0.3f, float maxDelay = 0.3f)
    {
        // The delay goes into the data before the arena is built. Equal bounds pin the random
        // draw, so by default a hit is due exactly 0.3 s after the engagement.
        var arena = new CrowdArena(CrowdArena.WithAttackDelay(TestGame.LoadData(), minDelay, maxDelay));
        var left = arena.AddCrowd(bot: false, new Vector3(-10f, 0f, 0f));
        var right = arena.AddCrowd(bot: true, new Vector3(10f, 0f, 0f));
        arena.Step();
        // Only the bot crowd is told that its renderer is visible, and this happens before either
        // crowd is filled, so that its units are out and able to fight.
        CrowdArena.Notifier(right).RendererBecameVisible();
        CrowdArena.Fill(left, units);
        CrowdArena.Fill(right, units);
        arena.Step();
        // Ownership of the arena passes to the caller, which has to dispose it.
        return (arena, left, right);
    }

    private static bool AttackTriggered(Unit unit) => unit._animator!.IsTriggerSet("Attack");

    [Fact]
    public void Two_units_of_the_same_crowd_never_engage()
    {
        var (arena, left, _) = TwoCrowds();
        using var __ = arena;
        var (a, b) = (left.CrowdUnits[0], left.CrowdUnits[1]);

        // Contact is reported from both sides, so neither direction can start a fight between
        // members.
        a.UnitEnter(b);
        b.UnitEnter(a);

        Assert.False(a.IsAttackTarget);
        Assert.False(b.IsAttackTarget);
        Assert.False(left.IsAttacked);
        Assert.Equal(0, UnitsController.Instance!.PendingHits);
    }

    [Fact]
    public void Engaging_a_free_pair_engages_both_and_each_takes_the_other_s_damage_after_the_delay()
    {
        var (arena, left, right) = TwoCrowds(minDelay: 0.3f, maxDelay: 0.3f);
        using var __ = arena;
        var (a, b) = (left.CrowdUnits[0], right.CrowdUnits[0]);
        int healthA = a.Health, healthB = b.Health;
        var attacked = new List<Unit>();
        a.Attacked += attacked.Add;
        b.Attacked += attacked.Add;

        // One call from a's side is enough: b is engaged by it too, and a raises Attacked before b
        // does.
        a.UnitEnter(b);

        Assert.True(a.IsAttackTarget);
        Assert.True(b.IsAttackTarget);
        Assert.False(a.GetDamageRedy);
        Assert.False(b._trigger!.Enabled);
        Assert.False(a._trigger!.Enabled);
        Assert.Same(a, b.AttackedUnit);
        Assert.Same(b, a.AttackedUnit);
        Assert.True(AttackTriggered(a));
        Assert.True(AttackTriggered(b));
        Assert.Equal([a, b], attacked);
        // Hits are counted per direction, so one engaged pair makes two.
        Assert.Equal(2, UnitsController.Instance!.PendingHits);
        Assert.True(left.IsAttacked);
        Assert.True(right.IsAttacked);

        // At 0.25 s the 0.3 s delay is still running; the next 0.1 s brings the total to 0.35 s,
        // past it by more than a frame.
        arena.StepSeconds(0.25f);
        Assert.Equal(healthA, a.Health);
        arena.StepSeconds(0.1f);
        Assert.Equal(healthA - b.Damage, a.Health);
        Assert.Equal(healthB - a.Damage, b.Health);
        Assert.False(a.IsAttackTarget);
        Assert.True(a._trigger!.Enabled);
        Assert.True(b.GetDamageRedy);
    }

    [Fact]
    public void Engaging_a_unit_that_is_already_engaged_does_nothing()
    {
        var (arena, left, right) = TwoCrowds();
        using var __ = arena;
        // c belongs to a's crowd and is thus an enemy of b, so it can only be turned away because
        // b is already taken.
        var (a, b, c) = (left.CrowdUnits[0], right.CrowdUnits[0], left.CrowdUnits[1]);
        a.UnitEnter(b);
        arena.Step();
        Assert.False(AttackTriggered(c));

        c.UnitEnter(b);

        Assert.False(c.IsAttackTarget);
        Assert.False(AttackTriggered(c));
        Assert.Equal(2, UnitsController.Instance!.PendingHits);
    }

    /// <summary>
    /// With 10 damage, health 10 drops to 0 and the unit leaves its crowd, while health 11 drops to
    /// 1 and it stays. Here left is the health that remains, not a crowd, and is checked only in
    /// the case that survives.
    /// </summary>
    [Theory]
    [InlineData(10, true, 0)]
    [InlineData(11, false, 1)]
    public void A_hit_that_takes_health_to_0_is_fatal_and_one_that_leaves_some_sends_the_unit_back_to_its_slot(int health, bool fatal, int left)
    {
        var (arena, leftCrowd, right) = TwoCrowds();
        using var __ = arena;
        var (a, b) = (leftCrowd.CrowdUnits[0], right.CrowdUnits[0]);
        a._unitAttackBehaviour!._damage = 10;
        b._health = health;
        // b deals nothing, so a's own health cannot influence the result.
        b._unitAttackBehaviour!._damage = 0;

        a.UnitEnter(b);
        arena.StepSeconds(0.35f);

        Assert.Equal(fatal, !right.CrowdUnits.Contains(b));
        if (fatal)
        {
            Assert.Null(b.AttackedUnit);
            return;
        }
        Assert.Equal(left, b.Health);
        // After surviving, b walks towards its slot again instead of its opponent.
        Assert.Same(b.CrowdPoint!.Transform, b.Movment.Target);
    }

    [Fact]
    public void The_hit_delay_is_the_one_drawn_in_the_frame_of_the_engagement()
    {
        var (arena, left, right) = TwoCrowds(minDelay: 0.2f, maxDelay: 1f);
        using var __ = arena;
        var (a, b) = (left.CrowdUnits[0], right.CrowdUnits[0]);
        int health = b.Health;
        // Has to be read before the first step, because every frame draws a new value and only
        // this one applies to the engagement below.
        float delay = UnitAttackBehaviour.AttackDelay;
        Assert.InRange(delay, 0.2f, 1f);
        double engagedAt = arena.World.Time.ScaledSeconds;

        a.UnitEnter(b);
        var draws = new HashSet<float>();
        while (b.Health == health)
        {
            draws.Add(UnitsController.AttackDelay);
            arena.Step();
            // Ends the loop if no hit lands; 1.1 s lies beyond the longest delay of 1 s plus one
            // frame.
            Assert.True(arena.World.Time.ScaledSeconds - engagedAt < 1.1, "the hit never came");
        }

        double landed = arena.World.Time.ScaledSeconds - engagedAt;
        // Hits land on frame steps, so one may come up to 1/60 s late: a delay of 0.5 s allows
        // about 0.4999 to 0.5168 s.
        Assert.InRange(landed, delay - 1e-4, delay + 1f / 60f + 1e-4);
        // Matching the first draw proves something only if the value really changed during the
        // wait.
        Assert.True(draws.Count > 1, "the delay is drawn anew every frame");
    }

    [Fact]
    public void A_dead_unit_leaves_its_crowd_before_its_Died_and_returns_to_the_pool_50_ms_later()
    {
        var (arena, left, right) = TwoCrowds();
        using var __ = arena;
        var b = right.CrowdUnits[0];
        var events = new List<string>();
        right.PointsChanged += _ => events.Add("points");
        right.UnitsRemoved += _ => events.Add("units removed");
        right.UnitRemoved += _ => events.Add("unit removed");
        // Records whether b is still a member at the moment Died is raised; "died False" means it
        // had already been removed.
        b.Died += _ => events.Add("died " + right.CrowdUnits.Contains(b));

        Assert.True(b.GetDamage(1000));

        Assert.Equal(["points", "units removed", "unit removed", "died False"], events);
        Assert.True(b.Object.ActiveSelf);
        Assert.False(b.InPool);
        // The two steps of 0.03 s lie on either side of the 50 ms return.
        arena.StepSeconds(0.03f);
        Assert.False(b.InPool);
        arena.StepSeconds(0.03f);
        Assert.True(b.InPool);
        Assert.False(b.Object.ActiveSelf);
        Assert.Null(b.CurrentCrowd);
        Assert.Equal(10, b.Number);
    }

    [Fact]
    public void A_unit_touching_a_killing_zone_takes_500_at_once()
    {
        var (arena, left, _) = TwoCrowds();
        using var __ = arena;
        var unit = left.CrowdUnits[0];
        var zone = arena.World.CreateObject("Lava").AddComponent<UnitsKiller>();
        int deaths = 0;
        unit.Died += _ => deaths++;

        zone.CollisionControll(unit._characterController!, enter: false);
        Assert.Equal(0, deaths);
        // No step follows, so the death must happen inside this call; the call with enter false
        // left the unit alive.
        zone.CollisionControll(unit._characterController!, enter: true);

        Assert.Equal(1, deaths);
        Assert.DoesNotContain(unit, left.CrowdUnits);
    }

    [Fact]
    public void A_late_hit_on_a_unit_that_already_died_changes_nothing_even_after_it_joined_another_crowd()
    {
        var (arena, left, right) = TwoCrowds();
        using var __ = arena;
        var (a, b) = (left.CrowdUnits[0], right.CrowdUnits[0]);
        a.UnitEnter(b);
        // The killing zone gets b before a's hit lands.
        arena.World.CreateObject("Lava").AddComponent<UnitsKiller>().CollisionControll(b._characterController!, true);
        int leftPoints = left.PointsCount;
        // Long enough for b to return to the pool after 50 ms, yet short of the 0.3 s at which a's
        // hit is due.
        arena.StepSeconds(0.1f);
        var pool = Pools.PoolManager.GetPool(Pools.PoolType.Unit);
        CrowdUnit reused;
        // Takes units out until b itself appears, so the test does not depend on the pool's order.
        do
            reused = (CrowdUnit)pool.GetElement();
        while (reused != b);
        Assert.True(left.TryAddUnit(false, b, emmidiete: true, callPoints: true));
        int health = b.Health;

        // Brings the total to 0.4 s, so the old hit falls due while b is alive in its new crowd.
        arena.StepSeconds(0.3f);

        Assert.Equal(health, b.Health);
        Assert.Contains(b, left.CrowdUnits);
        Assert.True(left.PointsCount > leftPoints);
    }

    [Fact]
    public void A_fight_ends_attack_duration_after_the_last_engagement_and_every_member_is_healed()
    {
        var (arena, left, right) = TwoCrowds(units: 3);
        using var __ = arena;
        // Only the right crowd gets the 1 s duration, so only its events are timed.
        right._attackDuratoin = 1f;
        var starts = new List<double>();
        var ends = new List<double>();
        right.AttackStart += () => starts.Add(arena.World.Time.ScaledSeconds);
        right.AttackEnd += () => ends.Add(arena.World.Time.ScaledSeconds);

        left.CrowdUnits[0].UnitEnter(right.CrowdUnits[0]);
        double first = arena.World.Time.ScaledSeconds;
        arena.StepSeconds(0.5f);
        left.CrowdUnits[1].UnitEnter(right.CrowdUnits[1]);
        double second = arena.World.Time.ScaledSeconds;
        // Now 1.4 s after the first engagement and 0.9 s after the second: the fight would be over
        // had the second not restarted the countdown. The end is due at 1.5 s, within the next
        // step.
        arena.StepSeconds(0.9f);
        Assert.True(right.IsAttacked);
        Assert.Contains(right.CrowdUnits, u => u.Health < u.MaxHealth);
        arena.StepSeconds(0.2f);

        // A single start, at the very time of the first engagement, shows that the second one
        // prolonged the fight rather than opening another.
        Assert.Equal([first], starts);
        Assert.Single(ends);
        Assert.InRange(ends[0] - second, 1f - 1e-4, 1f + 1f / 60f + 1e-4);
        Assert.False(right.IsAttacked);
        Assert.All(right.CrowdUnits, u => Assert.Equal(u.MaxHealth, u.Health));
    }
}
