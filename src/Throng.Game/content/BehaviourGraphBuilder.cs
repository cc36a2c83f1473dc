using BController;
using BController.BaseBehaviours;
using Throng.Engine.Scenes;

/// <summary>
/// Builds an authored behaviour graph onto a scene object: one node component per node (by type), its
/// connections and conditions, and last the controller with a parameter table of its own, which binds them.
/// </summary>
public static class BehaviourGraphBuilder
{
    private delegate BaseBehaviour AddNode(SceneObject target, Action<BaseBehaviour> configure);

    private static readonly Dictionary<string, AddNode> NodeTypes = new(StringComparer.Ordinal)
    {
        [nameof(EnterBehaviour)] = (o, c) => o.AddComponent<EnterBehaviour>(c),
        [nameof(ExitBehaviour)] = (o, c) => o.AddComponent<ExitBehaviour>(c),
        [nameof(AnyStateBehaviour)] = (o, c) => o.AddComponent<AnyStateBehaviour>(c),
        [nameof(EnemyVariables)] = (o, c) => o.AddComponent<EnemyVariables>(c),
        [nameof(EnemyController)] = (o, c) => o.AddComponent<EnemyController>(c),
        [nameof(CoinFinder)] = (o, c) => o.AddComponent<CoinFinder>(c),
        [nameof(EnemyMovment)] = (o, c) => o.AddComponent<EnemyMovment>(c),
    };

    /// <summary>The node types a graph file may name.</summary>
    public static IReadOnlyCollection<string> KnownNodeTypes => NodeTypes.Keys;

    /// <summary>Whether <paramref name="type"/> names a variables node.</summary>
    public static bool IsVariablesType(string type) => type == nameof(EnemyVariables);

    /// <summary>
    /// Builds <paramref name="graph"/> on <paramref name="target"/>. <paramref name="configure"/> sets each
    /// node's own values before it wakes up.
    /// </summary>
    public static BehaviourController Build(SceneObject target, BehaviourGraphData graph, Action<BaseBehaviour>? configure = null)
    {
        var nodes = new Dictionary<string, BaseBehaviour>(StringComparer.Ordinal);
        var order = new List<BaseBehaviour>(graph.Nodes.Count);
        BehaviourVariables? variables = null;
        foreach (var data in graph.Nodes)
        {
            var node = NodeTypes[data.Type](target, n =>
            {
                n.BehaviorName = data.Name;
                n._update = data.Update;
                n._fixedUpdate = data.FixedUpdate;
                configure?.Invoke(n);
            });
            nodes.Add(data.Name, node);
            order.Add(node);
            variables ??= node as BehaviourVariables;
        }

        var parameters = new BehaviourControllerParameters();
        foreach (var p in graph.Parameters)
        {
            parameters.Add(new BehaviourControllerParameter
            {
                Name = p.Name,
                ParametrType = p.Type,
                StringValue = p.StringValue,
                IntValue = p.IntValue,
                FloatValue = p.FloatValue,
                BoolValue = p.BoolValue,
            });
        }

        foreach (var data in graph.Nodes)
        {
            var source = nodes[data.Name];
            for (int i = 0; i < data.Connections.Count; i++)
            {
                var c = data.Connections[i];
                var connection = new BehaviourConnection(nodes[c.To], source, i, null)
                {
                    DeactivateOnExit = c.DeactivateOnExit,
                    StopCheck = c.StopCheck,
                    ActivateNext = c.ActivateNext,
                    MoveIfBehaviourEqualsActivation = c.MoveIfBehaviourEqualsActivation,
                };
                foreach (var condition in c.Conditions)
                {
                    // As stored a condition carries only the name; binding swaps in the table's parameter.
                    var named = new BehaviourControllerParameter { Name = condition.Parameter, ParametrType = parameters[condition.Parameter].ParametrType };
                    var added = connection.Add(named);
                    added.ConditionEquals = condition.Compare;
                    added.TargetString = condition.StringValue;
                    added.TargetInt = condition.IntValue;
                    added.TargetFloat = condition.FloatValue;
                    added.TargetBool = condition.BoolValue;
                }
                source.Connections.Add(connection);
            }
        }

        return target.AddComponent<BehaviourController>(c =>
        {
            c.Parameters = parameters;
            c.Behaviours.AddRange(order);
            c.BehaviourVariables = variables;
        });
    }
}
