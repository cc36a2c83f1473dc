/*
 * Checks the lines that SDKResultSender writes for the start and end of a level, above all how the
 * play time is measured. The Level helper builds a small game with a level manager and a sender,
 * and the tests then step time between the two calls and read the analytics lines back.
 */
using Throng.Engine.Platform;

namespace Throng.Game.Tests.Persistence;

public class AnalyticsTests
{
    /// <summary>
    /// The level number is set on the manager directly, so the reported number comes from there and
    /// not from the loaded scene.
    /// </summary>
    private static (TestGame Game, SDKResultSender Sender) Level(int levelNumber)
    {
        var game = new TestGame(FixtureScenes.Levels(1));
        game.World.CreateObject("Level Manager").AddComponent<LevelManager>(m => m._currentLevel = levelNumber);
        var sender = game.World.CreateObject("SDK").AddComponent<SDKResultSender>();
        return (game, sender);
    }

    [Fact]
    public void The_play_time_is_whole_seconds_of_game_time_truncated_and_pauses_do_not_count()
    {
        var (game, sender) = Level(4);
        using var _ = game;
        game.Host.Step();
        sender.SendStartLevel();

        // Game time runs for 6 + 6.9 = 12.9 seconds, and the 30 seconds at time scale 0 add
        // nothing. Truncation gives 12, where rounding would give 13.
        game.Host.StepSeconds(6f);
        game.World.Time.TimeScale = 0f;
        game.Host.StepSeconds(30f);
        game.World.Time.TimeScale = 1f;
        game.Host.StepSeconds(6.9f);
        sender.SendLevelEnd("restart");

        Assert.Equal(
        [
            """{"event":"level_start","values":{"level_number":4}}""",
            """{"event":"level_finish","values":{"level_number":4,"result":"restart","play_time":12}}""",
        ], game.AnalyticsLines());
        Assert.True(game.Log.Contains(LogLevel.Information, "Level Finished: Level Number: 4: Result: restart: Play time: 12"));
    }

    [Fact]
    public void A_finish_place_is_reported_as_given_and_each_event_is_on_disk_as_soon_as_it_is_sent()
    {
        var (game, sender) = Level(2);
        using var _ = game;
        sender.SendStartLevel();
        // Read back with no frame stepped since the call, so the line cannot have waited for a
        // later flush.
        Assert.Single(game.AnalyticsLines());

        game.Host.StepSeconds(0.5f);
        sender.SendLevelEnd("place_3");

        Assert.Equal("""{"event":"level_finish","values":{"level_number":2,"result":"place_3","play_time":0}}""", game.AnalyticsLines()[1]);
    }
}
