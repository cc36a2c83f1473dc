/*
 * Checks the arithmetic of filling a unit's price in steps, without a world or a clock. Begin sets
 * price and pace, Step adds to the progress until the price is reached, and FinishUnit clears it
 * for the next unit and takes over a price that changed meanwhile. BuyOneUnit plays that sequence
 * for the tests. RemainingCoins counts upwards from 0 to the price, while PriceLeft is what is
 * still missing.
 */
namespace Throng.Game.Tests.Economy;

public class UnitBuyProgressTests
{
    /// <summary>
    /// The tenth is truncated before it is multiplied: 99 gives 9, and 9 at 5 percent gives 0 * 5 =
    /// 0, raised to 1, where multiplying first would give 4.
    /// </summary>
    [Theory]
    [InlineData(100, 1, 10)]
    [InlineData(100, 3, 30)]
    [InlineData(250, 2, 50)]
    [InlineData(99, 1, 9)]
    [InlineData(9, 5, 1)]
    [InlineData(0, 3, 1)]
    public void The_step_is_a_truncated_tenth_of_the_price_times_the_percent_and_at_least_one(int price, int percent, int step)
    {
        Assert.Equal(step, UnitBuyProgress.StepFor(price, percent));
    }

    /// <summary>Runs one unit through, as the buyer does: a step, then a wait while it is not full.</summary>
    private static (List<int> Progress, int Waits) BuyOneUnit(UnitBuyProgress buy)
    {
        var progress = new List<int>();
        int waits = 0;
        while (true)
        {
            var result = buy.Step();
            if (result == BuyStepResult.AlreadyFilled)
                break;
            progress.Add(buy.RemainingCoins);
            if (result == BuyStepResult.Filled)
                break;
            // Reached only by a step that leaves the unit unfinished, so there is one wait fewer
            // than there are steps.
            waits++;
        }
        buy.FinishUnit();
        return (progress, waits);
    }

    [Fact]
    public void Price_100_at_3_percent_fills_30_60_90_100_with_three_waits()
    {
        var buy = new UnitBuyProgress();
        buy.Begin(100, 3);
        var (progress, waits) = BuyOneUnit(buy);
        Assert.Equal([30, 60, 90, 100], progress);
        Assert.Equal(3, waits);
        Assert.Equal(0, buy.RemainingCoins);
    }

    /// <summary>
    /// For 100 at 3 the step is 30, so four steps are needed. For 7 at 1 the tenth is 0, the step
    /// becomes 1 and seven are needed.
    /// </summary>
    [Theory]
    [InlineData(100, 1, 10)]
    [InlineData(100, 3, 4)]
    [InlineData(7, 1, 7)]
    [InlineData(50, 2, 5)]
    public void A_unit_takes_the_price_over_the_step_rounded_up_in_steps(int price, int percent, int steps)
    {
        var buy = new UnitBuyProgress();
        buy.Begin(price, percent);
        var (progress, waits) = BuyOneUnit(buy);
        Assert.Equal(steps, progress.Count);
        Assert.Equal(steps - 1, waits);
        // The last step is cut to the price: 90 + 30 ends at 100, not 120.
        Assert.Equal(price, progress[^1]);
    }

    [Fact]
    public void A_tier_change_half_way_finishes_the_unit_at_the_old_price_and_step()
    {
        var buy = new UnitBuyProgress();
        buy.Begin(100, 3);
        buy.Step();
        buy.Step();
        // With 60 already filled, the new price is only remembered; 100 - 60 = 40 remains to be
        // filled at the old step.
        buy.OnUnitsUpgraded(200, 3);
        Assert.Equal(100, buy.LastPrice);
        Assert.Equal(40, buy.PriceLeft);

        var (rest, _) = BuyOneUnit(buy);
        Assert.Equal([90, 100], rest);

        // The next unit is bought at the new tier.
        Assert.Equal(200, buy.LastPrice);
        // FinishUnit in the previous run put the new price in place, so the step is now 60 and the
        // last one is cut from 240 to 200.
        var (next, waits) = BuyOneUnit(buy);
        Assert.Equal([60, 120, 180, 200], next);
        Assert.Equal(3, waits);
    }

    [Fact]
    public void A_tier_change_with_no_progress_applies_at_once()
    {
        var buy = new UnitBuyProgress();
        buy.Begin(100, 1);
        buy.OnUnitsUpgraded(150, 1);
        Assert.Equal(150, buy.LastPrice);
        // 150 / 10 * 1 = 15, so the step changes together with the price.
        Assert.Equal(15, buy.LastStep);
        Assert.Equal(150, buy.PriceLeft);
    }

    [Fact]
    public void A_filled_unit_steps_no_further()
    {
        var buy = new UnitBuyProgress();
        // The step is 20 / 10 * 10 = 20, the whole price, so the first step fills the unit.
        buy.Begin(20, 10);
        Assert.Equal(BuyStepResult.Filled, buy.Step());
        Assert.Equal(BuyStepResult.AlreadyFilled, buy.Step());
        Assert.Equal(20, buy.RemainingCoins);
        Assert.Equal(1f, buy.Fraction);
    }
}
