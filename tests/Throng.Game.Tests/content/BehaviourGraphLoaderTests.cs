/*
 * Checks how behaviour graphs are loaded from JSON and which faults stop the load. Each test works
 * on its own temporary copy of the default data, made in the constructor and deleted in Dispose,
 * so the edits never touch the real files. A fault test changes the copied bot graph or bot
 * profiles, loads the whole folder and compares the message, which names the file and the exact
 * entry.
 */
using System.Text.Json.Nodes;
using BController.BaseBehaviours;

namespace Throng.Game.Tests.Content;

public sealed class BehaviourGraphLoaderTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, and the random part of the name keeps
    /// parallel cases out of each other's folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "throng-graphs-" + Guid.NewGuid().ToString("N"));

    public BehaviourGraphLoaderTests()
    {
        foreach (var file in Directory.GetFiles(GameDataLoader.DefaultFolder, "*.json", SearchOption.AllDirectories))
        {
            // Keeping the relative path preserves subfolders such as graphs, where the loader
            // looks for the graph files.
            string copy = Path.Combine(_folder, Path.GetRelativePath(GameDataLoader.DefaultFolder, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string GraphPath => Path.Combine(_folder, "graphs", "bot.json");

    /// <summary>
    /// Reads, changes and writes back the copied graph, so the next load sees the edit. Field order
    /// and values that the edit leaves alone survive the round trip.
    /// </summary>
    private void EditGraph(Action<JsonNode> edit)
    {
        var root = JsonNode.Parse(File.ReadAllText(GraphPath))!;
        edit(root);
        File.WriteAllText(GraphPath, root.ToJsonString());
    }

    /// <summary>
    /// Throws if no node has the name, so a renamed node in the data fails the test here rather
    /// than in a confusing later check.
    /// </summary>
    private static JsonNode Node(JsonNode root, string name) => root["Nodes"]!.AsArray().First(n => (string)n!["Name"]! == name)!;

    [Fact]
    public void The_bot_graph_holds_the_bot_nodes_and_six_flags_and_every_profile_names_it()
    {
        var data = GameDataLoader.Load(_folder);

        var graph = data.Graphs["bot.json"];
        Assert.Equal("graphs/bot.json", graph.File);
        // A parameter with the right name but another type is not enough: each of the bot's names
        // must be a Bool.
        Assert.All(EnemyVariables.ParameterNames, name => Assert.Contains(graph.Parameters, p => p.Name == name && p.Type == ParametrType.Bool));
        Assert.Equal("EnterBehaviour", graph.Nodes[0].Type);
        // Single also fails when there are two such nodes, so this checks the count as well as the
        // flag.
        Assert.True(graph.Nodes.Single(n => n.Type == nameof(EnemyMovment)).Update);
        Assert.All(data.Bots, b => Assert.True(data.Graphs.ContainsKey(b.Graph)));
        // From timid to fierce: the profiles differ in how much stronger a crowd they dare to attack.
        Assert.True(data.Bots.Select(b => b.DifferenceToAttack).Distinct().Count() >= 3);
    }

    [Theory]
    [InlineData("unknown type", "field 'Nodes[3].Type' names \"Thinker\", which is no node type")]
    [InlineData("unknown parameter", "field 'Nodes[1].Connections[3].Conditions[0].Parameter' names \"IsHungry\", which is no parameter of this graph")]
    [InlineData("unknown target", "field 'Nodes[1].Connections[0].To' names \"Nowhere\", which is no node of this graph")]
    [InlineData("repeated parameter", "field 'Parameters[1].Name' repeats the parameter name \"FindCoins\"")]
    [InlineData("repeated node", "field 'Nodes[6].Name' repeats the node name \"Walk\"")]
    [InlineData("greater on a flag", "field 'Nodes[1].Connections[0].Conditions[0].Compare' is Greater, which never holds for the Bool parameter \"IsDied\"")]
    [InlineData("text for a flag", "field 'Nodes[1].Connections[0].Conditions[0].Value' must be true or false")]
    [InlineData("no enter node", "field 'Nodes' needs one node of type EnterBehaviour")]
    [InlineData("second enter node", "field 'Nodes[6].Type' is a second EnterBehaviour")]
    [InlineData("missing flag", "field 'Nodes[1].Connections[2].StopCheck' is missing")]
    [InlineData("bot flag missing", "field 'Parameters' needs the Bool parameter \"IsRunAway\"")]
    [InlineData("bot node missing", "field 'Nodes' needs a node of type CoinFinder")]
    public void A_broken_graph_stops_the_load_with_one_message_naming_the_file_and_the_entry(string fault, string expected)
    {
        EditGraph(root =>
        {
            // The faults address nodes, connections and parameters by position, and the expected
            // messages quote the same positions. Reordering the default bot graph means updating
            // both.
            var nodes = root["Nodes"]!.AsArray();
            var parameters = root["Parameters"]!.AsArray();
            // This node sits at index 1, which is why its faults are reported under Nodes[1].
            var any = Node(root, "Any State");
            var firstCondition = any["Connections"]![0]!["Conditions"]![0]!;
            switch (fault)
            {
                case "unknown type": nodes[3]!["Type"] = "Thinker"; break;
                case "unknown parameter": any["Connections"]![3]!["Conditions"]![0]!["Parameter"] = "IsHungry"; break;
                case "unknown target": any["Connections"]![0]!["To"] = "Nowhere"; break;
                case "repeated parameter": parameters[1]!["Name"] = "FindCoins"; break;
                case "repeated node": nodes[6]!["Name"] = "Walk"; break;
                case "greater on a flag": firstCondition["Compare"] = "Greater"; break;
                case "text for a flag": firstCondition["Value"] = "yes"; break;
                // The enter node is swapped for another valid node at the same index, so later
                // indexes stay as they were and only the missing EnterBehaviour is wrong.
                case "no enter node": nodes.RemoveAt(0); nodes.Insert(0, JsonNode.Parse("""{ "Name": "Start", "Type": "ExitBehaviour", "Update": false, "FixedUpdate": false, "Connections": [] }""")); break;
                case "second enter node": nodes[6]!["Type"] = "EnterBehaviour"; break;
                case "missing flag": any["Connections"]![2]!.AsObject().Remove("StopCheck"); break;
                case "bot flag missing":
                    // Its one condition goes with it, so only the bot's need is left unmet.
                    any["Connections"]!.AsArray().RemoveAt(6);
                    // Renaming the parameter leaves a sound graph with the same number of
                    // parameters, but without the IsRunAway flag that bots need.
                    parameters[4]!["Name"] = "IsResting";
                    break;
                // ExitBehaviour is a known type, so the graph passes the general checks and fails
                // only on the bot's need for a CoinFinder.
                case "bot node missing": nodes[4]!["Type"] = "ExitBehaviour"; break;
            }
        });

        var error = Assert.Throws<GameDataException>(() => GameDataLoader.Load(_folder));

        // The file must open the message, while the entry may be followed by more text, hence
        // Contains below.
        Assert.StartsWith("Data file 'graphs/bot.json': ", error.Message);
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void A_profile_naming_a_graph_that_is_not_there_is_a_fault_of_the_bot_profiles()
    {
        string bots = Path.Combine(_folder, GameDataLoader.BotsFile);
        var root = JsonNode.Parse(File.ReadAllText(bots))!;
        // The graph files are untouched. The broken reference is in the second profile, so the
        // fault must be reported against bots.json, index 1.
        root["Bots"]![1]!["Graph"] = "brave.json";
        File.WriteAllText(bots, root.ToJsonString());

        var error = Assert.Throws<GameDataException>(() => GameDataLoader.Load(_folder));

        Assert.Equal("Data file 'bots.json': field 'Bots[1].Graph' names \"brave.json\", which is no file of data/graphs.", error.Message);
    }

    [Fact]
    public void A_graph_that_no_bot_uses_may_leave_out_the_bots_parts_but_must_still_be_sound()
    {
        // This graph has none of the bot flags and only an enter node that leads to itself.
        // Greater is allowed here because Count is an Int, while the same comparison on a Bool is
        // refused.
        File.WriteAllText(Path.Combine(_folder, "graphs", "idle.json"), """
            { "Parameters": [ { "Name": "Count", "Type": "Int", "Value": 2 } ],
              "Nodes": [ { "Name": "Enter", "Type": "EnterBehaviour", "Update": false, "FixedUpdate": false,
                "Connections": [ { "To": "Enter", "DeactivateOnExit": false, "StopCheck": true, "ActivateNext": true,
                  "MoveIfBehaviourEqualsActivation": false, "Conditions": [ { "Parameter": "Count", "Compare": "Greater", "Value": 1 } ] } ] } ] }
            """);

        var data = GameDataLoader.Load(_folder);

        var idle = data.Graphs["idle.json"];
        Assert.Equal(2, idle.Parameters[0].IntValue);
        Assert.Equal(ConditionEquals.Greater, idle.Nodes[0].Connections[0].Conditions[0].Compare);
    }
}
