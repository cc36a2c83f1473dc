using System.Numerics;
using System.Runtime.CompilerServices;
using Throng.Engine.Animation;
using Throng.Engine.Physics;
using Throng.Engine.Scenes;

/// <summary>
/// Walks one crowd unit to a target, normally its formation slot, during a fight an enemy unit. The
/// current speed eases towards a target speed chosen by <see cref="MoveMode"/>; the unit stops in a small
/// dead zone around the target and turns towards where it walks. Units of a static crowd dock into their
/// slot once they arrive and ride with it.
/// </summary>
/// <remarks>
/// All walking happens at the end of the frame, once per unit, in one pass of the world's
/// <see cref="UnitMovementLoop"/> over every unit that walks, turns or eases its speed: no unit runs tasks of
/// its own. Each activity keeps the timing a timed task would give it: one started during the end-of-frame
/// pass takes its first step in the next frame, the distance check comes every 0.5 … 1.5 s of scaled time.
/// </remarks>
public sealed class CrowdUnitMovment : Component
{
    /// <summary>Squared distance below which a unit counts as arrived.</summary>
    private const float StopDistanceSquared = 0.05f;

    /// <summary>Distance behind its target past which a unit switches to catching up.</summary>
    private const float CatchUpDistance = 20f;

    private const float DistanceCheckMinSeconds = 0.5f;
    private const float DistanceCheckMaxSeconds = 1.5f;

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

    // The step's direction normalised, kept for the turn towards it; false where the step did not normalise
    // it (a unit that is neither walking nor stopped walks on with what it had).
    private Vector3 _facing;
    private bool _faced;
    private Transform? _target;
    private WalkState _walk;
    private Activity _walkActivity;
    private Activity _rotate;
    private Activity _speedControll;
    private bool _checkingDistance;
    private double _nextDistanceCheck;
    private UnitMovementLoop? _loop;
    private Vector3 _dockedAt;

    // Enabled on an active object (between OnEnable and OnDisable): then the unit is surely active and not
    // destroyed, and the pass need not look at its object, which it reads nothing else from.
    private bool _live;

    /// <summary>Where the walk to the target is.</summary>
    private enum WalkState
    {
        /// <summary>Walking to the target (or standing in its dead zone).</summary>
        Walking,

        /// <summary>Riding in the slot, turning with the crowd.</summary>
        Docked,
    }

    /// <summary>Whether a per-frame activity runs, and whether it has taken its first step yet.</summary>
    private enum Activity
    {
        Off,

        /// <summary>Started during the end-of-frame pass: its first step comes next frame.</summary>
        Armed,

        Running,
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
    public bool IsDocked => _walkActivity != Activity.Off && _walk == WalkState.Docked;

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
        _speedControll = Activity.Off;
        if (Object.ActiveInHierarchy)
            _speedControll = Begin();
    }

