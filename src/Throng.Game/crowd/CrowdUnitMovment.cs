using System.Numerics;
using Throng.Engine.Animation;
using Throng.Engine.Physics;
using Throng.Engine.Scenes;
using Throng.Engine.Timing;

/// <summary>
/// Walks one crowd unit to a target, normally its formation slot, during a fight an enemy unit. The
/// current speed eases towards a target speed chosen by <see cref="MoveMode"/>; the unit stops in a small
/// dead zone around the target and turns towards where it walks. Units of a static crowd dock into their
/// slot once they arrive and ride with it.
/// </summary>
/// <remarks>
/// All walking happens at the end of the frame, once per unit. The walk, distance-check, rotation-copy and
/// speed tasks are reusable routines, so re-targeting a unit (several times a second across a crowd)
/// allocates nothing.
/// </remarks>
public sealed class CrowdUnitMovment : Component
{
    /// <summary>Squared distance below which a unit counts as arrived.</summary>
    private const float StopDistanceSquared = 0.05f;

    /// <summary>Distance behind its target past which a unit switches to catching up.</summary>
    private const float CatchUpDistance = 20f;

    internal CrowdUnit _crowdUnit = null!;
    internal CharacterMover? _characterController;
    internal Animator? _animator;
    internal float _increaseSpeed;
    internal float _decreaseSpeed;
    internal float _rotationSpeed;

    private float _changeSpeed;
    private float _currentMinSpeed;
    private float _targetSpeed;
    private float _minSpeed;
    private float _superSpeed;
    private MoveMode _moveMode;
    private bool _isMoving;
    private bool _stop;
    private Vector3 _direction;
    private Vector3 _normolizedDirection;
    private TaskHandle _moveCoroutine;
    private TaskHandle _checkDistanceCoroutine;
    private TaskHandle _rotateCoroutine;
    private TaskHandle _speedCoroutine;
    private Transform? _target;
    private readonly StepRoutine _walk;
    private readonly StepRoutine _checkDistance;
    private readonly StepRoutine _rotate;
    private readonly StepRoutine _speedControll;
    private ReusableDelay? _distanceDelay;

    public CrowdUnitMovment()
    {
        _walk = new StepRoutine(WalkStep);
        _checkDistance = new StepRoutine(CheckDistanceStep);
        _rotate = new StepRoutine(RotateStep);
        _speedControll = new StepRoutine(SpeedControllStep);
    }

    /// <summary>The current mode; setting it picks the target speed and the rate of change.</summary>
    public MoveMode MoveMode
    {
        get => _moveMode;
        set
        {
            _moveMode = value;
            switch (value)
            {
                case MoveMode.Increase:
                    _targetSpeed = _minSpeed;
                    _changeSpeed = _increaseSpeed;
                    break;
                case MoveMode.Superincrease:
                    _targetSpeed = _superSpeed;
                    _changeSpeed = _increaseSpeed;
                    break;
                case MoveMode.Decrease:
                    _targetSpeed = 0f;
                    _changeSpeed = _decreaseSpeed;
                    break;
            }
        }
    }

    /// <summary>The unit's <see cref="CrowdUnit.StaticMove"/> flag.</summary>
    public bool StaticMove => _crowdUnit.StaticMove;

    /// <summary>The speed the unit walks at now.</summary>
    public float CurrentSpeed => _currentMinSpeed;

    /// <summary>The speed the current speed eases towards.</summary>
    public float TargetSpeed => _targetSpeed;

    /// <summary>True while the unit walks (outside the dead zone of its target).</summary>
    public bool IsWalking => _isMoving;

    /// <summary>True once the unit has reached its target's dead zone.</summary>
    public bool IsStopped => _stop;

    /// <summary>Where the unit is walking to, or null.</summary>
    public Transform? Target => _target;

    /// <summary>Distance to the target on the ground plane at the last walking step.</summary>
    public float TargetDistance => _direction.Length();

    /// <summary>True while the unit rides docked in its slot.</summary>
    public bool IsDocked => _moveCoroutine.IsRunning && _walk.State == 2;

    /// <summary>Stores the normal and catch-up speeds; the unit counts as walking again.</summary>
    public void SetSpeed(float minSpeed, float superSpeed)
    {
        _minSpeed = minSpeed;
        _superSpeed = superSpeed;
        _stop = false;
        _isMoving = true;
        // The walk cycle must agree with the moving flag, or a freshly placed unit would glide in its idle pose.
        _animator?.SetBool(AnimatorHashes.Move, true);
    }

    public void SetCurrentSpeed(float speed) => _currentMinSpeed = speed;

    /// <summary>Starts easing the current speed towards the target speed, at the end of every frame.</summary>
    public void StartSpeedControll()
    {
        StopTask(_speedCoroutine);
        if (Object.ActiveInHierarchy)
            _speedCoroutine = StartTask(_speedControll.Restart());
    }

    /// <summary>Stops copying the crowd's rotation (docked units).</summary>
    public void StopRotate() => StopTask(_rotateCoroutine);

