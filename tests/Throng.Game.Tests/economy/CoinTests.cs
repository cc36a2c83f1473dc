/*
 * Checks the life of a single coin: who may collect it and when, what the wallet and the listeners
 * hear, and how the map counts it. Thrown gives a human and a bot crowd plus one dropped coin, and
 * several tests hand contacts straight to CollisionControll instead of moving units. Other tests
 * use a coin from a map point, and one walks a crowd over it for real physics contacts. After a
 * throw, time decides the outcome, so the seconds stepped before a contact matter.
 */
using System.Numerics;
using Throng.Engine.Platform;
using Throng.Game.Tests.Crowds;

namespace Throng.Game.Tests.Economy;

public class CoinTests
{
    /// <summary>A human and a bot crowd of one unit each, and a coin thrown out at (0, 0, 30).</summary>
    private static (CrowdArena Arena, Crowd Human, Crowd Bot, Coin Coin) Thrown()
    {
        var arena = new CrowdArena();
        var human = arena.AddCrowd(bot: false, new Vector3(-20f, 0f, 0f));
        var bot = arena.AddCrowd(bot: true, new Vector3(20f, 0f, 0f));
        arena.Step();
        // A crowd needs a unit here, because UnitTriggerOf takes the trigger of the crowd's first
        // unit.
        CrowdArena.Fill(human, 1);
        CrowdArena.Fill(bot, 1);
        DeathEffectCreator.DropCoins(new Vector3(0f, 0f, 30f), 1, 5);
        // Single also proves that the drop made exactly one coin; the last argument, 5, is what it
        // pays.
        var coin = arena.World.FindObjectsOfType<Coin>().Single();
        return (arena, human, bot, coin);
    }

    /// <summary>
    /// At 0.3 s the coin refuses even the human, at 1 s it takes the human but not the bot, and
    /// between 2.9 s and 3.1 s it opens to the bot as well.
    /// </summary>
    [Theory]
    [InlineData(0.3f, false, false)]
    [InlineData(0.3f, true, false)]
    [InlineData(1f, false, false)]
    [InlineData(1f, true, true)]
    [InlineData(2.9f, false, false)]
    [InlineData(3.1f, false, true)]
    public void A_thrown_coin_is_untouchable_at_first_then_the_human_players_for_a_while(float seconds, bool humanTouches, bool collected)
    {
        var (arena, human, bot, coin) = Thrown();
        using var _ = arena;
        arena.StepSeconds(seconds);
        var toucher = humanTouches ? human : bot;
        // The wallet is read after the wait, so just the contact below can make the difference.
        int before = toucher.Player.CoinsCount;

        coin.CollisionControll(EconomyArena.UnitTriggerOf(toucher), true);

        Assert.Equal(collected, coin.IsCollected);
        Assert.Equal(before + (collected ? 5 : 0), toucher.Player.CoinsCount);
    }

    [Fact]
    public void A_unit_standing_on_a_coin_that_was_not_yet_collectable_collects_it_as_it_walks_off()
    {
        var (arena, human, _, coin) = Thrown();
        using var __ = arena;
        var trigger = EconomyArena.UnitTriggerOf(human);
        int before = human.Player.CoinsCount;
        coin.CollisionControll(trigger, true);
        Assert.False(coin.IsCollected);

        arena.StepSeconds(0.6f);
        // The enter contact came too early and is not repeated, so the exit contact, passed as
        // false, has to collect the coin or the unit would walk off without it.
        coin.CollisionControll(trigger, false);
        Assert.True(coin.IsCollected);
        Assert.Equal(before + 5, human.Player.CoinsCount);
    }

    [Fact]
    public void The_wallet_hears_the_new_total_before_the_coin_says_it_was_collected()
    {
        var (arena, human, _, coin) = Thrown();
        using var __ = arena;
        int start = human.Player.CoinsCount;
        // Both handlers write to one list, so the list shows the order of the two events as well
        // as their values.
        var heard = new List<string>();
        human.Player.CoinsCountChanged += total => heard.Add($"wallet {total}");
        coin.Collected += c => heard.Add($"collected {c.Count}");
        // 3.5 s is past both waiting times, so they play no part in the result.
        arena.StepSeconds(3.5f);

        coin.Collect(human.Player);

        Assert.Equal([$"wallet {start + 5}", "collected 5"], heard);
        Assert.False(coin.Object.ActiveSelf);
    }

