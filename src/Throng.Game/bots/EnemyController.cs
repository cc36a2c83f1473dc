using System.Collections;
using System.Numerics;
using BController;
using Throng.Engine.Navigation;
using Throng.Engine.Timing;

/// <summary>
/// The bot's decision maker: from the level start it collects coins; a crowd coming into its detection zone
/// is attacked unless it is too strong, and an attack on one of its units is answered by a counter-attack or,
/// against a crowd too strong, by running away.
/// </summary>
/// <remarks>
/// Strength is <see cref="GetDifference(Crowd, Crowd)"/> of the two crowds' points; the bot attacks unless the other
/// crowd's lead is more than <c>_differenceToAttack</c>. An attack lasts <c>_attackTime</c> seconds at most, a
/// flight until the bot is <c>_runAwayDistance</c> away.
/// </remarks>
public sealed class EnemyController : EnemyBehaviour
{
    /// <summary>How far ahead, in world units, each step of a flight aims.</summary>
    public const float FleeStep = 10f;

    /// <summary>Seconds between two steps of a flight.</summary>
    public const float FleeInterval = 1f;

    /// <summary>Least scale, in world units, of the point that replaces a flight target off the walkable ground.</summary>
    public const int FallbackMinRadius = 5;

    /// <summary>Greatest scale of that point: it lies within this many units of the arena's middle.</summary>
    public const int FallbackMaxRadius = 99;

    private readonly WaitSeconds _fleeWait = new(FleeInterval);

    internal float _runAwayDistance;
    internal float _attackTime;
    internal float _differenceToAttack;
    internal float _huntAfter;
    internal CoinFinder? _coinFinder;
    internal EnemyTrigger? _trigger;

    private readonly UnitHandler _onUnitAdded;
    private readonly UnitHandler _onUnitAttacked;
    private readonly UnitHandler _onUnitDied;
    private readonly UnitHandler _onKingDied;
    private readonly LevelHandler _onLevelStarted;
    private TaskHandle _attackCoroutine;
    // A bot attacks again and again in a level: one routine, restarted by each attack.
    // Made with the bot: its first attack and flight in a level allocate nothing.
    private readonly StepRoutine _attackRoutine;
    private readonly StepRoutine _runAwayRoutine;
    private Crowd? _attacked;
    private float _attackElapsed;
    private TaskHandle _runAwayCoroutine;
    private Crowd? _crowd;
    private bool _levelStarted;
    private double _levelStartedAt;

    public EnemyController()
    {
        _onUnitAdded = OnUnitAdded;
        _onUnitAttacked = OnUnitAttacked;
        _onUnitDied = OnUnitDied;
        _onKingDied = OnKingDied;
        _onLevelStarted = OnLevelStarted;
        _attackRoutine = new StepRoutine(AttackStep);
        _runAwayRoutine = new StepRoutine(RunAwayStep);
    }

    /// <summary>Raised when the bot answers an attack on its units with one of its own.</summary>
    public event SimpleHandler? AttackStart;

    /// <summary>Raised when any attack of the bot ends.</summary>
    public event SimpleHandler? AttackEnd;

    internal void RaiseAttackStart() => AttackStart?.Invoke();

    internal void RaiseAttackEnd() => AttackEnd?.Invoke();

    public float RunAwayDistance => _runAwayDistance;
    public float AttackTime => _attackTime;
    public float DifferenceToAttack => _differenceToAttack;

    /// <summary>Seconds from the level start during which crowds that come near are left alone.</summary>
    public float HuntAfter => _huntAfter;

    /// <summary>What the bot does now, as its graph's flags tell.</summary>
    public EnemyActivity Activity
    {
        get
        {
            var v = _enemyVariables;
            if (v == null)
                return EnemyActivity.Waiting;
            if (Get(v.IsDied))
                return EnemyActivity.Out;
            if (Get(v.AttackCrowdParameter))
                return EnemyActivity.Attacking;
            if (_runAwayCoroutine.IsRunning)
                return EnemyActivity.Fleeing;
            return Get(v.MoveForCoins) ? EnemyActivity.Collecting : EnemyActivity.Waiting;
        }
    }

