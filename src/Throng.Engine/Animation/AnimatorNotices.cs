namespace Throng.Engine.Animation;

/// <summary>A clip of the current state reached its end (once for a non-looping clip, at every loop of a
/// looping one). Raised by <see cref="Animator.ClipEnded"/>.</summary>
public readonly struct AnimatorClipEnd(Animator animator, int layer, AnimatorState state)
{
    /// <summary>The animator that played the clip.</summary>
    public Animator Animator { get; } = animator;

    /// <summary>The layer whose clip ended.</summary>
    public int Layer { get; } = layer;

    /// <summary>The state whose clip ended.</summary>
    public AnimatorState State { get; } = state;

    /// <summary>The name of <see cref="State"/>.</summary>
    public string StateName => State.Name;
}

/// <summary>Playback passed a named event of a clip. Raised by <see cref="Animator.ClipEvent"/>.</summary>
public readonly struct AnimatorClipEvent(Animator animator, int layer, AnimatorState state, string name, float normalizedTime)
{
    /// <summary>The animator that played the clip.</summary>
    public Animator Animator { get; } = animator;

    /// <summary>The layer that passed the event.</summary>
    public int Layer { get; } = layer;

    /// <summary>The state whose clip holds the event.</summary>
    public AnimatorState State { get; } = state;

    /// <summary>The event's authored name.</summary>
    public string Name { get; } = name;

    /// <summary>Where in the clip the event sits (0 the start, 1 the end).</summary>
    public float NormalizedTime { get; } = normalizedTime;
}

/// <summary>Where a layer of an <see cref="Animator"/> is.</summary>
public readonly struct AnimatorStateInfo(AnimatorState state, float normalizedTime, bool isInTransition)
{
    /// <summary>The state the layer is in (the one blending in during a transition).</summary>
    public AnimatorState State { get; } = state;

    /// <summary>The name of <see cref="State"/>.</summary>
    public string Name => State.Name;

    /// <summary>The layer this describes.</summary>
    public int Layer => State.Layer;

    /// <summary>Time since the state was entered, in plays of its clip: 0.5 halfway through the first play,
    /// 2.25 a quarter into the third loop. A non-looping clip keeps counting past 1 while it holds.</summary>
    public float NormalizedTime { get; } = normalizedTime;

    /// <summary>Seconds of one play of the clip (0 for an empty state).</summary>
    public float Length => State.Clip?.Duration ?? 0f;

    /// <summary>True while the state is still blending in over the one before.</summary>
    public bool IsInTransition { get; } = isInTransition;

    /// <summary>True if the state is named <paramref name="name"/>.</summary>
    public bool IsName(string name) => State.Name == name;
}
