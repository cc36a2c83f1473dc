/*
 * Checks how a bot crowd chooses its point and tier targets, and when it grows or upgrades toward
 * them. Two theories call the target formulas directly. The others put one bot and one human in an
 * arena, start the level, step simulated time and read the result from the UnitGrown event, the
 * counts and the coins.
 */
using System.Numerics;
using Throng.Game.Tests.Crowds;

namespace Throng.Game.Tests.Bots;

public sealed class EnemyUnitsControllerTests
{
    /// <summary>
    /// The clamp comes after the sum: 0.5 × 20 − 20 gives −10 and is lifted to 10, 2 × 40 gives 80
    /// and is cut to 50, and 1.25 × 22 stays 27.5, unrounded.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 100, -20, 20, 10f)]
    [InlineData(0.3f, 100, 0, 20, 10f)]
    [InlineData(2f, 50, 0, 40, 50f)]
    [InlineData(1f, 100, 5, 20, 25f)]
    [InlineData(1.25f, 100, 0, 22, 27.5f)]
    public void The_fill_target_is_the_addend_plus_a_share_of_the_humans_points_kept_from_10_to_the_ceiling(float share, int ceiling, int addend, int human, float target)
    {
        var profile = BotArena.Profile(targetPoints: share, maxPoints: ceiling);
        Assert.Equal(target, EnemyUnitsController.TargetPoints(profile, addend, human), 3);
    }

    /// <summary>
    /// Offset plus human tier is held between 0 and tiers − 1: −1 + 0 becomes 0, and 2 + 4 becomes
    /// 5 of 6 tiers.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, 6, 0)]
    [InlineData(0, 3, 6, 3)]
    [InlineData(1, 5, 6, 5)]
    [InlineData(2, 4, 6, 5)]
    [InlineData(-2, 5, 6, 3)]
    public void The_tier_target_follows_the_humans_tier_within_the_tiers_there_are(int offset, int humanTier, int tiers, int target)
    {
        var profile = BotArena.Profile(targetTier: offset);
        Assert.Equal(target, EnemyUnitsController.TargetTierFor(profile, humanTier, tiers));
    }

    [Fact]
    public void A_crowd_in_view_never_grows_and_out_of_view_it_fills_to_its_target_one_unit_at_a_time()
    {
        using var bots = new BotArena();
        var bot = bots.AddBot(new Vector3(20f, 0f, 0f), BotArena.Profile(fillSeconds: 2, targetPoints: 0.75f), units: 1);
        bots.AddHuman(new Vector3(-20f, 0f, 0f), 10);
        var notifier = CrowdArena.Notifier(bot);
        var grown = new List<double>();
        bot.GetComponent<EnemyUnitsController>()!.UnitGrown += _ => grown.Add(bots.Arena.World.Time.ScaledSeconds);
        bots.StartLevel();
        notifier.RendererBecameVisible();

        bots.Arena.StepSeconds(5f);
        Assert.Empty(grown);

        notifier.RendererBecameInvisible();
        double hidden = bots.Arena.World.Time.ScaledSeconds;
        bots.Arena.StepSeconds(1.9f);
        Assert.Empty(grown);
        bots.Arena.StepSeconds(2f);

        // 0.75 of the human's 20 points: 15, so four more units of one point.
        Assert.Equal(15, bot.PointsCount);
        Assert.Equal(4, grown.Count);
        // The full wait of 2 seconds counts from the moment of hiding, so the 5 seconds spent in
        // view earn nothing toward it. Later units follow about 0.2 seconds apart.
        Assert.InRange(grown[0] - hidden, 1.95, 2.1);
        Assert.All(grown.Zip(grown.Skip(1)), p => Assert.InRange(p.Second - p.First, 0.19, 0.22));
        Assert.Equal(4, bot.Player.Stats.UnitsBought);
    }

    [Fact]
    public void A_crowd_that_comes_into_view_stops_growing_at_once()
    {
        using var bots = new BotArena();
        var bot = bots.AddBot(new Vector3(20f, 0f, 0f), BotArena.Profile(fillSeconds: 1, targetPoints: 2f), units: 1);
        bots.AddHuman(new Vector3(-20f, 0f, 0f), 10);
        bots.StartLevel();
        // After the 1 second wait, a spacing near 0.2 seconds puts units at about 1.0, 1.2 and 1.4
        // seconds, so growth is under way when the crowd is seen.
        bots.Arena.StepSeconds(1.45f);
        int units = bot.UnitsCount;
        Assert.InRange(units, 2, 5);

        CrowdArena.Notifier(bot).RendererBecameVisible();
        bots.Arena.StepSeconds(3f);

        Assert.Equal(units, bot.UnitsCount);
    }

    [Theory]
    [InlineData(500, 1, 1)]
    [InlineData(50, 1, 0)]
    [InlineData(500, -1, 0)]
    public void A_tier_raise_buys_up_to_the_target_through_the_bots_own_shop_when_it_can_pay(int coins, int offset, int tier)
    {
        using var bots = new BotArena();
        var bot = bots.AddBot(new Vector3(20f, 0f, 0f), BotArena.Profile(tierSeconds: 2, targetTier: offset));
        bots.AddHuman(new Vector3(-20f, 0f, 0f), 2);
        bots.StartLevel();
        // AddCoins takes a difference, so this sets the balance to exactly the case's coins,
        // whatever the bot began with. The coin check at the end relies on that.
        bot.Player.AddCoins(coins - bot.Player.CoinsCount);

        bots.Arena.StepSeconds(2.1f);

        Assert.Equal(tier, bot.Player.Shop.CurrentUnitsTier);
        Assert.Equal(tier, bot.UnitTier);
        // Climbing from a tier costs that tier's upgrade price.
        int price = bots.Data.Settings.UnitSetting.Tiers[0].UpgradePrice;
        Assert.Equal(tier == 1 ? coins - price : coins, bot.Player.CoinsCount);
        Assert.Empty(bots.Arena.Game.Log.Errors);
    }
}
