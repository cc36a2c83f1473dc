/*
 * Checks the rules by which a crowd admits units, singly through TryAddUnit and in batches through
 * TryAddRangeUnits, and how capacity and unit tier shape the result. The tests start from
 * TenSlotCrowd, which builds an arena with a ten-slot formation, steps it once and only then sets
 * the capacity. A test then fills the crowd, subscribes to its events so that the setup is not
 * counted, acts, and compares slots, points and event order. The arena is handed back with the
 * crowd so that the test can dispose it.
 */
using System.Numerics;

namespace Throng.Game.Tests.Crowds;

public class CrowdAdmissionTests
{
    /// <summary>
    /// Returns a crowd whose formation has ten slots. The requested capacity goes through
    /// SetCapacity and is therefore clamped: 50 becomes 9, while 5 stays 5. The caller owns the
    /// arena and must dispose it.
    /// </summary>
    private static (CrowdArena Arena, Crowd Crowd) TenSlotCrowd(int capacity)
    {
        var data = TestGame.LoadData();
        var arena = new CrowdArena(CrowdArena.WithFormation(data, CrowdArena.TenSlots(data)));
        var crowd = arena.AddCrowd(bot: false, Vector3.Zero);
        arena.Step();
        crowd.SetCapacity(capacity);
        return (arena, crowd);
    }

    [Fact]
    public void A_crowd_of_N_slots_holds_at_most_N_minus_1_units_and_the_kth_member_stands_in_slot_k()
    {
        var (arena, crowd) = TenSlotCrowd(capacity: 50);
        using var _ = arena;
        Assert.Equal(10, crowd.Points.Count);
        Assert.Equal(9, crowd.Capacity);

        // Twelve attempts against nine free places. The results are ignored because the last three
        // are meant to be refused.
        for (int i = 0; i < 12; i++)
            crowd.TryAddUnit(false, null, emmidiete: true, callPoints: false);

        Assert.Equal(9, crowd.UnitsCount);
        // Slot 0 never takes a member, so list index k - 1 pairs with slot k. The link must hold
        // in both directions, from slot to unit and from unit to slot.
        for (int k = 1; k <= 9; k++)
        {
            Assert.Same(crowd.CrowdUnits[k - 1], crowd.Points[k].CrowdUnit);
            Assert.Same(crowd.Points[k], crowd.CrowdUnits[k - 1].CrowdPoint);
        }
        Assert.Null(crowd.Points[0].CrowdUnit);
    }

    [Fact]
    public void At_capacity_an_ordinary_admission_is_refused_silently_while_a_batch_fills_up_to_N_minus_1()
    {
        var (arena, crowd) = TenSlotCrowd(capacity: 5);
        using var _ = arena;
        // Brings the crowd exactly to its capacity of 5 before the handlers are attached, so these
        // admissions raise nothing that is counted.
        CrowdArena.Fill(crowd, 5);
        int events = 0;
        crowd.UnitAdded += _ => events++;
        crowd.PointsChanged += _ => events++;
        crowd.UnitsAdded += _ => events++;

        Assert.False(crowd.PossibleAddUnit);
        Assert.False(crowd.TryAddUnit(true, null, emmidiete: false, callPoints: true));
        Assert.Equal(0, events);

        var pool = Pools.PoolManager.GetPool(Pools.PoolType.Unit);
        // Six units meet a crowd of five. The batch is bound by the slot limit of 9 and not by the
        // capacity of 5, so four enter and two come back.
        var batch = Enumerable.Range(0, 6).Select(_ => (CrowdUnit)pool.GetElement()).ToList();
        var left = crowd.TryAddRangeUnits(batch);

        Assert.Equal(9, crowd.UnitsCount);
        Assert.Equal(2, left.Count);
    }

    [Fact]
    public void A_batch_of_three_where_two_fit_admits_the_last_two_keeps_the_first_and_reports_two_once()
    {
        var (arena, crowd) = TenSlotCrowd(capacity: 9);
        using var _ = arena;
        CrowdArena.Fill(crowd, 7);
        var pool = Pools.PoolManager.GetPool(Pools.PoolType.Unit);
        var batch = Enumerable.Range(0, 3).Select(_ => (CrowdUnit)pool.GetElement()).ToList();
        // The units are remembered here because the call below removes the admitted ones from this
        // same list.
        var (first, second, third) = (batch[0], batch[1], batch[2]);
        var added = new List<int>();
        crowd.UnitsAdded += added.Add;

        var left = crowd.TryAddRangeUnits(batch);

        // The caller's own list is returned, now holding only the units that found no place.
        Assert.Same(batch, left);
        Assert.Equal([first], left);
        Assert.Equal([2], added);
        Assert.Contains(second, crowd.CrowdUnits);
        Assert.Contains(third, crowd.CrowdUnits);
        Assert.Null(first.CurrentCrowd);
        // Walked from the back of the list: the last unit was admitted first.
        Assert.Same(third, crowd.Points[8].CrowdUnit);
        Assert.Same(second, crowd.Points[9].CrowdUnit);
    }

