namespace BController.BaseBehaviours;

/// <summary>A node that stays active whatever its connections do, so its connections guard every state.</summary>
public sealed class AnyStateBehaviour : BaseBehaviour
{
    public override void UpdateState()
    {
        IsActive = true;
        base.UpdateState();
        IsActive = true;
    }
}
