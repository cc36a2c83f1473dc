using Throng.Engine.Rendering;
using System.Collections;
using System.Numerics;
using Pools;
using Throng.Engine.Scenes;
using Throng.Engine.Timing;

/// <summary>
/// A pooled effect that plays its particles once when taken and goes back to its pool by itself after
/// <c>_returnToPoolTime</c> seconds of game time (0 or less: only when someone returns it).
/// </summary>
public class SimpleEffect : Component, IPoolElement
{
    internal float _returnToPoolTime;
    internal ParticleEmitter? _particleSystem;
    internal IPool? _pool;
    internal bool _inPool;
    internal bool _toTrash;

    /// <summary>True while it rests in its pool.</summary>
    public bool InPool => _inPool;

    public virtual void SetPool(IPool pool)
    {
        _pool = pool;
        _particleSystem = Object.GetComponentInChildren<ParticleEmitter>(includeInactive: true);
        _particleSystem?.Stop();
    }

    public virtual void Rebind()
    {
        Transform.Position = Vector3.Zero;
        Transform.SetParent(TrashCollector.Instance?.Transform, worldPositionStays: true);
        Object.SetActive(true);
        if (_particleSystem != null)
        {
            _particleSystem.Stop();
            _particleSystem.Play();
        }
        if (_returnToPoolTime > 0)
            StartTask(CorReturnToPool());
        _inPool = false;
    }

    public virtual void BackToPool()
    {
        Object.SetActive(false);
        _pool?.AddElement(this);
        _inPool = true;
    }

    /// <summary>The automatic return.</summary>
    protected virtual IEnumerator CorReturnToPool()
    {
        yield return Wait.Seconds(_returnToPoolTime);
        BackToPool();
    }
}
