using Throng.Engine.Physics;

namespace Throng.Bench.Physics;

/// <summary>The broad phases the physics benchmarks compare.</summary>
public enum BroadPhaseKind
{
    /// <summary>The engine's hashed ground-plane grid.</summary>
    Grid,

    /// <summary>Jitter2 2.13.0's dynamic tree.</summary>
    JitterTree,

    /// <summary>Every pair tested.</summary>
    AllPairs,
}

internal static class BroadPhases
{
    public static IBroadPhase Create(BroadPhaseKind kind, float stepSeconds) => kind switch
    {
        BroadPhaseKind.Grid => new SpatialHashGrid(),
        BroadPhaseKind.JitterTree => new JitterTreeBroadPhase(stepSeconds),
        _ => new AllPairsBroadPhase(),
    };
}
