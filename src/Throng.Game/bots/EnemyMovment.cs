using Throng.Engine.Navigation;

/// <summary>
/// The bot graph's walker: while active it steers the bot's navigation agent, at the end of every frame, to
/// the crowd it follows or to its target position, and notices a target coin that is gone.
/// </summary>
public sealed class EnemyMovment : EnemyBehaviour
{
    /// <summary>A coin whose path ends farther than this, in world units, from it cannot be reached (a king touches coins about as far).</summary>
    public const float UnreachableDistance = 1f;

    /// <summary>Seconds a bot stands on a coin that stays there before it looks for another.</summary>
    public const float StandOnCoinSeconds = 1f;

    internal float _moveSpeed;
    internal NavAgent? _navMeshAgent;
    internal EnemyController? _enemyController;

    private float _defaultSpeed;
    private float _additionalSpeed;
    private float _standingSeconds;
    private LevelHandler? _onGameViewShown;

    /// <summary>The bot's current speed, bonus included.</summary>
    public float MoveSpeed => _moveSpeed;

    public float AdditionalSpeed => _additionalSpeed;

    /// <summary>The bot's navigation agent.</summary>
    public NavAgent? Agent => _navMeshAgent;

    /// <summary>Whether the bot is walking: its agent has somewhere to go and moved this frame.</summary>
    public bool IsMoving => _navMeshAgent != null && _navMeshAgent.HasPath && _navMeshAgent.Velocity.LengthSquared() > 1e-6f;

    public void SetAdditionalSpeed(float speed)
    {
        _additionalSpeed = speed;
        _moveSpeed = _defaultSpeed + speed;
        if (_navMeshAgent != null)
            _navMeshAgent.Speed = _defaultSpeed + speed;
    }

    public override void ControllerUpdate()
    {
        var variables = _enemyVariables;
        if (variables == null || _navMeshAgent == null)
            return;
        if (variables.FollowTransform)
        {
            var attacked = variables.AttackedCrowd;
            if (Get(variables.AttackCrowdParameter) && (!Exists(attacked) || !attacked!.Object.ActiveInHierarchy))
            {
                _enemyController?.FindCoins();
                return;
            }
            if (variables.TargetTransform != null)
                _navMeshAgent.SetDestination(variables.TargetTransform.Position);
            return;
        }
        if (Get(variables.MoveForCoins) && IsGone(variables.TargetCoin))
        {
            Set(variables.FindCoinsParameter, true);
            Pass();
        }
        _navMeshAgent.SetDestination(variables.TargetPosition);
        if (!Get(variables.MoveForCoins))
            return;
        // A coin thrown over the wall can never be reached, and one the king stood on as it landed is not
        // picked up by standing there: look for another rather than wait.
        bool unreachable = _navMeshAgent.HasPath && FlatDistance(_navMeshAgent.Corners[^1], variables.TargetPosition) > UnreachableDistance;
        _standingSeconds = FlatDistance(Transform.Position, variables.TargetPosition) < UnreachableDistance ? _standingSeconds + Time.DeltaTime : 0f;
        if (unreachable || _standingSeconds > StandOnCoinSeconds)
        {
            _standingSeconds = 0f;
            Set(variables.FindCoinsParameter, true);
            Pass();
        }
    }

    private static float FlatDistance(System.Numerics.Vector3 a, System.Numerics.Vector3 b)
    {
        float dx = a.X - b.X;
        float dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    protected override void Awake() => _defaultSpeed = _moveSpeed;

    protected override void Start()
    {
        if (_navMeshAgent == null)
            return;
        var player = GetComponent<Player>();
        _navMeshAgent.Speed = player?.Speed ?? _moveSpeed;
        if (TrashCollector.Instance is { } trash)
            _navMeshAgent.Transform.SetParent(trash.Transform, worldPositionStays: true);
        if (LevelController.Instance is { } level)
        {
            _onGameViewShown = OnGameViewShown;
            level.GameViewShown += _onGameViewShown;
        }
    }

    protected override void OnDestroy()
    {
        if (_onGameViewShown != null && LevelController.Instance is { } level)
            level.GameViewShown -= _onGameViewShown;
        _onGameViewShown = null;
    }

    /// <summary>A coin collected, or back in its pool (and maybe lying elsewhere by now), is no target any more.</summary>
    private static bool IsGone(Coin? coin) => coin == null || coin.IsCollected || !coin.Object.ActiveInHierarchy;

    private void OnGameViewShown()
    {
        if (LevelController.Instance is { } level && _onGameViewShown != null)
            level.GameViewShown -= _onGameViewShown;
        _onGameViewShown = null;
        _navMeshAgent?.Warp(Transform.Position);
        // Until it is told where to go the bot stays where it stands.
        if (_enemyVariables != null)
            _enemyVariables.TargetPosition = Transform.Position;
    }
}
