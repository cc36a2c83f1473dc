/*
 * Checks how coin points fill and refill under the ceiling of their map. EconomyArena.AddMap lays
 * out the points, StartGameView places the starting coins and starts the refill timers of the
 * empty points, and stepping the arena lets those timers run out. A refill that comes due is
 * dropped when the map already holds its ceiling of coins, whichever way they got there.
 */
using Throng.Game.Tests.Crowds;

namespace Throng.Game.Tests.Economy;

public class CoinPointTests
{
    private static int Lying(List<CoinPoint> points) => points.Count(p => p.CoinInside != null);

    [Fact]
    public void Forty_points_at_50_and_75_percent_start_with_20_coins_and_refill_up_to_30()
    {
        using var arena = new CrowdArena();
        var (map, points) = EconomyArena.AddMap(arena, 40, 50f, 75f, delay: 2f);

        LevelController.Instance!.StartGameView();
        Assert.Equal(30, map.MaxOccupancy);
        Assert.Equal(20, Lying(points));
        Assert.Equal(20, map.CoinsCount);
        // 50 % of 40 points hold a coin, so the other 20 are waiting for their refill.
        Assert.Equal(20, points.Count(p => p.IsSpawning));

        // 2.5 s is past the 2 s delay, so the 20 timers have run out: ten find room up to the
        // ceiling of 30, ten do not.
        arena.StepSeconds(2.5f);
        Assert.Equal(30, map.CoinsCount);
        Assert.Equal(30, Lying(points));
        // The ten refills that found the map full leave their points empty for good.
        var empty = points.Where(p => p.CoinInside == null).ToList();
        Assert.Equal(10, empty.Count);
        // A refused point still reports IsSpawning, so the flag alone does not mean that a coin is
        // on its way.
        Assert.All(empty, p => Assert.True(p.IsSpawning));
        arena.StepSeconds(10f);
        Assert.Equal(30, map.CoinsCount);
        Assert.Equal(map.CoinsInRegister.Count, map.CoinsCount);
    }

    [Theory]
    [InlineData(7, 50f, 3)]
    [InlineData(40, 75f, 30)]
    [InlineData(10, 0f, 0)]
    public void The_ceiling_is_a_truncated_share_of_the_points(int count, float max, int ceiling)
    {
        // A start share of 0 leaves the map empty, so the ceiling is checked apart from any placed
        // coins.
        using var arena = new CrowdArena();
        var (map, _) = EconomyArena.AddMap(arena, count, 0f, max);
        LevelController.Instance!.StartGameView();
        Assert.Equal(ceiling, map.MaxOccupancy);
        Assert.Equal(0, map.CoinsCount);
    }

    [Fact]
    public void An_immediate_spawn_cancels_a_running_refill_timer()
    {
        using var arena = new CrowdArena();
        var (map, points) = EconomyArena.AddMap(arena, 10, 0f, 100f, delay: 2f);
        LevelController.Instance!.StartGameView();
        var point = points[3];
        Assert.True(point.IsSpawning);
        // Half of the 2 s delay has passed, so the timer is still running when the immediate spawn
        // comes.
        arena.StepSeconds(1f);

        point.SpawnCoin(true);
        var coin = point.CoinInside;
        Assert.NotNull(coin);
        Assert.False(point.IsSpawning);
        // At 2.5 s after the start the cancelled timer would have run out too.
        arena.StepSeconds(1.5f);
        // The other nine refilled; this point kept its coin and took no second one.
        Assert.Same(coin, point.CoinInside);
        Assert.Equal(10, map.CoinsCount);
    }

    [Fact]
    public void An_immediate_spawn_on_a_point_with_a_coin_does_nothing()
    {
        using var arena = new CrowdArena();
        var (map, points) = EconomyArena.AddMap(arena, 10, 100f, 100f);
        LevelController.Instance!.StartGameView();
        var coin = points[0].CoinInside;
        points[0].SpawnCoin(true);
        Assert.Same(coin, points[0].CoinInside);
        Assert.Equal(10, map.CoinsCount);
    }

    [Fact]
    public void A_refill_is_refused_when_another_coin_has_filled_the_map_meanwhile()
    {
        using var arena = new CrowdArena();
        // Start share and ceiling are both 5 of 10, so the first 2.5 s use up the timers of the
        // empty points without adding a coin.
        var (map, points) = EconomyArena.AddMap(arena, 10, 50f, 50f, delay: 2f);
        LevelController.Instance!.StartGameView();
        arena.StepSeconds(2.5f);
        Assert.Equal(5, map.CoinsCount);
        // The crowd stands 60 away from the row of points at z = 40, so its units do not pick up
        // coins by contact.
        var human = arena.AddCrowd(bot: false, new System.Numerics.Vector3(0f, 0f, -20f));
        arena.Step();

        var emptied = points.First(p => p.CoinInside != null);
        emptied.CoinInside!.Collect(human.Player);
        Assert.Equal(4, map.CoinsCount);
        // Collecting brings the count to 4 and starts this point's own timer of 2 s.
        Assert.True(emptied.IsSpawning);
        // A dead king's coin takes the free place before the refill is due.
        DeathEffectCreator.DropCoins(new System.Numerics.Vector3(0f, 0f, -30f), 1, 3);
        Assert.Equal(5, map.CoinsCount);

        // The timer runs out with 5 of 5 coins on the map, so the point stays empty.
        arena.StepSeconds(2.5f);
        Assert.Null(emptied.CoinInside);
        Assert.Equal(5, map.CoinsCount);
    }

    [Fact]
    public void A_collected_coin_comes_back_after_the_delay_while_the_map_has_room()
    {
        using var arena = new CrowdArena();
        var (map, points) = EconomyArena.AddMap(arena, 10, 50f, 100f, delay: 2f);
        LevelController.Instance!.StartGameView();
        arena.StepSeconds(2.5f);
        Assert.Equal(10, map.CoinsCount);
        var human = arena.AddCrowd(bot: false, new System.Numerics.Vector3(0f, 0f, -20f));
        arena.Step();

        points[2].CoinInside!.Collect(human.Player);
        // 1.5 s is short of the 2 s delay; the next second takes it to 2.5 s.
        arena.StepSeconds(1.5f);
        Assert.Null(points[2].CoinInside);
        arena.StepSeconds(1f);
        Assert.NotNull(points[2].CoinInside);
        Assert.Equal(10, map.CoinsCount);
    }
}
