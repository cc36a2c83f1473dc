/// <summary>A speed-up bonus: how much faster and for how long.</summary>
public sealed record SpeedUpScriptable
{
    /// <summary>World units per second added to the crowd's speed.</summary>
    public required float SpeedUp { get; init; }

    /// <summary>Seconds the bonus lasts (for the player also the time before it comes back).</summary>
    public required float Duration { get; init; }
}

/// <summary>A rage bonus: the scale of raging figures and how long it lasts.</summary>
public sealed record RageScriptable
{
    public required float RageScale { get; init; }
    public required float Duration { get; init; }
}

/// <summary>How many bonuses of each kind are placed.</summary>
public sealed record BonusSettings
{
    public required int MaxSpeedUpBonuses { get; init; }
    public required int MaxRageBonuses { get; init; }
    public required int MaxUnitsBonuses { get; init; }
}

/// <summary>The additional-units bonus.</summary>
public sealed record AdditionalUnitsScriptable
{
    /// <summary>Seconds before a pack taken by the player comes back at another bonus point.</summary>
    public required int Delay { get; init; }

    /// <summary>Units in a pack.</summary>
    public required MinMaxValue Count { get; init; }

    /// <summary>The pack is withheld while the player's crowd holds more units than this.</summary>
    public required int LimitCount { get; init; }
}
