/*
 * Checks where pickups are placed, how they wait for a point, when they return after being taken,
 * and how long the speed-up and rage effects last. The controller hands each pickup a free point
 * and marks it busy; collecting frees it again, and a pickup without a point joins the waiting
 * list. Timing tests step to just before and just after the configured duration, so they follow
 * the settings and hold no fixed times. The last tests follow the tips, which are shown once per
 * kind and remembered in the saved progress.
 */
using System.Numerics;

namespace Throng.Game.Tests.Bonuses;

public class BonusPlacementTests
{
    /// <summary>
    /// Seven points, at least 20 units from the origin where most of the crowds stand, so pickups
    /// are taken only when a test calls Collect. No test here places more than four pickups on
    /// them, so free points remain.
    /// </summary>
    private static readonly Vector3[] FarPoints = [new(-20f, 0f, 20f), new(-10f, 0f, 20f), new(0f, 0f, 20f), new(10f, 0f, 20f), new(20f, 0f, 20f), new(20f, 0f, 10f), new(20f, 0f, 0f)];

    /// <summary>
    /// The first three numbers are the configured counts, the last three what is placed. For 3, 1,
    /// 2 that is 2 speed-ups, no rage and 2 packs: 4 pickups on 7 points, leaving 3 free. A count
    /// of 0 stays 0.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 2, 2, 0, 2)]
    [InlineData(1, 1, 1, 0, 0, 1)]
    [InlineData(0, 2, 0, 0, 1, 0)]
    [InlineData(2, 3, 1, 1, 2, 1)]
    public void The_game_view_places_one_fewer_speed_up_and_rage_than_their_counts_and_every_pack(int speedUps, int rages, int packs, int placedSpeedUps, int placedRages, int placedPacks)
    {
        using var arena = new BonusArena(FarPoints, BonusArena.WithBonuses(BonusArena.Default, BonusArena.Counts(speedUps, rages, packs)));
        // Building the arena places nothing; the pickups come with the game view.
        Assert.Empty(arena.Controller.Bonuses);
        arena.ShowGameView();
        Assert.Equal(placedSpeedUps, arena.Pickups<SpeedUpBonus>().Count());
        Assert.Equal(placedRages, arena.Pickups<RageBonus>().Count());
        Assert.Equal(placedPacks, arena.Pickups<AdditionalUnitsBonus>().Count());
        // Each stands on its own point, and those points are busy.
        var points = arena.Controller.Bonuses.Select(b => b.BonusPoint).ToList();
        Assert.All(points, p => Assert.True(p!.IsBusy));
        // Distinct compares the points themselves, so two pickups sharing one would lower the
        // count.
        Assert.Equal(points.Count, points.Distinct().Count());
        Assert.Equal(FarPoints.Length - points.Count, arena.Controller.FreePoints.Count);
        Assert.All(arena.Controller.Bonuses, b => Assert.Equal(b.BonusPoint!.Position, b.Position));
    }

    [Fact]
    public void The_last_free_point_is_chosen_only_when_it_is_the_only_one()
    {
        // Over many levels, the points listed last are never used first while others are free.
        for (int seed = 1; seed <= 30; seed++)
        {
            // Counts of 2 and 1 leave a single speed-up and no rage, so the one pickup chooses
            // among all seven free points. That a lone point is still used is seen in the next
            // test.
            using var arena = new BonusArena(FarPoints, BonusArena.WithBonuses(BonusArena.Default, BonusArena.Counts(2, 1, 0)), seed);
            var lastPoint = arena.Points.Last();
            arena.ShowGameView();
            Assert.False(lastPoint.IsBusy, $"seed {seed} put the only pickup on the last point");
        }
    }

