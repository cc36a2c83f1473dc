/*
 * Checks how a single unit walks to its slot in the formation: when it stops, how its speed
 * follows the move mode, how it docks, and what switching it off does. OneUnit gives a crowd with
 * one settled unit; tests then move that unit by hand, call MoveAt to send it to a target and step
 * frames. MoveMode picks the target speed, and CurrentSpeed eases towards it. A docked unit
 * differs: it is a child of its slot and follows the crowd with its own mover disabled. The last
 * test checks that units of two crowds share one UnitMovementLoop.
 */
using System.Numerics;

namespace Throng.Game.Tests.Crowds;

public class UnitMovementTests
{
    /// <summary>
    /// Runs one frame before filling the crowd and a full second after it, so the unit has time to
    /// settle before a test moves it. The caller disposes the arena.
    /// </summary>
    private static (CrowdArena, Crowd, CrowdUnit) OneUnit(bool bot = false)
    {
        var arena = new CrowdArena();
        var crowd = arena.AddCrowd(bot, Vector3.Zero);
        arena.Step();
        CrowdArena.Fill(crowd, 1);
        arena.StepSeconds(1f);
        return (arena, crowd, crowd.CrowdUnits[0]);
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.25f, false)]
    public void A_unit_stops_inside_the_dead_zone_of_its_slot_and_walks_outside_it(float distance, bool stops)
    {
        var (arena, crowd, unit) = OneUnit();
        using var _ = arena;
        var slot = unit.CrowdPoint!;
        // Sets the unit exactly the given distance from its slot; the limit between standing and
        // walking must lie between 0.2 and 0.25.
        unit.Transform.Position = slot.Position + new Vector3(distance, 0f, 0f);
        // Hold the unit still for one walking step: with no speed it can only decide, not move.
        unit.Movment.SetCurrentSpeed(0f);
        unit.Movment.MoveMode = MoveMode.Align;
        unit.MoveAt(slot.Transform, 0.05f, emmidiete: true, moveStatick: false);

        arena.Step(2);

        Assert.Equal(stops, unit.Movment.IsStopped);
        // Stopped and walking must be exact opposites here, so a unit that is in neither state
        // fails as well.
        Assert.Equal(!stops, unit.Movment.IsWalking);
    }

    [Fact]
    public void A_height_difference_alone_never_makes_a_unit_walk()
    {
        var (arena, crowd, unit) = OneUnit();
        using var _ = arena;
        var slot = unit.CrowdPoint!;
        // Lifts the unit straight above its slot. Only the horizontal distance may count, so
        // TargetDistance must read 0 despite the 3 units of height.
        unit.Transform.Position = slot.Position + new Vector3(0f, 3f, 0f);
        unit.MoveAt(slot.Transform, 0.05f, emmidiete: true, moveStatick: false);

        arena.Step(2);

        Assert.True(unit.Movment.IsStopped);
        Assert.Equal(0f, unit.Movment.TargetDistance, 3);
    }

    [Fact]
    public void With_the_participant_speed_at_5_the_normal_speed_is_5_1_and_the_catch_up_speed_5_5()
    {
        var (arena, crowd, unit) = OneUnit();
        using var _ = arena;
        // Adds just what is missing to bring the participant's speed to 5, whatever the loaded
        // data says.
        crowd.Player.SetAdditionalSpeed(5f - crowd.Player.Speed);
        // The unit has to take over the changed participant speed before the target speeds are
        // read.
        unit.RebindSpeed();
        var movment = unit.Movment;

        movment.MoveMode = MoveMode.Increase;
        Assert.Equal(5.1f, movment.TargetSpeed, 4);
        movment.MoveMode = MoveMode.Superincrease;
        Assert.Equal(5.5f, movment.TargetSpeed, 4);
        movment.MoveMode = MoveMode.Align;
        // Align uses the same target speed as Superincrease, 5.5.
        Assert.Equal(5.5f, movment.TargetSpeed, 4);
        movment.MoveMode = MoveMode.Decrease;
        Assert.Equal(0f, movment.TargetSpeed);
        movment.MoveMode = MoveMode.Attack;
        Assert.Equal(0f, movment.TargetSpeed);
        // Attack has the target speed 0, like Decrease, so the mode itself is checked to show that
        // the switch was accepted.
        Assert.Equal(MoveMode.Attack, movment.MoveMode);
    }

    [Fact]
    public void The_current_speed_eases_towards_the_target_at_the_change_rate_without_overshooting()
    {
        var (arena, crowd, unit) = OneUnit();
        using var _ = arena;
        var movment = unit.Movment;
        // Starting from zero makes the expected speed depend only on the change rate and the
        // elapsed time.
        movment.SetCurrentSpeed(0f);
        movment.MoveMode = MoveMode.Increase;
        float rate = arena.Data.Crowd.Unit.IncreaseSpeed;

        arena.Step(6);
        // Six frames are 0.1 s, so the speed has grown by a tenth of the rate. Min covers data
        // whose rate reaches the target sooner.
        Assert.Equal(Math.Min(movment.TargetSpeed, rate * 6f / 60f), movment.CurrentSpeed, 3);

        arena.StepSeconds(2f);
        // Compared without a tolerance: after two more seconds the speed must sit on the target,
        // neither swinging around it nor stopping just short.
        Assert.Equal(movment.TargetSpeed, movment.CurrentSpeed);
    }

    [Theory]
    [InlineData(MoveMode.Increase, MoveMode.Superincrease)]
    [InlineData(MoveMode.Align, MoveMode.Superincrease)]
    [InlineData(MoveMode.Decrease, MoveMode.Decrease)]
    public void A_unit_far_behind_switches_to_catching_up_at_its_next_distance_check_unless_slowing(MoveMode mode, MoveMode expected)
    {
        var (arena, crowd, unit) = OneUnit();
        using var _ = arena;
        // Without the crowd's periodic re-targeting, which restarts the check, the next check surely comes.
        crowd.StopAllTasks();
        // Puts the unit 35 units behind its slot, far enough for the distance check to ask for
        // catching up.
        unit.Transform.Position = unit.CrowdPoint!.Position + new Vector3(0f, 0f, -35f);
        unit.MoveAt(unit.CrowdPoint.Transform, 0.05f, emmidiete: true, moveStatick: false);
        // Set after MoveAt, so the mode under test is the one in force when the check comes.
        unit.Movment.MoveMode = mode;

        // Distance checks come every 0.5 to 1.5 s.
        arena.StepSeconds(1.6f);

        Assert.Equal(expected, unit.Movment.MoveMode);
    }

    [Fact]
    public void A_unit_walks_to_its_slot_stands_on_the_ground_and_faces_where_it_walks()
    {
        var (arena, crowd, unit) = OneUnit();
        using var _ = arena;
        var slot = unit.CrowdPoint!;
        // Starts 6 units to the -X side and 0.7 above the ground, so the walk must go along +X and
        // the height must be corrected.
        unit.Transform.Position = slot.Position + new Vector3(-6f, 0.7f, 0f);
        unit.MoveAt(slot.Transform, 0.05f, emmidiete: true, moveStatick: false);

        arena.StepSeconds(0.3f);
        // The unit is still on its way after 0.3 s, so both the ground height and the facing are
        // checked while it walks.
        Assert.Equal(0f, unit.Transform.Position.Y);
        Assert.True(unit.Transform.Forward.X > 0.9f, $"forward {unit.Transform.Forward}");

        arena.StepSeconds(2f);
        var offset = unit.Transform.Position - slot.Position;
        // The unit halts at the edge of its dead zone, not on the slot's centre, so up to 0.23 of
        // horizontal distance may remain.
        Assert.True(new Vector2(offset.X, offset.Z).Length() < 0.23f);
        Assert.True(unit.Movment.IsStopped);
    }

    [Fact]
    public void A_docked_unit_of_a_static_crowd_rides_with_its_slot_without_its_mover_and_turns_with_the_crowd()
    {
        using var arena = new CrowdArena();
        var crowd = arena.AddDockedCrowd();
        var unit = crowd.CrowdUnits[0];
        Assert.Same(unit.CrowdPoint!.Transform, unit.Transform.Parent);
        // The mover is disabled while docked; the unit gets its position from its parent slot
        // instead.
        Assert.False(unit._characterController!.Enabled);

        // Only the crowd is moved and turned; the unit must follow through its slot without being
        // sent anywhere.
        crowd.Transform.Position = new Vector3(4f, 0f, 2f);
        crowd.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        arena.Step(2);

        var offset = unit.Transform.Position - unit.CrowdPoint.Position;
        Assert.True(offset.Length() < 1e-3f, $"offset {offset}");
        // A dot product above 0.99 allows the two facings to differ by about 8 degrees at most.
        Assert.True(Vector3.Dot(unit.Transform.Forward, crowd.Transform.Forward) > 0.99f);
    }

    [Fact]
    public void A_unit_switched_off_stops_walking_and_stays_put_until_it_is_sent_again()
    {
        var (arena, crowd, unit) = OneUnit();
        using var _ = arena;
        var slot = unit.CrowdPoint!;
        var away = slot.Position + new Vector3(4f, 0f, 0f);
        unit.Transform.Position = away;
        unit.MoveAt(slot.Transform, 0.05f, emmidiete: true, moveStatick: false);
        arena.Step(2);
        // Confirms that the unit is really walking, as otherwise its standing still later would
        // prove nothing.
        Assert.True(unit.Movment.IsWalking);

        // Switching the object off ends its walk, as it would end a unit's tasks.
        unit.Object.SetActive(false);
        arena.Step(2);
        // The position is taken while the object is off; after switching it on again it must match
        // exactly, so the old walk may not resume.
        var parked = unit.Transform.Position;
        unit.Object.SetActive(true);
        // (The crowd's own re-targeting, every 0.5 s or more, would send it again later.)
        arena.Step(3);
        Assert.Equal(parked, unit.Transform.Position);
        // Rules out that the unit stood still merely because it was attached to its slot.
        Assert.False(unit.Movment.IsDocked);

        // A new MoveAt is enough to start the walk again after the unit was switched off.
        unit.MoveAt(slot.Transform, 0.05f, emmidiete: true, moveStatick: false);
        arena.StepSeconds(3f);
        Assert.True(Vector3.Distance(unit.Transform.Position, slot.Position) < 0.3f, $"at {unit.Transform.Position}, slot {slot.Position}");
    }

    [Fact]
    public void Every_walking_unit_of_a_world_is_stepped_by_one_loop()
    {
        var arena = new CrowdArena();
        using var _ = arena;
        var first = arena.AddCrowd(false, Vector3.Zero);
        var second = arena.AddCrowd(true, new Vector3(20f, 0f, 0f));
        // Lets both crowds run a frame before the bot's visibility is signalled and units are
        // added.
        arena.Step();
        // Bot crowds show their units only while the camera sees them.
        ((EnemyCrowd)second)._cameraVisibleNotifier?.RendererBecameVisible();
        CrowdArena.Fill(first, 6);
        CrowdArena.Fill(second, 4);
        arena.Step(3);

        var loops = arena.World.FindObjectsOfType<UnitMovementLoop>();
        Assert.Single(loops);
        // Six human and four bot units make 10: one loop has to hold the units of both crowds, not
        // one loop for each crowd.
        Assert.Equal(10, loops[0].Count);
    }
}
