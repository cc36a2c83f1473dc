/*
 * Checks the two totals a crowd keeps: PointsCount, which switches to rage points during rage, and
 * RealPointsCount, which stays on base points. Both start from 10 and change as units are admitted
 * and removed. Further tests cover the bonus calls themselves: what they do to speed and effects,
 * and that they are ignored once the king is dying.
 */
using System.Numerics;

namespace Throng.Game.Tests.Crowds;

public class CrowdPointsTests
{
    [Fact]
    public void Rage_counts_rage_points_in_the_score_while_the_real_points_stay_at_base_points()
    {
        using var arena = new CrowdArena();
        var crowd = arena.AddCrowd(bot: false, Vector3.Zero);
        arena.Step();
        var tiers = arena.Data.Settings.UnitSetting.Tiers;
        CrowdArena.Fill(crowd, 3);
        crowd.SetUnitTier(1);
        CrowdArena.Fill(crowd, 2);
        // Units of two tiers make the sums differ per unit, so a total that used one tier for the
        // whole crowd would not match.
        int basePoints = 3 * tiers[0].Points + 2 * tiers[1].Points;
        int ragePoints = 3 * tiers[0].RagePoints + 2 * tiers[1].RagePoints;
        var reported = new List<int>();
        crowd.PointsChanged += reported.Add;

        crowd.SetRageBonus(true);
        Assert.Equal(10 + ragePoints, crowd.PointsCount);
        Assert.Equal(10 + basePoints, crowd.RealPointsCount);

        crowd.SetRageBonus(false);
        Assert.Equal(10 + basePoints, crowd.PointsCount);
        Assert.Equal(10 + basePoints, crowd.RealPointsCount);
        // Each switch of the bonus reports the new score once, first with rage points and then
        // back with base points.
        Assert.Equal([10 + ragePoints, 10 + basePoints], reported);
    }

    [Fact]
    public void A_unit_admitted_during_rage_is_worth_its_rage_points_and_removing_every_member_leaves_10()
    {
        using var arena = new CrowdArena();
        var crowd = arena.AddCrowd(bot: false, Vector3.Zero);
        arena.Step();
        var tier = arena.Data.Settings.UnitSetting.Tiers[0];
        CrowdArena.Fill(crowd, 2);
        crowd.SetRageBonus(true);
        CrowdArena.Fill(crowd, 1);
        Assert.Equal(10 + 3 * tier.RagePoints, crowd.PointsCount);
        // The unit admitted during rage adds rage points to the score but base points to the real
        // total, so the two stay separate.
        Assert.Equal(10 + 3 * tier.Points, crowd.RealPointsCount);

        // Iterates over a copy because RemoveUnit changes the crowd's own list.
        foreach (var unit in crowd.CrowdUnits.ToList())
            crowd.RemoveUnit(unit);

        Assert.Equal(0, crowd.UnitsCount);
        Assert.Equal(10, crowd.PointsCount);
        Assert.Equal(10, crowd.RealPointsCount);
    }

    [Fact]
    public void Removal_clamps_both_totals_to_10_and_10000_but_adding_does_not_clamp()
    {
        // Large, equal values make both totals cross the limits in a few steps, and rage makes no
        // difference to them.
        var data = TestGame.WithUnitTier(TestGame.LoadData(), 0, tier => tier with
        {
            DropMoneyCount = 0, DropMoneyPrice = 0, Points = 6000, RagePoints = 6000, WithShield = false,
        });
        using var arena = new CrowdArena(data);
        var crowd = arena.AddCrowd(bot: false, Vector3.Zero);
        arena.Step();
        CrowdArena.Fill(crowd, 3);
        // 10 + 3 * 6000 = 18010, above the limit of 10000, because admission does not clamp.
        Assert.Equal(18010, crowd.PointsCount);
        Assert.Equal(18010, crowd.RealPointsCount);

        crowd.RemoveUnit(crowd.CrowdUnits[0]);
        // 18010 - 6000 = 12010, which is cut to 10000. The next removal starts from that clamped
        // value and gives 4000.
        Assert.Equal(10000, crowd.PointsCount);
        Assert.Equal(10000, crowd.RealPointsCount);

        crowd.RemoveUnit(crowd.CrowdUnits[0]);
        Assert.Equal(4000, crowd.PointsCount);
        crowd.RemoveUnit(crowd.CrowdUnits[0]);
        // 4000 - 6000 would be negative, so the lower limit of 10 applies.
        Assert.Equal(10, crowd.PointsCount);
        Assert.Equal(10, crowd.RealPointsCount);
    }

    [Fact]
    public void Removing_a_unit_twice_takes_its_points_off_once()
    {
        using var arena = new CrowdArena();
        var crowd = arena.AddCrowd(bot: false, Vector3.Zero);
        arena.Step();
        CrowdArena.Fill(crowd, 3);
        var unit = crowd.CrowdUnits[1];
        int removedEvents = 0;
        crowd.UnitRemoved += _ => removedEvents++;

        crowd.RemoveUnit(unit);
        int after = crowd.PointsCount;
        // The unit is no longer a member, so this call must leave the score alone and raise no
        // second event.
        crowd.RemoveUnit(unit);

        Assert.Equal(after, crowd.PointsCount);
        Assert.Equal(1, removedEvents);
        Assert.Equal(2, crowd.UnitsCount);
    }

    [Fact]
    public void Bonus_calls_after_the_king_started_dying_change_nothing()
    {
        using var arena = new CrowdArena();
        var crowd = arena.AddCrowd(bot: false, Vector3.Zero);
        arena.Step();
        CrowdArena.Fill(crowd, 2);
        int points = crowd.PointsCount;
        float speed = crowd.Player.Speed;
        // The bonuses are requested right after this, with no frame between, so the refusal must
        // hold from the moment dying begins.
        crowd.King.Kill();

        crowd.SetRageBonus(true);
        crowd.SetSpeedUpBonuse(3f, true);

        Assert.False(crowd.RageActive);
        Assert.False(crowd.SpeedUpActive);
        Assert.Equal(points, crowd.PointsCount);
        Assert.Equal(speed, crowd.Player.Speed);
    }

    [Fact]
    public void The_speed_up_raises_every_member_s_speeds_and_its_end_restores_them()
    {
        using var arena = new CrowdArena();
        var crowd = arena.AddCrowd(bot: false, Vector3.Zero);
        arena.Step();
        CrowdArena.Fill(crowd, 2);
        float baseSpeed = crowd.Player.Speed;
        var movment = crowd.CrowdUnits[0].Movment;

        crowd.SetSpeedUpBonuse(3f, true);
        Assert.Equal(baseSpeed + 3f, crowd.Player.Speed);
        // A member's target speed is the player's speed plus 0.1, so the bonus of 3 shows up in
        // both. The comparison is rounded to four decimals for float error.
        Assert.Equal(baseSpeed + 3f + 0.1f, movment.TargetSpeed, 4);
        Assert.True(crowd.CrowdUnits[0]._unitEffectsController!.SpeedEffectActive);

        // Ending the bonus passes a speed of 0, and the members return to the base speed plus 0.1.
        crowd.SetSpeedUpBonuse(0f, false);
        Assert.Equal(baseSpeed + 0.1f, movment.TargetSpeed, 4);
        Assert.False(crowd.CrowdUnits[0]._unitEffectsController!.SpeedEffectActive);
    }
}
