/*
 * Checks the tier ladder on plain price lists, without a world. A climb succeeds when the coins
 * cover the price of the current tier, moves up by one and hands that price out; the ladder keeps
 * no coins, so the caller subtracts it.
 */
namespace Throng.Game.Tests.Economy;

public class TierLadderTests
{
    // Three unit tiers; the upgrade price sits on the tier being left, the last one is never read.
    private static readonly int[] UnitUpgradePrices = [100, 250, 999];

    /// <summary>
    /// An exact price is enough: 350 - 100 - 250 = 0 reaches tier 2, while 99 is one short of the
    /// first step.
    /// </summary>
    [Theory]
    [InlineData(120, 1, 20)]
    [InlineData(400, 2, 50)]
    [InlineData(99, 0, 99)]
    [InlineData(350, 2, 0)]
    public void Climbing_as_far_as_the_coins_go(int coins, int tierReached, int coinsLeft)
    {
        var ladder = new TierLadder(UnitUpgradePrices);
        // Ends on either refusal: 120 stops at 20 for lack of coins, 400 stops at 50 because tier
        // 2 is the top.
        while (ladder.TryClimb(coins, out int price))
            coins -= price;
        Assert.Equal(tierReached, ladder.Current);
        Assert.Equal(coinsLeft, coins);
    }

    [Fact]
    public void The_top_tier_refuses_however_many_coins_there_are()
    {
        var ladder = new TierLadder(UnitUpgradePrices);
        Assert.True(ladder.TryClimb(10_000, out _));
        Assert.True(ladder.TryClimb(10_000, out int second));
        Assert.Equal(250, second);
        Assert.True(ladder.IsTop);
        Assert.Null(ladder.NextPrice);
        Assert.False(ladder.TryClimb(10_000, out int price));
        Assert.Equal(0, price);
        Assert.Equal(2, ladder.Current);
    }

    [Fact]
    public void A_refused_climb_changes_nothing()
    {
        var ladder = new TierLadder(UnitUpgradePrices);
        Assert.False(ladder.TryClimb(99, out _));
        Assert.Equal(0, ladder.Current);
        Assert.Equal(100, ladder.NextPrice);
    }

    [Fact]
    public void A_single_tier_is_already_the_top()
    {
        // With no tier above, the 5 is never asked for.
        var ladder = new TierLadder([5]);
        Assert.True(ladder.IsTop);
        Assert.False(ladder.TryClimb(100, out _));
    }
}
