/*
 * Runs a base's unit buyer frame by frame: its pace, a tier change in mid-unit, a full crowd,
 * stopping and restarting, bots, the permission flag and a fight. Owner fixes the prices and keeps
 * the crowd away from its base, so buying begins when a test calls StartBuyUnits. RunUntil then
 * steps the arena and records the progress once a frame, which the tests compare with the expected
 * sequence.
 */
using System.Numerics;
using Throng.Game.Tests.Crowds;

namespace Throng.Game.Tests.Economy;

public class UnitBuyerTests
{
    /// <summary>A crowd owning a base, with unit prices 100 and 200 and a buy pace of 3.</summary>
    private static (CrowdArena Arena, Crowd Crowd, PlayerBase Base) Owner(bool bot = false)
    {
        // Fixed prices keep the expected sequences independent of the shipped data: the steps are
        // 100 / 10 * 3 = 30 at tier 0 and 200 / 10 * 3 = 60 at tier 1.
        var arena = new CrowdArena(EconomyArena.WithPrices(TestGame.LoadData(), [100, 200], 3));
        var crowd = arena.AddCrowd(bot, new Vector3(0f, 0f, -30f));
        var homeBase = EconomyArena.AddBase(arena, new Vector3(30f, 0f, 30f));
        homeBase.SetPlayer(crowd.Player);
        arena.Step();
        return (arena, crowd, homeBase);
    }

    /// <summary>Steps until the crowd has <paramref name="units"/> units, noting every new buy progress value.</summary>
    private static List<int> RunUntil(CrowdArena arena, Crowd crowd, UnitBuyer buyer, int units, int maxFrames = 600)
    {
        // Starts with the progress at the time of the call, so the first entry may stem from
        // before any frame was stepped.
        var seen = new List<int> { buyer.Progress.RemainingCoins };
        // The frame limit turns a stalled buyer into a failed assertion below instead of an
        // endless loop.
        for (int i = 0; i < maxFrames && crowd.UnitsCount < units; i++)
        {
            arena.Step();
            // Frames spent waiting add nothing. Values that come and go within one frame, such as
            // 100 and 0 at a handover, are not seen either.
            if (buyer.Progress.RemainingCoins != seen[^1])
                seen.Add(buyer.Progress.RemainingCoins);
        }
        Assert.Equal(units, crowd.UnitsCount);
        return seen;
    }

    [Fact]
    public void Price_100_at_pace_3_fills_30_60_90_and_hands_over_a_unit_every_three_waits()
    {
        var (arena, crowd, homeBase) = Owner();
        using var _ = arena;
        var buyer = homeBase.UnitBuyer!;
        int coins = crowd.Player.CoinsCount;

        // The first step is taken inside this call, which is why the list below begins with 30 and
        // not 0.
        buyer.StartBuyUnits();
        var first = RunUntil(arena, crowd, buyer, 1);
        double firstAt = arena.World.Time.ScaledSeconds;
        var second = RunUntil(arena, crowd, buyer, 2);
        double gap = arena.World.Time.ScaledSeconds - firstAt;

        // The unit is handed over in the same frame as the step that completes it, and the next unit's
        // first step follows at once: 90, then (100, 0 and) 30.
        Assert.Equal([30, 60, 90, 30], first);
        Assert.Equal([30, 60, 90, 30], second);
        // Three waits of 0.05 s, each rounded up to whole frames.
        Assert.InRange(gap, 0.15 - 1e-6, 0.15 + 3 / 60.0 + 1e-6);
        // Units from the base cost the wallet nothing; the price only decides how long one takes
        // to fill.
        Assert.Equal(coins, crowd.Player.CoinsCount);
    }

    [Fact]
    public void A_tier_bought_while_a_unit_is_half_done_finishes_that_unit_at_the_old_price()
    {
        var (arena, crowd, homeBase) = Owner();
        using var _ = arena;
        var buyer = homeBase.UnitBuyer!;
        // The tier upgrade, unlike the units, is paid from the wallet.
        crowd.Player.AddCoins(1000);
        buyer.StartBuyUnits();
        Assert.True(arena.Game.Host.StepUntil(() => buyer.Progress.RemainingCoins == 60, 600));

        crowd.Player.Shop.BuyUpgradeUnitTier();
        // The crowd is on the new tier at once, although the unit in progress keeps its old price
        // and step.
        Assert.Equal(1, crowd.UnitTier);
        var rest = RunUntil(arena, crowd, buyer, 1);
        var next = RunUntil(arena, crowd, buyer, 2);

        // The old unit ends at 100 with steps of 30; the next one costs 200 with steps of 60.
        Assert.Equal([60, 90, 60], rest);
        Assert.Equal([60, 120, 180, 60], next);
    }

    [Fact]
    public void A_full_crowd_waits_with_the_full_sign_and_goes_on_when_a_unit_dies()
    {
        var (arena, crowd, homeBase) = Owner();
        using var _ = arena;
        var buyer = homeBase.UnitBuyer!;
        var display = BuyProgressVisualizer.Instance!;
        // Filled before buying starts, so the buyer meets a full crowd from its first moment.
        CrowdArena.Fill(crowd, crowd.Capacity);

        buyer.StartBuyUnits();
        arena.StepSeconds(1f);
        // Waiting for room still counts as buying, but no step is taken, so the progress stays at
        // 0.
        Assert.True(buyer.IsBuying);
        Assert.Equal(0, buyer.Progress.RemainingCoins);
        Assert.True(display.IsFull);
        Assert.Equal("100", display.PriceText);

        // Copied to a list of its own, so it still holds the old members when the replacement is
        // looked for.
        var before = crowd.CrowdUnits.ToList();
        crowd.CrowdUnits[0].Kill();
        // Wait for the drop first: if the death does not show in the count at once, waiting
        // straight for a full crowd would succeed before anything was replaced.
        Assert.True(arena.Game.Host.StepUntil(() => crowd.UnitsCount < crowd.Capacity, 300));
        Assert.True(arena.Game.Host.StepUntil(() => crowd.UnitsCount == crowd.Capacity, 300));
        Assert.Contains(crowd.CrowdUnits, u => !before.Contains(u));
        // Full again: the sign is back and the buyer waits once more.
        Assert.True(display.IsFull);
        Assert.True(buyer.IsBuying);
    }