    /// <summary>
    /// The strength of crowd <paramref name="my"/> against <paramref name="enemy"/> by points, in whole
    /// hundreds: 0 while neither has twice the other's points, +100 from twice to under three times for
    /// <paramref name="my"/>, −100 the other way round, and so on.
    /// </summary>
    public static int GetDifference(Crowd my, Crowd enemy) => GetDifference(my.PointsCount, enemy.PointsCount);

    /// <inheritdoc cref="GetDifference(Crowd, Crowd)"/>
    public static int GetDifference(int my, int enemy)
    {
        if (my == enemy)
            return 0;
        if (my > enemy)
            return my / enemy * 100 - 100;
        return -(enemy / my * 100 - 100);
    }

    /// <summary>Back to collecting coins: attack and flight are over.</summary>
    public void FindCoins()
    {
        var v = _enemyVariables;
        if (v == null)
            return;
        v.FollowTransform = false;
        Set(v.AttackCrowdParameter, false);
        Set(v.IsMovingParameter, false);
        Set(v.IsRunAwayParameter, false);
        Set(v.FindCoinsParameter, true);
        Pass();
    }

    /// <summary>Another participant came into the detection zone: attack it unless it is too strong.</summary>
    public void OnEnemyInRadius(Player player)
    {
        var own = _crowd;
        // Before the level starts nobody walks; a crowd already beaten is no target.
        if (!_levelStarted || own == null || _enemyVariables == null || Get(_enemyVariables.IsDied))
            return;
        // A bot that builds up first leaves the others be for a while.
        if (World.Time.ScaledSeconds - _levelStartedAt < _huntAfter)
            return;
        var crowd = player.Crowd;
        if (crowd.UnitsCount == 0 || !player.King.IsAlive)
            return;
        if (GetDifference(own, crowd) < -_differenceToAttack)
            return;
        Attack(crowd);
    }

    protected override void Start()
    {
        _crowd = _enemyVariables?.Crowd;
        if (LevelController.Instance is { } level)
            level.LevelStarted += _onLevelStarted;
        if (_crowd != null)
        {
            _crowd.UnitAdded += _onUnitAdded;
            _crowd.King.Died += _onKingDied;
            // Units admitted before this start (none in a level, some in a fixture) are heard too.
            foreach (var unit in _crowd.CrowdUnits)
                OnUnitAdded(unit);
        }
    }

    protected override void OnDestroy()
    {
        if (LevelController.Instance is { } level)
            level.LevelStarted -= _onLevelStarted;
        if (_crowd != null)
        {
            _crowd.UnitAdded -= _onUnitAdded;
            _crowd.King.Died -= _onKingDied;
        }
    }

    private void OnLevelStarted()
    {
        _levelStarted = true;
        _levelStartedAt = World.Time.ScaledSeconds;
        if (_huntAfter > 0f && _enemyVariables != null)
            StartTask(CorMeetAfterBuildUp());
        if (Object.ActiveInHierarchy)
            FindCoins();
        else
            CoroutineSupprot.StartSupportCoroutine(this, CorFindCoinsWhenActive());
    }

    private IEnumerator CorFindCoinsWhenActive()
    {
        while (!Object.ActiveInHierarchy)
            yield return Wait.EndOfFrame;
        FindCoins();
    }

    private void OnUnitAdded(Unit unit)
    {
        // One pair of handlers serves every unit: they are told which unit calls.
        unit.Died -= _onUnitDied;
        unit.Attacked -= _onUnitAttacked;
        unit.Died += _onUnitDied;
        unit.Attacked += _onUnitAttacked;
    }

    private void OnUnitDied(Unit unit)
    {
        unit.Died -= _onUnitDied;
        unit.Attacked -= _onUnitAttacked;
    }

    private void OnUnitAttacked(Unit unit)
    {
        var v = _enemyVariables;
        var own = _crowd;
        if (v == null || own == null || Get(v.AttackCrowdParameter) || Get(v.IsRunAwayParameter) || Get(v.IsDied))
            return;
        var other = unit.AttackedUnit?.CurrentCrowd;
        if (other == null || other == own)
            return;
        if (GetDifference(own, other) < -_differenceToAttack)
        {
            v.AttackedCrowd = other;
            RunAway();
            return;
        }
        Attack(other);
        AttackStart?.Invoke();
    }

