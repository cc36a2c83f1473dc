using System.Numerics;
using Throng.Engine.Physics;
using Throng.Engine.Scenes;
using Throng.Engine.Timing;

/// <summary>
/// On the human player's units: shrinks their collision radii to almost nothing when the finger is lifted
/// outside a fight, so the standing crowd packs close, and grows them back when the finger touches again.
/// </summary>
public sealed class RadiusController : Component
{
    /// <summary>The radius a shrunk collider keeps.</summary>
    public const float ShrunkRadius = 0.01f;

    internal float _speed;
    internal CharacterMover? _characterController;
    internal SphereCollider? _sphereCollider;
    internal CrowdUnit _crowdUnit = null!;

    private readonly SimpleHandler _onInited;
    private readonly UnitHandler _onDied;
    private float _defaultMoverRadius;
    private float _defaultSphereRadius;
    private InputPanel? _inputPanel;
    private bool _subscribed;
    private readonly InputHandler _onTapUp;
    private readonly InputHandler _onTapDown;
    private readonly StepRoutine _resize;
    private TaskHandle _resizeTask;
    private float _moverTarget;
    private float _sphereTarget;

    public RadiusController()
    {
        _onInited = OnInited;
        _onDied = OnDied;
        _onTapUp = OnTapUpPoint;
        _onTapDown = OnTapDownPoint;
        // One reusable routine: the finger goes up and down many times a level, for every unit of the crowd.
        _resize = new StepRoutine(ResizeStep);
    }

    protected override void Awake()
    {
        if (_characterController != null)
            _defaultMoverRadius = _characterController.Radius;
        if (_sphereCollider != null)
            _defaultSphereRadius = _sphereCollider.Radius;
        _crowdUnit.Inited += _onInited;
    }

    protected override void OnDestroy()
    {
        _crowdUnit.Inited -= _onInited;
        Unsubscribe();
    }

    private void OnInited()
    {
        var gamer = GeneralObjects.Instance?.Gamer;
        if (_subscribed || gamer == null || _crowdUnit.Player != gamer)
            return;
        _inputPanel = InputPanel.Instance;
        if (_inputPanel == null)
            return;
        _inputPanel.TapUpPoint += _onTapUp;
        _inputPanel.TapDownPoint += _onTapDown;
        _crowdUnit.Died += _onDied;
        _subscribed = true;
    }

    private void OnDied(Unit unit)
    {
        Unsubscribe();
        // The pool hands this unit to any crowd next; it must come back with its own radii.
        StopTask(_resizeTask);
        if (_characterController != null)
            _characterController.Radius = _defaultMoverRadius;
        if (_sphereCollider != null)
            _sphereCollider.Radius = _defaultSphereRadius;
    }

    private void OnTapDownPoint(Vector3 point) => Resize(grow: true);

    private void OnTapUpPoint(Vector3 point)
    {
        if (_crowdUnit.CurrentCrowd is { IsAttacked: true })
            return;
        Resize(grow: false);
    }

    private void Resize(bool grow)
    {
        StopTask(_resizeTask);
        if (!Object.ActiveInHierarchy)
            return;
        _moverTarget = grow ? _defaultMoverRadius : ShrunkRadius;
        _sphereTarget = grow ? _defaultSphereRadius : ShrunkRadius;
        if (_characterController != null || _sphereCollider != null)
            _resizeTask = StartTask(_resize.Restart());
    }

    /// <summary>At each end of frame, both radii move towards their targets; the routine ends when both are there.</summary>
    private bool ResizeStep(StepRoutine routine)
    {
        if (routine.State == StepState.Resumed)
        {
            float step = _speed * Time.DeltaTime;
            bool done = true;
            if (_sphereCollider != null && _sphereCollider.Radius != _sphereTarget)
            {
                _sphereCollider.Radius = Towards(_sphereCollider.Radius, _sphereTarget, step);
                done = false;
            }
            if (_characterController != null && _characterController.Radius != _moverTarget)
            {
                _characterController.Radius = Towards(_characterController.Radius, _moverTarget, step);
                done = false;
            }
            if (done)
                return false;
        }
        routine.State = StepState.Resumed;
        routine.Current = Wait.EndOfFrame;
        return true;
    }

    private static float Towards(float radius, float target, float step) =>
        MathF.Abs(target - radius) <= step ? target : radius + MathF.Sign(target - radius) * step;

    private void Unsubscribe()
    {
        if (!_subscribed)
            return;
        _subscribed = false;
        _crowdUnit.Died -= _onDied;
        if (_inputPanel != null)
        {
            _inputPanel.TapUpPoint -= _onTapUp;
            _inputPanel.TapDownPoint -= _onTapDown;
        }
    }
}
