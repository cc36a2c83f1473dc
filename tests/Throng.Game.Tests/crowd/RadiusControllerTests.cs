/*
 * Checks how the collision radius of a human crowd's units follows the finger, and how a
 * CrowdTrigger sends units home. Setup leaves the finger down with two units at full size, so a
 * test begins by releasing it and stepping time. Two radii are watched apart: that of the
 * CharacterMover, which shrinks and grows back at UnitRadiusSpeed, and that of the child trigger
 * sphere, which must stay the same. Bots, fights and death are the cases where the mover must keep
 * or regain its full radius.
 */
using System.Numerics;
using Throng.Engine.Physics;
using Throng.Engine.Platform;
using Throng.Game.Tests.CameraInput;

namespace Throng.Game.Tests.Crowds;

public sealed class RadiusControllerTests
{
    /// <summary>
    /// The contact sphere sits on a child object named "Trigger", not on the unit itself; a missing
    /// child or collider makes the test fail here.
    /// </summary>
    private static SphereCollider TriggerOf(CrowdUnit unit) => unit.Object.Transform.Find("Trigger")!.Object.GetComponent<SphereCollider>()!;

    private static CharacterMover MoverOf(CrowdUnit unit) => unit.GetComponent<CharacterMover>()!;

    /// <summary>
    /// The press comes before the units are added, so they start out with the finger down and at
    /// full radius. The caller disposes the arena.
    /// </summary>
    private static (ControlArena Arena, Crowd Human) Setup()
    {
        var arena = new ControlArena();
        var human = arena.AddCrowd(bot: false, Vector3.Zero);
        arena.Step();
        arena.StartLevel();
        arena.Pointer.Press(arena.Center);
        ControlArena.Fill(human, 2);
        arena.Step();
        return (arena, human);
    }

    [Fact]
    public void Lifting_the_finger_shrinks_the_body_to_exactly_a_hundredth_and_a_touch_restores_it_while_the_contact_trigger_keeps_its_reach()
    {
        var (arena, human) = Setup();
        using var _ = arena;
        var unit = human.CrowdUnits[0];
        float trigger = arena.Data.Crowd.Unit.TriggerRadius;
        float mover = arena.Data.Crowd.Unit.MoverRadius;
        float speed = arena.Data.Control.UnitRadiusSpeed;
        Assert.Equal(mover, MoverOf(unit).Radius);

        arena.Pointer.Release(arena.Center);
        // Shrinking takes (mover - ShrunkRadius) / speed seconds. Half of that must leave the
        // radius between both ends, which proves it changes gradually and does not jump.
        arena.StepSeconds(0.5f * (mover - RadiusController.ShrunkRadius) / speed);
        Assert.InRange(MoverOf(unit).Radius, RadiusController.ShrunkRadius + 0.01f, mover - 0.01f);
        // This is longer than the remaining half needs, so the exact comparison below also shows
        // that the radius stops at its limit and does not run past it.
        arena.StepSeconds(mover / speed);
        Assert.Equal(RadiusController.ShrunkRadius, MoverOf(unit).Radius);
        // The trigger decides who fights: a standing crowd still engages the enemies its units touch.
        Assert.Equal(trigger, TriggerOf(unit).Radius);

        arena.Pointer.Press(arena.Center);
        // The extra 0.1 s leaves room for frame rounding before the radius is compared exactly.
        arena.StepSeconds(mover / speed + 0.1f);
        Assert.Equal(mover, MoverOf(unit).Radius);
        Assert.Equal(trigger, TriggerOf(unit).Radius);
    }

