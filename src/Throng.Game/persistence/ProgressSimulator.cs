using Throng.Engine.Scenes;

/// <summary>
/// Lets a level scene run on its own (a designer starting one level): creates the progress record if the
/// game did not come through the loader. It never loads a level; the scene it sits in is already running.
/// </summary>
public sealed class ProgressSimulator : Component
{
    internal GameSettings? _gameSettings;

    public static ProgressSimulator? Instance => InstanceTable.OfCurrent<ProgressSimulator>();

    protected override void Awake()
    {
        if (ProgressObserver.Instance != null)
            return;
        World.Instances.Set(this);
        _gameSettings?.Init();
        ProgressObserver.CreateProgressObserver();
    }

    protected override void OnDestroy()
    {
        World.Instances.Release(this);
    }
}
