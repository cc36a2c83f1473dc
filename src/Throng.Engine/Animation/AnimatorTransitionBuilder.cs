namespace Throng.Engine.Animation;

/// <summary>
/// Authors one transition: its conditions (all must hold), an optional exit time, a cross-fade and the
/// start point of the new state. Parameter names are checked against the graph when it is built.
/// </summary>
public sealed class AnimatorTransitionBuilder
{
    internal AnimatorTransitionBuilder(string from, string to)
    {
        From = from;
        To = to;
    }

    internal string From { get; }
    internal string To { get; }
    internal List<(string Parameter, AnimatorConditionMode Mode, float Threshold)> Conditions { get; } = [];
    internal bool HasExitTime { get; private set; }
    internal float ExitTime { get; private set; } = 1f;
    internal float FadeSeconds { get; private set; }
    internal float StartTime { get; private set; }
    internal bool CanTransitionToSelf { get; private set; }

    /// <summary>Requires the bool <paramref name="parameter"/> to be true.</summary>
    public AnimatorTransitionBuilder WhenTrue(string parameter) => Add(parameter, AnimatorConditionMode.IsTrue, 0);

    /// <summary>Requires the bool <paramref name="parameter"/> to be false.</summary>
    public AnimatorTransitionBuilder WhenFalse(string parameter) => Add(parameter, AnimatorConditionMode.IsFalse, 0);

    /// <summary>Requires the trigger <paramref name="parameter"/> to be set; taking the transition clears it.</summary>
    public AnimatorTransitionBuilder WhenTriggered(string parameter) => Add(parameter, AnimatorConditionMode.Triggered, 0);

    /// <summary>Requires the int <paramref name="parameter"/> to equal <paramref name="value"/>.</summary>
    public AnimatorTransitionBuilder WhenEquals(string parameter, int value) => Add(parameter, AnimatorConditionMode.EqualTo, value);

    /// <summary>Requires the int <paramref name="parameter"/> to differ from <paramref name="value"/>.</summary>
    public AnimatorTransitionBuilder WhenNotEquals(string parameter, int value) => Add(parameter, AnimatorConditionMode.NotEqualTo, value);

    /// <summary>Requires the int or float <paramref name="parameter"/> to be above <paramref name="value"/>.</summary>
    public AnimatorTransitionBuilder WhenGreater(string parameter, float value) => Add(parameter, AnimatorConditionMode.Greater, value);

    /// <summary>Requires the int or float <paramref name="parameter"/> to be below <paramref name="value"/>.</summary>
    public AnimatorTransitionBuilder WhenLess(string parameter, float value) => Add(parameter, AnimatorConditionMode.Less, value);

    /// <summary>
    /// Holds the transition until the source state reaches <paramref name="normalizedTime"/> (1 = the clip's
    /// end). A non-looping state may leave any time after that point once the conditions hold; a looping one
    /// only at the moment each loop passes it. Without conditions the transition is taken at that point.
    /// </summary>
    public AnimatorTransitionBuilder AtExitTime(float normalizedTime = 1f)
    {
        if (!(normalizedTime >= 0) || float.IsInfinity(normalizedTime))
            throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, $"Exit time of {From} -> {To} must be 0 or more.");
        HasExitTime = true;
        ExitTime = normalizedTime;
        return this;
    }

    /// <summary>Blends the new state in over <paramref name="seconds"/> (animator time) instead of switching at once.</summary>
    public AnimatorTransitionBuilder CrossFade(float seconds)
    {
        if (!(seconds >= 0) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, $"Cross-fade of {From} -> {To} must be 0 or more seconds.");
        FadeSeconds = seconds;
        return this;
    }

    /// <summary>Starts the new state at <paramref name="normalizedTime"/> instead of its beginning.</summary>
    public AnimatorTransitionBuilder StartAt(float normalizedTime)
    {
        if (!(normalizedTime >= 0) || float.IsInfinity(normalizedTime))
            throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, $"Start of {From} -> {To} must be 0 or more.");
        StartTime = normalizedTime;
        return this;
    }

    /// <summary>
    /// Lets a transition from any state restart the state it leads to (an attack swing fired again mid-swing).
    /// Off by default: a bool-driven any-state transition would otherwise restart its state every frame.
    /// </summary>
    public AnimatorTransitionBuilder AllowSelf(bool allow = true)
    {
        CanTransitionToSelf = allow;
        return this;
    }

    private AnimatorTransitionBuilder Add(string parameter, AnimatorConditionMode mode, float threshold)
    {
        ArgumentNullException.ThrowIfNull(parameter);
        Conditions.Add((parameter, mode, threshold));
        return this;
    }
}
