/// <summary>The pace of buying at the home base.</summary>
public sealed record BuySettings
{
    /// <summary>Each buying step takes trunc(price / 10) × this many coins, at least 1.</summary>
    public required int ItteretionDecreesePercent { get; init; }
}
