/// <summary>The unit tiers; a unit tier number anywhere in the game is an index into <see cref="Tiers"/>.</summary>
public sealed record UnitSetting
{
    public IReadOnlyList<UnitTier> Tiers { get; init; } = [];
}

/// <summary>How strong, dear and valuable units of one tier are.</summary>
public sealed record UnitTier
{
    /// <summary>A unit's maximum health.</summary>
    public required int Health { get; init; }

    /// <summary>Maximum health while its crowd is in rage.</summary>
    public required int RageHealth { get; init; }

    /// <summary>Damage of one hit.</summary>
    public required int Damage { get; init; }

    /// <summary>Damage of one hit in rage.</summary>
    public required int RageDamage { get; init; }

    /// <summary>Coins for one unit of this tier.</summary>
    public required int Price { get; init; }

    /// <summary>Coins to go from this tier to the next (unused on the last tier).</summary>
    public required int UpgradePrice { get; init; }

    public required int DropMoneyCount { get; init; }
    public required int DropMoneyPrice { get; init; }

    /// <summary>Sprite names of the tier.</summary>
    public required string BaseSprite { get; init; }
    public required string UISprite { get; init; }
    public required string InacitveSprite { get; init; }

    /// <summary>Leaderboard points one unit is worth, normally and in rage.</summary>
    public required int Points { get; init; }
    public required int RagePoints { get; init; }

    /// <summary>Units of this tier carry a shield.</summary>
    public required bool WithShield { get; init; }
}