    /// <summary>Stops copying the crowd's rotation (docked units).</summary>
    public void StopRotate() => _rotate = Activity.Off;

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
        _target = target;
        // A unit that leaves its dock walks by itself from here: carried on by the slot, it would be taken
        // through whatever wall the slot passes.
        if (_walk == WalkState.Docked)
            Transform.SetParent(TrashCollector.Instance?.Transform, worldPositionStays: true);
        _checkingDistance = true;
        _nextDistanceCheck = Time.ScaledSeconds + Random.Range(DistanceCheckMinSeconds, DistanceCheckMaxSeconds);
        _walk = WalkState.Walking;
        _walkActivity = Begin();
    }

    /// <summary>Stops walking, distance checks, rotation copying and speed control.</summary>
    public void StopMovementTasks()
    {
        _walkActivity = Activity.Off;
        _rotate = Activity.Off;
        _speedControll = Activity.Off;
        _checkingDistance = false;
    }

    protected override void Awake()
    {
        _characterController ??= GetComponent<CharacterMover>();
    }

    protected override void OnEnable() => _live = true;

    protected override void OnDisable() => _live = false;

    /// <summary>
    /// This frame's step of every running activity; false once none runs (or the unit is inactive, which
    /// ends them all, as it would end a unit's tasks), so the loop lets the unit go.
    /// </summary>
    internal bool Step(float dt, double now)
    {
        if (!_live && (IsDestroyed || !Object.ActiveInHierarchy))
        {
            StopMovementTasks();
            return false;
        }
        if (_walkActivity == Activity.Running)
            WalkStep(dt);
        if (_speedControll == Activity.Running)
            _currentMinSpeed = MoveTowards(_currentMinSpeed, _targetSpeed, _changeSpeed * dt);
        if (_rotate == Activity.Running && Transform.Rotation != CrowdRotation)
            Transform.Rotation = CrowdRotation;
        if (_checkingDistance && now >= _nextDistanceCheck)
            CheckDistance();
        // What was started during this pass takes its first step in the next one.
        if (_walkActivity == Activity.Armed)
            _walkActivity = Activity.Running;
        if (_speedControll == Activity.Armed)
            _speedControll = Activity.Running;
        if (_rotate == Activity.Armed)
            _rotate = Activity.Running;
        return _walkActivity != Activity.Off || _speedControll != Activity.Off || _rotate != Activity.Off || _checkingDistance;
    }

    internal bool Listed { get; set; }

    /// <summary>
    /// Reads what this unit's step reads first (its flags, its transform and its target's), so the loop can
    /// have them on their way from memory while the unit before it walks; the number itself means nothing.
    /// </summary>
    internal int ReadAhead()
    {
        var target = _target;
        int found = _live ? Transform.ReadAhead() : 0;
        if (target != null && target.ObjectActive)
            found++;
        return found;
    }

    /// <summary>Lists the unit with the world's loop; an activity started in the end-of-frame pass waits a frame.</summary>
    private Activity Begin()
    {
        _loop ??= UnitMovementLoop.For(Object.World);
        if (_loop.IsDestroyed)
            _loop = UnitMovementLoop.For(Object.World);
        _loop.Add(this);
        return Object.World.Phase == FramePhase.EndOfFrame ? Activity.Armed : Activity.Running;
    }

    private Quaternion CrowdRotation => _crowdUnit.CurrentCrowd?.Transform.Rotation ?? Transform.Rotation;

    // An object active in the hierarchy is never a destroyed one; the transform knows without a visit to it.
    private bool TargetExists => _target != null && _target.ObjectActive;

    private void WalkStep(float dt)
    {
        if (_walk == WalkState.Docked)
        {
            if (CarriedIntoWall())
                return;
            TurnTowards(CrowdRotation, dt);
            return;
        }
        if (!TargetExists)
        {
            LoseTarget();
            return;
        }
        var transform = Transform;
        var start = transform.Position;
        DirectionStep(_target!.Position - start, dt);
        SetMoverEnabled(true);
        if (_stop)
        {
            StandOrDock(start, dt);
            return;
        }
        // The turn is worked out before the move and written after it: the move reads the unit's rotation
        // (its shape) but never changes it, and its work runs beside the turn's long chain of roots and
        // divisions instead of waiting on it.
        var current = transform.Rotation;
        var look = _faced ? Rotations.LookRotationNormalized(_facing, Vector3.UnitY) : Rotations.LookRotation(_direction);
        var turned = Rotations.Lerp(current, look, _rotationSpeed * dt);
        if (_characterController != null)
            _characterController.Move(_normolizedDirection);
        else
            transform.Position = start + _normolizedDirection;
        // The step is flat and push-outs keep to the ground plane, so a unit that started on the ground is
        // still on it: only one lifted off it (placed from above, say) is put back, saving a read and a write.
        if (start.Y != 0f)
            transform.Position = transform.Position with { Y = 0f };
        if (turned != current)
            transform.Rotation = turned;
    }

    // The walk's rare turns are kept out of line, so that the whole loop over the units, into which the step
    // is folded, keeps room for the small calls every unit makes every frame.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void LoseTarget()
    {
        var lost = _crowdUnit.CrowdPoint;
        _target = null;
        _walkActivity = Activity.Off;
        if (lost != null && lost.Object.ActiveInHierarchy)
            MoveAt(lost.Transform, 0.05f, false, StaticMove);
    }

    /// <summary>A unit in its target's dead zone docks into its slot where it may, else turns with its crowd.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void StandOrDock(Vector3 start, float dt)
    {
        var transform = Transform;
        var slot = _crowdUnit.CrowdPoint;
        if (StaticMove && slot != null && _target == slot.Transform && WayIsClear(start, slot.Position))
        {
            transform.SetParent(slot.Transform, worldPositionStays: true);
            transform.LocalPosition = Vector3.Zero;
            _dockedAt = transform.Position;
            StartMoving();
            _rotate = Activity.Off;
            _rotate = Begin();
            SetMoverEnabled(false);
            _walk = WalkState.Docked;
        }
        else
        {
            TurnTowards(CrowdRotation, dt);
        }
    }

    /// <summary>
    /// A docked unit rides its slot with its mover off, so a slot swinging past a wall would take it through:
    /// where the slot's way since the last frame meets a wall, the unit leaves the dock on its near side and
    /// walks from there (it docks again once it can reach the slot).
    /// </summary>
    private bool CarriedIntoWall()
    {
        var transform = Transform;
        var now = transform.Position;
        if (now == _dockedAt)
            return false;
        var from = _dockedAt;
        _dockedAt = now;
        if (_characterController == null || _characterController.Trace(from, now - from, out var end) == MoveHits.None)
            return false;
        transform.SetParent(TrashCollector.Instance?.Transform, worldPositionStays: true);
        transform.Position = end;
        _rotate = Activity.Off;
        _walk = WalkState.Walking;
        return true;
    }

    /// <summary>True if no wall stands between <paramref name="from"/> and <paramref name="to"/> for the unit.</summary>
    private bool WayIsClear(Vector3 from, Vector3 to) =>
        _characterController == null || _characterController.Trace(from, to - from, out _) == MoveHits.None;

    /// <summary>
    /// This frame's share of the turn towards <paramref name="rotation"/>. A unit that already faces that way
    /// is left alone: standing units would otherwise write the same rotation every frame, and each write makes
    /// the unit's body, trigger and effects work out their placement again.
    /// </summary>
    private void TurnTowards(Quaternion rotation, float dt)
    {
        var transform = Transform;
        var current = transform.Rotation;
        var turned = Rotations.Lerp(current, rotation, _rotationSpeed * dt);
        if (turned != current)
            transform.Rotation = turned;
    }

    private void DirectionStep(Vector3 direction, float dt)
    {
        // Worked on in registers and stored once: a part written into the field and the whole read back
        // at once stalls until the write lands.
        direction.Y = 0f;
        _direction = direction;
        _faced = false;
        if (direction.LengthSquared() < StopDistanceSquared)
        {
            StopMoving();
            return;
        }
        StartMoving();
        var facing = Vector3.Normalize(direction);
        _facing = facing;
        _faced = true;
        _normolizedDirection = facing * _currentMinSpeed * dt;
    }

    private void StartMoving()
    {
        if (!_isMoving)
            BeginMoving();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void BeginMoving()
    {
        _isMoving = true;
        SetMoverEnabled(true);
        _stop = false;
        _animator?.SetBool(AnimatorHashes.Move, true);
    }

    private void StopMoving()
    {
        if (_isMoving)
            EndMoving();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void EndMoving()
    {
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

    private void CheckDistance()
    {
        if (_direction.Length() > CatchUpDistance && !_crowdUnit.IsAttackTarget && _moveMode != MoveMode.Decrease)
            MoveMode = MoveMode.Superincrease;
        _nextDistanceCheck = Time.ScaledSeconds + Random.Range(DistanceCheckMinSeconds, DistanceCheckMaxSeconds);
    }

    private static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;
}
