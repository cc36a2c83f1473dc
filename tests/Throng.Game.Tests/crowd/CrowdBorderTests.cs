/*
 * Checks how a crowd's border sets the pace of its units: which ones it lists as inside, and which
 * move mode they get on leaving, on a press or release of the finger, in a fight, on death and on
 * a win. Quiet builds a border without its own contact zone, so tests feed it enter and exit
 * notices by hand through CollisionControll. Engaging and the shrinking test use the real zone and
 * wait for physics to list the units. Leaving takes effect only after a delay, so many checks
 * depend on how much time has been stepped.
 */
using System.Numerics;
using Throng.Engine.Physics;
using Throng.Engine.Platform;
using Throng.Game.Tests.CameraInput;

namespace Throng.Game.Tests.Crowds;

public sealed class CrowdBorderTests
{
    /// <summary>
    /// The border is told about colliders and not units, so a hand-made notice must carry the
    /// sphere on the unit's "Trigger" child.
    /// </summary>
    private static SphereCollider TriggerOf(CrowdUnit unit) => unit.Object.Transform.Find("Trigger")!.Object.GetComponent<SphereCollider>()!;

    /// <summary>A human crowd of three units whose border hears only the contact notices a test sends.</summary>
    private static (ControlArena Arena, Crowd Human, CrowdBorder Border) Quiet()
    {
        var arena = new ControlArena();
        var human = arena.AddCrowd(bot: false, Vector3.Zero, borderZone: false);
        var border = human._crowdBorder!;
        // Modes and delay are fixed here so that tests can count on Increase by default,
        // Superincrease outside and a wait of 0.5 s, whatever the game data says.
        border._defaultMoveMode = MoveMode.Increase;
        border._outMode = MoveMode.Superincrease;
        border._increaseDelay = 0.5f;
        arena.Step();
        arena.StartLevel();
        ControlArena.Fill(human, 3);
        arena.Step();
        return (arena, human, border);
    }

    /// <summary>
    /// A human crowd of three, all inside its real border with the finger down, and one bot unit far off for
    /// them to engage; every unit has <paramref name="health"/>.
    /// </summary>
    private static (ControlArena Arena, Crowd Human, CrowdBorder Border, CrowdUnit Enemy) Engaging(int health)
    {
        // Rage health is set along with normal health, so a unit has the same endurance in either
        // state.
        var data = TestGame.WithUnitTier(TestGame.LoadData(), 0, t => t with { Health = health, RageHealth = health });
        var arena = new ControlArena(data);
        var human = arena.AddCrowd(bot: false, Vector3.Zero);
        var border = human._crowdBorder!;
        // Wide enough to hold the first ring of the formation.
        border.GetComponent<SphereCollider>()!.Radius = 1.6f;
        // Placed 20 units away, so no fight begins until a test calls UnitEnter itself.
        var bot = arena.AddCrowd(bot: true, new Vector3(20f, 0f, 0f));
        arena.Step();
        arena.StartLevel();
        arena.Pointer.Press(arena.Center);
        ControlArena.Fill(human, 3);
        ControlArena.Fill(bot, 1);
        // Tests index into UnitsInside straight away, so the helper returns only once physics has
        // listed all three units.
        Assert.True(arena.Game.Host.StepUntil(() => border.UnitsInside.Count == 3, 300), "the units never came inside the border");
        return (arena, human, border, bot.CrowdUnits[0]);
    }

    [Fact]
    public void A_unit_back_within_the_delay_keeps_the_default_mode_and_one_that_stays_out_gets_the_out_mode()
    {
        var (arena, human, border) = Quiet();
        using var _ = arena;
        var back = human.CrowdUnits[0];
        var away = human.CrowdUnits[1];
        border.CollisionControll(TriggerOf(back), true);
        border.CollisionControll(TriggerOf(away), true);
        Assert.Equal([back, away], border.UnitsInside);

        // Both units leave together. One returns after 0.3 s, inside the 0.5 s delay, which
        // cancels its change of mode. The other reaches 0.6 s outside and is switched. At 0.3 s it
        // must still have the default mode.
        border.CollisionControll(TriggerOf(back), false);
        border.CollisionControll(TriggerOf(away), false);
        arena.StepSeconds(0.3f);
        border.CollisionControll(TriggerOf(back), true);
        Assert.Equal(MoveMode.Increase, away.MoveMode);
        arena.StepSeconds(0.3f);

        Assert.Equal(MoveMode.Increase, back.MoveMode);
        Assert.Equal(MoveMode.Superincrease, away.MoveMode);
        Assert.Equal([back], border.UnitsInside);
    }

