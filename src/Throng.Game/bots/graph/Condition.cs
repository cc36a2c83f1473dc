namespace BController.BaseBehaviours;

/// <summary>
/// One test of a connection: the bound parameter's value against the comparand of its type. As stored the
/// parameter is a copy carrying the name; binding swaps in the controller's own parameter of that name.
/// </summary>
public sealed class Condition
{
    /// <summary>A new condition on a text parameter compares with this text.</summary>
    public const string DefaultTargetString = "String";

    internal BehaviourController? _behaviourController;

    public Condition(BehaviourControllerParameter parameter)
    {
        Parameter = parameter;
        if (parameter.ParametrType == ParametrType.String)
            TargetString = DefaultTargetString;
    }

    public BehaviourControllerParameter Parameter { get; set; }
    public string TargetString { get; set; } = "";
    public int TargetInt { get; set; }
    public float TargetFloat { get; set; }
    public bool TargetBool { get; set; }
    public ConditionEquals ConditionEquals { get; set; } = ConditionEquals.Equals;

    /// <summary>Binds to <paramref name="controller"/>'s parameter of the same name (a missing name is an error of the table).</summary>
    public void SetController(BehaviourController controller)
    {
        _behaviourController = controller;
        Parameter = controller.Parameters[Parameter.Name];
    }

    /// <summary>
    /// Whether the parameter's value stands in the relation to the comparand. Texts and flags know only equal
    /// and not equal; greater and less never hold for them.
    /// </summary>
    public bool Check()
    {
        var p = Parameter;
        return p.ParametrType switch
        {
            ParametrType.String => ConditionEquals switch
            {
                ConditionEquals.Equals => p.StringValue == TargetString,
                ConditionEquals.NotEquals => p.StringValue != TargetString,
                _ => false,
            },
            ParametrType.Int => ConditionEquals switch
            {
                ConditionEquals.Equals => p.IntValue == TargetInt,
                ConditionEquals.NotEquals => p.IntValue != TargetInt,
                ConditionEquals.Greater => p.IntValue > TargetInt,
                ConditionEquals.Less => p.IntValue < TargetInt,
                _ => false,
            },
            ParametrType.Float => ConditionEquals switch
            {
                ConditionEquals.Equals => p.FloatValue == TargetFloat,
                ConditionEquals.NotEquals => p.FloatValue != TargetFloat,
                ConditionEquals.Greater => p.FloatValue > TargetFloat,
                ConditionEquals.Less => p.FloatValue < TargetFloat,
                _ => false,
            },
            ParametrType.Bool => ConditionEquals switch
            {
                ConditionEquals.Equals => p.BoolValue == TargetBool,
                ConditionEquals.NotEquals => p.BoolValue != TargetBool,
                _ => false,
            },
            _ => false,
        };
    }
}
