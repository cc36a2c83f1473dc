/*
 * Builds small behaviour graphs in code for the tests, with a node type that records its hooks.
 * Nodes and connections are made first; Start then hands the collected nodes and the parameter
 * table to a new controller and steps one frame. All components sit on one object of a game that
 * the fixture owns and disposes.
 */
using BController;
using BController.BaseBehaviours;
using Throng.Engine.Scenes;

namespace Throng.Game.Tests.Bots.Graph;

/// <summary>A node that records what happens to it.</summary>
public sealed class ProbeBehaviour : BaseBehaviour
{
    public List<string> Journal { get; } = [];

    public int Enters => Journal.Count(e => e == "enter");

    public int Passes { get; private set; }

    public override void OnEnter() => Journal.Add("enter");
    public override void OnExit() => Journal.Add("exit");
    public override void OnActivate() => Journal.Add("activate");
    public override void ControllerUpdate() => Journal.Add("update");

    public override void UpdateState()
    {
        // Counted before the base call, because a connection fired there can deactivate this node
        // and the pass would be missed.
        if (IsActive)
            Passes++;
        base.UpdateState();
    }
}

/// <summary>A graph built in code on one object of a headless game: nodes first, the controller last.</summary>
internal sealed class GraphFixture : IDisposable
{
    public GraphFixture()
    {
        Game = new TestGame();
        Object = Game.World.CreateObject("Bot");
    }

    public TestGame Game { get; }
    public SceneObject Object { get; }
    public BehaviourControllerParameters Parameters { get; } = new();
    public List<BaseBehaviour> Nodes { get; } = [];
    public BehaviourController? Controller { get; private set; }

    public T Node<T>(string name, bool update = false) where T : BaseBehaviour, new()
    {
        // The name and the update flag are set in the setup callback, and the node is then listed
        // in call order, which is the order the controller receives.
        var node = Object.AddComponent<T>(n =>
        {
            n.BehaviorName = name;
            n._update = update;
        });
        Nodes.Add(node);
        return node;
    }

    public static BehaviourConnection Connect(BaseBehaviour from, BaseBehaviour to, List<Action>? events = null)
    {
        // The third argument is the connection's place among those leaving the node: 0 for the
        // first, 1 for the second. It must be read before the connection is added.
        var connection = new BehaviourConnection(to, from, from.Connections.Count, events);
        from.Connections.Add(connection);
        return connection;
    }

    /// <summary>Adds the controller (which binds) and steps one frame (which starts it).</summary>
    public BehaviourController Start()
    {
        Controller = Object.AddComponent<BehaviourController>(c =>
        {
            c.Parameters = Parameters;
            // The list is copied, so a node created after Start does not reach the controller.
            c.Behaviours.AddRange(Nodes);
        });
        Game.Host.Step();
        return Controller;
    }

    public void Dispose() => Game.Dispose();
}