    [Fact]
    public void Units_of_another_crowd_and_strangers_are_not_paced()
    {
        var (arena, _, border) = Quiet();
        using var __ = arena;
        var bot = arena.AddCrowd(bot: true, new Vector3(20f, 0f, 0f));
        arena.Step();
        ControlArena.Fill(bot, 1);
        border.CollisionControll(TriggerOf(bot.CrowdUnits[0]), true);
        Assert.Empty(border.UnitsInside);

        // A collider that belongs to no unit is ignored apart from a debug line, so debug logging
        // has to be enabled before the notice is sent.
        var wall = arena.World.CreateObject("Stone").AddComponent<BoxCollider>();
        arena.World.Log.DebugEnabled = true;
        border.CollisionControll(wall, true);
        Assert.True(arena.Game.Log.Contains(LogLevel.Debug, "Crowd border don't needed collision Stone. Is enter: True"));
        Assert.Empty(border.UnitsInside);
    }

    [Fact]
    public void Units_inside_slow_down_while_the_finger_is_down_and_speed_up_when_it_is_lifted()
    {
        var (arena, human, border) = Quiet();
        using var _ = arena;
        var unit = human.CrowdUnits[0];
        border.CollisionControll(TriggerOf(unit), true);
        arena.Pointer.Press(arena.Center);
        arena.StepSeconds(0.5f);
        Assert.Equal(MoveMode.Decrease, unit.MoveMode);
        arena.Pointer.Release(arena.Center);
        Assert.Equal(MoveMode.Increase, unit.MoveMode);
        // This unit never entered the border, so neither the press nor the release may have
        // changed its pace.
        Assert.Equal(MoveMode.Increase, human.CrowdUnits[2].MoveMode);
    }

    [Fact]
    public void A_unit_carried_out_of_the_border_by_its_fight_is_not_stopped_dead_there()
    {
        // Units outlive any hit, so the one engaged comes back from its fight alive.
        var (arena, human, border, enemy) = Engaging(health: 1000);
        using var _ = arena;
        var unit = border.UnitsInside[0];

        // Engaged, its trigger goes off; the fight carries it well out of the zone before the hit lands.
        unit.UnitEnter(enemy);
        Assert.True(unit.IsAttackTarget);
        // About 11 units from the centre, far beyond the border radius of 1.6. The move happens
        // while the unit is engaged, so the border has to cope with a unit that is elsewhere when
        // its fight ends.
        unit.Transform.Position = new Vector3(8f, 0f, 8f);
        Assert.True(arena.Game.Host.StepUntil(() => !unit.IsAttackTarget, 120), "the hit never landed");
        // Confirms that the unit survived; a dead one would make the checks below meaningless.
        Assert.Contains(unit, human.CrowdUnits);

        // The finger stays down: units inside are held, the one outside walks back at the outside pace.
        arena.StepSeconds(arena.Data.Control.Border.IncreaseDelay + 1f);
        // The wait covers the border's delay plus a second, so by now the unit must have been
        // dropped from the list and given the outside mode.
        Assert.DoesNotContain(unit, border.UnitsInside);
        Assert.Equal(arena.Data.Control.Border.OutMode, unit.MoveMode);
        Assert.True(unit.Movment.CurrentSpeed > 0f, "the unit stands still out in the field");
    }

    [Fact]
    public void A_unit_that_falls_in_a_fight_inside_the_border_is_not_listed_again_after_its_death()
    {
        var (arena, _, border, enemy) = Engaging(health: 1);
        using var __ = arena;
        var unit = border.UnitsInside[0];

        unit.UnitEnter(enemy);
        Assert.True(arena.Game.Host.StepUntil(() => unit.InPool, 120), "the unit never died");
        // A few more frames give a late contact notice the chance to list the dead unit again,
        // which is the failure this test looks for.
        arena.Step(5);

        // Listed, a pooled unit would be stopped dead by this border in whatever crowd it serves next.
        Assert.DoesNotContain(unit, border.UnitsInside);
        Assert.Equal(2, border.UnitsInside.Count);
    }

