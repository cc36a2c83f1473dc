/*
 * Starts the whole game from scene 0, the loader, and checks which level it opens, what it writes
 * to the progress file and what it leaves running. Start prepares the data and the file and loads
 * the scene, but steps no further, so each test steps the frames in which the first level gets
 * loaded. Later steps move on with NextLevel or end the run with World.Shutdown, which saves the
 * progress. The level being played and the level saved are checked separately, because a forced
 * level or a level past the last scene makes them differ.
 */
using Throng.Engine.Platform;

namespace Throng.Game.Tests.Persistence;

/// <summary>The game started through its real loader scene with the default data.</summary>
public class StartUpTests
{
    /// <summary>
    /// Data changes come before the scenes are built from it, and the progress file is written
    /// before the loader scene is loaded, since the loader reads it. With progress left null there
    /// is no file, which is a first run.
    /// </summary>
    private static TestGame Start(int forcedLevel = 0, string? progress = null, Action<GameData>? change = null)
    {
        var data = TestGame.LoadData();
        change?.Invoke(data);
        var game = new TestGame(GameScenes.Build(data, forcedLevel));
        if (progress != null)
            game.WriteProgress(progress);
        game.Host.LoadScene(0);
        return game;
    }

    [Fact]
    public void The_first_run_creates_the_progress_file_at_level_1_and_loads_the_first_level()
    {
        using var game = Start();
        game.Host.Step(120);

        Assert.Equal(1, game.World.Scenes.ActiveScene.BuildIndex);
        Assert.Equal(1, LevelManager.Instance!.LevelNum);
        Assert.Equal(TestGame.ProgressText(1), game.ReadProgress());
        Assert.NotNull(LevelController.Instance);
        Assert.Empty(game.Log.Errors);
    }

    /// <summary>
    /// Level 14 lies past the last scene and is played in scene 4, while the file keeps 14. Level 0
    /// is raised to 1 in both the scene and the file.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(0, 1)]
    [InlineData(14, 4)]
    public void A_saved_level_is_where_the_game_starts_and_the_file_keeps_it(int saved, int scene)
    {
        using var game = Start(progress: $$"""{"LastLevel":{{saved}},"Vibrate":true,"RageCollected":false,"SpeedUpCollected":false,"AdditionalUnitsCollected":false,"_currentVersion":0.304}""");
        game.Host.Step(3);

        Assert.Equal(scene, game.World.Scenes.ActiveScene.BuildIndex);
        Assert.Equal(TestGame.ProgressText(Math.Max(saved, 1)), game.ReadProgress());
    }

    /// <summary>
    /// The file ends up with the higher of the two levels: forced 3 with saved 6 keeps 6, and
    /// forced 8 with saved 6 moves it to 8. A saved value of 0 stands for no file at all, so the
    /// fresh level 1 rises to 3.
    /// </summary>
    [Theory]
    [InlineData(3, 6, 6)]
    [InlineData(8, 6, 8)]
    [InlineData(3, 0, 3)]
    [InlineData(1, 14, 14)]
    public void A_forced_level_is_played_but_never_lowers_the_saved_level_reached(int forced, int saved, int kept)
    {
        using var game = Start(forcedLevel: forced, progress: saved == 0 ? null : TestGame.ProgressText(saved));
        game.Host.Step(2);

        Assert.Equal(forced, game.World.Scenes.ActiveScene.BuildIndex);
        Assert.Equal(forced, LevelManager.Instance!.LevelNum);
        Assert.Equal(TestGame.ProgressText(kept), game.ReadProgress());
    }

    [Fact]
    public void Winning_a_replayed_early_level_plays_on_without_lowering_the_saved_level()
    {
        using var game = Start(forcedLevel: 2, progress: TestGame.ProgressText(7));
        game.Host.Step(2);

        // Moves play from level 2 to 3, which is still below the saved 7, so the file has to stay
        // as it was.
        LevelController.Instance!.NextLevel();
        game.Host.StepSeconds(1f);

        Assert.Equal(3, LevelManager.Instance!.LevelNum);
        Assert.Equal(TestGame.ProgressText(7), game.ReadProgress());
    }

