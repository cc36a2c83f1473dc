/*
 * Hands out pooled effects by mapping the requested kind to one of the pool fields, which must be
 * assigned before that kind is first requested. The inherited CreateEffect goes through GetEffect
 * and then places the result.
 */
using Pools;
using Throng.Engine.Scenes;

/// <summary>The level's effects factory: one pool per <see cref="EffectType"/>.</summary>
public sealed class GameEfectsManager : EffectsManager
{
    internal Pool? _deathEffectsPool;
    internal Pool? _spawnEffectsPool;
    internal Pool? _coinCollectEffectsPool;
    internal Pool? _additionalsUnitsCollect;
    internal Pool? _bonusCollect;

    public static new GameEfectsManager? Instance => InstanceTable.OfCurrent<GameEfectsManager>();

    public override SimpleEffect? GetEffect(EffectType effectType)
    {
        Pool? pool = effectType switch
        {
            EffectType.DeathEffect => _deathEffectsPool,
            EffectType.SpwanEffect => _spawnEffectsPool,
            EffectType.CoinCollect => _coinCollectEffectsPool,
            EffectType.AdditioalnUnitsCollect => _additionalsUnitsCollect,
            EffectType.BonusCollect => _bonusCollect,
            _ => throw new ArgumentException(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Effect type not assigned {0} to Effects", effectType)),
        };
        // An unassigned pool fails only when its kind is requested; the message matches the
        // unknown-value case above, so the exception type tells them apart.
        if (pool == null)
            throw new InvalidOperationException(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Effect type not assigned {0} to Effects", effectType));
        // GetElement has already run Rebind, which moves a SimpleEffect to the origin, so callers
        // must set the position afterwards.
        return pool.GetElement() as SimpleEffect;
    }

    /// <summary>The death-effect pool.</summary>
    public Pool? GetPool() => _deathEffectsPool;

    protected override void Awake()
    {
        base.Awake();
        // The base call registers this object typed as EffectsManager; here it is typed as
        // GameEfectsManager, the type this class's own Instance looks up.
        World.Instances.Set(this);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        World.Instances.Release(this);
    }
}