    [Fact]
    public void A_crowd_grown_past_its_start_capacity_leaving_its_border_all_at_once_allocates_nothing()
    {
        using var arena = new ControlArena();
        // Three crowds give three separate first-time measurements. They stand 30 units apart and
        // have no contact zone, so only the notices sent below reach their borders.
        var crowds = Enumerable.Range(0, 3).Select(i => arena.AddCrowd(bot: true, new Vector3(30f * i, 0f, 40f), borderZone: false)).ToArray();
        arena.Step();
        arena.StartLevel();
        const int Grown = 30;
        foreach (var crowd in crowds)
        {
            // The test means something only if the crowd outgrows its initial capacity, since that
            // is when storage sized at the start would have to grow.
            Assert.True(crowd.Capacity < Grown, "the crowd starts as large as it grows");
            crowd.SetCapacity(Grown);
            ControlArena.Fill(crowd, Grown);
            foreach (var unit in crowd.CrowdUnits)
                crowd._crowdBorder!.CollisionControll(TriggerOf(unit), enter: true);
        }
        arena.Step();
        // Triggers are looked up beforehand because the search and the LINQ arrays allocate and
        // would spoil the measured windows.
        var triggers = crowds.Select(c => c.CrowdUnits.Select(TriggerOf).ToArray()).ToArray();

        // Each window: a crowd's first time out of its border with every unit at once (a finger lifted).
        var windows = new long[crowds.Length];
        for (int w = 0; w < crowds.Length; w++)
        {
            var border = crowds[w]._crowdBorder!;
            long before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var trigger in triggers[w])
                border.CollisionControll(trigger, enter: false);
            // The window closes before the assertion, so only the exit notices are measured.
            windows[w] = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Empty(border.UnitsInside);
        }
        arena.StepSeconds(1f);

        // Shows that the exits without allocation still did their work: after the delay every unit
        // has the outside mode.
        Assert.All(crowds, c => Assert.All(c.CrowdUnits, u => Assert.Equal(c._crowdBorder!._outMode, u.MoveMode)));
        // One of the three windows may allocate, so a single one-off cost does not fail the test,
        // while a cost paid by each crowd does.
        Assert.True(windows.Count(b => b == 0) >= 2, $"bytes allocated per window: {string.Join(", ", windows)}");
    }

    [Fact]
    public void A_unit_that_dies_inside_is_forgotten()
    {
        var (arena, human, border) = Quiet();
        using var _ = arena;
        var unit = human.CrowdUnits[0];
        border.CollisionControll(TriggerOf(unit), true);
        unit.GetDamage(100_000);
        // No frame is stepped after the lethal damage, so the border must drop the unit during the
        // death itself.
        Assert.Empty(border.UnitsInside);
    }

    [Fact]
    public void Lifting_the_finger_shrinks_the_human_border_to_nothing_and_every_unit_ends_up_outside()
    {
        using var arena = new ControlArena();
        var human = arena.AddCrowd(bot: false, Vector3.Zero);
        var border = human._crowdBorder!;
        // Wide enough to hold the first ring of the formation.
        border.GetComponent<SphereCollider>()!.Radius = 1.6f;
        arena.Step();
        arena.StartLevel();
        arena.Pointer.Press(arena.Center);
        ControlArena.Fill(human, 8);
        Assert.True(arena.Game.Host.StepUntil(() => border.UnitsInside.Count > 0, 300), "no unit came inside the border");

        arena.Pointer.Release(arena.Center);
        arena.StepSeconds(1f);
        Assert.Equal(Vector3.Zero, border.Transform.LocalScale);
        // The zone has just reached zero size; two more frames let the physics report the units as
        // having left.
        arena.Step(2);
        Assert.Empty(border.UnitsInside);
        // The outside mode comes only after the delay, counted from the exit, hence the extra wait
        // before the modes are compared.
        arena.StepSeconds(arena.Data.Control.Border.IncreaseDelay + 0.1f);
        Assert.All(human.CrowdUnits, u => Assert.Equal(arena.Data.Control.Border.OutMode, u.MoveMode));

        arena.Pointer.Press(arena.Center);
        arena.StepSeconds(1f);
        Assert.Equal(Vector3.One, border.Transform.LocalScale);
    }

    [Fact]
    public void A_won_level_speeds_the_units_inside_up_and_removes_the_border()
    {
        var (arena, human, border) = Quiet();
        using var _ = arena;
        var unit = human.CrowdUnits[0];
        border.CollisionControll(TriggerOf(unit), true);
        // Slowed by hand, so the Increase seen below can only come from winning the level.
        unit.MoveMode = MoveMode.Decrease;
        arena.Level.WinLevel();
        Assert.Equal(MoveMode.Increase, unit.MoveMode);
        // The units speed up within the WinLevel call, but the border's removal is checked only
        // after the next frame.
        arena.Step();
        Assert.True(border.IsDestroyed);
    }
}
