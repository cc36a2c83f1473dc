using System.Numerics;
using Throng.Engine.Physics;
using Throng.Engine.Scenes;

/// <summary>
/// Moves the human player's leader object: while the finger is down and dragged beyond the dead zone, the
/// leader walks in the dragged direction (turned into the world by the camera rig) at the player's speed and
/// turns towards where it walks. Lifting the finger outside a fight stands the leader and starts unit buying;
/// the next touch and any attack on the crowd stop it, and the end of a fight starts it again while the
/// leader stands. It derives from <see cref="Unit"/> only to share the moving state and can never be attacked.
/// </summary>
/// <remarks>
/// It also connects the human player's record, king and flag to the input panel, so that the press and
/// release reach them in the order they were built.
/// </remarks>
public sealed class PlayerController : Unit
{
    internal float _minMagnitude;
    internal float _speed;
    internal float _rotateSpeed;

    private CharacterMover? _characterController;
    private Player? _owner;
    private King? _king;
    private PlayerKing? _playerKing;
    private Flag? _flag;
    private InputPanel? _inputPanel;
    private LevelController? _levelController;
    private Crowd? _attackCrowd;
    private UnitBuyer? _unitBuyer;
    private Vector3 _moveVector;
    private bool _inputsSubscribed;
    private bool _isStopped;
    private bool _isAttacked;
    private bool _isBuying;
    private bool _allowedToBuyUnits = true;

    /// <summary>The human player's base speed in world units per second.</summary>
    public float Speed => _speed;

    /// <summary>True while unit buying runs (the finger is lifted, outside a fight).</summary>
    public bool IsBuying => _isBuying;

    /// <summary>True while the crowd is in a fight.</summary>
    public bool IsAttacked => _isAttacked;

    /// <summary>True once steering is switched off for good.</summary>
    public bool IsStopped => _isStopped;

    /// <summary>This frame's step of the leader, zero while standing.</summary>
    public Vector3 MoveVector => _moveVector;

    /// <summary>Switches steering off for good (a won level).</summary>
    public void Stop() => _isStopped = true;

    /// <summary>The king died: drags and releases no longer steer.</summary>
    public override void Kill() => DropInputs();

    public override bool CheckGetDamagePossible(int damage, CrowdUnit unit) => false;

    protected override void Awake()
    {
        _characterController = GetComponent<CharacterMover>();
        _owner = GetComponent<Player>();
    }

    protected override void Start()
    {
        _king = _owner?.King;
        _playerKing = _king as PlayerKing;
        _flag = _king?.Object.GetComponentInChildren<Flag>(includeInactive: true);
        _inputPanel = InputPanel.Instance;
        if (_inputPanel != null)
        {
            _inputPanel.DragDirectionNoNormilize += OnDrag;
            _inputPanel.TapUpPoint += OnTapUpPoint;
            _inputPanel.TapDownPoint += OnTapDownPoint;
            _inputsSubscribed = true;
            RelayInputs(_inputPanel, subscribe: true);
        }
        _levelController = LevelController.Instance;
        if (_levelController != null)
            _levelController.LevelFinish += OnLevelFinish;
        _unitBuyer = _owner?.PlayerBase?.UnitBuyer;
        if (_owner != null)
            BuyProgressVisualizer.Instance?.SetPlayer(_owner);
        _attackCrowd = _king?.Crowd;
        if (_attackCrowd != null)
        {
            _attackCrowd.AttackStart += OnAttackStart;
            _attackCrowd.AttackEnd += OnAttackEnd;
        }
    }

    protected override void OnDestroy()
    {
        DropInputs();
        if (_inputPanel != null)
        {
            _inputPanel.TapDownPoint -= OnTapDownPoint;
            RelayInputs(_inputPanel, subscribe: false);
        }
        if (_levelController != null)
            _levelController.LevelFinish -= OnLevelFinish;
        if (_attackCrowd != null)
        {
            _attackCrowd.AttackStart -= OnAttackStart;
            _attackCrowd.AttackEnd -= OnAttackEnd;
        }
    }

