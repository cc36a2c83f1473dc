/*
 * Checks the ring layout of a crowd's slots, the single slot component and the container that
 * carries the slots. The layout tests compute slots from the shape in the game data and measure
 * spacing, roundness and room. The slot tests build a bare slot under a container and look at its
 * jitter and at how it steps towards its anchor. The container tests use whole crowds: a human
 * formation trails the king, while a bot formation shifts when its controller raises the attack
 * events.
 */
using System.Numerics;

namespace Throng.Game.Tests.Crowds;

public class FormationTests
{
    [Fact]
    public void The_authored_formation_has_slot_0_on_the_king_and_room_for_the_largest_crowd_plus_a_full_pack()
    {
        var data = TestGame.LoadData();
        var slots = FormationLayout.RingSlots(data.Crowd.Formation);
        int largest = data.Settings.CrowdSetting.CrowdTiers.Max(t => t.Capacity);
        int pack = data.Settings.AdditionalUnitsSettings.Count.Max;

        Assert.Equal(Vector3.Zero, slots[0]);
        // Slot 0 belongs to the king, so only Count - 1 slots are for units. The comparison is
        // strict, which leaves at least one slot free even when a full pack joins the largest
        // crowd.
        Assert.True(slots.Count - 1 > largest + pack, $"{slots.Count} slots for {largest} units and a pack of {pack}");
        Assert.All(slots, s => Assert.Equal(0f, s.Y));
    }

    [Fact]
    public void Slots_never_crowd_each_other_and_each_successor_is_a_short_step_away()
    {
        var shape = TestGame.LoadData().Crowd.Formation;
        var slots = FormationLayout.RingSlots(shape);
        // Two movers touch when their centres are two radii apart, so this is the smallest
        // distance at which neighbouring slots do not overlap.
        float unitDiameter = 2f * TestGame.LoadData().Crowd.Unit.MoverRadius;
        for (int i = 1; i < slots.Count; i++)
        {
            // Starting at i + 1 compares each pair once. Slot 0 is left out because the king's own
            // clearance is the ring radius checked below.
            for (int j = i + 1; j < slots.Count; j++)
                Assert.True(Vector3.Distance(slots[i], slots[j]) >= unitDiameter, $"slots {i} and {j} overlap");
            Assert.True(slots[i].Length() >= shape.FirstRingRadius - 1e-4f, $"slot {i} is inside the king's ring");
        }
        // Closing up moves every unit behind a gap one slot forward: that step must stay short.
        for (int i = 1; i + 1 < slots.Count; i++)
            Assert.True(Vector3.Distance(slots[i], slots[i + 1]) < 2f * MathF.Max(shape.SlotSpacing, shape.RingSpacing), $"slot {i} to {i + 1}");
    }

    [Theory]
    [InlineData(10)]
    [InlineData(55)]
    [InlineData(150)]
    public void Any_crowd_stands_as_a_round_tight_group_around_the_king(int units)
    {
        // Skipping slot 0 and taking the next slots in order mirrors a crowd that fills from the
        // inside outwards, so the last ring may be only partly filled.
        var shape = TestGame.LoadData().Crowd.Formation;
        var slots = FormationLayout.RingSlots(shape).Skip(1).Take(units).ToList();
        var centre = slots.Aggregate(Vector3.Zero, (sum, s) => sum + s) / units;
        float outer = slots.Max(s => s.Length());
        // The area per unit stays close to the packing of the rings, whatever the size.
        float areaPerUnit = MathF.PI * outer * outer / units;

        // A part-filled outer ring pulls the average to one side, so the centre may drift, but by
        // less than 35% of the outer radius.
        Assert.True(centre.Length() < outer * 0.35f, $"centre {centre} of a {outer} wide crowd");
        // The upper bound limits the spread: 10 units must fit within a radius of about 1.95 and
        // 150 units within about 7.57.
        Assert.InRange(areaPerUnit, 0.1f, 1.2f);
    }

    [Fact]
    public void A_shape_without_rings_or_with_no_spacing_is_refused()
    {
        Assert.Throws<ArgumentException>(() => FormationLayout.RingSlots(new FormationShape { FirstRingRadius = 1, RingSpacing = 1, SlotSpacing = 1, Rings = 0 }));
        Assert.Throws<ArgumentException>(() => FormationLayout.RingSlots(new FormationShape { FirstRingRadius = 1, RingSpacing = 0, SlotSpacing = 1, Rings = 2 }));
    }

    [Fact]
    public void Without_jitter_a_slot_keeps_its_authored_x_and_z_and_stands_at_height_0()
    {
        using var arena = new CrowdArena();
        var container = arena.World.CreateObject("Points");
        var slotObject = arena.World.CreateObject("Slot", container.Transform);
        slotObject.Transform.LocalPosition = new Vector3(1.5f, 0.7f, -2f);
        // The deferral covers just this statement, so the slot is active again by the time its
        // position is read.
        using (arena.World.DeferActivation())
            slotObject.AddComponent<CrowdPoint>(p => p._randomizePosition = 0f);

        Assert.Equal(new Vector3(1.5f, 0f, -2f), slotObject.Transform.LocalPosition);
    }

