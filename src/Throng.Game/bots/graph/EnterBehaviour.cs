namespace BController.BaseBehaviours;

/// <summary>The graph's start node: activated when the scene starts, with nothing of its own to do.</summary>
public sealed class EnterBehaviour : BaseBehaviour
{
}
