using Throng.Engine.Rendering;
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

    // Effects are taken and returned many times a second in a fight: one routine and one wait, reused.
    // Both made with the copy, so that a copy taken for the first time mid-level allocates nothing.
    private readonly StepRoutine _returnRoutine;
    private readonly WaitSeconds _returnWait = Wait.Seconds(0f);

    public SimpleEffect()
    {
        _returnRoutine = new StepRoutine(ReturnStep);
    }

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
        {
            StartTask(_returnRoutine.Restart());
        }
        _inPool = false;
    }

    public virtual void BackToPool()
    {
        Object.SetActive(false);
        _pool?.AddElement(this);
        _inPool = true;
    }

    /// <summary>The automatic return.</summary>
    private bool ReturnStep(StepRoutine routine)
    {
        if (routine.State == StepState.Resumed)
        {
            BackToPool();
            return false;
        }
        _returnWait.Seconds = _returnToPoolTime;
        routine.State = StepState.Resumed;
        routine.Current = _returnWait;
        return true;
    }
}