    [Fact]
    public void A_save_at_exit_that_fails_is_logged_once_as_an_error_and_never_as_saved()
    {
        using var game = Start();
        // These frames let the game create its progress file first, so that there is one to be
        // replaced by the folder.
        game.Host.Step(2);
        // The progress file's place is taken by a folder: the save at exit cannot replace it.
        File.Delete(game.ProgressPath);
        Directory.CreateDirectory(game.ProgressPath);

        game.World.Shutdown();

        Assert.Single(game.Log.Errors, e => e.Message.Contains("Progress could not be saved", StringComparison.Ordinal));
        Assert.False(game.Log.Contains(LogLevel.Information, "Progress saved"));
    }

    [Fact]
    public void Vibration_switched_off_and_saved_at_exit_is_off_at_the_next_start()
    {
        using var game = Start();
        game.Host.Step(2);
        GameSettings.Settings.Vibrate = false;
        game.World.Shutdown();
        Assert.True(game.Log.Contains(LogLevel.Information, "Progress saved"));
        Assert.Equal(TestGame.ProgressText(1, vibrate: false), game.ReadProgress());

        // The next run: a fresh process state and fresh data (vibration on by default), the same folder.
        var data = TestGame.LoadData();
        Assert.True(data.Settings.Vibrate);
        var next = new HeadlessHost(GameScenes.Build(data), 1);
        // Has to happen before the loader scene is loaded, so that the second run reads the file
        // the first run left in this folder.
        next.World.Platform = PlatformServices.ForFolder(game.Folder);
        next.LoadScene(0);
        next.Step(2);

        // The stored switch is written into the very settings object that came with the data,
        // which held true a moment ago, instead of a new object taking its place.
        Assert.Same(data.Settings, GameSettings.Settings);
        Assert.False(GameSettings.Settings.Vibrate);
    }

    [Fact]
    public void The_loader_and_every_level_singleton_are_in_place_after_the_first_level_loads()
    {
        using var game = Start();
        game.Host.Step(2);

        Assert.NotNull(ProgressBehaviour.Instance);
        Assert.NotNull(GameSettings.Instance);
        Assert.Equal("Level Manager", GameSettings.Instance!.Object.Name);
        Assert.NotNull(SDKResultSender.Instance);
        Assert.NotNull(VibrateController.Instance);
        Assert.NotNull(TimeController.Instance);
        Assert.NotNull(TrashCollector.Instance);
        Assert.NotNull(Pools.PoolManager.Instance);
        Assert.NotNull(GameEfectsManager.Instance);
        // One effects manager must answer under both types, so code using either of them reaches
        // the same instance.
        Assert.Same(GameEfectsManager.Instance, EffectsManager.Instance);
        Assert.Equal(40, Pools.PoolManager.GetPool(Pools.PoolType.Coin).ElementsCount);
        Assert.NotNull(game.World.FindObject(LevelScene.ArenaName));
        Assert.True(game.World.Platform.Social.IsInitialized);
        // A plain start gives exactly one activation, without any return from the background.
        Assert.Equal(1, game.World.Platform.Social.ActivationCount);
    }

    [Fact]
    public void Playing_on_to_the_next_level_saves_it_and_past_the_last_scene_the_target_level_is_used()
    {
        using var game = Start(progress: TestGame.ProgressText(10));
        game.Host.Step(2);
        Assert.Equal(10, game.World.Scenes.ActiveScene.BuildIndex);

        // Scene 10 is the last one, so level 11 has no scene of its own and is played in the scene
        // given by TargetLevel. The level number and the file still go on to 11.
        LevelController.Instance!.NextLevel();
        game.Host.StepSeconds(1f);

        Assert.Equal(TestGame.LoadData().Levels.TargetLevel, game.World.Scenes.ActiveScene.BuildIndex);
        Assert.Equal(11, LevelManager.Instance!.LevelNum);
        Assert.Equal(TestGame.ProgressText(11), game.ReadProgress());
    }
}
