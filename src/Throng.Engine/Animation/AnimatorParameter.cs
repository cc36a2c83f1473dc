namespace Throng.Engine.Animation;

/// <summary>The kinds of value an <see cref="AnimatorGraph"/> parameter holds.</summary>
public enum AnimatorParameterType
{
    /// <summary>True or false.</summary>
    Bool,

    /// <summary>A whole number.</summary>
    Int,

    /// <summary>A number with a fraction.</summary>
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

    /// <summary>The name the game sets it by.</summary>
    public string Name { get; }

    /// <summary>The kind of value it holds.</summary>
    public AnimatorParameterType Type { get; }

    /// <summary>The position in <see cref="AnimatorGraph.Parameters"/>.</summary>
    public int Index { get; }

    /// <summary><see cref="Animator.Hash"/> of the name, for the hashed setters.</summary>
    public int Hash { get; }

    /// <summary>The start value (1 or 0 for bools; triggers always start cleared).</summary>
    public float DefaultValue { get; }
}