    private void OnKingDied(Unit king)
    {
        StopTask(_attackCoroutine);
        StopTask(_runAwayCoroutine);
        var v = _enemyVariables;
        if (v == null)
            return;
        Set(v.IsDied, true);
        Pass();
    }

    private void Attack(Crowd crowd)
    {
        var v = _enemyVariables!;
        StopTask(_runAwayCoroutine);
        StopTask(_attackCoroutine);
        v.AttackedCrowd = crowd;
        _attacked = crowd;
        _attackElapsed = 0f;
        _attackCoroutine = StartTask(_attackRoutine.Restart());
        _coinFinder?.StopFindCoins();
        Set(v.AttackCrowdParameter, true);
        v.TargetTransform = crowd.Transform;
        v.FollowTransform = true;
    }

    // Follows the attacked crowd for the attack time at most, a frame at a time, then lets go.
    private bool AttackStep(StepRoutine routine)
    {
        if (routine.State == StepState.Fresh)
            routine.State = StepState.Resumed;
        else
            _attackElapsed += Time.DeltaTime;
        if (IsInPlay(_attacked!) && _attackElapsed < _attackTime)
        {
            routine.Current = Wait.EndOfFrame;
            return true;
        }
        _attackCoroutine = default;
        AttackEnd?.Invoke();
        FindCoins();
        return false;
    }

    /// <summary>
    /// A bot free again (its flight over, or its build-up time past) meets the crowds still in its zone as if they
    /// had just come. Not after an attack: a bot that went straight back at the crowd it had just let go of stood
    /// on it for good.
    /// </summary>
    private void MeetAgain()
    {
        var inside = _trigger?.Inside;
        if (inside == null || _enemyVariables == null)
            return;
        for (int i = 0; i < inside.Count && !Get(_enemyVariables.AttackCrowdParameter); i++)
        {
            if (Exists(inside[i]) && inside[i].Object.ActiveInHierarchy)
                OnEnemyInRadius(inside[i]);
        }
    }

    private IEnumerator CorMeetAfterBuildUp()
    {
        yield return Wait.Seconds(_huntAfter);
        if (!Get(_enemyVariables!.AttackCrowdParameter) && !_runAwayCoroutine.IsRunning)
            MeetAgain();
    }

    private void RunAway()
    {
        StopTask(_runAwayCoroutine);
        StopTask(_attackCoroutine);
        _coinFinder?.StopFindCoins();
        _runAwayCoroutine = StartTask(_runAwayRoutine.Restart());
    }

    // Flees a step at a time while the crowd it attacked is near and in play, then looks for coins and for
    // crowds in reach again. One routine per bot, restarted by each flight.
    private bool RunAwayStep(StepRoutine routine)
    {
        var v = _enemyVariables!;
        var from = v.AttackedCrowd;
        // A crowd that is out threatens nobody any more.
        if (from != null && IsInPlay(from))
        {
            var away = Transform.Position - from.Transform.Position;
            away.Y = 0f;
            if (away.Length() < _runAwayDistance)
            {
                if (!Get(v.IsRunAwayParameter))
                    Set(v.IsRunAwayParameter, true);
                v.FollowTransform = false;
                var direction = away.LengthSquared() > 1e-8f ? Vector3.Normalize(away) : Transform.Forward;
                v.TargetPosition = GetDestination(Transform.Position + FleeStep * direction);
                routine.Current = _fleeWait;
                return true;
            }
        }
        _runAwayCoroutine = default;
        FindCoins();
        MeetAgain();
        return false;
    }

    /// <summary>
    /// <paramref name="point"/> itself when the walkable ground comes within one unit of it; else a random
    /// point around the middle of the arena, 5 to 99 units out at most.
    /// </summary>
    public Vector3 GetDestination(Vector3 point)
    {
        var surface = NavSurface.Find(World);
        if (surface != null && surface.SamplePosition(point, 1f, out _))
            return point;
        var inside = Random.InsideUnitSphere;
        int radius = Random.RangeInclusive(FallbackMinRadius, FallbackMaxRadius);
        return new Vector3(inside.X * radius, 0f, inside.Z * radius);
    }

    private static bool IsInPlay(Crowd crowd) => Exists(crowd) && crowd.Object.ActiveInHierarchy && crowd.King.IsAlive;
}
