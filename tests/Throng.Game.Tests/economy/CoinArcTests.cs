/*
 * Checks the height curve of a thrown coin, CoinArc, at chosen fractions of the flight and then
 * for a steady rise and fall.
 */
namespace Throng.Game.Tests.Economy;

public class CoinArcTests
{
    /// <summary>
    /// The heights fit 4 * peak * f * (1 - f): a quarter of the way gives 4 * 2.5 * 0.25 * 0.75 =
    /// 1.875. Fractions outside 0 to 1 give 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 1.875f)]
    [InlineData(0.5f, 2.5f)]
    [InlineData(0.75f, 1.875f)]
    [InlineData(1f, 0f)]
    [InlineData(1.04f, 0f)]
    [InlineData(-0.1f, 0f)]
    public void The_arc_rises_to_its_peak_halfway_and_returns_to_the_ground(float fraction, float height)
    {
        Assert.Equal(height, new CoinArc(2.5f).Evaluate(fraction), 4);
    }

    [Fact]
    public void The_arc_climbs_until_halfway_and_falls_after()
    {
        var arc = new CoinArc(2f);
        float previous = 0f;
        for (int i = 1; i <= 50; i++)
        {
            float h = arc.Evaluate(i / 100f);
            Assert.True(h > previous);
            previous = h;
        }
        for (int i = 51; i <= 100; i++)
        {
            float h = arc.Evaluate(i / 100f);
            Assert.True(h < previous);
            previous = h;
        }
    }
}
