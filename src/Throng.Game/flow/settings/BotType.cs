/// <summary>A bot profile: how a bot crowd sets its goals and grows.</summary>
public sealed record BotType
{
    /// <summary>A label for the designer; the displayed name comes from the names list.</summary>
    public required string Name { get; init; }

    /// <summary>Factor applied to the player's points to get the bot's target points.</summary>
    public required float TargetPoints { get; init; }

    /// <summary>Upper bound of the target points.</summary>
    public required int MaxPoints { get; init; }

    /// <summary>Seconds between two attempts to fill the crowd.</summary>
    public required MinMaxValue TimerToFillUnits { get; init; }

    /// <summary>Seconds between two raises of the unit tier.</summary>
    public required MinMaxValue TimerToUpTier { get; init; }

    /// <summary>Random addend of the target points.</summary>
    public required MinMaxValue RandomTargetPoints { get; init; }

    /// <summary>Unit tier relative to the player's current tier.</summary>
    public required int TargetTier { get; init; }
}

/// <summary>The pool of bot names.</summary>
public sealed record PlayerNames
{
    public IReadOnlyList<string> Names { get; init; } = [];
}
