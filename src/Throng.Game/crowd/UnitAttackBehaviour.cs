using Throng.Engine.Animation;
using Throng.Engine.Scenes;

/// <summary>
/// The attack of a crowd unit: it engages an enemy that accepts, plays "Attack" and sends its hit, which
/// lands after the hit delay of the frame of engagement.
/// </summary>
public sealed class UnitAttackBehaviour : Component
{
    internal CrowdUnit? _unit;
    internal Animator? _animator;
    internal float _stopDistance;
    internal bool _moveAtTatget;
    internal int _damage;

    /// <summary>The current hit delay in seconds, drawn anew every frame by <see cref="UnitsController"/>.</summary>
    public static float AttackDelay
    {
        get => UnitsController.CurrentAttackDelay;
        set => UnitsController.CurrentAttackDelay = value;
    }

    /// <summary>Damage per hit (the tier's, or its rage damage).</summary>
    public int Damage => _damage;

    /// <summary>Engages <paramref name="target"/> if it accepts: "Attack", the delayed hit, and a step towards it.</summary>
    public void Attack(Unit target)
    {
        var unit = _unit;
        if (unit == null || !target.CheckGetDamagePossible(_damage, unit))
            return;
        _animator?.SetTrigger(AnimatorHashes.Attack);
        UnitsController.DamageUnit(target, _damage, AttackDelay);
        if (_moveAtTatget)
            unit.MoveAt(target.Transform, _stopDistance, emmidiete: true, moveStatick: false);
    }

    protected override void Awake() => _unit ??= GetComponent<CrowdUnit>();
}