    /// <summary>
    /// Walks to <paramref name="target"/>. Ignored while the unit is inactive, and while it waits for a hit
    /// unless <paramref name="emmidiete"/>. <paramref name="stopDistance"/> and <paramref name="moveStatick"/>
    /// have no effect.
    /// </summary>
    public void MoveAt(Transform target, float stopDistance, bool emmidiete, bool moveStatick)
    {
        _ = stopDistance;
        _ = moveStatick;
        if (!Object.ActiveInHierarchy)
            return;
        if (!emmidiete && _crowdUnit.IsAttackTarget)
            return;
        StopTask(_moveCoroutine);
        StopTask(_checkDistanceCoroutine);
        _target = target;
        _checkDistanceCoroutine = StartTask(_checkDistance.Restart());
        _moveCoroutine = StartTask(_walk.Restart());
    }

    /// <summary>Stops walking, distance checks, rotation copying and speed control.</summary>
    public void StopMovementTasks()
    {
        StopAllTasks();
        _moveCoroutine = default;
        _checkDistanceCoroutine = default;
        _rotateCoroutine = default;
        _speedCoroutine = default;
    }

    protected override void Awake()
    {
        _distanceDelay = new ReusableDelay(Time);
        _characterController ??= GetComponent<CharacterMover>();
    }

    private Quaternion CrowdRotation => _crowdUnit.CurrentCrowd?.Transform.Rotation ?? Transform.Rotation;

    private bool TargetExists => _target != null && !_target.Object.IsDestroyed && _target.Object.ActiveInHierarchy;

    private bool WalkStep(StepRoutine routine)
    {
        float dt = Time.DeltaTime;
        switch (routine.State)
        {
            case 0:
                routine.State = 1;
                routine.Current = Wait.EndOfFrame;
                return true;
            case 1:
                if (!TargetExists)
                {
                    var slot = _crowdUnit.CrowdPoint;
                    _target = null;
                    // Restarts this very routine; nothing of it may run after the call.
                    if (slot != null && slot.Object.ActiveInHierarchy)
                        MoveAt(slot.Transform, 0.05f, false, StaticMove);
                    return false;
                }
                _direction = _target!.Position - Transform.Position;
                DirectionStep(dt);
                SetMoverEnabled(true);
                if (_stop)
                {
                    var slot = _crowdUnit.CrowdPoint;
                    if (StaticMove && slot != null && _target == slot.Transform)
                    {
                        Transform.SetParent(slot.Transform, worldPositionStays: true);
                        Transform.LocalPosition = Vector3.Zero;
                        StartMoving();
                        StopTask(_rotateCoroutine);
                        _rotateCoroutine = StartTask(_rotate.Restart());
                        SetMoverEnabled(false);
                        routine.State = 2;
                    }
                    else
                    {
                        Transform.Rotation = Rotations.Lerp(Transform.Rotation, CrowdRotation, _rotationSpeed * dt);
                    }
                }
                else
                {
                    if (_characterController != null)
                        _characterController.Move(_normolizedDirection);
                    else
                        Transform.Position += _normolizedDirection;
                    var position = Transform.Position;
                    Transform.Position = position with { Y = 0f };
                    Transform.Rotation = Rotations.Lerp(Transform.Rotation, Rotations.LookRotation(_direction), _rotationSpeed * dt);
                }
                routine.Current = Wait.EndOfFrame;
                return true;
            default:
                Transform.Rotation = Rotations.Lerp(Transform.Rotation, CrowdRotation, _rotationSpeed * dt);
                routine.Current = Wait.EndOfFrame;
                return true;
        }
    }

    private void DirectionStep(float dt)
    {
        _direction.Y = 0f;
        if (_direction.LengthSquared() < StopDistanceSquared)
        {
            StopMoving();
            return;
        }
        StartMoving();
        _normolizedDirection = Vector3.Normalize(_direction) * _currentMinSpeed * dt;
    }

    private void StartMoving()
    {
        if (_isMoving)
            return;
        _isMoving = true;
        SetMoverEnabled(true);
        _stop = false;
        _animator?.SetBool(AnimatorHashes.Move, true);
    }

    private void StopMoving()
    {
        if (!_isMoving)
            return;
        _stop = true;
        _isMoving = false;
        SetMoverEnabled(false);
        // A human crowd keeps running on the spot while the finger is down.
        _animator?.SetBool(AnimatorHashes.Move, _crowdUnit.Player?.IsMoving ?? false);
    }

    private void SetMoverEnabled(bool value)
    {
        if (_characterController != null)
            _characterController.Enabled = value;
    }

    private bool CheckDistanceStep(StepRoutine routine)
    {
        if (routine.State == 1
            && _direction.Length() > CatchUpDistance
            && !_crowdUnit.IsAttackTarget
            && _moveMode != MoveMode.Decrease)
        {
            MoveMode = MoveMode.Superincrease;
        }
        routine.State = 1;
        routine.Current = _distanceDelay!.For(Random.Range(0.5f, 1.5f));
        return true;
    }

    private bool RotateStep(StepRoutine routine)
    {
        if (routine.State == 1)
            Transform.Rotation = CrowdRotation;
        routine.State = 1;
        routine.Current = Wait.EndOfFrame;
        return true;
    }

    private bool SpeedControllStep(StepRoutine routine)
    {
        if (routine.State == 1)
            _currentMinSpeed = MoveTowards(_currentMinSpeed, _targetSpeed, _changeSpeed * Time.DeltaTime);
        routine.State = 1;
        routine.Current = Wait.EndOfFrame;
        return true;
    }

    private static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;
}
