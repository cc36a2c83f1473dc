using Throng.Engine.Scenes;

/// <summary>
/// Holds the current level number, turns level numbers into scenes and records the reached level. Lives in
/// the loader scene and survives every scene load. Level n is scene n while n is below the scene count;
/// past it, loading uses <c>_targetLevel</c> and reloading the last scene, while the number itself keeps
/// growing and is saved as it is.
/// </summary>
public sealed class LevelManager : Component
{
    /// <summary>The current level number; a non-zero value set in the loader forces the start level.</summary>
    internal int _currentLevel;

    /// <summary>True when the player chose the start level (the command line's <c>--level</c>).</summary>
    internal bool _startLevelChosen;

    /// <summary>The scene loaded for level numbers at or past the scene count.</summary>
    internal int _targetLevel = 1;

    public static LevelManager? Instance => InstanceTable.OfCurrent<LevelManager>();

    /// <summary>The current level number (reported to analytics as the level number).</summary>
    public int LevelNum => _currentLevel;

    /// <summary>Loads level <paramref name="levelNum"/> (at the end of the frame) and saves it as reached.</summary>
    public void LoadLevel(int levelNum)
    {
        // Level numbers start at 1: a 0 or less would load the loader scene again.
        levelNum = Math.Max(levelNum, 1);
        _currentLevel = levelNum;
        var scenes = World.Scenes;
        scenes.LoadScene(levelNum < scenes.SceneCount ? levelNum : _targetLevel);
        var progress = ProgressObserver.Instance ?? ProgressObserver.CreateProgressObserver();
        // A run that started at a chosen level (an early one replayed) never lowers the level reached.
        progress.LastLevel = _startLevelChosen ? Math.Max(progress.LastLevel, levelNum) : levelNum;
        ProgressObserver.Save();
    }

    public void LoadNextLevel() => LoadLevel(_currentLevel + 1);

    public void LoadPastLevel() => LoadLevel(_currentLevel - 1);

    /// <summary>Loads the current level's scene again; the level number stays and nothing is saved.</summary>
    public void ReloadLevel()
    {
        var scenes = World.Scenes;
        int level = Math.Max(_currentLevel, 1);
        scenes.LoadScene(level < scenes.SceneCount ? level : scenes.SceneCount - 1);
    }

    protected override void Awake()
    {
        World.Instances.Set(this);
        Object.SurviveSceneLoads();
    }

    protected override void OnDestroy()
    {
        World.Instances.Release(this);
    }
}
