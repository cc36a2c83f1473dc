/*
 * Checks that a height zone raises the king's target height gradually on entry and lowers it on
 * exit, by calling the zone's collision handler directly.
 */
using System.Numerics;

namespace Throng.Game.Tests.Crowds;

public class HeightZoneTests
{
    [Fact]
    public void A_height_zone_lifts_the_king_while_it_is_inside_and_lowers_it_after()
    {
        using var arena = new CrowdArena();
        var crowd = arena.AddCrowd(bot: false, Vector3.Zero);
        arena.Step();
        var king = crowd.King;
        var zone = arena.World.CreateObject("Stage").AddComponent<UnitHeightTrigger>(z =>
        {
            z._unit = king;
            z._duration = 0.5f;
            z._upY = 1.2f;
            z._defaultY = 0f;
        });
        var other = crowd.GetComponent<Throng.Engine.Physics.CharacterMover>()!;

        zone.CollisionControll(other, enter: true);
        arena.StepSeconds(0.25f);
        // Half of the 0.5 second rise has passed, so the height must lie strictly between the
        // ends; a jump straight to 1.2 would fail here.
        Assert.InRange(king.TargetY, 0.1f, 1.19f);
        arena.StepSeconds(0.3f);
        Assert.Equal(1.2f, king.TargetY, 3);
        Assert.Equal(1.2f, king.Position.Y, 3);

        zone.CollisionControll(other, enter: false);
        arena.StepSeconds(0.55f);
        Assert.Equal(0f, king.TargetY, 3);
    }
}
