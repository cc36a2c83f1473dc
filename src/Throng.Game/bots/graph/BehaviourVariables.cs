namespace BController.BaseBehaviours;

/// <summary>The node that carries a graph's shared variables; it does nothing of its own.</summary>
public abstract class BehaviourVariables : BaseBehaviour
{
}
