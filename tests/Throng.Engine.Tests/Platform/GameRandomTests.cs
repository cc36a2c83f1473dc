/*
 * Checks that GameRandom repeats its draws for a given seed and keeps them within the stated
 * limits. Each test builds its own generators from fixed seeds, so a failure comes back on every
 * run.
 */
using Throng.Engine.Platform;

namespace Throng.Engine.Tests.Platform;

public class GameRandomTests
{
    [Fact]
    public void The_same_seed_gives_the_same_draws()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        var c = new GameRandom(43);
        // ToList fixes the draws once; the lazy Select would otherwise run again for the second
        // comparison and take a's next twenty numbers.
        var drawsA = Enumerable.Range(0, 20).Select(_ => a.Range(0, 1000)).ToList();
        Assert.Equal(drawsA, Enumerable.Range(0, 20).Select(_ => b.Range(0, 1000)));
        Assert.NotEqual(drawsA, Enumerable.Range(0, 20).Select(_ => c.Range(0, 1000)));
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(5, 6)]
    public void Integer_ranges_exclude_or_include_the_upper_end(int low, int high)
    {
        var random = new GameRandom(7);
        var exclusive = new HashSet<int>();
        var inclusive = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            exclusive.Add(random.Range(low, high));
            inclusive.Add(random.RangeInclusive(low, high));
        }
        // For 0 and 3 the exclusive draws must be exactly 0, 1, 2 and the inclusive ones 0, 1, 2,
        // 3. With at most five values, 2000 draws leave practically no chance of missing one.
        Assert.Equal(Enumerable.Range(low, high - low).ToHashSet(), exclusive);
        Assert.Equal(Enumerable.Range(low, high - low + 1).ToHashSet(), inclusive);
    }

    [Fact]
    public void Float_draws_stay_in_range_and_points_inside_the_unit_shapes()
    {
        var random = new GameRandom(3);
        for (int i = 0; i < 5000; i++)
        {
            float value = random.Range(2f, 3f);
            Assert.InRange(value, 2f, 3f);
            Assert.True(random.InsideUnitCircle.LengthSquared() <= 1f);
            Assert.True(random.InsideUnitSphere.LengthSquared() <= 1f);
        }
        // An empty integer range gives its lower end instead of throwing.
        Assert.Equal(5, random.Range(5, 5));
    }
}
