using Throng.Engine.Scenes;

/// <summary>
/// A participant's shop: one unit at once, the next unit tier and the next crowd capacity tier.
/// </summary>
/// <remarks>
/// So far only the two tiers the crowd reads exist, both at 0; purchases come with the economy issue.
/// </remarks>
public sealed class Shop : Component
{
    /// <summary>Index into the unit tiers.</summary>
    public int CurrentUnitsTier { get; internal set; }

    /// <summary>Index into the crowd capacity tiers.</summary>
    public int CurrentCrowdTier { get; internal set; }
}
