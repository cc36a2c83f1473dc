namespace Throng.Engine.Animation;

/// <summary>
/// Authors one layer of a graph: its states (the first added is the default unless <see cref="Default"/>
/// says otherwise), transitions between them and transitions from any state. Transitions are checked in
/// the order they were added, those from any state first.
/// </summary>
public sealed class AnimatorLayerBuilder
{
    internal AnimatorLayerBuilder(string name)
    {
        Name = name;
    }

    internal string Name { get; }
    internal List<(string Name, AnimationClip? Clip, float Speed)> States { get; } = [];
    internal string? DefaultState { get; private set; }
    internal List<AnimatorTransitionBuilder> Transitions { get; } = [];
    internal List<AnimatorTransitionBuilder> AnyStateTransitions { get; } = [];

    /// <summary>Adds a state playing <paramref name="clip"/> (null for an empty state) at
    /// <paramref name="speed"/> times the animator's speed.</summary>
    public AnimatorLayerBuilder State(string name, AnimationClip? clip, float speed = 1f)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!(speed >= 0) || float.IsInfinity(speed))
            throw new ArgumentOutOfRangeException(nameof(speed), speed, $"State '{name}' needs a speed of 0 or more.");
        if (States.Exists(s => s.Name == name))
            throw new ArgumentException($"Layer '{Name}' already has a state '{name}'.", nameof(name));
        States.Add((name, clip, speed));
        return this;
    }

    /// <summary>Makes <paramref name="stateName"/> the state the layer starts in.</summary>
    public AnimatorLayerBuilder Default(string stateName)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        DefaultState = stateName;
        return this;
    }

    /// <summary>Adds a transition from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public AnimatorLayerBuilder Transition(string from, string to, Action<AnimatorTransitionBuilder> configure)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(to);
        ArgumentNullException.ThrowIfNull(configure);
        var transition = new AnimatorTransitionBuilder(from, to);
        configure(transition);
        Transitions.Add(transition);
        return this;
    }

    /// <summary>Adds a transition to <paramref name="to"/> from whatever state the layer is in.</summary>
    public AnimatorLayerBuilder FromAnyState(string to, Action<AnimatorTransitionBuilder> configure)
    {
        ArgumentNullException.ThrowIfNull(to);
        ArgumentNullException.ThrowIfNull(configure);
        var transition = new AnimatorTransitionBuilder("any state", to);
        configure(transition);
        AnyStateTransitions.Add(transition);
        return this;
    }
}