    private void RelayInputs(InputPanel panel, bool subscribe)
    {
        if (_owner != null && _owner.IsGamer)
        {
            if (subscribe)
            {
                panel.TapDownPoint += _owner.OnTapDownPoint;
                panel.TapUpPoint += _owner.OnTapUpPoint;
            }
            else
            {
                panel.TapDownPoint -= _owner.OnTapDownPoint;
                panel.TapUpPoint -= _owner.OnTapUpPoint;
            }
        }
        if (_playerKing != null)
        {
            if (subscribe)
            {
                panel.DragDirection += _playerKing.OnDragDirection;
                panel.TapUpPoint += _playerKing.OnTapUpPoint;
            }
            else
            {
                panel.DragDirection -= _playerKing.OnDragDirection;
                panel.TapUpPoint -= _playerKing.OnTapUpPoint;
            }
        }
        if (_flag != null && _flag.IsPlayer)
        {
            if (subscribe)
            {
                panel.TapDownPoint += _flag.OnTapDownPoint;
                panel.TapUpPoint += _flag.OnTapUpPoint;
            }
            else
            {
                panel.TapDownPoint -= _flag.OnTapDownPoint;
                panel.TapUpPoint -= _flag.OnTapUpPoint;
            }
        }
    }

    private void OnDrag(Vector3 drag)
    {
        _moveVector = Vector3.Zero;
        if (_isStopped)
            return;
        var rig = CameraContolller.Instance;
        var rigRotation = rig != null ? rig.Transform.Rotation : Quaternion.Identity;
        float deltaTime = Time.DeltaTime;
        var step = SteeringMath.Step(drag, rigRotation, _owner?.Speed ?? _speed, deltaTime);
        if (!SteeringMath.Walks(drag, _minMagnitude))
        {
            if (_isMoving)
                SetMove(false);
            return;
        }
        if (!_isMoving)
            SetMove(true);
        _moveVector = step;
        if (_characterController != null && _characterController.IsActiveAndEnabled)
            _characterController.Move(step);
        else
            Transform.Position += step;
        // Whatever the mover did, the leader stays on the ground plane.
        var position = Transform.Position;
        Transform.Position = new Vector3(position.X, 0f, position.Z);
        Transform.Rotation = SteeringMath.Turn(Transform.Rotation, step, _rotateSpeed * deltaTime);
    }

    private void OnTapDownPoint(Vector3 point) => StopBuying();

    private void OnTapUpPoint(Vector3 point)
    {
        if (_isStopped || _isAttacked)
            return;
        _moveVector = Vector3.Zero;
        SetMove(false);
        StartBuying();
    }

    private void OnAttackStart()
    {
        StopBuying();
        _isAttacked = true;
    }

    private void OnAttackEnd()
    {
        if (!_isMoving)
            StartBuying();
        _isAttacked = false;
    }

    private void OnLevelFinish()
    {
        DropInputs();
        _allowedToBuyUnits = false;
        if (_unitBuyer != null)
            _unitBuyer.AllowedToBuyUnits = false;
        StopBuying();
    }

    /// <summary>The home base's buyer may buy (withheld early in the tutorial and after the level ends).</summary>
    private bool AllowedToBuyUnits => _unitBuyer?.AllowedToBuyUnits ?? _allowedToBuyUnits;

    private void StartBuying()
    {
        // The upgrades panel and the points display's buying look join here with the interface.
        _unitBuyer?.StartBuyUnits();
        _isBuying = AllowedToBuyUnits;
        if (_isBuying)
        {
            BuyProgressVisualizer.Instance?.Show();
            UpgradesPanel.Instance?.Show();
            PointsOverCrowds.Instance?.OfGamer?.ToBuy();
        }
    }

    private void StopBuying()
    {
        _unitBuyer?.StopBuyUnits();
        _isBuying = false;
        BuyProgressVisualizer.Instance?.Hide();
        UpgradesPanel.Instance?.Hide();
        PointsOverCrowds.Instance?.OfGamer?.ToDefault();
    }

    private void DropInputs()
    {
        if (!_inputsSubscribed || _inputPanel == null)
            return;
        _inputPanel.DragDirectionNoNormilize -= OnDrag;
        _inputPanel.TapUpPoint -= OnTapUpPoint;
        _inputsSubscribed = false;
    }
}
