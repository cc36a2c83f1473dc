using Throng.Engine.Scenes;

namespace Pools;

/// <summary>
/// The plainest pool element: shown when handed out, hidden when given back. Objects with no state of their
/// own to reset use it as it is; richer elements implement <see cref="IPoolElement"/> themselves.
/// </summary>
public class PooledObject : Component, IPoolElement
{
    private IPool? _pool;

    /// <summary>The pool that made this copy.</summary>
    public IPool? Pool => _pool;

    public virtual void SetPool(IPool pool) => _pool = pool;

    public virtual void Rebind() => Object.SetActive(true);

    public virtual void BackToPool()
    {
        Object.SetActive(false);
        _pool?.AddElement(this);
    }
}
