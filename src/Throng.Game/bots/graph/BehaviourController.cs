using System.Collections;
using BController.BaseBehaviours;
using Throng.Engine.Scenes;
using Throng.Engine.Timing;

namespace BController;

/// <summary>
/// Runs a behaviour graph on its object: binds the nodes and their conditions to the parameter table at
/// creation, starts the enter and any-state nodes when the scene starts, and evaluates the active nodes when
/// asked. There is no evaluation every frame.
/// </summary>
/// <remarks>
/// Game code writes parameter values directly and runs <see cref="UpdateState"/> where the graph must react;
/// the typed setters schedule one pass at the end of the frame however many values they write.
/// </remarks>
public sealed class BehaviourController : Component
{
    private readonly List<BaseBehaviour> _behaviours = [];
    private EnterBehaviour? _enter;
    private AnyStateBehaviour? _anyState;

    public BehaviourControllerParameters Parameters { get; set; } = new();

    /// <summary>Every node that takes part in evaluation, in evaluation order.</summary>
    public List<BaseBehaviour> Behaviours => _behaviours;

    /// <summary>The graph's variables node, or null.</summary>
    public BehaviourVariables? BehaviourVariables { get; set; }

    public EnterBehaviour? EnterBehaviour => _enter;
    public AnyStateBehaviour? AnyStateBehaviour => _anyState;

    /// <summary>One evaluation pass: every node active when reached, and holding connections, evaluates them.</summary>
    public void UpdateState()
    {
        var behaviours = _behaviours;
        for (int i = 0; i < behaviours.Count; i++)
        {
            var node = behaviours[i];
            if (node.IsActive && node.Connections.Count > 0)
                node.UpdateState();
        }
    }

    /// <summary>Replaces any pass already scheduled by one at the end of this frame.</summary>
    public void UpdateNextFrame()
    {
        StopAllTasks();
        if (Object.ActiveInHierarchy)
            StartTask(CorUpdateAtEndOfFrame());
    }

    public void SetString(string name, string value)
    {
        Typed(name, ParametrType.String, " is not string.").SetStringValue(value);
        UpdateNextFrame();
    }

    public void SetBool(string name, bool value)
    {
        Typed(name, ParametrType.Bool, " is not bool.").SetBoolValue(value);
        UpdateNextFrame();
    }

    public void SetFloat(string name, float value)
    {
        Typed(name, ParametrType.Float, " is not float.").SetFloatValue(value);
        UpdateNextFrame();
    }

    public void SetInt(string name, int value)
    {
        Typed(name, ParametrType.Int, " is not int.").SetIntValue(value);
        UpdateNextFrame();
    }

    public bool GetBool(string name) => Typed(name, ParametrType.Bool, " is not bool.").BoolValue;
    public float GetFloat(string name) => Typed(name, ParametrType.Float, " is not float.").FloatValue;
    public int GetInt(string name) => Typed(name, ParametrType.Int, " is not int.").IntValue;
    public string GetString(string name) => Typed(name, ParametrType.String, " is not string.").StringValue;

    protected override void Awake()
    {
        _enter = GetComponent<EnterBehaviour>();
        _anyState = GetComponent<AnyStateBehaviour>();
        for (int i = 0; i < _behaviours.Count; i++)
            _behaviours[i].SetController(this);
    }

    protected override void Start()
    {
        _anyState?.Activate();
        if (_enter != null)
        {
            _enter.Activate();
            _enter.UpdateState();
        }
    }

    private BehaviourControllerParameter Typed(string name, ParametrType type, string wrongType)
    {
        var parameter = Parameters.GetParametr(name) ?? throw new InvalidOperationException("Parameter " + name + " not found.");
        if (parameter.ParametrType != type)
            throw new InvalidOperationException("Parameter " + name + wrongType);
        return parameter;
    }

    private IEnumerator CorUpdateAtEndOfFrame()
    {
        yield return Wait.EndOfFrame;
        UpdateState();
    }
}
