using System.Collections;
using Throng.Engine.Scenes;
using Throng.Engine.Timing;

namespace BController.BaseBehaviours;

/// <summary>
/// A node of a behaviour graph: a component on the graph's object that is active or not, runs its hooks while
/// active, and owns its outgoing connections. Any number of nodes may be active at once.
/// </summary>
/// <remarks>
/// Connections are evaluated only when asked: by a controller pass, at the end of the frame in which the node
/// was activated (for this node alone), or when a connection is added to an active node.
/// </remarks>
public abstract class BaseBehaviour : Component
{
    /// <summary>While active, run <see cref="ControllerUpdate"/> at the end of every frame.</summary>
    internal bool _update;

    /// <summary>While active, run <see cref="ControllerFixedUpdate"/> after every physics step.</summary>
    internal bool _fixedUpdate;

    internal BehaviourController? _behaviourController;

    private BehaviourControllerConnections? _connections;
    private TaskHandle _updateTask;
    private TaskHandle _fixedUpdateTask;
    // A bot's nodes go on and off all level long: their loops and end-of-frame checks are reused.
    private Loop? _updateLoop;
    private Loop? _fixedUpdateLoop;
    private readonly Stack<EndOfFrameCheck> _idleChecks = new();

    /// <summary>The outgoing connections, in the order they are tried.</summary>
    public BehaviourControllerConnections Connections
    {
        get => _connections ??= new BehaviourControllerConnections();
        set => _connections = value;
    }

    /// <summary>The display name; an empty one becomes the node's type name when the node is enabled.</summary>
    public string BehaviorName { get; set; } = "";

    public bool IsActive { get; protected set; }

    /// <summary>The controller this node was bound to, or null before binding.</summary>
    public BehaviourController? BehaviourController => _behaviourController;

    public bool RunsUpdate
    {
        get => _update;
        set => _update = value;
    }

    public bool RunsFixedUpdate
    {
        get => _fixedUpdate;
        set => _fixedUpdate = value;
    }

    /// <summary>
    /// Tries the connections in order, reading the count afresh at each step; each that fires acts on its
    /// target, raises its event, may deactivate this node and may end the scan. Nothing while inactive.
    /// </summary>
    public virtual void UpdateState()
    {
        if (!IsActive)
            return;
        var connections = Connections.Connections;
        for (int i = 0; i < connections.Count; i++)
        {
            var connection = connections[i];
            if (!connection.Check())
                continue;
            if (connection.ActivateNext)
                connection.InputBehaviour.Activate();
            else
                connection.InputBehaviour.Deactivate();
            var events = connection.OutEvent;
            if (events != null)
            {
                for (int e = 0; e < events.Count; e++)
                    events[e]();
            }
            if (connection.DeactivateOnExit)
                Deactivate();
            // The walk goes on past a deactivation when the connection lets it.
            if (connection.StopCheck)
                break;
        }
    }

    /// <summary>Binds the node and its connections to <paramref name="controller"/>.</summary>
    public virtual void SetController(BehaviourController controller)
    {
        _behaviourController = controller;
        foreach (var connection in Connections)
            connection.SetController(controller);
        PrepareActivation();
    }

    // What an activation needs, made as the node is bound and enabled: a node first entered in the middle of a
    // level (a bot's first flight, its king's fall) allocates nothing.
    private void PrepareActivation()
    {
        if (_idleChecks.Count == 0)
            _idleChecks.Push(new EndOfFrameCheck(this));
        if (_update)
            _updateLoop ??= new Loop(ControllerUpdate, Wait.EndOfFrame);
        if (_fixedUpdate)
            _fixedUpdateLoop ??= new Loop(ControllerFixedUpdate, Wait.FixedStep);
    }

    /// <summary>Runs at the end of every frame while active, if the node's per-frame switch is on.</summary>
    public virtual void ControllerUpdate()
    {
    }

    /// <summary>Runs after every physics step while active, if the node's per-step switch is on.</summary>
    public virtual void ControllerFixedUpdate()
    {
    }

    /// <summary>Runs on every activation, also of a node that is already active.</summary>
    public virtual void OnEnter()
    {
    }

    /// <summary>Runs on every deactivation, also of a node that is already inactive.</summary>
    public virtual void OnExit()
    {
    }

    public virtual void OnDeactivate()
    {
    }

    /// <summary>Runs when an inactive node becomes active.</summary>
    public virtual void OnActivate()
    {
    }

    /// <summary>
    /// Makes the node active: its hooks start, and at the end of this frame it evaluates its connections.
    /// An active node only repeats <see cref="OnEnter"/>.
    /// </summary>
    public void Activate()
    {
        if (!IsActive)
        {
            IsActive = true;
            if (_fixedUpdate)
                _fixedUpdateTask = StartTask((_fixedUpdateLoop ??= new Loop(ControllerFixedUpdate, Wait.FixedStep)).Begin());
            if (_update)
                _updateTask = StartTask((_updateLoop ??= new Loop(ControllerUpdate, Wait.EndOfFrame)).Begin());
            OnActivate();
            StartTask((_idleChecks.Count > 0 ? _idleChecks.Pop() : new EndOfFrameCheck(this)).Begin());
        }
        OnEnter();
    }

    /// <summary>Makes the node inactive and stops its hooks; runs in full even on an inactive node.</summary>
    public void Deactivate()
    {
        if (_update && _updateTask.IsRunning)
        {
            StopTask(_updateTask);
            _updateTask = default;
        }
        if (_fixedUpdate && _fixedUpdateTask.IsRunning)
        {
            StopTask(_fixedUpdateTask);
            _fixedUpdateTask = default;
        }
        IsActive = false;
        OnExit();
        OnDeactivate();
    }

    /// <summary>Appends a connection; an active node evaluates its connections at once.</summary>
    public void AddConnection(BehaviourConnection connection)
    {
        Connections.Add(connection);
        if (IsActive && Object.ActiveInHierarchy)
            UpdateState();
    }

    /// <summary>Removes the first connection equal to <paramref name="connection"/>.</summary>
    public void RemoveConnection(BehaviourConnection connection) => Connections.Remove(connection);

    protected override void OnEnable()
    {
        if (BehaviorName.Length == 0)
            BehaviorName = GetType().Name;
        PrepareActivation();
    }

    /// <summary>Waits, then runs its step, for ever: the node's update (or fixed update) while it is active.</summary>
    private sealed class Loop(Action step, object wait) : IEnumerator
    {
        private bool _started;

        public object? Current => wait;

        public Loop Begin()
        {
            _started = false;
            return this;
        }

        public bool MoveNext()
        {
            if (_started)
                step();
            _started = true;
            return true;
        }

        public void Reset() => _started = false;
    }

    /// <summary>Looks at the node's connections once at the end of the frame it was activated in; reused once done.</summary>
    private sealed class EndOfFrameCheck(BaseBehaviour node) : IEnumerator
    {
        private bool _waited;

        public object? Current { get; private set; }

        public EndOfFrameCheck Begin()
        {
            _waited = false;
            Current = Wait.EndOfFrame;
            return this;
        }

        public bool MoveNext()
        {
            if (!_waited)
            {
                _waited = true;
                Current = Wait.EndOfFrame;
                return true;
            }
            Current = null;
            node.UpdateState();
            node._idleChecks.Push(this);
            return false;
        }

        public void Reset() => _waited = false;
    }
}
