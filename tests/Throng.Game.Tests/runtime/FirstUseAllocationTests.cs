using System.Numerics;
using Throng.Game.Tests.Crowds;

namespace Throng.Game.Tests.Runtime;

/// <summary>
/// Things a level meets for the first time mid-play (a pooled unit's first placing, a coin's next throw, a
/// points count never shown before) allocate nothing: what they need was made while the level loaded.
/// </summary>
public class FirstUseAllocationTests
{
    /// <summary>
    /// Runs <paramref name="action"/> in three windows and returns the bytes each allocated. An allocation per
    /// use shows in every window, while a one-off burst of the test host on a loaded machine spoils at most one.
    /// </summary>
    private static long[] Windows(Action action, Action? between = null)
    {
        var windows = new long[3];
        for (int w = 0; w < windows.Length; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            action();
            windows[w] = GC.GetAllocatedBytesForCurrentThread() - before;
            between?.Invoke();
        }
        return windows;
    }

    private static void AssertMostlyNothing(long[] windows) =>
        Assert.True(windows.Count(b => b == 0) >= 2, $"bytes allocated per window: {string.Join(", ", windows)}");

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 0)]
    [InlineData(false, 2)]
    public void Pooled_units_placed_for_the_first_time_allocate_nothing(bool bot, int tier)
    {
        using var arena = new CrowdArena();
        var crowd = arena.AddCrowd(bot, Vector3.Zero);
        crowd._fixedCrowd = true;
        crowd._fixedCrowdCapacity = 40;
        arena.Step();
        if (bot)
            CrowdArena.Notifier(crowd).RendererBecameVisible();
        arena.StartLevel();
        // A higher tier shows a body that was hidden when the pool made the unit.
        crowd.SetUnitTier(tier);
        // The first placings make what every placing shares (the bounce's tweens, the lists of a crowd of 12);
        // the windows then keep the crowd at most that large.
        CrowdArena.Fill(crowd, 12);
        var used = new HashSet<CrowdUnit>(crowd.CrowdUnits);
        void SendThreeBack()
        {
            for (int i = 0; i < 3; i++)
            {
                var unit = crowd.CrowdUnits[^1];
                crowd.RemoveUnit(unit);
                unit.BackToPool();
            }
            arena.StepSeconds(2f);
        }
        arena.StepSeconds(2f);
        SendThreeBack();
        var fresh = new List<CrowdUnit>();

        // Each window places three units the pool made at the start and never handed out.
        int refused = 0;
        var windows = Windows(() =>
        {
            for (int i = 0; i < 3; i++)
            {
                if (!crowd.TryAddUnit(true, null, emmidiete: false, callPoints: true))
                    refused++;
            }
        }, () =>
        {
            fresh.AddRange(crowd.CrowdUnits.Skip(9));
            SendThreeBack();
        });

        Assert.Equal(0, refused);
        Assert.Equal(9, fresh.Count);
        Assert.DoesNotContain(fresh, used.Contains);
        Assert.Equal(9, fresh.Distinct().Count());
        AssertMostlyNothing(windows);
    }

    /// <summary>Level <paramref name="levelNumber"/> of the game as a player starts it.</summary>
    private static TestGame StartedLevel(int levelNumber)
    {
        var game = new TestGame(GameScenes.Build(TestGame.LoadData(), levelNumber), 1);
        game.Host.LoadScene(0);
        Assert.True(game.Host.StepUntil(() => LevelController.Instance != null && GeneralObjects.Instance?.Gamer != null, 30), "the level did not load");
        game.Host.Step();
        game.Pointer.Click(PlayableLevel.StartButtonName);
        game.Host.Step(2);
        return game;
    }

    [Fact]
    public void Coins_thrown_again_and_again_allocate_nothing_and_still_land_and_become_collectable()
    {
        using var game = StartedLevel(1);
        var origin = new Vector3(2f, 0f, 2f);
        var thrown = new List<Coin>();
        void Throw() => DeathEffectCreator.DropCoins(origin, 3, 1);
        Throw();
        game.Host.StepSeconds(Coin.EnemyCollectDelay + 1f);

        var windows = Windows(Throw, () =>
        {
            thrown.AddRange(game.World.FindObjectsOfType<Coin>().Where(c => !c.IsCollectable));
            game.Host.StepSeconds(Coin.EnemyCollectDelay + 1f);
        });

        // Every throw's coins flew to the ground around the start and became everybody's after the delays.
        Assert.Equal(9, thrown.Count);
        Assert.All(thrown, c => Assert.True(c.IsCollected || (c.IsCollectable && c.IsEnemyCollectable), "a thrown coin stayed untouchable"));
        Assert.All(thrown.Where(c => !c.IsCollected), c => Assert.InRange(Vector3.Distance(c.Positon with { Y = 0f }, origin with { Y = 0f }), 0f, 3.01f));
        AssertMostlyNothing(windows);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(10)]
    public void Every_points_count_a_crowd_of_the_level_can_reach_is_written_on_the_board_without_allocating(int levelNumber)
    {
        using var game = StartedLevel(levelNumber);
        var board = game.World.FindObjectOfType<Leaderboard>()!;
        // The first press on the play area starts the level, and the board comes with it.
        game.Pointer.Click(new Vector2(game.World.Screen.Width * 0.5f, game.World.Screen.Height * 0.5f));
        Assert.True(game.Host.StepUntil(() => board.IsShown, 5), "the board is not shown at the level start");
        var players = GeneralObjects.Instance!.Players;
        var settings = GameSettings.Settings;
        int topTier = settings.UnitSetting.Tiers.Max(t => Math.Max(t.Points, t.RagePoints));
        // The most units a crowd holds: the top capacity tier, or a pack of additional units taken at their limit.
        int units = Math.Max(settings.CrowdSetting.CrowdTiers.Max(t => t.Capacity), settings.AdditionalUnitsSettings.LimitCount + settings.AdditionalUnitsSettings.Count.Max);
        var reachable = players.ToDictionary(p => " - " + p.Name, p => Crowd.EmptyCrowdPoints + Math.Min(Math.Max(units, p.Crowd.Capacity), p.Crowd.Points.Count - 1) * topTier);
        reachable[" - YOU"] = reachable.Values.Max();
        // The bare counts, shown over the crowds and on the arrows to crowds off screen.
        reachable[""] = reachable.Values.Max();
        Assert.True(reachable[" - YOU"] < NumberTexts.Cached, "more points than the texts keep");
        var texts = NumberTexts.Of(board);
        var wrong = new List<string>();

        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var (suffix, most) in reachable)
        {
            for (int points = 0; points <= most; points++)
            {
                if (texts.Get(points, "", suffix).Length == 0)
                    wrong.Add(suffix);
            }
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Empty(wrong);
        Assert.Equal(0, allocated);
        int top = reachable[" - YOU"];
        Assert.Equal(top + " - YOU", texts.Get(top, "", " - YOU"));
    }
}
