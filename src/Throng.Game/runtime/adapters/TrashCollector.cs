using Throng.Engine.Scenes;

/// <summary>
/// The common parent of the level's loose objects: idle pooled copies, crowd units, effects, floating
/// labels. Nothing moves it, so its children keep their world placement.
/// </summary>
public sealed class TrashCollector : Component
{
    static TrashCollector() => StaticInstances.Track(() => Instance = null);

    public static TrashCollector? Instance { get; private set; }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }
}
