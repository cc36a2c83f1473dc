namespace BController.BaseBehaviours;

/// <summary>
/// One edge of a behaviour graph, owned by its source node (<see cref="OutputBehaviour"/>): when every
/// condition holds it activates (or, with <see cref="ActivateNext"/> off, deactivates) its target
/// (<see cref="InputBehaviour"/>), raises <see cref="OutEvent"/>, and by default deactivates its source and
/// ends the source's scan.
/// </summary>
public sealed class BehaviourConnection
{
    internal BehaviourController? _behaviourController;

    public BehaviourConnection(BaseBehaviour inputBehaviour, BaseBehaviour outputBehaviour, int num, List<Action>? outEvent)
    {
        InputBehaviour = inputBehaviour;
        OutputBehaviour = outputBehaviour;
        Num = num;
        OutEvent = outEvent;
    }

    /// <summary>The target node: the node this connection leads into.</summary>
    public BaseBehaviour InputBehaviour { get; set; }

    /// <summary>The source node: the node whose list holds this connection.</summary>
    public BaseBehaviour OutputBehaviour { get; set; }

    /// <summary>Called in order each time the connection fires; may be absent.</summary>
    public List<Action>? OutEvent { get; set; }

    /// <summary>Firing deactivates the source node.</summary>
    public bool DeactivateOnExit { get; set; } = true;

    /// <summary>Firing ends the source node's scan of its connections for this pass.</summary>
    public bool StopCheck { get; set; } = true;

    /// <summary>Firing activates the target; when false, firing deactivates it.</summary>
    public bool ActivateNext { get; set; } = true;

    /// <summary>When false the connection is skipped while the target already has the state firing would give it.</summary>
    public bool MoveIfBehaviourEqualsActivation { get; set; } = true;

    /// <summary>The authoring tool's ordinal; only equality reads it.</summary>
    public int Num { get; set; }

    /// <summary>All must hold for the connection to fire; none always fires.</summary>
    public List<Condition> Conditions { get; } = [];

    /// <summary>The authoring tool's identifier (see <see cref="IDManager"/>); "" when none was given.</summary>
    public string InstanceID { get; set; } = "";

    public void SetController(BehaviourController controller)
    {
        _behaviourController = controller;
        foreach (var condition in Conditions)
            condition.SetController(controller);
    }

    /// <summary>Appends a condition on <paramref name="parameter"/> with the default comparand and comparison.</summary>
    public Condition Add(BehaviourControllerParameter parameter)
    {
        var condition = new Condition(parameter);
        if (_behaviourController != null)
            condition._behaviourController = _behaviourController;
        Conditions.Add(condition);
        return condition;
    }

    /// <summary>Asks the source node to drop this connection.</summary>
    public void Remove() => OutputBehaviour.RemoveConnection(this);

    /// <summary>Whether the connection fires now.</summary>
    public bool Check()
    {
        if (!MoveIfBehaviourEqualsActivation && InputBehaviour.IsActive == ActivateNext)
            return false;
        var conditions = Conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            if (!conditions[i].Check())
                return false;
        }
        return true;
    }

    /// <summary>
    /// The authoring tool's notion of the same connection: the same identifier when this one has one; else
    /// the same source and target names, and then (whatever the flags, ordinal or target object say, which the
    /// tool lets differ) the same parameter names in the same order.
    /// </summary>
    public override bool Equals(object? obj)
    {
        if (obj is not BehaviourConnection other)
            return false;
        if (InstanceID != "")
            return InstanceID == other.InstanceID;
        if (OutputBehaviour.BehaviorName != other.OutputBehaviour.BehaviorName || InputBehaviour.BehaviorName != other.InputBehaviour.BehaviorName)
            return false;
        if (DeactivateOnExit != other.DeactivateOnExit || StopCheck != other.StopCheck || ActivateNext != other.ActivateNext
            || MoveIfBehaviourEqualsActivation != other.MoveIfBehaviourEqualsActivation || Num != other.Num
            || !ReferenceEquals(InputBehaviour, other.InputBehaviour))
            return true;
        if (Conditions.Count != other.Conditions.Count)
            return false;
        for (int i = 0; i < Conditions.Count; i++)
        {
            if (Conditions[i].Parameter.Name != other.Conditions[i].Parameter.Name)
                return false;
        }
        return true;
    }

    public override int GetHashCode() => InstanceID != "" ? InstanceID.GetHashCode(StringComparison.Ordinal) : 0;

    public override string ToString() => $"{OutputBehaviour.BehaviorName} -> {InputBehaviour.BehaviorName}";
}