    [Fact]
    public void With_no_free_point_a_pickup_stays_hidden_and_takes_the_first_point_that_is_freed()
    {
        // Two pickups, one point: the second waits, hidden, and nothing fails.
        using var arena = new BonusArena([new(0f, 0f, 0f)], BonusArena.WithBonuses(BonusArena.Default, BonusArena.Counts(2, 2, 0)));
        // 15 units from the only point, so the crowd does not take the pickup by contact.
        var crowd = arena.AddCrowd(bot: false, new Vector3(0f, 0f, -15f), units: 3);
        arena.ShowGameView();
        // Either the speed-up or the rage may get the only point, so the two are told apart by
        // whether they are shown.
        var placed = arena.Controller.Bonuses.Single(b => b.IsShown);
        var waiting = arena.Controller.Bonuses.Single(b => !b.IsShown);
        Assert.Equal([waiting], arena.Controller.Waiting);
        Assert.Null(waiting.BonusPoint);

        arena.StepSeconds(5f);
        Assert.False(waiting.IsShown);

        placed.Collect(crowd);
        // The freed point is not handed over inside Collect: the waiting pickup takes it at its
        // next retry, so for a moment nothing is shown.
        Assert.DoesNotContain(arena.Controller.Bonuses, b => b.IsShown);
        // The retry delay is in seconds; times 60 it becomes frames, with two more as slack.
        Assert.True(arena.Game.Host.StepUntil(() => waiting.IsShown, (int)(arena.Data.Bonuses.RetryDelay * 60f) + 2), "the waiting pickup did not take the freed point");
        Assert.Same(arena.Points.Single(), waiting.BonusPoint);

        // The first pickup's own return finds the point taken and waits in turn, with no error.
        arena.StepSeconds(arena.Data.Settings.SpeedUpPlayerSettings.Duration + arena.Data.Settings.RagePlayerSettings.Duration);
        // The wait adds both durations because placed may be of either kind, and a human's pickup
        // tries to return only when its effect ends.
        Assert.False(placed.IsShown);
        Assert.Equal([placed], arena.Controller.Waiting);
        Assert.Empty(arena.Game.Log.Errors);
        Assert.Empty(arena.Game.Log.Warnings);
    }

    [Fact]
    public void A_human_speed_up_taken_again_while_it_runs_lasts_its_full_time_from_the_second_pickup()
    {
        // A count of 3 gives two speed-ups, enough to take one while the other's effect runs.
        using var arena = new BonusArena(FarPoints, BonusArena.WithBonuses(BonusArena.Default, BonusArena.Counts(3, 0, 0)));
        var crowd = arena.AddCrowd(bot: false, Vector3.Zero, units: 4);
        var settings = arena.Data.Settings.SpeedUpPlayerSettings;
        float baseSpeed = crowd.Player.Speed;
        var timers = new List<(BonusType, float)>();
        arena.Controller.BonusTimerStarted += (type, duration) => timers.Add((type, duration));
        arena.ShowGameView();
        var (first, second) = (arena.Pickups<SpeedUpBonus>().First(), arena.Pickups<SpeedUpBonus>().Last());

        first.Collect(crowd);
        Assert.True(crowd.SpeedUpActive);
        Assert.Equal(baseSpeed + settings.SpeedUp, crowd.Player.Speed, 3);
        // With a duration of 10 seconds, the second pickup is taken at 5. The checks then fall at
        // 10.2 and 14.8, still fast, and at 15.2, back to normal: the end moves to 5 + 10.
        arena.StepSeconds(settings.Duration * 0.5f);
        second.Collect(crowd);
        // Past the first pickup's end the crowd is still fast.
        arena.StepSeconds(settings.Duration * 0.5f + 0.2f);
        Assert.True(crowd.SpeedUpActive);
        // Only one SpeedUp above the base speed: the second pickup renews the time and does not
        // add to the speed.
        Assert.Equal(baseSpeed + settings.SpeedUp, crowd.Player.Speed, 3);
        arena.StepSeconds(settings.Duration * 0.5f - 0.4f);
        Assert.True(crowd.SpeedUpActive);
        arena.StepSeconds(0.4f);
        Assert.False(crowd.SpeedUpActive);
        Assert.Equal(baseSpeed, crowd.Player.Speed, 3);
        // The timer event comes with each pickup and carries the full duration, not what is left
        // or the sum.
        Assert.Equal([(BonusType.SpeedUp, settings.Duration), (BonusType.SpeedUp, settings.Duration)], timers);
    }

    [Fact]
    public void A_human_rage_grows_the_units_for_its_time_and_the_pickup_comes_back_when_it_ends()
    {
        using var arena = new BonusArena(FarPoints, BonusArena.WithBonuses(BonusArena.Default, BonusArena.Counts(0, 2, 0)));
        var crowd = arena.AddCrowd(bot: false, Vector3.Zero, units: 4);
        var settings = arena.Data.Settings.RagePlayerSettings;
        int points = crowd.PointsCount;
        arena.ShowGameView();
        var rage = arena.Pickups<RageBonus>().Single();
        // Held separately, because the pickup gives up its point when it is collected.
        var from = rage.BonusPoint!;

        rage.Collect(crowd);
        Assert.True(crowd.RageActive);
        Assert.True(crowd.PointsCount > points);
        Assert.False(rage.IsShown);
        Assert.False(from.IsBusy);
        // Stops 0.1 seconds before the end; the next step goes 0.1 seconds past it, so the effect
        // and the pickup's absence are both pinned to the duration.
        arena.StepSeconds(settings.Duration - 0.1f);
        Assert.False(rage.IsShown);
        arena.StepSeconds(0.2f);
        Assert.False(crowd.RageActive);
        Assert.Equal(points, crowd.PointsCount);
        Assert.True(rage.IsShown);
        // The pickup again holds a busy point. Whether it is the old one or another is left open.
        Assert.True(rage.BonusPoint!.IsBusy);
    }

