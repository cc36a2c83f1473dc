/*
 * Checks how a crowd gets its units over time and where they end up. A crowd marked to fill waits
 * for the level to start and then gains units at a steady interval up to its capacity, while an
 * unmarked one stays empty. Units added directly need no level start and walk to their slots
 * around the king.
 */
using System.Numerics;

namespace Throng.Game.Tests.Crowds;

public class CrowdFillTests
{
    [Fact]
    public void A_crowd_marked_to_fill_gets_one_fresh_unit_every_50_ms_from_the_level_start_up_to_its_capacity()
    {
        using var arena = new CrowdArena();
        var crowd = arena.AddCrowd(bot: false, Vector3.Zero, fill: true);
        arena.Step();
        int capacity = arena.Data.Settings.CrowdSetting.CrowdTiers[0].Capacity;
        Assert.Equal(capacity, crowd.Capacity);
        // Half a second would be time for about ten units, so a count of zero shows that filling
        // waits for the level start.
        arena.StepSeconds(0.5f);
        Assert.Equal(0, crowd.UnitsCount);

        arena.StartLevel();
        Assert.Equal(1, crowd.UnitsCount);
        // The first unit comes with the start itself and three intervals add up to three more. The
        // range of 3 to 4 allows for frames that do not line up with 50 ms.
        arena.StepSeconds(0.05f * 3 + 0.001f);
        Assert.InRange(crowd.UnitsCount, 3, 4);
        arena.StepSeconds(0.05f * capacity);

        Assert.Equal(capacity, crowd.UnitsCount);
        Assert.Empty(arena.Game.Log.Errors);
    }

    [Fact]
    public void A_crowd_not_marked_to_fill_stays_empty()
    {
        using var arena = new CrowdArena();
        var crowd = arena.AddCrowd(bot: false, Vector3.Zero, fill: false);
        arena.Step();

        arena.StartLevel();
        arena.StepSeconds(1f);

        Assert.Equal(0, crowd.UnitsCount);
    }

    [Fact]
    public void Units_bought_while_the_crowd_stands_fill_its_formation_around_the_king()
    {
        using var arena = new CrowdArena();
        var crowd = arena.AddCrowd(bot: false, new Vector3(3f, 0f, 3f));
        arena.Step();
        CrowdArena.Fill(crowd, crowd.Capacity);

        arena.StepSeconds(2f);

        foreach (var unit in crowd.CrowdUnits)
        {
            var offset = unit.Transform.Position - unit.CrowdPoint!.Position;
            // Only the ground distance counts; height is left out.
            Assert.True(new Vector2(offset.X, offset.Z).Length() < 0.25f);
            Assert.Equal(Vector3.One, unit.Transform.LocalScale);
            Assert.Equal(crowd.LayerNumber, unit._unitTrigger!.Object.Layer);
        }
        float widest = crowd.CrowdUnits.Max(u => Vector3.Distance(u.Transform.Position, crowd.King.Position));
        Assert.True(widest < 3f, $"the crowd spreads {widest} from its king");
    }
}
