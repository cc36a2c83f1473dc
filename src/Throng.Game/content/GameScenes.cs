using Throng.Engine.Scenes;

/// <summary>The game's scene list: index 0 the loader, index n level n.</summary>
public static class GameScenes
{
    /// <summary>Name of the loader scene at index 0.</summary>
    public const string LoaderSceneName = "Loader";

    /// <summary>The ordered scene list of the build.</summary>
    public static IReadOnlyList<SceneDefinition> Build() =>
    [
        new SceneDefinition(LoaderSceneName, BuildLoader),
    ];

    private static void BuildLoader(World world)
    {
        world.CreateObject("Loader");
    }
}