    [Fact]
    public void A_contact_with_anything_but_a_unit_trigger_is_logged_and_ignored()
    {
        var (arena, human, _, coin) = Thrown();
        using var __ = arena;
        arena.StepSeconds(3.5f);
        // This is the collider on the crowd's own object, not the contact trigger of one of its
        // units.
        var mover = human.GetComponent<Throng.Engine.Physics.Collider>()!;

        coin.CollisionControll(mover, false);
        // The debug level is still off at the first contact, so the message must not be in the log
        // yet.
        Assert.DoesNotContain(arena.Game.Log.Entries, e => e.Message.Contains("needed collision", StringComparison.Ordinal));
        arena.World.Log.DebugEnabled = true;
        coin.CollisionControll(mover, false);

        Assert.False(coin.IsCollected);
        Assert.Contains(arena.Game.Log.Entries, e => e.Level == LogLevel.Debug && e.Message == $"Coin needed collision {human.Object.Name}. Is enter: False");
    }

    [Fact]
    public void A_collected_coin_leaves_the_map_and_a_coin_taken_again_from_the_pool_is_counted_again()
    {
        using var arena = new CrowdArena();
        var (map, points) = EconomyArena.AddMap(arena, 3, 100f, 100f);
        var human = arena.AddCrowd(bot: false, new Vector3(-20f, 0f, 0f));
        arena.Step();
        LevelController.Instance!.StartGameView();
        var coin = points[0].CoinInside!;
        Assert.Contains(coin, map.CoinsInRegister);
        int start = human.Player.CoinsCount;

        coin.Collect(human.Player);
        Assert.DoesNotContain(coin, map.CoinsInRegister);
        Assert.Equal(2, map.CoinsCount);
        // The coin is already collected, so a second Collect must pay nothing: the wallet stays at
        // start + 5 and does not reach start + 10.
        coin.Collect(human.Player);
        Assert.Equal(start + 5, human.Player.CoinsCount);

        DeathEffectCreator.DropCoins(Vector3.Zero, 1, 2);
        // The dropped coin belongs to no point but still enters the map's register, which takes
        // the count from 2 back to 3.
        Assert.Equal(3, map.CoinsCount);
    }

    [Fact]
    public void A_human_unit_walking_over_a_coin_point_collects_its_coin_through_real_contacts()
    {
        using var arena = new CrowdArena();
        var (_, points) = EconomyArena.AddMap(arena, 1, 100f, 100f);
        // The crowd starts 6 in front of the single point at z = 40, so no unit stands on the coin
        // at the start.
        var human = arena.AddCrowd(bot: false, new Vector3(0f, 0f, 34f));
        arena.Step();
        CrowdArena.Fill(human, 3);
        LevelController.Instance!.StartGameView();
        Assert.NotNull(points[0].CoinInside);
        int start = human.Player.CoinsCount;

        // Walk the leader (and with it the formation) over the point at (0, 0, 40).
        var mover = human.GetComponent<Throng.Engine.Physics.CharacterMover>()!;
        // The loop ends as soon as the wallet changes. 150 moves of 0.1 cover at most 15, well
        // past the point, so a coin that cannot be collected fails the test instead of hanging it.
        for (int i = 0; i < 150 && human.Player.CoinsCount == start; i++)
        {
            mover.Move(new Vector3(0f, 0f, 0.1f));
            arena.Step();
        }
        Assert.Equal(start + 5, human.Player.CoinsCount);
    }

    [Fact]
    public void A_coin_animates_only_while_a_camera_sees_it()
    {
        using var arena = new CrowdArena();
        var (_, points) = EconomyArena.AddMap(arena, 1, 100f, 100f);
        var camera = arena.World.CreateObject("Camera");
        // The camera stands 10 up and 10 short of the coin at z = 40 and looks down at it.
        camera.Transform.Position = new Vector3(0f, 10f, 30f);
        camera.Transform.LookAt(new Vector3(0f, 0f, 40f));
        camera.AddComponent<Throng.Engine.Rendering.Camera>();
        LevelController.Instance!.StartGameView();
        var coin = points[0].CoinInside!;
        var animator = coin.GetComponent<Throng.Engine.Animation.Animator>()!;
        arena.Step(3);
        Assert.True(animator.Enabled);

        // Turned to face -z, the camera has the coin behind it, so the animator must switch off
        // within three frames.
        camera.Transform.LookAt(new Vector3(0f, 0f, -40f));
        arena.Step(3);
        Assert.False(animator.Enabled);
    }
}

