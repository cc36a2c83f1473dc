namespace Throng.Engine.Animation;

/// <summary>The kinds of value an <see cref="AnimatorGraph"/> parameter holds.</summary>
public enum AnimatorParameterType
{
    Bool,
    Int,
    Float,

    /// <summary>A one-shot flag: set by <see cref="Animator.SetTrigger(string)"/>, cleared by the transition
    /// that uses it (or by <see cref="Animator.ResetTrigger(string)"/>).</summary>
    Trigger,
}

/// <summary>A named parameter of an <see cref="AnimatorGraph"/> and the value it starts with.</summary>
public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, AnimatorParameterType type, int index, float defaultValue)
    {
        Name = name;
        Type = type;
        Index = index;
        Hash = Animator.Hash(name);
        DefaultValue = defaultValue;
    }

    public string Name { get; }
    public AnimatorParameterType Type { get; }

    /// <summary>The position in <see cref="AnimatorGraph.Parameters"/>.</summary>
    public int Index { get; }

    /// <summary><see cref="Animator.Hash"/> of the name, for the hashed setters.</summary>
    public int Hash { get; }

    /// <summary>The start value (1 or 0 for bools; triggers always start cleared).</summary>
    public float DefaultValue { get; }
}
