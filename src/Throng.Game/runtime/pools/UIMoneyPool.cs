using Throng.Engine.Scenes;

namespace Pools;

/// <summary>The interface's pool of floating coin labels, published as <see cref="Instance"/> when it starts.</summary>
public sealed class UIMoneyPool : Pool
{
    public static UIMoneyPool? Instance => InstanceTable.OfCurrent<UIMoneyPool>();

    protected override void Start()
    {
        World.Instances.Set(this);
        base.Start();
    }

    protected override void OnDestroy()
    {
        World.Instances.Release(this);
    }
}
