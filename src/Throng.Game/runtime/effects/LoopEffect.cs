using System.Collections;
using Throng.Engine.Timing;

/// <summary>
/// A pooled effect that emits until given back, then stops emitting and stays visible for
/// <c>_deactivateDelay</c> seconds so the particles already out can fade, before it rests in the pool.
/// </summary>
public sealed class LoopEffect : SimpleEffect
{
    internal float _deactivateDelay;

    public override void BackToPool()
    {
        if (!Object.ActiveInHierarchy)
            return;
        _particleSystem?.Stop();
        // A second return while fading restarts the fade instead of returning the element twice.
        StopAllTasks();
        StartTask(CorDeactivate());
    }

    private IEnumerator CorDeactivate()
    {
        yield return Wait.Seconds(_deactivateDelay);
        Object.SetActive(false);
        _pool?.AddElement(this);
        _inPool = true;
    }
}
