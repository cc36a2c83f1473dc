using Throng.Engine.Scenes;

/// <summary>
/// The common parent of the level's loose objects: idle pooled copies, crowd units, effects, floating
/// labels. Nothing moves it, so its children keep their world placement.
/// </summary>
public sealed class TrashCollector : Component
{
    public static TrashCollector? Instance => InstanceTable.OfCurrent<TrashCollector>();

    protected override void Awake() => World.Instances.Set(this);

    protected override void OnDestroy()
    {
        World.Instances.Release(this);
    }
}
