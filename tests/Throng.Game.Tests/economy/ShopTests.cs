/*
 * Checks what purchases do to the wallet, the tiers and the crowd, including refusals and the
 * order in which listeners are told. Participant supplies a player with an exact number of coins,
 * and the tests call the shop directly, so frames are stepped only where time matters. Expected
 * prices are mostly read from the loaded settings. The last test leaves the arena out to look at a
 * shop that has not started yet.
 */
using System.Numerics;
using Throng.Game.Tests.Crowds;

namespace Throng.Game.Tests.Economy;

public class ShopTests
{
    private static (CrowdArena Arena, Player Player) Participant(bool bot = false, int coins = 0)
    {
        var arena = new CrowdArena();
        var crowd = arena.AddCrowd(bot, Vector3.Zero);
        arena.Step();
        var player = crowd.Player;
        // The wallet is emptied after the first step, so whatever the player owned by then is gone
        // and the balance is exactly the requested one.
        player.DecreaseCoins(player.CoinsCount);
        player.AddCoins(coins);
        return (arena, player);
    }

    /// <summary>
    /// Each row tries two upgrades. With 400 coins, 400 - 100 = 300 and 300 - 250 = 50, which
    /// reaches tier 2. With 120 the second is refused at 20 coins, and with 99 both are refused and
    /// nothing is taken.
    /// </summary>
    [Theory]
    [InlineData(120, 1, 20)]
    [InlineData(400, 2, 50)]
    [InlineData(99, 0, 99)]
    public void Unit_tier_upgrades_cost_the_price_of_the_tier_being_left(int coins, int tier, int left)
    {
        var (arena, player) = Participant(coins: coins);
        using var _ = arena;
        // The shipped tiers: leaving tier 0 costs 100, leaving tier 1 costs 250.
        Assert.Equal(100, arena.Data.Settings.UnitSetting.Tiers[0].UpgradePrice);
        Assert.Equal(250, arena.Data.Settings.UnitSetting.Tiers[1].UpgradePrice);

        player.Shop.BuyUpgradeUnitTier();
        player.Shop.BuyUpgradeUnitTier();

        Assert.Equal(tier, player.Shop.CurrentUnitsTier);
        Assert.Equal(tier, player.Crowd.UnitTier);
        Assert.Equal(left, player.CoinsCount);
        // Price is what one unit costs at the tier reached, while UpgradePrice is what leaving
        // that tier costs.
        Assert.Equal(arena.Data.Settings.UnitSetting.Tiers[tier].Price, player.Shop.CurrentUnitPrice);
    }

    [Fact]
    public void The_last_unit_tier_buys_nothing_more()
    {
        var (arena, player) = Participant(coins: 100_000);
        using var _ = arena;
        // One climb fewer than there are tiers, since the player starts on tier 0. The 100,000
        // coins must cover them all.
        int last = arena.Data.Settings.UnitSetting.Tiers.Count - 1;
        for (int i = 0; i < last; i++)
            player.Shop.BuyUpgradeUnitTier();
        // The balance is noted and the handler attached only after the climb, so both reflect the
        // refused purchase alone.
        int coins = player.CoinsCount;
        int upgrades = 0;
        player.Crowd.UnitsUpgraded += () => upgrades++;

        player.Shop.BuyUpgradeUnitTier();

        Assert.Equal(last, player.Shop.CurrentUnitsTier);
        Assert.Equal(coins, player.CoinsCount);
        Assert.Equal(0, upgrades);
    }

    [Fact]
    public void The_wallet_hears_of_a_purchase_with_the_new_tier_in_place_before_the_crowd_upgrades()
    {
        var (arena, player) = Participant(coins: 500);
        using var _ = arena;
        var heard = new List<string>();
        // The tiers are read inside the handler, so the text records what a listener sees at the
        // moment the wallet changes.
        player.CoinsCountChanged += coins => heard.Add($"wallet {coins} tier {player.Shop.CurrentUnitsTier}/{player.Shop.CurrentCrowdTier}");
        player.Crowd.UnitsUpgraded += () => heard.Add("units upgraded");
        player.Crowd.CapacityUpgraded += () => heard.Add($"capacity {player.Crowd.Capacity}");

        player.Shop.BuyUpgradeUnitTier();
        player.Shop.BuyCrowdUpgrade();

        var crowdTiers = arena.Data.Settings.CrowdSetting.CrowdTiers;
        // The unit tier costs 500 - 100 = 400, and the crowd upgrade then takes the price of crowd
        // tier 0, the one being left. The wallet text already shows the new tier, and the crowd's
        // own event follows it.
        Assert.Equal(
            ["wallet 400 tier 1/0", "units upgraded", $"wallet {400 - crowdTiers[0].Price} tier 1/1", $"capacity {crowdTiers[1].Capacity}"],
            heard);
    }

    [Fact]
    public void Buying_a_unit_charges_its_price_and_a_full_crowd_charges_nothing()
    {
        var (arena, player) = Participant(coins: 1000);
        using var _ = arena;
        int price = player.Shop.CurrentUnitPrice;
        var crowd = player.Crowd;

        player.Shop.BuyUnit();
        Assert.Equal(1, crowd.UnitsCount);
        Assert.Equal(1000 - price, player.CoinsCount);

        // Fills the remaining places without going through the shop, leaving a single refused
        // purchase to test.
        CrowdArena.Fill(crowd, crowd.Capacity - crowd.UnitsCount);
        int coins = player.CoinsCount;
        player.Shop.BuyUnit();
        Assert.Equal(crowd.Capacity, crowd.UnitsCount);
        Assert.Equal(coins, player.CoinsCount);
        // A full crowd is an ordinary refusal and must not be logged as an error.
        Assert.Empty(arena.Game.Log.Errors);
    }

    [Fact]
    public void A_unit_that_cannot_be_paid_for_is_not_bought()
    {
        var (arena, player) = Participant(coins: 1);
        using var _ = arena;
        player.Shop.BuyUnit();
        Assert.Equal(0, player.Crowd.UnitsCount);
        Assert.Equal(1, player.CoinsCount);
    }

    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 0)]
    public void Only_the_human_players_upgrades_vibrate(bool bot, int taps)
    {
        var (arena, player) = Participant(bot, coins: 10_000);
        using var _ = arena;
        var haptics = arena.World.Platform.Haptics;
        // Only the difference counts, so taps made during setup do not disturb the result.
        int before = haptics.LightTapCount;

        player.Shop.BuyUpgradeUnitTier();
        // Keeps the two upgrades apart in time, so that each can give its own tap.
        arena.StepSeconds(1f);
        player.Shop.BuyCrowdUpgrade();

        // Both purchases must have succeeded for the bot too, otherwise its zero taps would prove
        // nothing.
        Assert.Equal(1, player.Shop.CurrentUnitsTier);
        Assert.Equal(1, player.Shop.CurrentCrowdTier);
        Assert.Equal(taps, haptics.LightTapCount - before);
    }

    [Fact]
    public void Before_the_shop_starts_a_unit_costs_50()
    {
        using var game = new TestGame();
        var shop = game.World.CreateObject("Shop").AddComponent<Shop>();
        // No frame has been stepped, so these are the values that readers get from the shop before
        // its start.
        Assert.Equal(50, shop.CurrentUnitPrice);
        Assert.Equal(0, shop.CurrentUnitsTier);
        Assert.Equal(0, shop.CurrentCrowdTier);
    }
}
