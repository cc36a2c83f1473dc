/*
 * Checks the two steps that decide where coins lie: CoinsFor turns a number of points and a
 * percentage into a coin count, and PickRandom draws that many different points. The draws take a
 * seeded GameRandom, so the results repeat from run to run.
 */
using Throng.Engine.Platform;

namespace Throng.Game.Tests.Economy;

public class CoinOccupancyTests
{
    /// <summary>
    /// Fractions are cut off, not rounded: 50 % of 7 is 3.5 and gives 3, 33 % of 59 is 19.47 and
    /// gives 19. 70 % of 30 has to give 21, so a float error must not pull it down to 20.
    /// </summary>
    [Theory]
    [InlineData(40, 75f, 30)]
    [InlineData(40, 50f, 20)]
    [InlineData(7, 50f, 3)]
    [InlineData(7, 100f, 7)]
    [InlineData(30, 70f, 21)]
    [InlineData(59, 33f, 19)]
    [InlineData(10, 0f, 0)]
    [InlineData(0, 80f, 0)]
    public void Coins_for_a_share_of_the_points_are_truncated(int points, float percent, int coins)
    {
        Assert.Equal(coins, CoinOccupancy.CoinsFor(points, percent));
    }

    [Fact]
    public void Twenty_of_forty_points_are_picked_each_once()
    {
        var points = Enumerable.Range(0, 40).ToList();
        var picked = CoinOccupancy.PickRandom(points, CoinOccupancy.CoinsFor(40, 50f), new GameRandom(3));
        Assert.Equal(20, picked.Count);
        Assert.Equal(20, picked.Distinct().Count());
        Assert.All(picked, p => Assert.InRange(p, 0, 39));
    }

    [Fact]
    public void Picks_differ_between_draws_and_repeat_with_the_same_seed()
    {
        var points = Enumerable.Range(0, 40).ToList();
        var random = new GameRandom(9);
        var first = CoinOccupancy.PickRandom(points, 20, random);
        // The same generator goes on from where the first draw left it, so this draw differs.
        var second = CoinOccupancy.PickRandom(points, 20, random);
        Assert.NotEqual(first, second);
        // A new generator with seed 9 repeats the first draw, which also needs the earlier draws
        // to have left the order of the points alone.
        Assert.Equal(first, CoinOccupancy.PickRandom(points, 20, new GameRandom(9)));
    }

    [Fact]
    public void Every_point_gets_picked_about_as_often_as_any_other()
    {
        var points = Enumerable.Range(0, 10).ToList();
        var counts = new int[10];
        var random = new GameRandom(5);
        for (int i = 0; i < 2000; i++)
        {
            // 2000 draws of 3 out of 10 points make 6000 picks, 600 per point; the allowed range
            // is 100 either way.
            foreach (int p in CoinOccupancy.PickRandom(points, 3, random))
                counts[p]++;
        }
        // 600 expected each.
        Assert.All(counts, c => Assert.InRange(c, 500, 700));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(-3, 0)]
    [InlineData(12, 5)]
    public void Asking_for_none_or_more_than_there_are_gives_none_or_all(int count, int expected)
    {
        var points = new[] { "a", "b", "c", "d", "e" };
        var picked = CoinOccupancy.PickRandom(points, count, new GameRandom(1));
        Assert.Equal(expected, picked.Count);
        // Picks come in random order, so both sides are sorted before they are compared.
        if (expected == points.Length)
            Assert.Equal(points.Order(), picked.Order());
    }
}
