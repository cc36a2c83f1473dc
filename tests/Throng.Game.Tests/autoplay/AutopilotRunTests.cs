/*
 * Plays levels from start to finish, or to a frame limit, through AutopilotRun.Play and judges
 * them only by the returned report. The arguments are the data, the level, the seed and, where
 * given, the most frames to play, at 60 frames to a second. Repeatability is checked by comparing
 * whole JSON lines, so a difference in any reported number fails the test.
 */
using System.Text.Json;
using System.Threading.Tasks;
using Throng.Game.Tests.Levels;

namespace Throng.Game.Tests.Autoplay;

public sealed class AutopilotRunTests
{
    [Fact]
    public void The_same_seed_gives_the_same_line()
    {
        var data = TestGame.LoadData();
        string first = AutopilotRun.Play(data, 1, 7, 2400).ToJson();
        string second = AutopilotRun.Play(data, 1, 7, 2400).ToJson();
        Assert.Equal(first, second);
        using var document = JsonDocument.Parse(first);
        // 2400 frames at 60 a second are 40 seconds, which also means that this seed must not
        // finish the level earlier.
        Assert.Equal(40.0, document.RootElement.GetProperty("seconds").GetDouble(), 3);
        Assert.True(document.RootElement.GetProperty("participants").GetArrayLength() >= 3);
    }

    [Fact]
    public void The_pilot_beats_weaker_bots_and_stops_at_the_end_of_the_level()
    {
        // Bots with a capacity of 3 and a speed of 0.01 hardly move or grow, so a defeat would
        // point to the pilot and not to strong rivals.
        var data = LevelFixture.WithCrowds(TestGame.LoadData(), bot: b => LevelFixture.Capacity(b, 3), botSpeed: 0.01f);
        var report = AutopilotRun.Play(LevelFixture.SimpleArenaScenes(data, 2), 2, 3);
        Assert.Equal(AutopilotResult.Win, report.Result);
        Assert.Equal(1, report.Place);
        // Staying under the default limit shows that play stopped because the level ended, not
        // because the frames ran out.
        Assert.True(report.Seconds < AutopilotRun.DefaultFrames / 60.0);
        Assert.True(report.Participants[0].KingAlive);
        Assert.All(report.Participants.Skip(1), p => Assert.False(p.KingAlive));
        Assert.Equal(2, report.Level);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void A_level_on_a_real_map_comes_to_an_end(int seed)
    {
        // Bot crowds next to a wall once kept units where no one could reach them, so their kings never
        // fell and the level never ended.
        var report = AutopilotRun.Play(TestGame.LoadData(), 1, seed, 60 * 300);
        // The limit is 18000 frames, or 300 seconds; a level still running by then counts as
        // stuck.
        Assert.NotEqual(AutopilotResult.Unfinished, report.Result);
        // A won level leaves only the player's king; a lost one ends the moment the player's king falls.
        if (report.Result == AutopilotResult.Win)
            Assert.Equal(["You"], report.Participants.Where(p => p.KingAlive).Select(p => p.Name));
        else
            Assert.False(report.Participants[0].KingAlive);
    }

    [Fact]
    public void A_frame_limit_before_the_end_leaves_the_level_unfinished()
    {
        var report = AutopilotRun.Play(TestGame.LoadData(), 1, 1, 120);
        Assert.Equal(AutopilotResult.Unfinished, report.Result);
        // 120 frames at 60 a second make 2 seconds.
        Assert.Equal(2.0, report.Seconds, 3);
        Assert.Equal("You", report.Participants[0].Name);
    }

    [Fact]
    public async Task Two_levels_on_two_threads_at_once_end_as_each_does_alone()
    {
        var data = TestGame.LoadData();
        const int frames = 60 * 60;
        string aloneFirst = AutopilotRun.Play(data, 1, 4, frames).ToJson();
        string aloneSecond = AutopilotRun.Play(data, 1, 5, frames).ToJson();
        // The two seeds must differ in outcome, or results swapped between the threads would go
        // unnoticed below.
        Assert.NotEqual(aloneFirst, aloneSecond);

        // Both worlds step at the same time, each on its own thread, sharing one set of data records.
        using var start = new Barrier(2);
        // The barrier lets neither run begin until both threads have arrived, so the worlds really
        // overlap. LongRunning asks for a dedicated thread; if one task had to wait for the other
        // to finish, the barrier would never open.
        var first = Task.Factory.StartNew(() => { start.SignalAndWait(); return AutopilotRun.Play(data, 1, 4, frames).ToJson(); }, TaskCreationOptions.LongRunning);
        var second = Task.Factory.StartNew(() => { start.SignalAndWait(); return AutopilotRun.Play(data, 1, 5, frames).ToJson(); }, TaskCreationOptions.LongRunning);

        // State leaking from one world into the other would show up as a line that differs from
        // the run played alone.
        Assert.Equal(aloneFirst, await first);
        Assert.Equal(aloneSecond, await second);
    }
}
