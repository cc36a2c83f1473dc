/// <summary>The level scenes of the build, in order (level n is scene n), and the values of the level flow.</summary>
public sealed record LevelList
{
    /// <summary>The level scenes; their names are the scene names and are unique.</summary>
    public required IReadOnlyList<LevelEntry> Levels { get; init; }

    /// <summary>The scene loaded for level numbers past the last level scene.</summary>
    public required int TargetLevel { get; init; }

    /// <summary>Seconds between the order to leave a level and the next scene.</summary>
    public required float WaitDarkPanelDelay { get; init; }
}

/// <summary>One level scene: its name, the arena it is played on, the environment it wears and its bots.</summary>
public sealed record LevelEntry
{
    public required string Name { get; init; }

    /// <summary>The name of the arena (one of data/maps/arenas).</summary>
    public required string Arena { get; init; }

    /// <summary>The name of the environment type (data/maps/environments.json).</summary>
    public required string Environment { get; init; }

    /// <summary>The bots of the level by profile name (data/bots.json), one per home base after the player's,
    /// in the order they take the bases.</summary>
    public required IReadOnlyList<string> Bots { get; init; }

    /// <summary>The coins each bot of the level starts with: with more, bots buy stronger units sooner.</summary>
    public required int BotCoins { get; init; }
}
