/*
 * Pins what LevelController promises its listeners: the order in which its events run, what it
 * reports to analytics, and how restart, next and past change the scene. Each test builds its own
 * TestGame, either a bare world that it fills by hand or scenes from FixtureScenes.Levels whose
 * callback puts a controller into them, and then calls the controller directly. Scene changes that
 * the controller orders are carried out by a later Host.Step, so tests step the host before
 * reading ActiveScene. LevelController.Instance is static and follows the loaded scene, so a
 * reference kept across a load is to the destroyed controller.
 */
using Throng.Engine.Platform;

namespace Throng.Game.Tests.Flow;

public class LevelControllerTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_finish_subscribers_all_run_before_the_win_or_failure_subscribers(bool win)
    {
        using var game = new TestGame();
        var controller = game.World.CreateObject("Level").AddComponent<LevelController>();
        var calls = new List<string>();
        // Win, failed and finish handlers are interleaved on purpose: subscription order alone
        // would put "win A" first, so the expected list appears only if LevelFinish is raised
        // completely before the result event.
        controller.LevelWin += () => calls.Add("win A");
        controller.LevelFailed += () => calls.Add("failed A");
        controller.LevelFinish += () => calls.Add("finish A");
        controller.LevelWin += () => calls.Add("win B");
        controller.LevelFailed += () => calls.Add("failed B");
        controller.LevelFinish += () => calls.Add("finish B");

        if (win)
            controller.WinLevel();
        else
            controller.DefeetLevel();

        string result = win ? "win" : "failed";
        // Comparing the whole list also proves that the handlers of the other result stay silent.
        Assert.Equal(["finish A", "finish B", $"{result} A", $"{result} B"], calls);
    }

    [Fact]
    public void Raising_events_without_subscribers_does_nothing()
    {
        // The bare world holds neither a LevelManager nor an SDKResultSender, so the calls below
        // must cope without both as well as without subscribers.
        using var game = new TestGame();
        var controller = game.World.CreateObject("Level").AddComponent<LevelController>();

        controller.StartGameView();
        controller.StartLevel();
        controller.WinLevel();
        controller.DefeetLevel();

        Assert.Empty(game.Log.Errors);
        Assert.Empty(game.AnalyticsLines());
    }

    [Fact]
    public void Starting_the_level_reports_it_before_the_subscribers_run_when_a_level_manager_exists()
    {
        using var game = new TestGame(FixtureScenes.Levels(2));
        // This number is what returns as level_number in the report and in the log line.
        game.World.CreateObject("Level Manager").AddComponent<LevelManager>(m => m._currentLevel = 2);
        game.World.CreateObject("SDK").AddComponent<SDKResultSender>();
        var controller = game.World.CreateObject("Level").AddComponent<LevelController>();
        // Starts at -1 to tell the failures apart: -1 means the subscriber never ran, 0 that it
        // ran before the report was written.
        int reportsSeenBySubscriber = -1;
        controller.LevelStarted += () => reportsSeenBySubscriber = game.AnalyticsLines().Length;

        controller.StartLevel();

        Assert.Equal(1, reportsSeenBySubscriber);
        // Single also fails if starting the level wrote a second report.
        Assert.Equal("""{"event":"level_start","values":{"level_number":2}}""", game.AnalyticsLines().Single());
        Assert.True(game.Log.Contains(LogLevel.Information, "Level Started: Level Number: 2"));
    }

    [Fact]
    public void A_level_run_on_its_own_starts_without_a_report_and_restarts_by_scene_name()
    {
        using var game = new TestGame(FixtureScenes.Levels(2, (world, _) =>
        {
            // With a sender in the scene, the empty analytics at the end come from the missing
            // level manager, not from having nothing that could send.
            world.CreateObject("SDK").AddComponent<SDKResultSender>();
            world.CreateObject("Level").AddComponent<LevelController>();
        }));
        game.Host.LoadScene(2);
        game.Host.Step();
        var controller = LevelController.Instance!;
        bool restartedWhileOldSceneLives = false;
        // Sampled inside the event: the new load must already be ordered while the old controller
        // still lives, so subscribers can use the old scene one last time.
        controller.LevelRestarted += () => restartedWhileOldSceneLives = game.World.Scenes.IsLoadPending && !controller.IsDestroyed;

        controller.StartLevel();
        controller.RestrtLevel();
        game.Host.Step();

        Assert.Empty(game.AnalyticsLines());
        Assert.True(restartedWhileOldSceneLives);
        Assert.True(controller.IsDestroyed);
        Assert.Equal(2, game.World.Scenes.ActiveScene.BuildIndex);
        // The build index is 2 before and after the restart, so only a different controller
        // instance shows that the scene was really rebuilt.
        Assert.NotSame(controller, LevelController.Instance);
        Assert.NotNull(LevelController.Instance);
    }

    [Fact]
    public void Restarting_through_the_loader_reports_restart_and_reloads_the_current_level()
    {
        using var game = new TestGame(FixtureScenes.Levels(3, (world, _) =>
        {
            world.CreateObject("SDK").AddComponent<SDKResultSender>();
            world.CreateObject("Level").AddComponent<LevelController>();
        }));
        ProgressObserver.CreateProgressObserver();
        var manager = game.World.CreateObject("Level Manager").AddComponent<LevelManager>();
        manager.LoadLevel(2);
        game.Host.Step();

        // Read only after the step, when scene 2 and its controller exist; the manager itself was
        // created outside the level scenes.
        LevelController.Instance!.StartLevel();
        // The three seconds between StartLevel and RestrtLevel are the play_time of 3 expected in
        // the report.
        game.Host.StepSeconds(3f);
        LevelController.Instance!.RestrtLevel();
        game.Host.Step();

        Assert.Equal(2, game.World.Scenes.ActiveScene.BuildIndex);
        // Last, because starting the level has already written its own report before this one.
        Assert.Equal(
            """{"event":"level_finish","values":{"level_number":2,"result":"restart","play_time":3}}""",
            game.AnalyticsLines().Last());
    }

    [Fact]
    public void Next_level_waits_the_dark_panel_delay_in_game_time_then_loads_and_saves_the_next_level()
    {
        using var game = new TestGame(FixtureScenes.Levels(3, (world, _) =>
            world.CreateObject("Level").AddComponent<LevelController>(c => c._waitDarkPanelDelay = 1f)));
        ProgressObserver.CreateProgressObserver();
        var manager = game.World.CreateObject("Level Manager").AddComponent<LevelManager>();
        manager.LoadLevel(1);
        game.Host.Step();

        LevelController.Instance!.NextLevel();
        // 0.9 s is just short of the 1 s delay, so level 1 must still be active.
        game.Host.StepSeconds(0.9f);
        Assert.Equal(1, game.World.Scenes.ActiveScene.BuildIndex);

        // With game time frozen, five more seconds must not use up the remaining 0.1 s; a timer on
        // real time would load level 2 here.
        game.World.Time.TimeScale = 0f;
        game.Host.StepSeconds(5f);
        Assert.Equal(1, game.World.Scenes.ActiveScene.BuildIndex);

        game.World.Time.TimeScale = 1f;
        // Brings game time to 0.9 + 0.15 = 1.05 s, just past the delay.
        game.Host.StepSeconds(0.15f);
        Assert.Equal(2, game.World.Scenes.ActiveScene.BuildIndex);
        Assert.Equal(TestGame.ProgressText(2), game.ReadProgress());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Moving_level_without_a_level_manager_restarts_the_scene(bool next)
    {
        using var game = new TestGame(FixtureScenes.Levels(3, (world, _) =>
            world.CreateObject("Level").AddComponent<LevelController>(c => c._waitDarkPanelDelay = 0.5f)));
        // Starts in the middle of three levels, so a wrong move to scene 1 or 3 would show in the
        // build index.
        game.Host.LoadScene(2);
        game.Host.Step();
        var first = LevelController.Instance!;

        if (next)
            first.NextLevel();
        else
            first.PastLevel();
        // Outlasts the 0.5 s delay set above.
        game.Host.StepSeconds(0.6f);

        Assert.Equal(2, game.World.Scenes.ActiveScene.BuildIndex);
        // Tells a reloaded scene 2 from one that was never left.
        Assert.True(first.IsDestroyed);
    }

    [Fact]
    public void Level_events_forward_five_events_to_the_scene_wired_calls()
    {
        using var game = new TestGame();
        var controller = game.World.CreateObject("Level").AddComponent<LevelController>();
        var calls = new List<string>();
        var relay = game.World.CreateObject("Relay").AddComponent<LevelEvents>();
        relay.GameViewShown.Add(() => calls.Add("view"));
        relay.LevelStarted.Add(() => calls.Add("started"));
        relay.LevelFeiled.Add(() => calls.Add("failed"));
        relay.LevelWin.Add(() => calls.Add("win 1"));
        relay.LevelWin.Add(() => calls.Add("win 2"));
        relay.LevelFinish.Add(() => calls.Add("finish"));
        // The relay gets a frame before the controller raises anything; the test relies on it
        // listening by then.
        game.Host.Step();

        controller.StartGameView();
        controller.StartLevel();
        controller.WinLevel();
        controller.DefeetLevel();

        // Four calls give seven entries: each ending raises finish first, so "finish" appears
        // twice, and the two LevelWin calls run in the order they were added.
        Assert.Equal(["view", "started", "finish", "win 1", "win 2", "finish", "failed"], calls);
    }

    [Fact]
    public void Each_level_scene_replaces_the_published_controller()
    {
        using var game = new TestGame(FixtureScenes.Levels(2, (world, _) => world.CreateObject("Level").AddComponent<LevelController>()));
        game.Host.LoadScene(1);
        // Read without a step, so Host.LoadScene must have built the scene at once, whereas the
        // world's own LoadScene below is followed by a step.
        var first = LevelController.Instance;
        game.World.Scenes.LoadScene(2);
        game.Host.Step();

        Assert.NotNull(first);
        Assert.NotSame(first, LevelController.Instance);
        Assert.Equal("Level 2", LevelController.Instance!.Object.Scene.Name);
    }
}
