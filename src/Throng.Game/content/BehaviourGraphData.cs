using BController.BaseBehaviours;

/// <summary>
/// A behaviour graph as authored in data/graphs: its parameter table and its nodes in evaluation order, each
/// with its hooks' switches and its outgoing connections. Built onto a bot by <see cref="BehaviourGraphBuilder"/>.
/// </summary>
public sealed class BehaviourGraphData
{
    /// <summary>The file it was read from, as messages name it ("graphs/bot.json").</summary>
    public required string File { get; init; }

    public required IReadOnlyList<GraphParameterData> Parameters { get; init; }

    /// <summary>The nodes, in the order the controller evaluates them.</summary>
    public required IReadOnlyList<GraphNodeData> Nodes { get; init; }
}

/// <summary>A parameter of a graph with its starting value (only the value of its type means anything).</summary>
public sealed class GraphParameterData
{
    public required string Name { get; init; }
    public required ParametrType Type { get; init; }
    public string StringValue { get; init; } = "";
    public int IntValue { get; init; }
    public float FloatValue { get; init; }
    public bool BoolValue { get; init; }
}

/// <summary>A node: its unique name, its type and whether its per-frame and per-step hooks run while active.</summary>
public sealed class GraphNodeData
{
    public required string Name { get; init; }
    public required string Type { get; init; }
    public required bool Update { get; init; }
    public required bool FixedUpdate { get; init; }
    public required IReadOnlyList<GraphConnectionData> Connections { get; init; }
}

/// <summary>A connection to the node named <see cref="To"/>, with its four flags and its conditions.</summary>
public sealed class GraphConnectionData
{
    public required string To { get; init; }
    public required bool DeactivateOnExit { get; init; }
    public required bool StopCheck { get; init; }
    public required bool ActivateNext { get; init; }
    public required bool MoveIfBehaviourEqualsActivation { get; init; }
    public required IReadOnlyList<GraphConditionData> Conditions { get; init; }
}

/// <summary>A condition: the parameter, the comparison, and the comparand of the parameter's type.</summary>
public sealed class GraphConditionData
{
    public required string Parameter { get; init; }
    public required ConditionEquals Compare { get; init; }
    public string StringValue { get; init; } = "";
    public int IntValue { get; init; }
    public float FloatValue { get; init; }
    public bool BoolValue { get; init; }
}
