namespace Throng.Engine.Navigation;

/// <summary>How far a found path goes.</summary>
public enum NavPathStatus
{
    /// <summary>The path reaches the destination (or the walkable point nearest to it).</summary>
    Complete,

    /// <summary>The destination cannot be reached; the path ends at the reachable point nearest to it.</summary>
    Partial,

    /// <summary>No path: the start or the destination is nowhere near walkable ground.</summary>
    Invalid,
}
