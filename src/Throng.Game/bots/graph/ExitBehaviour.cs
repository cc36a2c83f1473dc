namespace BController.BaseBehaviours;

/// <summary>An end node: entering it leaves it inactive at once.</summary>
public sealed class ExitBehaviour : BaseBehaviour
{
    public override void OnEnter() => Deactivate();
}
