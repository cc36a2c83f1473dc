/*
 * Checks what SetRageBonus does to a crowd's units: health, damage, points, scale and the visual
 * effect, both when rage starts and when it ends. FiveOfEight builds a one-unit crowd with small,
 * fixed numbers, so that rage is worth exactly 3 health. Tests set a unit's health directly,
 * toggle rage and read the values back at once, while scale and effect are read after half a
 * second. The caller disposes the returned arena.
 */
using System.Numerics;

namespace Throng.Game.Tests.Crowds;

public class RageTests
{
    /// <summary>A crowd whose units have 5 health, 8 in rage.</summary>
    private static (CrowdArena, Crowd) FiveOfEight()
    {
        // Normal and raged values differ for health, damage and points, so a value that fails to
        // switch shows up. Dropped money and the shield are turned off to leave them out of the
        // numbers.
        var data = TestGame.WithUnitTier(TestGame.LoadData(), 0, tier => tier with
        {
            Health = 5, RageHealth = 8, Damage = 2, RageDamage = 4,
            DropMoneyCount = 0, DropMoneyPrice = 0, Points = 1, RagePoints = 3, WithShield = false,
        });
        var arena = new CrowdArena(data);
        var crowd = arena.AddCrowd(bot: false, Vector3.Zero);
        arena.Step();
        CrowdArena.Fill(crowd, 1);
        return (arena, crowd);
    }

    [Theory]
    [InlineData(3, 6, 3)]
    [InlineData(5, 8, 5)]
    [InlineData(1, 4, 1)]
    public void Rage_adds_the_health_difference_without_healing_and_its_end_takes_it_away(int before, int raged, int after)
    {
        var (arena, crowd) = FiveOfEight();
        using var _ = arena;
        var unit = crowd.CrowdUnits[0];
        unit._health = before;

        crowd.SetRageBonus(true);
        // Rage adds 8 - 5 = 3 to the current health as well as to the maximum: a unit at 3 of 5
        // becomes 6 of 8, still missing 2.
        Assert.Equal((raged, 8), (unit.Health, unit.MaxHealth));
        Assert.Equal(4, unit.Damage);
        // The attack behaviour exposes a damage value of its own, which must switch together with
        // the unit's.
        Assert.Equal(4, unit._unitAttackBehaviour!.Damage);
        Assert.Equal(3, unit.PointsCount);

        crowd.SetRageBonus(false);
        Assert.Equal((after, 5), (unit.Health, unit.MaxHealth));
        Assert.Equal(2, unit.Damage);
        Assert.Equal(1, unit.PointsCount);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void The_end_of_rage_never_kills_a_wounded_unit(int health)
    {
        var (arena, crowd) = FiveOfEight();
        using var _ = arena;
        var unit = crowd.CrowdUnits[0];
        crowd.SetRageBonus(true);
        unit._health = health;

        crowd.SetRageBonus(false);

        // Taking 3 away would leave -1 from 2 and 0 from 3. Both must stop at 1, and the unit must
        // stay in its crowd.
        Assert.Equal(1, unit.Health);
        Assert.Contains(unit, crowd.CrowdUnits);
    }

    [Fact]
    public void Raged_units_grow_to_the_rage_scale_and_shrink_back_when_it_ends()
    {
        var (arena, crowd) = FiveOfEight();
        using var _ = arena;
        var unit = crowd.CrowdUnits[0];
        float rageScale = arena.Data.Settings.RagePlayerSettings.RageScale;
        arena.StepSeconds(0.5f);

        crowd.SetRageBonus(true);
        // The scale is compared only after half a second, when the growth must be complete to
        // three decimals.
        arena.StepSeconds(0.5f);
        Assert.Equal(rageScale, unit.Transform.LocalScale.X, 3);
        Assert.True(unit._unitEffectsController!.RageEffectActive);

        crowd.SetRageBonus(false);
        arena.StepSeconds(0.5f);
        Assert.Equal(1f, unit.Transform.LocalScale.X, 3);
        Assert.False(unit._unitEffectsController!.RageEffectActive);
    }

    [Fact]
    public void A_unit_admitted_during_rage_starts_at_its_full_rage_health_and_scale()
    {
        var (arena, crowd) = FiveOfEight();
        using var _ = arena;
        crowd.SetRageBonus(true);
        // This unit joins after rage began, so it never goes through the switch itself and must
        // receive the raged values on joining.
        CrowdArena.Fill(crowd, 1);
        var unit = crowd.CrowdUnits[^1];
        arena.StepSeconds(0.5f);

        Assert.Equal((8, 8), (unit.Health, unit.MaxHealth));
        Assert.Equal(arena.Data.Settings.RagePlayerSettings.RageScale, unit.Transform.LocalScale.X, 3);
    }
}
