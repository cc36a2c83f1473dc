/*
 * Builds each of the game's arenas in turn and lets a bot collect the pickups over and over, so
 * that they keep moving to new bonus points. In every round each shown pickup must be at ground
 * height, on one of the map's points, and clear of the edge and the solids by PickupRadius.
 */
using System.Numerics;

namespace Throng.Game.Tests.Bonuses;

public class ArenaBonusTests
{
    /// <summary>How far a pickup's floating part reaches out from its point.</summary>
    private const float PickupRadius = 0.5f;

    /// <summary>
    /// Arenas are passed by name, so each one is reported as its own test case; the test looks the
    /// map up again.
    /// </summary>
    public static TheoryData<string> Arenas() => [.. BonusArena.Default.Maps.Maps.Select(m => m.Name)];

    [Theory]
    [MemberData(nameof(Arenas))]
    public void On_every_arena_each_pickup_stands_on_the_ground_clear_of_every_solid_wherever_it_is_placed(string name)
    {
        var map = BonusArena.Default.Maps.Maps.Single(m => m.Name == name);
        using var arena = new BonusArena([], map: map);
        // A bot takes every pickup at once, so they move from point to point quickly.
        var bot = arena.AddCrowd(bot: true, new Vector3(0f, 0f, 0f), units: 1);
        var solids = map.Solids.ToList();
        var bonusPoints = map.BonusPoints.ToHashSet();
        arena.ShowGameView();
        Assert.NotEmpty(arena.Controller.Bonuses);
        var seen = new HashSet<Vector2>();
        for (int round = 0; round < 20; round++)
        {
            // The list is copied first, because collecting a pickup changes which ones are shown.
            foreach (var bonus in arena.Controller.Bonuses.Where(b => b.IsShown).ToList())
            {
                // Height is checked apart, and the ground position must equal a bonus point of the
                // map exactly.
                var at = new Vector2(bonus.Position.X, bonus.Position.Z);
                Assert.Equal(0f, bonus.Position.Y, 3);
                Assert.Contains(at, bonusPoints);
                Assert.True(map.Ground.Contains(at, PickupRadius), $"a pickup at {at} stands off the ground of {name}");
                Assert.DoesNotContain(solids, s => s.Covers(at, PickupRadius));
                seen.Add(at);
                if (bonus is not AdditionalUnitsBonus { IsSpawned: false })
                    bonus.Collect(bot);
            }
            // Half a second between rounds gives collected pickups time to appear elsewhere; 20
            // rounds cover 10 seconds.
            arena.StepSeconds(0.5f);
        }
        // Over the rounds the pickups visited many of the arena's points.
        Assert.True(seen.Count >= Math.Min(bonusPoints.Count, arena.Controller.Bonuses.Count + 2), $"only {seen.Count} of {bonusPoints.Count} points were used");
        Assert.Empty(arena.Game.Log.Errors);
    }
}
