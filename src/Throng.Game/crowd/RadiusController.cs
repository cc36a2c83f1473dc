using System.Collections;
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
    private TaskHandle _moverTask;
    private TaskHandle _sphereTask;

    public RadiusController()
    {
        _onInited = OnInited;
        _onDied = OnDied;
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
        _inputPanel.TapUpPoint += OnTapUpPoint;
        _inputPanel.TapDownPoint += OnTapDownPoint;
        _crowdUnit.Died += _onDied;
        _subscribed = true;
    }

    private void OnDied(Unit unit)
    {
        Unsubscribe();
        // The pool hands this unit to any crowd next; it must come back with its own radii.
        StopTask(_moverTask);
        StopTask(_sphereTask);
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
        StopTask(_moverTask);
        StopTask(_sphereTask);
        if (!Object.ActiveInHierarchy)
            return;
        if (_sphereCollider != null)
        {
            var sphere = _sphereCollider;
            _sphereTask = StartTask(CorRadius(() => sphere.Radius, r => sphere.Radius = r, grow ? _defaultSphereRadius : ShrunkRadius));
        }
        if (_characterController != null)
        {
            var mover = _characterController;
            _moverTask = StartTask(CorRadius(() => mover.Radius, r => mover.Radius = r, grow ? _defaultMoverRadius : ShrunkRadius));
        }
    }

    private IEnumerator CorRadius(Func<float> get, Action<float> set, float target)
    {
        while (true)
        {
            yield return Wait.EndOfFrame;
            float radius = get();
            if (radius == target)
                yield break;
            float step = _speed * Time.DeltaTime;
            set(MathF.Abs(target - radius) <= step ? target : radius + MathF.Sign(target - radius) * step);
        }
    }

    private void Unsubscribe()
    {
        if (!_subscribed)
            return;
        _subscribed = false;
        _crowdUnit.Died -= _onDied;
        if (_inputPanel != null)
        {
            _inputPanel.TapUpPoint -= OnTapUpPoint;
            _inputPanel.TapDownPoint -= OnTapDownPoint;
        }
    }
}