    [Fact]
    public void An_empty_batch_still_reports_zero_units_and_the_points()
    {
        var (arena, crowd) = TenSlotCrowd(capacity: 9);
        using var _ = arena;
        var reports = new List<string>();
        crowd.UnitsAdded += n => reports.Add("units " + n);
        crowd.PointsChanged += p => reports.Add("points " + p);

        crowd.TryAddRangeUnits([]);

        // With no members the score is the base of 10, which is why every expected total in these
        // tests starts from 10.
        Assert.Equal(["units 0", "points 10"], reports);
    }

    [Fact]
    public void An_admission_with_notification_raises_added_then_points_then_units_added_of_one()
    {
        var (arena, crowd) = TenSlotCrowd(capacity: 9);
        using var _ = arena;
        var reports = new List<string>();
        crowd.UnitAdded += u => reports.Add("added " + ((CrowdUnit)u).PointsCount);
        crowd.PointsChanged += p => reports.Add("points " + p);
        crowd.UnitsAdded += n => reports.Add("units " + n);

        Assert.True(crowd.TryAddUnit(true, null, emmidiete: false, callPoints: true));
        // Without callPoints only UnitAdded is raised, yet the unit's points still enter the
        // score, as the total of 10 plus twice the worth shows.
        Assert.True(crowd.TryAddUnit(true, null, emmidiete: false, callPoints: false));

        int worth = arena.Data.Settings.UnitSetting.Tiers[0].Points;
        Assert.Equal(["added " + worth, "points " + (10 + worth), "units 1", "added " + worth], reports);
        Assert.Equal(10 + 2 * worth, crowd.PointsCount);
    }

    [Theory]
    [InlineData(false, 0, 7)]
    [InlineData(false, 3, 7)]
    [InlineData(true, 0, 4)]
    [InlineData(true, 3, 4)]
    public void SetCapacity_clamps_to_1_and_N_minus_1_and_a_fixed_crowd_keeps_its_own(bool fixedCrowd, int requested, int fixedCapacity)
    {
        var (arena, crowd) = TenSlotCrowd(capacity: 9);
        using var _ = arena;
        // The crowd is marked fixed only after the helper has set capacity 9, so the next
        // SetCapacity call is the first to follow the fixed rule.
        crowd._fixedCrowd = fixedCrowd;
        crowd._fixedCrowdCapacity = fixedCapacity;
        int upgrades = 0;
        crowd.CapacityUpgraded += () => upgrades++;

        crowd.SetCapacity(requested);
        // A request of 0 is raised to 1 and a request of 3 stays. The upper limit is left to the
        // call with 100 below.
        int expected = fixedCrowd ? fixedCapacity : Math.Max(1, requested);
        Assert.Equal(expected, crowd.Capacity);

        crowd.SetCapacity(100);
        Assert.Equal(fixedCrowd ? fixedCapacity : 9, crowd.Capacity);
        // The event follows each call and not each change: a fixed crowd reports the second call
        // too, although its capacity stays at 7 or 4.
        Assert.Equal(2, upgrades);
    }

    [Fact]
    public void A_new_tier_applies_only_to_units_admitted_afterwards()
    {
        var (arena, crowd) = TenSlotCrowd(capacity: 9);
        using var _ = arena;
        var tiers = arena.Data.Settings.UnitSetting.Tiers;
        CrowdArena.Fill(crowd, 2);
        int upgraded = 0;
        crowd.UnitsUpgraded += () => upgraded++;

        // The argument is an index into the tier list. The two units admitted before keep tier 0
        // and their points, so the total mixes both tiers.
        crowd.SetUnitTier(2);
        CrowdArena.Fill(crowd, 1);

        Assert.Equal(1, upgraded);
        Assert.Same(tiers[0], crowd.CrowdUnits[0].Tier);
        Assert.Same(tiers[2], crowd.CrowdUnits[2].Tier);
        Assert.Equal(tiers[2].Health, crowd.CrowdUnits[2].Health);
        Assert.Equal(10 + 2 * tiers[0].Points + tiers[2].Points, crowd.PointsCount);
    }
}
