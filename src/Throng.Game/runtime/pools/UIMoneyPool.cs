namespace Pools;

/// <summary>The interface's pool of floating coin labels, published as <see cref="Instance"/> when it starts.</summary>
public sealed class UIMoneyPool : Pool
{
    static UIMoneyPool() => StaticInstances.Track(() => Instance = null);

    public static UIMoneyPool? Instance { get; private set; }

    protected override void Start()
    {
        Instance = this;
        base.Start();
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }
}
