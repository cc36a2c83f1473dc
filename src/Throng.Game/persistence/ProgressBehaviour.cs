using Throng.Engine.Scenes;

/// <summary>
/// The loader scene's start-up: publishes the settings, loads or creates the progress record, then starts
/// the level (the level manager's forced number if set, else the saved one). Saves once more when the
/// application ends.
/// </summary>
public sealed class ProgressBehaviour : Component
{
    internal LevelManager? _levelManager;
    internal GameSettings? _gameSettings;

    public static ProgressBehaviour? Instance => InstanceTable.OfCurrent<ProgressBehaviour>();

    /// <summary>The root settings record.</summary>
    public GameSettingsScriptable? GameSettings { get; set; }

    protected override void Awake()
    {
        World.Instances.Set(this);
        Object.SurviveSceneLoads();
        _gameSettings?.Init();
        var progress = ProgressObserver.CreateProgressObserver();
        var settings = GameSettings ?? global::GameSettings.Settings;
        if (settings != null)
            settings.Vibrate = progress.Vibrate;
    }

    protected override void Start()
    {
        var progress = ProgressObserver.Instance!;
        progress.UpdateSettings();
        var manager = LevelManager.Instance ?? _levelManager
            ?? throw new InvalidOperationException("The loader scene has no level manager.");
        int level = manager.LevelNum != 0 ? manager.LevelNum : Math.Max(progress.LastLevel, 1);
        manager.LoadLevel(level);
        progress.SaveSettings();
    }

    protected override void OnDestroy()
    {
        // A failed save has already said so as an error; it is not reported as saved.
        if (ProgressObserver.Save())
            Log.Information("Progress saved");
        World.Instances.Release(this);
    }
}
