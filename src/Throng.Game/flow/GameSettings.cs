using Throng.Engine.Scenes;

/// <summary>
/// Publishes the root settings record. The loader scene's holder publishes itself and survives every scene
/// load; a level scene's own holder publishes only when the level runs on its own (no
/// <see cref="LevelManager"/>), so a level reached through the loader keeps the loader's settings.
/// What it publishes is the world's own copy of the record: the vibration switch the player toggles
/// changes that copy, never the loaded record other games in the process share.
/// </summary>
public sealed class GameSettings : Component
{
    internal bool _onLevelMeneger;
    internal GameSettingsScriptable? _settings;
    internal bool _inited;

    /// <summary>The published holder.</summary>
    public static GameSettings? Instance => InstanceTable.OfCurrent<GameSettings>();

    /// <summary>The published root record, this world's own copy (null until a holder publishes one).</summary>
    public static GameSettingsScriptable Settings => InstanceTable.OfCurrent<GameSettingsScriptable>()!;

    /// <summary>Publishes the holder as described on the type; runs once, whoever calls first.</summary>
    public void Init()
    {
        if (_inited)
            return;
        _inited = true;
        if (_onLevelMeneger)
        {
            Publish();
            Object.SurviveSceneLoads();
        }
        else if (!Exists(LevelManager.Instance))
        {
            Publish();
        }
    }

    protected override void Awake() => Init();

    protected override void OnDestroy()
    {
        World.Instances.Release(this);
    }

    private void Publish()
    {
        World.Instances.Set(this);
        var settings = _settings ?? throw new InvalidOperationException($"'{Object.Name}' has no settings record.");
        World.Instances.Set(settings with { });
    }
}
