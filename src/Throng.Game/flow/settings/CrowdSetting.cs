/// <summary>The crowd capacity tiers; the shop's crowd tier indexes <see cref="CrowdTiers"/>.</summary>
public sealed record CrowdSetting
{
    public IReadOnlyList<CrowdTier> CrowdTiers { get; init; } = [];
}

/// <summary>One capacity tier of a crowd.</summary>
public sealed record CrowdTier
{
    /// <summary>Coins to go from this tier to the next (unused on the last tier).</summary>
    public required int Price { get; init; }

    /// <summary>The most units a crowd at this tier may hold.</summary>
    public required int Capacity { get; init; }
}
