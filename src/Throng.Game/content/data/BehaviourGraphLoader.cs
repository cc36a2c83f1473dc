/*
 * Turns the graph files into checked BehaviourGraphData, stopping at the first fault with an
 * exception that names the file and the place in it. Load reads each file through Read, then
 * matches the bot profiles against the result. Read works in dependency order: the parameters
 * first, since their types decide how the conditions inside the nodes are read, then the nodes,
 * and the connection targets once every node name is known. The bot rules apply only to graphs
 * that a profile names, so other graphs may leave out the bot's nodes and flags.
 */
using BController.BaseBehaviours;

/// <summary>
/// Reads the behaviour graphs of data/graphs (one per file) and checks them: known node types and unique
/// names, one enter node, connections to nodes that exist, conditions on parameters of the table with a
/// comparand of the parameter's type. Every bot profile must name one of them, and a bot's graph must hold
/// the bot's nodes and its six flags.
/// </summary>
public static class BehaviourGraphLoader
{
    /// <summary>The folder of the graph files, inside the data folder.</summary>
    public const string Folder = "graphs";

    /// <summary>
    /// Compared as text with the Type of each node; nameof makes a renamed class change the
    /// expected text too, and the graph files then have to follow.
    /// </summary>
    private static readonly string[] BotNodeTypes = [nameof(EnemyVariables), nameof(EnemyController), nameof(CoinFinder), nameof(EnemyMovment)];

    /// <summary>Every graph of <paramref name="dataFolder"/>/graphs by file name, checked against the bot profiles.</summary>
    public static IReadOnlyDictionary<string, BehaviourGraphData> Load(string dataFolder, IReadOnlyList<BotType> bots)
    {
        // A missing folder is an error, but an empty one is not: it gives an empty dictionary,
        // which only fails once a bot profile asks for a graph.
        string folder = Path.Combine(dataFolder, Folder);
        if (!Directory.Exists(folder))
            throw new GameDataException($"Data folder '{Folder}' is missing (looked for {folder}).");
        var graphs = new Dictionary<string, BehaviourGraphData>(StringComparer.Ordinal);
        // The file system promises no order, so the paths are sorted ordinally; with several
        // broken files the same one is then reported on each run. Subfolders are not searched.
        foreach (string path in Directory.GetFiles(folder, "*.json").OrderBy(p => p, StringComparer.Ordinal))
        {
            // The key keeps its extension and its case: graphs/chase.json is stored as
            // "chase.json", and a profile must write exactly that. The longer form with the folder
            // is used for reading and for messages.
            string name = Path.GetFileName(path);
            string file = Folder + "/" + name;
            graphs.Add(name, GameDataLoader.ReadFile(dataFolder, file, r => Read(r, file)));
        }
        // Runs after all files are read, so a profile may name any of them. Two profiles may share
        // a graph, which is then simply checked twice.
        for (int i = 0; i < bots.Count; i++)
        {
            if (!graphs.TryGetValue(bots[i].Graph, out var graph))
                throw new GameDataException(DataReader.Message(GameDataLoader.BotsFile, $"Bots[{i}].Graph", $"names \"{bots[i].Graph}\", which is no file of data/{Folder}"));
            CheckBotGraph(graph);
        }
        return graphs;
    }

    /// <summary>Reads one graph file's root object.</summary>
    public static BehaviourGraphData Read(DataReader r, string file)
    {
        var parameters = r.List("Parameters", ReadParameter);
        // Maps each parameter name to its type for the condition readers. TryAdd returns false on
        // a repeated name, which is how duplicates are caught; names differing only in case count
        // as different.
        var types = new Dictionary<string, ParametrType>(StringComparer.Ordinal);
        for (int i = 0; i < parameters.Count; i++)
        {
            if (!types.TryAdd(parameters[i].Name, parameters[i].Type))
                throw new GameDataException(DataReader.Message(r.File, $"Parameters[{i}].Name", $"repeats the parameter name \"{parameters[i].Name}\""));
        }
        // Conditions are checked against the type table during this call, so a node list with an
        // unknown parameter fails before the name checks below.
        var nodes = r.List("Nodes", n => ReadNode(n, types), minCount: 1);
        var names = new HashSet<string>(StringComparer.Ordinal);
        int enters = 0;
        int anyStates = 0;
        int variables = 0;
        for (int i = 0; i < nodes.Count; i++)
        {
            if (!names.Add(nodes[i].Name))
                throw new GameDataException(DataReader.Message(r.File, $"Nodes[{i}].Name", $"repeats the node name \"{nodes[i].Name}\""));
            // The counts are tested inside the loop so that the message points at the offending
            // node: with enter nodes at 0 and 2, the count reaches 2 at i = 2 and Nodes[2] is
            // reported. Variables nodes are counted as a group, so two different variables types
            // also clash.
            enters += nodes[i].Type == nameof(EnterBehaviour) ? 1 : 0;
            anyStates += nodes[i].Type == nameof(AnyStateBehaviour) ? 1 : 0;
            variables += BehaviourGraphBuilder.IsVariablesType(nodes[i].Type) ? 1 : 0;
            // The engine finds the enter, any-state and variables nodes by type: a second one would never run.
            if (enters > 1 || anyStates > 1 || variables > 1)
                throw new GameDataException(DataReader.Message(r.File, $"Nodes[{i}].Type", $"is a second {nodes[i].Type}; a graph has at most one"));
        }
        // More than one was ruled out in the loop, so past this point the graph has exactly one
        // enter node.
        if (enters == 0)
            throw r.Fail("Nodes", $"needs one node of type {nameof(EnterBehaviour)}, where the graph starts");
        // Needs its own pass, because a connection may lead to a node further down the list, or
        // back to its own node. Checked while the names were still being collected, a link from
        // node 0 to node 3 would be refused.
        for (int i = 0; i < nodes.Count; i++)
        {
            for (int c = 0; c < nodes[i].Connections.Count; c++)
            {
                string to = nodes[i].Connections[c].To;
                if (!names.Contains(to))
                    throw new GameDataException(DataReader.Message(r.File, $"Nodes[{i}].Connections[{c}].To", $"names \"{to}\", which is no node of this graph"));
            }
        }
        return new BehaviourGraphData { File = file, Parameters = parameters, Nodes = nodes };
    }

