namespace Throng.Engine.Animation;

/// <summary>
/// A way out of a state (or out of any state of a layer): taken on the first check where every condition
/// holds and, with an exit time, the state's clip has reached that point.
/// </summary>
internal sealed class AnimatorTransition
{
    public AnimatorTransition(AnimatorState to, AnimatorCondition[] conditions, bool hasExitTime, float exitTime, float fadeSeconds, float startAt, bool canTransitionToSelf)
    {
        To = to;
        Conditions = conditions;
        HasExitTime = hasExitTime;
        ExitTime = exitTime;
        FadeSeconds = fadeSeconds;
        StartAt = startAt;
        CanTransitionToSelf = canTransitionToSelf;
    }

    public AnimatorState To { get; }
    public AnimatorCondition[] Conditions { get; }
    public bool HasExitTime { get; }

    /// <summary>Normalised time of the source state from which the transition may be taken.</summary>
    public float ExitTime { get; }

    /// <summary>Seconds over which the new state blends in over the old one; 0 switches at once.</summary>
    public float FadeSeconds { get; }

    /// <summary>Normalised time at which the new state starts.</summary>
    public float StartAt { get; }

    /// <summary>For a transition from any state: whether it may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; }
}
