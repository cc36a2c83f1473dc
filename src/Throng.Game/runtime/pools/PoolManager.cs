/*
 * Callers reach the pools through a static lookup: Awake registers this component in its world's
 * instance table, GetPool finds it there through Instance and picks the field for the kind asked,
 * and OnDestroy releases the entry. GetPool therefore throws while no manager is registered.
 */
using Throng.Engine.Scenes;

namespace Pools;

/// <summary>Publishes the level's six shared pools by kind.</summary>
public sealed class PoolManager : Component
{
    internal Pool? _coinsPool;
    internal Pool? _coinsAddedPool;
    /// <summary>
    /// May stay null: CoinsAdded.Prewarm reads a null here as a count of zero, while GetPool
    /// throws.
    /// </summary>
    internal Pool? _pointsAddedPool;
    internal Pool? _unitsPool;
    internal Pool? _dropsPool;
    internal Pool? _additionalUnitsPool;

    public static PoolManager? Instance => InstanceTable.OfCurrent<PoolManager>();

    /// <summary>The pool of a kind; any other value fails with "No pool by pool type".</summary>
    public static Pool GetPool(PoolType poolType)
    {
        var manager = Instance ?? throw new InvalidOperationException("The level has no pool manager.");
        // A kind added to PoolType needs its own arm, or it ends in the ArgumentException.
        Pool? pool = poolType switch
        {
            PoolType.Coin => manager._coinsPool,
            PoolType.Unit => manager._unitsPool,
            PoolType.AdditionalUnit => manager._additionalUnitsPool,
            PoolType.CoinsAdded => manager._coinsAddedPool,
            PoolType.PointsAdded => manager._pointsAddedPool,
            PoolType.Drop => manager._dropsPool,
            _ => throw new ArgumentException("No pool by pool type"),
        };
        // An unset field shows up only when its kind is asked for: Drop with a null _dropsPool
        // gives "The pool manager has no Drop pool."
        return pool ?? throw new InvalidOperationException($"The pool manager has no {poolType} pool.");
    }

    protected override void Awake() => World.Instances.Set(this);

    protected override void OnDestroy()
    {
        World.Instances.Release(this);
    }
}
