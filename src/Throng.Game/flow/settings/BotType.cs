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

    /// <summary>The bot's behaviour graph: a file of data/graphs.</summary>
    public required string Graph { get; init; }

    /// <summary>Walking speed, world units per second.</summary>
    public required float MoveSpeed { get; init; }

    /// <summary>A flight ends this far, in world units, from the crowd fled from.</summary>
    public required float RunAwayDistance { get; init; }

    /// <summary>Longest attack, seconds.</summary>
    public required float AttackTime { get; init; }

    /// <summary>The bot attacks unless the other crowd's lead (in hundreds, see EnemyController.GetDifference) exceeds this.</summary>
    public required float DifferenceToAttack { get; init; }

    /// <summary>Radius, world units, of the zone in which the bot notices other crowds.</summary>
    public required float DetectionRadius { get; init; }

    /// <summary>
    /// Seconds from the level start during which the bot only collects and grows: crowds it notices are left
    /// alone (an attack on its units is still answered). 0 hunts from the start.
    /// </summary>
    public float HuntAfter { get; init; }
}

/// <summary>The pool of bot names.</summary>
public sealed record PlayerNames
{
    public IReadOnlyList<string> Names { get; init; } = [];
}