    [Fact]
    public void A_human_rage_taken_again_and_again_allocates_nothing_and_each_lasts_its_time()
    {
        using var arena = new BonusArena(FarPoints, BonusArena.WithBonuses(BonusArena.Default, BonusArena.Counts(0, 2, 0)));
        var crowd = arena.AddCrowd(bot: false, Vector3.Zero, units: 4);
        float duration = arena.Data.Settings.RagePlayerSettings.Duration;
        arena.ShowGameView();
        var rage = arena.Pickups<RageBonus>().Single();
        // The first pickup shows its tip and makes what every later one reuses.
        rage.Collect(crowd);
        // The effect must be over before measuring starts, since the human's pickup comes back
        // only then.
        arena.StepSeconds(duration + 0.2f);

        // Made before the measuring starts, so the test's own array and list are not counted.
        var windows = new long[3];
        var ended = new List<bool>();
        for (int w = 0; w < windows.Length; w++)
        {
            Assert.True(rage.IsShown, "the pickup did not come back");
            long before = GC.GetAllocatedBytesForCurrentThread();
            rage.Collect(crowd);
            // The window covers Collect alone; stepping, assertions and the growth of the ended
            // list lie outside it.
            windows[w] = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(crowd.RageActive);
            arena.StepSeconds(duration - 0.1f);
            ended.Add(!crowd.RageActive);
            arena.StepSeconds(0.3f);
            ended.Add(!crowd.RageActive);
        }

        // Each round adds two entries: false 0.1 seconds before the end and true 0.2 seconds after
        // it.
        Assert.Equal([false, true, false, true, false, true], ended);
        // One of the three windows may show bytes, so a single stray allocation by the runtime
        // does not fail the test, while one made at every pickup does.
        Assert.True(windows.Count(b => b == 0) >= 2, $"bytes allocated per window: {string.Join(", ", windows)}");
    }

    [Fact]
    public void A_bots_speed_up_goes_to_its_walker_and_the_pickup_stands_again_at_once_on_a_point_that_stays_busy()
    {
        using var arena = new BonusArena(FarPoints, BonusArena.WithBonuses(BonusArena.Default, BonusArena.Counts(2, 0, 0)));
        // The brain brings the EnemyMovment walker, whose speed this test reads.
        var bot = arena.AddCrowd(bot: true, Vector3.Zero, units: 4, brain: true);
        var walker = bot.GetComponent<EnemyMovment>()!;
        var settings = arena.Data.Settings.SpeedUpAISettings;
        // The speed before the pickup, which everything must return to exactly when the effect
        // ends.
        float walk = walker.MoveSpeed;
        arena.ShowGameView();
        var pickup = arena.Pickups<SpeedUpBonus>().Single();
        var from = pickup.BonusPoint!;

        pickup.Collect(bot);
        Assert.True(bot.SpeedUpActive);
        // The walker's speed and its navigation agent's hold the bonus, and the participant adds it once more.
        Assert.Equal(walk + settings.SpeedUp, walker.MoveSpeed, 3);
        Assert.Equal(walk + settings.SpeedUp, walker.Agent!.Speed, 3);
        // With a walk of 4 and a bonus of 2, the walker and its agent would move at 6 and the
        // participant would read 8.
        Assert.Equal(walk + 2f * settings.SpeedUp, bot.Player.Speed, 3);
        // Units may run up to 0.5 above the participant's speed; the 1e-3 only absorbs rounding.
        Assert.All(bot.CrowdUnits, u => Assert.True(u.Movment.TargetSpeed <= walk + 2f * settings.SpeedUp + 0.5f + 1e-3f));

        // No frame is stepped after Collect, so the pickup has to be standing again when the call
        // returns.
        Assert.True(pickup.IsShown);
        var to = pickup.BonusPoint!;
        Assert.NotSame(from, to);
        Assert.False(from.IsBusy);
        Assert.True(to.IsBusy);
        Assert.Same(pickup, to.Bonus);
        Assert.DoesNotContain(to, arena.Controller.FreePoints);
        // The free list has to agree with the busy flags: the old point is back in it and the new
        // one is gone.
        Assert.Contains(from, arena.Controller.FreePoints);

        // Past the end of the effect, which must not place the pickup a second time, as it would a
        // human's.
        arena.StepSeconds(settings.Duration + 0.1f);
        Assert.False(bot.SpeedUpActive);
        Assert.Equal(walk, walker.MoveSpeed, 3);
        Assert.Equal(walk, walker.Agent!.Speed, 3);
        Assert.Equal(walk, bot.Player.Speed, 3);
        // Still standing where it was put, and its point still busy.
        Assert.Same(to, pickup.BonusPoint);
        Assert.True(to.IsBusy);
    }

