using BController.BaseBehaviours;

/// <summary>A node of the bot graph: it reaches the graph's shared variables.</summary>
public abstract class EnemyBehaviour : BaseBehaviour
{
    internal EnemyVariables? _enemyVariables;

    /// <summary>The graph's variables, once bound (null when the graph has none of the bot's kind).</summary>
    public EnemyVariables? Variables => _enemyVariables;

    public override void SetController(BController.BehaviourController controller)
    {
        base.SetController(controller);
        _enemyVariables = controller.BehaviourVariables as EnemyVariables;
    }

    /// <summary>Writes a flag if the graph has it (a graph without it leaves the reference empty).</summary>
    protected static void Set(BehaviourControllerParameter? parameter, bool value) => parameter?.SetBoolValue(value);

    protected static bool Get(BehaviourControllerParameter? parameter) => parameter?.BoolValue ?? false;

    /// <summary>A controller pass, where the graph has to react to what was written.</summary>
    protected void Pass() => _behaviourController?.UpdateState();
}
