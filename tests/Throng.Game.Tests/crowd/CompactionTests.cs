/*
 * Checks how a crowd closes the gap when a unit dies. Slots are linked through NextPoint, and the
 * units behind a freed slot each move one slot forward along that chain. Slots are reassigned at
 * once inside GetDamage, while the walk to the new places takes simulated time. Most tests start
 * from TenSlots, where units fill the slots from 1 upwards.
 */
using System.Numerics;

namespace Throng.Game.Tests.Crowds;

public class CompactionTests
{
    private static (CrowdArena, Crowd) TenSlots()
    {
        var data = TestGame.LoadData();
        var arena = new CrowdArena(CrowdArena.WithFormation(data, CrowdArena.TenSlots(data)));
        var crowd = arena.AddCrowd(bot: false, Vector3.Zero);
        arena.Step();
        // Slots run from 0 to 9 and units start at slot 1, so nine units fill the formation.
        crowd.SetCapacity(9);
        return (arena, crowd);
    }

    [Fact]
    public void Slots_are_chained_from_1_to_N_minus_2_and_slot_0_and_the_last_two_have_no_successor()
    {
        var (arena, crowd) = TenSlots();
        using var _ = arena;
        var points = crowd.Points;
        Assert.Null(points[0].NextPoint);
        // With ten slots the last link is 7 to 8.
        for (int i = 1; i <= 7; i++)
            Assert.Same(points[i + 1], points[i].NextPoint);
        Assert.Null(points[8].NextPoint);
        Assert.Null(points[9].NextPoint);
    }

    /// <summary>
    /// Links start at slot 1 and stop at count minus 3, so four slots give the single link 1 to 2
    /// and three give none.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(2)]
    [InlineData(1)]
    public void Fewer_than_four_slots_are_not_linked(int count)
    {
        using var arena = new CrowdArena();
        var slots = Enumerable.Range(0, count)
            .Select(i => arena.World.CreateObject("Slot " + i).AddComponent<CrowdPoint>())
            .ToList();
        Crowd.LinkPoints(slots);
        Assert.All(slots, s => Assert.Null(s.NextPoint));
    }

    [Fact]
    public void When_the_unit_of_slot_2_of_5_dies_the_units_behind_move_up_and_the_next_unit_takes_slot_5()
    {
        var (arena, crowd) = TenSlots();
        using var _ = arena;
        CrowdArena.Fill(crowd, 5);
        // A copy, because the death below removes a unit from CrowdUnits and would shift its
        // indexes. Unit i stands in slot i + 1.
        var units = crowd.CrowdUnits.ToArray();
        var points = crowd.Points;

        units[1].GetDamage(1000);

        Assert.Same(units[0], points[1].CrowdUnit);
        Assert.Same(units[2], points[2].CrowdUnit);
        Assert.Same(units[3], points[3].CrowdUnit);
        Assert.Same(units[4], points[4].CrowdUnit);
        Assert.Null(points[5].CrowdUnit);
        // The link must hold both ways: the slot knows its unit, and the unit its slot and walking
        // target.
        Assert.Same(points[2], units[2].CrowdPoint);
        Assert.Same(points[4], units[4].CrowdPoint);
        Assert.Same(points[4].Transform, units[4].Movment.Target);

        CrowdArena.Fill(crowd, 1);
        Assert.Same(crowd.CrowdUnits[^1], points[5].CrowdUnit);
    }

    [Fact]
    public void A_unit_leaving_a_slot_without_successor_leaves_that_slot_empty()
    {
        var (arena, crowd) = TenSlots();
        using var _ = arena;
        CrowdArena.Fill(crowd, 9);
        var last = crowd.Points[9].CrowdUnit!;
        var beforeLast = crowd.Points[8].CrowdUnit!;

        // Slot 8 has no successor, so the unit in slot 9 is not pulled forward and the gap stays.
        beforeLast.GetDamage(1000);

        Assert.Null(crowd.Points[8].CrowdUnit);
        Assert.Same(last, crowd.Points[9].CrowdUnit);
        Assert.Same(crowd.Points[9], last.CrowdPoint);
    }

    [Fact]
    public void The_units_behind_walk_to_their_new_slots_and_the_formation_stands_compact_again()
    {
        var (arena, crowd) = TenSlots();
        using var _ = arena;
        CrowdArena.Fill(crowd, 6);
        arena.StepSeconds(1.5f);
        // Losing the unit in slot 1 is the widest case, since all five others have to move.
        crowd.CrowdUnits[0].GetDamage(1000);

        arena.StepSeconds(1.5f);

        Assert.Equal(5, crowd.UnitsCount);
        for (int k = 1; k <= 5; k++)
        {
            var unit = crowd.Points[k].CrowdUnit!;
            var offset = unit.Transform.Position - crowd.Points[k].Position;
            // Height is ignored; only the distance on the ground counts.
            Assert.True(new Vector2(offset.X, offset.Z).Length() < 0.25f, $"unit of slot {k} is {offset} off");
        }
    }
}