    [Fact]
    public void A_bots_rage_lasts_the_bots_time()
    {
        using var arena = new BonusArena(FarPoints, BonusArena.WithBonuses(BonusArena.Default, BonusArena.Counts(0, 2, 0)));
        var bot = arena.AddCrowd(bot: true, Vector3.Zero, units: 3);
        // Taken from the AI settings, not from those of the human player.
        float duration = arena.Data.Settings.RageUpAISettings.Duration;
        arena.ShowGameView();
        arena.Pickups<RageBonus>().Single().Collect(bot);
        Assert.True(bot.RageActive);
        arena.StepSeconds(duration - 0.1f);
        Assert.True(bot.RageActive);
        arena.StepSeconds(0.2f);
        Assert.False(bot.RageActive);
    }

    [Fact]
    public void The_first_rage_shows_its_tip_once_and_never_again_even_after_the_game_starts_anew()
    {
        var data = BonusArena.WithBonuses(BonusArena.Default, BonusArena.Counts(0, 3, 0));
        var tips = new List<(BonusType Type, string Text, float Duration)>();
        using var first = new BonusArena(FarPoints, data);
        var crowd = first.AddCrowd(bot: false, Vector3.Zero, units: 2);
        first.Controller.TipShown += (type, text, duration) => tips.Add((type, text, duration));
        first.ShowGameView();
        // A count of 3 gives two rages, copied to a list so both stay at hand after the first is
        // collected.
        var rages = first.Pickups<RageBonus>().ToList();
        rages[0].Collect(crowd);
        rages[1].Collect(crowd);
        // The second rage was taken right after the first, so the tip must already count as shown
        // within the same game, not only after a restart.
        Assert.Equal([(BonusType.Rage, data.Bonuses.Tips[BonusType.Rage], data.Bonuses.TipDuration)], tips);
        // The progress is saved as the tip is shown, with the rage flag alone set; the second game
        // depends on it.
        Assert.Equal(TestGame.ProgressText(1, rage: true), first.Game.ReadProgress());

        // A new game on the same device reads the flag back.
        using var again = new BonusArena(FarPoints, data, folder: first.Game.Folder);
        var crowdAgain = again.AddCrowd(bot: false, Vector3.Zero, units: 2);
        // Adds to the same list, so a repeated tip would make it longer than one.
        again.Controller.TipShown += (type, text, duration) => tips.Add((type, text, duration));
        again.ShowGameView();
        again.Pickups<RageBonus>().First().Collect(crowdAgain);
        Assert.Single(tips);
        // Leaving out the tip must not leave out the bonus.
        Assert.True(crowdAgain.RageActive);
    }

    [Fact]
    public void Each_kind_has_its_own_tip_and_flag()
    {
        // Places one speed-up, one rage and one pack of a single figure. The rage is never taken,
        // so its tip and flag must stay unset.
        var data = BonusArena.WithBonuses(BonusArena.Default, BonusArena.Counts(2, 2, 1), BonusArena.Pack(1, 1));
        using var arena = new BonusArena(FarPoints, data);
        var crowd = arena.AddCrowd(bot: false, Vector3.Zero, units: 2);
        var tips = new List<BonusType>();
        arena.Controller.TipShown += (type, text, duration) => tips.Add(type);
        arena.ShowGameView();
        arena.Pickups<SpeedUpBonus>().Single().Collect(crowd);
        var pack = arena.Pickups<AdditionalUnitsBonus>().Single();
        arena.Game.Host.StepUntil(() => pack.IsSpawned, 120);
        pack.Collect(crowd);
        Assert.Equal([BonusType.SpeedUp, BonusType.AdditionalUnits], tips);
        // Names the speed-up and units flags only; a kind that set another's flag would change
        // this text.
        Assert.Equal(TestGame.ProgressText(1, speedUp: true, units: true), arena.Game.ReadProgress());
        Assert.Equal(2, crowd.Player.Stats.BonusesTaken);
    }
}
