namespace Throng.Engine.Animation;

/// <summary>
/// A layer of an <see cref="AnimatorGraph"/>: its own states, one current at a time. Layers pose in order,
/// so a later layer wins on the parts both animate.
/// </summary>
public sealed class AnimatorLayer
{
    private readonly AnimatorState[] _states;

    internal AnimatorLayer(string name, int index, AnimatorState[] states, AnimatorState defaultState)
    {
        Name = name;
        Index = index;
        _states = states;
        DefaultState = defaultState;
    }

    /// <summary>The layer's name.</summary>
    public string Name { get; }

    /// <summary>The layer's position in <see cref="AnimatorGraph.Layers"/>.</summary>
    public int Index { get; }

    /// <summary>The layer's states.</summary>
    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>The state the layer starts in and returns to on <see cref="Animator.Rebind"/>.</summary>
    public AnimatorState DefaultState { get; }

    internal AnimatorTransition[] AnyStateTransitions { get; set; } = [];

    /// <summary>The state with this name, or null.</summary>
    public AnimatorState? FindState(string name)
    {
        foreach (var state in _states)
        {
            if (state.Name == name)
                return state;
        }
        return null;
    }

    /// <inheritdoc/>
    public override string ToString() => Name;
}
