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
        StartTask(_deactivate.Restart());
    }

    // One fade-out per effect, reused by each return: the particles' time, then the pool.
    private readonly WaitSeconds _deactivateWait = Wait.Seconds(0f);
    private readonly StepRoutine _deactivate;

    public LoopEffect()
    {
        _deactivate = new StepRoutine(DeactivateStep);
    }

    private bool DeactivateStep(StepRoutine routine)
    {
        if (routine.State == StepState.Fresh)
        {
            routine.State = StepState.Resumed;
            _deactivateWait.Seconds = _deactivateDelay;
            routine.Current = _deactivateWait;
            return true;
        }
        Object.SetActive(false);
        _pool?.AddElement(this);
        _inPool = true;
        return false;
    }
}
