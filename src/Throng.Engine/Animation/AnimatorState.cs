namespace Throng.Engine.Animation;

/// <summary>A state of an <see cref="AnimatorLayer"/>: the clip it plays and the speed it plays it at.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, int layer, int index, AnimationClip? clip, float speed)
    {
        Name = name;
        Layer = layer;
        Index = index;
        Clip = clip;
        Speed = speed;
    }

    /// <summary>The state's name, unique within its layer.</summary>
    public string Name { get; }

    /// <summary>Index of the layer the state belongs to.</summary>
    public int Layer { get; }

    /// <summary>Position among the layer's states.</summary>
    public int Index { get; }

    /// <summary>The clip, or null for an empty state that poses nothing and is over as soon as entered.</summary>
    public AnimationClip? Clip { get; }

    /// <summary>Multiplier of the animator's speed for this state.</summary>
    public float Speed { get; }

    internal AnimatorTransition[] Transitions { get; set; } = [];

    /// <summary>
    /// True if a transition out of this state (its own or one from any state) waits for an exit time; else
    /// whether one is taken depends on the parameters alone.
    /// </summary>
    internal bool WaitsOnTime { get; set; }

    /// <summary>For each track of <see cref="Clip"/>: the graph's part index (transform tracks) or property
    /// index (float tracks) it drives.</summary>
    internal int[] TrackTargets { get; set; } = [];

    /// <inheritdoc/>
    public override string ToString() => Name;
}
