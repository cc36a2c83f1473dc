using Throng.Engine.Scenes;

/// <summary>
/// The game's scene list: index 0 the loader, index n level n, as the level list of the data files says.
/// </summary>
public static class GameScenes
{
    /// <summary>Name of the loader scene at index 0.</summary>
    public const string LoaderSceneName = "Loader";

    /// <summary>The scene list built from the data files beside the executable.</summary>
    public static IReadOnlyList<SceneDefinition> Build() => Build(GameDataLoader.Load());

    /// <summary>The ordered scene list of the build.</summary>
    /// <param name="forcedLevel">A level to start at instead of the saved one (0: the saved one).</param>
    public static IReadOnlyList<SceneDefinition> Build(GameData data, int forcedLevel = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(forcedLevel);
        GameSprites.Register();
        var scenes = new List<SceneDefinition>
        {
            new(LoaderSceneName, world => LoaderScene.Build(world, data, forcedLevel)),
        };
        var levels = data.Levels.Levels;
        for (int i = 0; i < levels.Count; i++)
        {
            int levelNumber = i + 1;
            scenes.Add(new SceneDefinition(levels[i].Name, world =>
            {
                LevelScene.Build(world, data, levelNumber);
                PlayableLevel.Build(world, data, levelNumber);
                var canvas = world.FindObject(PlayableLevel.InterfaceName)!.Transform;
                if (levelNumber == data.Interface.Tutorial.Level)
                    TutorialBuilder.Build(world, canvas, data.Interface);
                else
                    TutorialBuilder.Caption(world, canvas, data.Interface);
            }));
        }
        return scenes;
    }
}
