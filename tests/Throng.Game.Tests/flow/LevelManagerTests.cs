/*
 * Checks how LevelManager turns a level number into a scene and when it saves progress. Level
 * numbers may grow past the last scene: moving on to such a number loads the _targetLevel scene,
 * while reloading it loads the last scene. Load, next and past save the level reached, and reload
 * leaves the file alone. A load is only ordered by the manager's call, so the host must step
 * before the result is read.
 */
namespace Throng.Game.Tests.Flow;

public class LevelManagerTests
{
    /// <summary>
    /// Public because the public theory method takes it as a parameter. Only Load reads the
    /// argument column; the other rows pass 0.
    /// </summary>
    public enum Operation
    {
        Load,
        Next,
        Past,
        Reload,
    }

    // 12 scenes (loader + 11 levels), _targetLevel 5. savedLevel null: the file keeps the starting level.
    public static TheoryData<int, Operation, int, int, int, int?> Cases => new()
    {
        // start level, operation, argument, expected scene, expected LevelNum, expected saved level
        { 1, Operation.Load, 12, 5, 12, 12 },
        { 12, Operation.Reload, 0, 11, 12, null },
        { 3, Operation.Next, 0, 4, 4, 4 },
        { 3, Operation.Reload, 0, 3, 3, null },
        { 3, Operation.Past, 0, 2, 2, 2 },
        { 1, Operation.Load, 11, 11, 11, 11 },
        { 11, Operation.Next, 0, 5, 12, 12 },
        { 20, Operation.Next, 0, 5, 21, 21 },
        { 30, Operation.Reload, 0, 11, 30, null },
        // Level numbers start at 1: stepping back from level 1 never loads the loader.
        { 1, Operation.Past, 0, 1, 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Level_numbers_map_to_scenes_and_reached_levels_are_saved(int start, Operation operation, int argument, int scene, int levelNum, int? saved)
    {
        using var game = new TestGame(FixtureScenes.Levels(11));
        // Written before the observer is created, so the saved level and _currentLevel agree from
        // the start.
        game.WriteProgress(TestGame.ProgressText(start));
        ProgressObserver.CreateProgressObserver();
        var manager = game.World.CreateObject("Level Manager").AddComponent<LevelManager>(m =>
        {
            m._targetLevel = 5;
            m._currentLevel = start;
        });

        switch (operation)
        {
            case Operation.Load: manager.LoadLevel(argument); break;
            case Operation.Next: manager.LoadNextLevel(); break;
            case Operation.Past: manager.LoadPastLevel(); break;
            case Operation.Reload: manager.ReloadLevel(); break;
        }
        game.Host.Step();

        Assert.Equal(scene, game.World.Scenes.ActiveScene.BuildIndex);
        // The number is not wrapped with the scene: Next from 20 shows scene 5, yet LevelNum and
        // the saved level are 21.
        Assert.Equal(levelNum, manager.LevelNum);
        Assert.Equal(TestGame.ProgressText(saved ?? start), game.ReadProgress());
    }

    [Fact]
    public void The_manager_survives_the_level_loads_it_orders()
    {
        using var game = new TestGame(FixtureScenes.Levels(3));
        ProgressObserver.CreateProgressObserver();
        var manager = game.World.CreateObject("Level Manager").AddComponent<LevelManager>();

        manager.LoadLevel(2);
        game.Host.Step();
        manager.LoadNextLevel();
        game.Host.Step();

        Assert.Same(manager, LevelManager.Instance);
        Assert.False(manager.IsDestroyed);
        Assert.Equal(3, game.World.Scenes.ActiveScene.BuildIndex);
        // Marker 3 without Marker 2 shows that the old scene was really unloaded, so the manager
        // outlived a true scene change.
        Assert.NotNull(game.World.FindObject("Marker 3"));
        Assert.Null(game.World.FindObject("Marker 2"));
    }
}