    [Fact]
    public void Jitter_moves_a_slot_only_sideways_within_its_amplitude()
    {
        using var arena = new CrowdArena();
        var container = arena.World.CreateObject("Points");
        var moved = 0;
        for (int i = 0; i < 40; i++)
        {
            var slot = arena.World.CreateObject("Slot " + i, container.Transform);
            slot.Transform.LocalPosition = new Vector3(1f, 0.5f, 3f);
            slot.AddComponent<CrowdPoint>(p => p._randomizePosition = 0.2f);
            var local = slot.Transform.LocalPosition;
            // Z must match exactly because the jitter may touch X alone, and the authored height
            // of 0.5 is flattened to 0. With an amplitude of 0.2 around x = 1, X stays between 0.8
            // and 1.2.
            Assert.Equal(3f, local.Z);
            Assert.Equal(0f, local.Y);
            Assert.InRange(local.X, 0.8f, 1.2f);
            if (local.X != 1f)
                moved++;
        }
        // The range check would also pass with no jitter at all, so most of the 40 slots must
        // really have moved. A few may land on exactly 1.
        Assert.True(moved > 30);
    }

    [Fact]
    public void A_physics_slot_steps_exactly_onto_an_anchor_closer_than_its_step()
    {
        using var arena = new CrowdArena();
        var container = arena.World.CreateObject("Points");
        var slotObject = arena.World.CreateObject("Slot", container.Transform);
        slotObject.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
        var slot = slotObject.AddComponent<CrowdPoint>(p =>
        {
            p._isPhysicPoint = true;
            // 30 units per second at 60 frames a second: a step of 0.5.
            p._speed = 30f;
        });
        // After these frames the slot has left its container and has an anchor to follow, which
        // the rest of the test moves.
        arena.Step(2);
        Assert.Null(slotObject.Transform.Parent);
        Assert.NotNull(slot.Anchor);

        LevelController.Instance!.StartGameView();
        // Lets the slot settle on its anchor, otherwise the distance measured next would include
        // an older gap.
        arena.Step();
        slot.Anchor!.LocalPosition += new Vector3(0.1f, 0f, 0f);
        var before = slot.Position;
        arena.Step();

        // The gap of 0.1 is smaller than the step of 0.5, so the slot must land on the anchor
        // instead of overshooting it.
        Assert.Equal(0.1f, Vector3.Distance(before, slot.Position), 4);
        Assert.Equal(slot.Anchor.Position, slot.Position);
        slot.Anchor.LocalPosition += new Vector3(3f, 0f, 0f);
        before = slot.Position;
        arena.Step();
        // Now the gap is 3, so one frame covers only the full step of 0.5 and leaves 2.5 to go.
        Assert.Equal(0.5f, Vector3.Distance(before, slot.Position), 3);
    }

    [Fact]
    public void The_human_formation_follows_the_king_keeps_its_world_orientation_and_stops_following_after_a_win()
    {
        using var arena = new CrowdArena();
        var crowd = arena.AddCrowd(bot: false, Vector3.Zero);
        arena.Step(2);
        var container = crowd.CrowdPointsContainer.Transform;
        // The container hangs under the trash collector and not under the crowd, so turning the
        // crowd does not turn the formation with it.
        Assert.Same(TrashCollector.Instance!.Transform, container.Parent);

        crowd.Transform.Position = new Vector3(4f, 0f, -3f);
        crowd.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.2f);
        arena.Step();
        Assert.Equal(crowd.King.Position, container.Position);
        Assert.Equal(Quaternion.Identity, container.Rotation);

        LevelController.Instance!.WinLevel();
        var atWin = container.Position;
        // The king's crowd jumps about 16.3 units, from (4, 0, -3) to (-8, 0, 8). A container that
        // still followed would travel far more than the 5 units allowed below.
        crowd.Transform.Position = new Vector3(-8f, 0f, 8f);
        arena.StepSeconds(0.5f);
        Assert.NotEqual(crowd.King.Position, container.Position);
        Assert.True(Vector3.Distance(atWin, container.Position) <= 5f + 1e-3f);
    }

    [Fact]
    public void A_bot_formation_slides_to_its_leader_while_the_bot_attacks_and_back_afterwards()
    {
        using var arena = new CrowdArena();
        var crowd = arena.AddCrowd(bot: true, Vector3.Zero);
        arena.Step();
        var container = crowd.CrowdPointsContainer;
        // The resting place comes from the data and is the container's position relative to its
        // parent, which is why local positions are compared throughout.
        var resting = arena.Data.Crowd.BotCrowd.ContainerPosition;
        Assert.Equal(resting, container.Transform.LocalPosition);
        Assert.Equal(resting, container.DefaultPosition);
        var brain = crowd.GetComponent<EnemyController>()!;

        brain.RaiseAttackStart();
        // A little over a second, so the slide has finished when the local position is compared
        // with zero.
        arena.StepSeconds(1.05f);
        Assert.True(container.Transform.LocalPosition.Length() < 1e-3f);

        brain.RaiseAttackEnd();
        arena.StepSeconds(1.05f);
        Assert.True(Vector3.Distance(resting, container.Transform.LocalPosition) < 1e-3f);
    }
}