    /// <summary>
    /// The type is read first, since it decides which reader method parses Value and which one of
    /// the four value fields is filled. The last arm takes the flags. A text may be empty.
    /// </summary>
    private static GraphParameterData ReadParameter(DataReader r)
    {
        string name = r.String("Name");
        var type = r.Enum<ParametrType>("Type");
        return type switch
        {
            ParametrType.String => new GraphParameterData { Name = name, Type = type, StringValue = r.String("Value", allowEmpty: true) },
            ParametrType.Int => new GraphParameterData { Name = name, Type = type, IntValue = r.Int("Value") },
            ParametrType.Float => new GraphParameterData { Name = name, Type = type, FloatValue = r.Float("Value") },
            _ => new GraphParameterData { Name = name, Type = type, BoolValue = r.Bool("Value") },
        };
    }

    /// <summary>
    /// An unknown type is refused before the rest of the node is read, and the message lists the
    /// valid types to help whoever edits the file.
    /// </summary>
    private static GraphNodeData ReadNode(DataReader r, Dictionary<string, ParametrType> parameters)
    {
        string name = r.String("Name");
        string type = r.String("Type");
        if (!BehaviourGraphBuilder.KnownNodeTypes.Contains(type))
            throw r.Fail("Type", $"names \"{type}\", which is no node type; the types are {string.Join(", ", BehaviourGraphBuilder.KnownNodeTypes)}");
        return new GraphNodeData
        {
            Name = name,
            Type = type,
            Update = r.Bool("Update"),
            FixedUpdate = r.Bool("FixedUpdate"),
            Connections = r.List("Connections", c => ReadConnection(c, parameters)),
        };
    }

    private static GraphConnectionData ReadConnection(DataReader r, Dictionary<string, ParametrType> parameters) => new()
    {
        To = r.String("To"),
        DeactivateOnExit = r.Bool("DeactivateOnExit"),
        StopCheck = r.Bool("StopCheck"),
        ActivateNext = r.Bool("ActivateNext"),
        MoveIfBehaviourEqualsActivation = r.Bool("MoveIfBehaviourEqualsActivation"),
        Conditions = r.List("Conditions", c => ReadCondition(c, parameters)),
    };

    /// <summary>
    /// The parameter must come first: its declared type, not the look of the value in the file,
    /// decides how the comparand is read. A condition on an Int parameter goes through r.Int and
    /// fills IntValue only.
    /// </summary>
    private static GraphConditionData ReadCondition(DataReader r, Dictionary<string, ParametrType> parameters)
    {
        string parameter = r.String("Parameter");
        if (!parameters.TryGetValue(parameter, out var type))
            throw r.Fail("Parameter", $"names \"{parameter}\", which is no parameter of this graph");
        // The "or" patterns below bind tighter than the &&, so the test reads as (Greater or Less)
        // and (String or Bool). Greater on a Bool parameter throws; Greater on an Int or Equals on
        // a Bool passes.
        var compare = r.Enum<ConditionEquals>("Compare");
        // Texts and flags are only equal or not: a greater or less on them could never hold.
        if (compare is ConditionEquals.Greater or ConditionEquals.Less && type is ParametrType.String or ParametrType.Bool)
            throw r.Fail("Compare", $"is {compare}, which never holds for the {type} parameter \"{parameter}\"; use Equals or NotEquals");
        return type switch
        {
            ParametrType.String => new GraphConditionData { Parameter = parameter, Compare = compare, StringValue = r.String("Value", allowEmpty: true) },
            ParametrType.Int => new GraphConditionData { Parameter = parameter, Compare = compare, IntValue = r.Int("Value") },
            ParametrType.Float => new GraphConditionData { Parameter = parameter, Compare = compare, FloatValue = r.Float("Value") },
            _ => new GraphConditionData { Parameter = parameter, Compare = compare, BoolValue = r.Bool("Value") },
        };
    }

    /// <summary>
    /// Asks for at least one node of each type and does not look at how they are connected. The
    /// type text must match exactly.
    /// </summary>
    private static void CheckBotGraph(BehaviourGraphData graph)
    {
        foreach (string type in BotNodeTypes)
        {
            if (!graph.Nodes.Any(n => n.Type == type))
                throw new GameDataException(DataReader.Message(graph.File, "Nodes", $"needs a node of type {type}: bot profiles use this graph"));
        }
        // Both name and type have to match: a flag declared as an Int parameter is reported as
        // missing. The starting value is left to the graph.
        foreach (string name in EnemyVariables.ParameterNames)
        {
            if (!graph.Parameters.Any(p => p.Name == name && p.Type == ParametrType.Bool))
                throw new GameDataException(DataReader.Message(graph.File, "Parameters", $"needs the Bool parameter \"{name}\": bot profiles use this graph"));
        }
    }
}
