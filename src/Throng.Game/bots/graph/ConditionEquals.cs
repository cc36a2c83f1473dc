namespace BController.BaseBehaviours;

/// <summary>How a <see cref="Condition"/> compares its parameter with its comparand.</summary>
public enum ConditionEquals
{
    Equals = 0,
    NotEquals = 1,
    Greater = 2,
    Less = 3,
}
