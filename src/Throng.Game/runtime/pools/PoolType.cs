namespace Pools;

/// <summary>The kinds of shared pools <see cref="PoolManager"/> publishes.</summary>
public enum PoolType
{
    Coin = 0,
    Unit = 1,
    AdditionalUnit = 2,
    CoinsAdded = 3,
    PointsAdded = 4,
    Drop = 5,
}