    [Fact]
    public void Stopping_keeps_the_progress_and_starting_again_goes_on_with_the_same_unit()
    {
        var (arena, crowd, homeBase) = Owner();
        using var _ = arena;
        var buyer = homeBase.UnitBuyer!;
        buyer.StartBuyUnits();
        Assert.True(arena.Game.Host.StepUntil(() => buyer.Progress.RemainingCoins == 60, 600));

        buyer.StopBuyUnits();
        // Long enough for several units at this pace, so an unchanged progress shows that the
        // buyer really stopped.
        arena.StepSeconds(1f);
        Assert.False(buyer.IsBuying);
        Assert.Equal(60, buyer.Progress.RemainingCoins);
        Assert.Equal(0, crowd.UnitsCount);

        buyer.StartBuyUnits();
        // Starting again takes a step at once, so the progress goes from 60 to 90 before the first
        // frame.
        Assert.Equal([90, 30], RunUntil(arena, crowd, buyer, 1));
    }

    [Fact]
    public void A_bots_buyer_never_touches_the_human_players_display()
    {
        var (arena, crowd, homeBase) = Owner(bot: true);
        using var _ = arena;
        var display = arena.World.FindObjectOfType<BuyProgressVisualizer>()!;
        string price = display.PriceText;
        bool full = display.IsFull;

        homeBase.UnitBuyer!.StartBuyUnits();
        // Two units and then a full crowd take the buyer through both the filling and the waiting
        // state, either of which could reach the display.
        RunUntil(arena, crowd, homeBase.UnitBuyer, 2);
        CrowdArena.Fill(crowd, crowd.Capacity - crowd.UnitsCount);
        arena.StepSeconds(0.5f);

        Assert.Equal(price, display.PriceText);
        Assert.Equal(full, display.IsFull);
        Assert.Equal(0f, display.Fill);
    }

    [Fact]
    public void A_buyer_that_is_not_allowed_does_not_start()
    {
        var (arena, crowd, homeBase) = Owner();
        using var _ = arena;
        // Set before the start call, which then has no effect; the second that follows rules out a
        // start that is merely late.
        homeBase.UnitBuyer!.AllowedToBuyUnits = false;
        homeBase.UnitBuyer.StartBuyUnits();
        arena.StepSeconds(1f);
        Assert.False(homeBase.UnitBuyer.IsBuying);
        Assert.Equal(0, crowd.UnitsCount);
    }

    [Fact]
    public void A_fight_stops_the_buying_and_its_end_does_not_start_it_again()
    {
        // A bot owner: the human player's steering would start buying again when the fight ends.
        var (arena, crowd, homeBase) = Owner(bot: true);
        using var _ = arena;
        var buyer = homeBase.UnitBuyer!;
        var bot = arena.AddCrowd(bot: true, new Vector3(-20f, 0f, 0f));
        arena.Step();
        CrowdArena.Notifier(crowd).RendererBecameVisible();
        CrowdArena.Notifier(bot).RendererBecameVisible();
        CrowdArena.Fill(bot, 8);
        arena.StepSeconds(0.5f);
        buyer.StartBuyUnits();
        // Gives the crowd a few units of its own and shows that buying was under way before the
        // fight.
        Assert.True(arena.Game.Host.StepUntil(() => crowd.UnitsCount >= 3, 300));
        int attacks = 0;
        crowd.AttackStart += () => attacks++;

        // The bot crowd walks into the buying crowd.
        var mover = bot.GetComponent<Throng.Engine.Physics.CharacterMover>()!;
        // The crowds start about 36 units apart, which takes some 450 frames at 0.08 a frame, so
        // 600 leave a margin. The loop ends with the first attack.
        for (int i = 0; i < 600 && attacks == 0; i++)
        {
            var toward = crowd.Transform.Position - bot.Transform.Position;
            toward.Y = 0f;
            // Normalizing a vector of length zero would give NaN, so no move is made once the two
            // positions nearly coincide.
            if (toward.Length() > 0.1f)
                mover.Move(Vector3.Normalize(toward) * 0.08f);
            arena.Step();
        }
        Assert.Equal(1, attacks);
        Assert.False(buyer.IsBuying);
        // Noted after the attack began, to show that neither the fight nor its end moves the
        // progress on.
        int progress = buyer.Progress.RemainingCoins;

        // Away from the fight and past its end, the buyer stays idle until told to start again.
        bot.Transform.Position = new Vector3(-40f, 0f, 40f);
        arena.StepSeconds(4f);
        // Confirms that the fight is over, without which the idle buyer would only show that it
        // still lasted.
        Assert.False(crowd.IsAttacked);
        Assert.False(buyer.IsBuying);
        Assert.Equal(progress, buyer.Progress.RemainingCoins);
    }
}

