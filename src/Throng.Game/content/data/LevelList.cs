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

/// <summary>One level scene.</summary>
public sealed record LevelEntry
{
    public required string Name { get; init; }
}
