using Throng.Engine.Scenes;

namespace Pools;

/// <summary>A store of idle copies of one template.</summary>
public interface IPool
{
    /// <summary>Replaces the template; copies made later follow it.</summary>
    void SetPoolElement(Template element);

    /// <summary>An element ready for use (rebound); the pool grows if it has none idle.</summary>
    IPoolElement GetElement();

    /// <summary>Takes an element back.</summary>
    void AddElement(IPoolElement element);
}

/// <summary>The component on a pooled copy's root that knows its pool.</summary>
public interface IPoolElement
{
    /// <summary>Deactivates the element and hands it back to its pool.</summary>
    void BackToPool();

    /// <summary>Called by the pool as the element is handed out: it activates and resets itself.</summary>
    void Rebind();

    /// <summary>Called once by the pool that created the copy.</summary>
    void SetPool(IPool pool);
}