    [Fact]
    public void Lifting_the_finger_in_a_fight_keeps_the_radii()
    {
        using var arena = new ControlArena(CrowdArena.WithAttackDelay(TestGame.LoadData(), 0.3f, 0.3f));
        var human = arena.AddCrowd(bot: false, Vector3.Zero);
        var bot = arena.AddCrowd(bot: true, new Vector3(0f, 0f, 1.2f));
        // The distant third crowd stands outside this fight, as an opponent that remains whatever
        // happens to the near bot.
        arena.AddCrowd(bot: true, new Vector3(30f, 0f, 30f));
        arena.Step();
        arena.StartLevel();
        arena.Pointer.Press(arena.Center);
        ControlArena.Fill(human, 8);
        ControlArena.Fill(bot, 8);
        Assert.True(arena.Game.Host.StepUntil(() => human.IsAttacked, 300), "no fight began");
        arena.Pointer.Release(arena.Center);
        // Half a second passes after the release while the units fight, time in which a radius
        // that followed the finger would have begun to shrink.
        arena.StepSeconds(0.5f);
        Assert.All(human.CrowdUnits, u => Assert.Equal(arena.Data.Crowd.Unit.MoverRadius, MoverOf(u).Radius));
    }

    [Fact]
    public void Bot_units_keep_their_radii_and_a_dying_human_unit_gets_its_own_back()
    {
        var (arena, human) = Setup();
        using var _ = arena;
        var bot = arena.AddCrowd(bot: true, new Vector3(30f, 0f, 30f));
        arena.Step();
        ControlArena.Fill(bot, 1);
        var unit = human.CrowdUnits[0];
        arena.Pointer.Release(arena.Center);
        // One second is enough for the human unit to shrink fully, so the bot's unchanged radius
        // is compared against a finished change.
        arena.StepSeconds(1f);
        Assert.Equal(arena.Data.Crowd.Unit.MoverRadius, MoverOf(bot.CrowdUnits[0]).Radius);
        Assert.Equal(RadiusController.ShrunkRadius, MoverOf(unit).Radius);

        // The damage is far beyond the unit's health. No frame is stepped before the checks, so
        // the radii must be restored within the call that kills it.
        unit.GetDamage(100_000);
        Assert.Equal(arena.Data.Crowd.Unit.TriggerRadius, TriggerOf(unit).Radius);
        Assert.Equal(arena.Data.Crowd.Unit.MoverRadius, MoverOf(unit).Radius);
    }

    [Fact]
    public void A_crowd_trigger_sends_its_own_units_back_and_ignores_the_rest()
    {
        var (arena, human) = Setup();
        using var _ = arena;
        // The crowd is handed over in the setup callback, so the trigger knows whose units to send
        // back as soon as it is added.
        var zone = arena.World.CreateObject("Home Zone").AddComponent<CrowdTrigger>(t => t._crowd = human);
        var unit = human.CrowdUnits[0];
        // Sends the unit to the zone first; otherwise its target could already be its own slot and
        // the return would prove nothing.
        unit.MoveAt(zone.Transform, 0.1f, emmidiete: true, moveStatick: false);
        Assert.Same(zone.Transform, unit.Movment.Target);

        // Calls the contact handler directly with the unit's mover, so the result does not depend
        // on physics producing a contact.
        zone.CollisionControll(MoverOf(unit), true);
        Assert.Same(unit.CrowdPoint!.Transform, unit.Movment.Target);

        var stone = arena.World.CreateObject("Stone").AddComponent<BoxCollider>();
        zone.CollisionControll(stone, true);
        // Contact chatter is a debug line: off by default, there when asked for.
        Assert.False(arena.Game.Log.Contains(LogLevel.Information, "needed collision"));
        arena.World.Log.DebugEnabled = true;
        zone.CollisionControll(stone, true);
        // Leaving is reported to the handler too, but only entering may write the line, as the two
        // checks below show.
        zone.CollisionControll(stone, false);
        Assert.True(arena.Game.Log.Contains(LogLevel.Debug, "Crowd trigger don't needed collision Stone. Is enter: True"));
        Assert.False(arena.Game.Log.Contains(LogLevel.Debug, "Crowd trigger don't needed collision Stone. Is enter: False"));
    }
}
