namespace Throng.Engine.Animation;

/// <summary>How a transition condition tests its parameter.</summary>
public enum AnimatorConditionMode
{
    /// <summary>A bool is true.</summary>
    IsTrue,

    /// <summary>A bool is false.</summary>
    IsFalse,

    /// <summary>A trigger is set; taking the transition clears it.</summary>
    Triggered,

    /// <summary>An int equals the threshold.</summary>
    EqualTo,

    /// <summary>An int differs from the threshold.</summary>
    NotEqualTo,

    /// <summary>An int or float is above the threshold.</summary>
    Greater,

    /// <summary>An int or float is below the threshold.</summary>
    Less,
}

/// <summary>One test of a transition, on a parameter by index.</summary>
internal readonly struct AnimatorCondition(int parameter, AnimatorConditionMode mode, float threshold)
{
    public int Parameter { get; } = parameter;
    public AnimatorConditionMode Mode { get; } = mode;
    public float Threshold { get; } = threshold;
}
