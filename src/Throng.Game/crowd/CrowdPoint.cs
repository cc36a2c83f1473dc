using System.Collections;
using System.Numerics;
using Throng.Engine.Physics;
using Throng.Engine.Scenes;
using Throng.Engine.Timing;

/// <summary>
/// One formation slot: a place that one unit walks to and keeps. Slots are children of the formation
/// container (<see cref="CrowdPoints"/>); the crowd hands them out in order and closes the formation up
/// along the successor chain when a unit leaves. A physics slot trails its place in the layout with a
/// character mover of its own, so that it slides along obstacles instead of passing through them.
/// </summary>
public sealed class CrowdPoint : Component
{
    internal SceneObject? _objectForDestroy;
    internal float _randomizePosition;
    internal bool _isPhysicPoint;
    internal float _speed;
    internal CharacterMover? _characterController;

    private Transform? _target;
    private CrowdPoint? _nextPoint;
    private CrowdUnit? _crowdUnit;
    private LevelHandler? _onGameViewShown;

    public Vector3 Position => Transform.Position;
    public Quaternion Rotation => Transform.Rotation;

    /// <summary>The unit bound to this slot, or null.</summary>
    public CrowdUnit? CrowdUnit => _crowdUnit;

    /// <summary>The successor in the compaction chain, or null.</summary>
    public CrowdPoint? NextPoint => _nextPoint;

    /// <summary>The anchor a physics slot follows (null for other slots, and before the slot has started).</summary>
    public Transform? Anchor => _target;

    public void SetCrowdUnit(CrowdUnit? unit) => _crowdUnit = unit;

    public void SetNextPoint(CrowdPoint? slot) => _nextPoint = slot;

    /// <summary>
    /// Closes the formation up after this slot's unit has left: the successor's unit moves up into this
    /// slot, the unit behind it into the successor, and so on along the chain (re-targeted back to front).
    /// </summary>
    public void BindNextPoint()
    {
        var next = _nextPoint;
        if (next == null || next._crowdUnit == null)
            return;
        var unit = next._crowdUnit;
        _crowdUnit = unit;
        next._crowdUnit = null;
        next.BindNextPoint();
        unit.SetCrowdPoint(this, unit.StaticMove);
    }

    protected override void Awake()
    {
        _characterController ??= GetComponent<CharacterMover>();
        var local = Transform.LocalPosition;
        var jitter = Random.InsideUnitCircle;
        Transform.LocalPosition = new Vector3(local.X + jitter.X * _randomizePosition, 0f, local.Z);
        if (_objectForDestroy != null)
            _objectForDestroy.Destroy();
    }

    protected override void Start() => StartTask(CorStart());

    protected override void OnDestroy()
    {
        if (_onGameViewShown != null && LevelController.Instance != null)
            LevelController.Instance.GameViewShown -= _onGameViewShown;
        _onGameViewShown = null;
    }

    private IEnumerator CorStart()
    {
        if (_isPhysicPoint && LevelController.Instance != null)
        {
            _onGameViewShown = OnGameViewShown;
            LevelController.Instance.GameViewShown += _onGameViewShown;
        }
        yield return Wait.EndOfFrame;
        if (_isPhysicPoint)
        {
            var anchor = World.CreateObject(Object.Name + " anchor", Transform.Parent);
            anchor.Transform.LocalPosition = Transform.LocalPosition;
            _target = anchor.Transform;
            Transform.SetParent(null, worldPositionStays: true);
            Transform.Position = anchor.Transform.Position;
        }
        else if (_characterController != null)
        {
            _characterController.Destroy();
            _characterController = null;
        }
    }

    private void OnGameViewShown()
    {
        if (LevelController.Instance != null)
            LevelController.Instance.GameViewShown -= _onGameViewShown;
        _onGameViewShown = null;
        StartTask(CorFollowAnchor());
    }

    private IEnumerator CorFollowAnchor()
    {
        if (_characterController != null)
            _characterController.Enabled = true;
        while (true)
        {
            yield return Wait.EndOfFrame;
            if (_target == null || _target.Object.IsDestroyed)
                continue;
            var d = _target.Position - Transform.Position;
            var s = d.LengthSquared() > 0f ? Vector3.Normalize(d) * _speed * Time.DeltaTime : Vector3.Zero;
            var step = d.LengthSquared() <= s.LengthSquared() ? d : s;
            if (_characterController != null)
                _characterController.Move(step);
            else
                Transform.Position += step;
        }
    }
}
