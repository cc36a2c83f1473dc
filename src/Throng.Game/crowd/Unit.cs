using Throng.Engine.Animation;
using Throng.Engine.Scenes;

/// <summary>
/// A fighter: a crowd unit, a king, or (only to share the moving state) the human leader. It has health and
/// damage, an animation state machine and three events: <see cref="Attacked"/>, <see cref="Died"/> and
/// <see cref="Inited"/>.
/// </summary>
public abstract class Unit : Component
{
    internal Animator? _animator;
    internal Player? _player;
    internal int _maxHealth;
    internal int _health;
    internal int _damage;
    internal bool _isMoving;

    // Crowds, borders and bots subscribe to every unit and leave again as units come and go: lists, not delegates.
    private readonly HandlerList<UnitHandler> _attacked = new();
    private readonly HandlerList<UnitHandler> _died = new();

    // Made with the unit (at level load), not at the first attack or death of a level: a static lambda written
    // at the call is only made there.
    private readonly Action<UnitHandler, Unit> _call = static (handler, unit) => handler(unit);

    /// <summary>Raised with this unit when an enemy unit engages it.</summary>
    public event UnitHandler? Attacked
    {
        add => _attacked.Add(value);
        remove => _attacked.Remove(value);
    }

    /// <summary>Raised with this unit when it dies.</summary>
    public event UnitHandler? Died
    {
        add => _died.Add(value);
        remove => _died.Remove(value);
    }

    /// <summary>Raised when the unit has been set up for a crowd.</summary>
    public event SimpleHandler? Inited;

    /// <summary>The enemy unit that engaged this unit last (none once a fatal hit has landed).</summary>
    public CrowdUnit? AttackedUnit { get; protected set; }

    /// <summary>The height a king keeps; raised by height zones.</summary>
    public float TargetY { get; set; }

    /// <summary>False once a king has been killed.</summary>
    public bool IsAlive { get; protected set; } = true;

    /// <summary>The owning participant.</summary>
    public Player? Player => _player;

    public int Health => _health;
    public int MaxHealth => _maxHealth;
    public int Damage => _damage;

    /// <summary>Whether the unit is walking (drives the "Move" animation).</summary>
    public bool IsMoving => _isMoving;

    /// <summary>
    /// Asked by an enemy <paramref name="unit"/> that wants to hit this one for <paramref name="damage"/>;
    /// true when the engagement is accepted (the hit is then on its way).
    /// </summary>
    public abstract bool CheckGetDamagePossible(int damage, CrowdUnit unit);

    /// <summary>The contact trigger of this unit began touching <paramref name="unit"/>'s.</summary>
    public virtual void UnitEnter(Unit unit)
    {
    }

    /// <summary>The contact trigger of this unit stopped touching <paramref name="unit"/>'s.</summary>
    public virtual void UnitExit(Unit unit)
    {
    }

    /// <summary>Takes a hit; true when it was fatal (health 0 or below), after <see cref="Kill"/> and <see cref="Died"/>.</summary>
    public virtual bool GetDamage(int damage)
    {
        _health -= damage;
        if (_health > 0)
            return false;
        Kill();
        RaiseDied();
        return true;
    }

    /// <summary>Starts this unit's death.</summary>
    public abstract void Kill();

    /// <summary>Records the moving state and plays or stops the walk cycle.</summary>
    public virtual void SetMove(bool value)
    {
        _isMoving = value;
        if (_animator == null)
            return;
        _animator.SetBool(AnimatorHashes.Move, value);
        if (value)
            OnMoveAnimationSpeed();
    }

    /// <summary>Health back to its maximum.</summary>
    public void SetFullHealh() => _health = _maxHealth;

    public void SetPlayer(Player player) => _player = player;

    /// <summary>Hook to adjust the walk cycle's playback speed when the unit starts moving.</summary>
    protected virtual void OnMoveAnimationSpeed()
    {
    }

    protected void RaiseAttacked() => _attacked.Raise(_call, this);

    protected void RaiseDied() => _died.Raise(_call, this);

    protected void RaiseInited() => Inited?.Invoke();
}
