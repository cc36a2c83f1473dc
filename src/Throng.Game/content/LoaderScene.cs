using Throng.Engine.Scenes;

/// <summary>
/// The loader scene: the level manager, the loader's settings holder and the progress behaviour on one
/// object that survives every load, and the social start-up. Starting it loads the first level.
/// </summary>
public static class LoaderScene
{
    public static void Build(World world, GameData data, int forcedLevel)
    {
        var root = world.CreateObject("Level Manager");
        var manager = root.AddComponent<LevelManager>(m =>
        {
            m._currentLevel = forcedLevel;
            m._startLevelChosen = forcedLevel != 0;
            m._targetLevel = data.Levels.TargetLevel;
        });
        var settings = root.AddComponent<GameSettings>(s =>
        {
            s._onLevelMeneger = true;
            s._settings = data.Settings;
        });
        root.AddComponent<ProgressBehaviour>(p =>
        {
            p._levelManager = manager;
            p._gameSettings = settings;
            p.GameSettings = data.Settings;
        });

        world.CreateObject("Social").AddComponent<SocialInit>();
    }
}
