/// <summary>
/// Everything the data files hold, loaded once at start-up. The records are shared: holders keep plain
/// references and never copy them.
/// </summary>
public sealed record GameData
{
    /// <summary>The folder the files were read from.</summary>
    public required string Folder { get; init; }

    /// <summary>The root settings record.</summary>
    public required GameSettingsScriptable Settings { get; init; }

    /// <summary>The bot profiles, handed to bot crowds in order.</summary>
    public required IReadOnlyList<BotType> Bots { get; init; }

    /// <summary>The behaviour graphs of data/graphs, by file name.</summary>
    public IReadOnlyDictionary<string, BehaviourGraphData> Graphs { get; init; } = new Dictionary<string, BehaviourGraphData>();

    /// <summary>The pool of bot names.</summary>
    public required PlayerNames Names { get; init; }

    /// <summary>The arenas, environment types and map pieces (data/maps).</summary>
    public required MapCatalogue Maps { get; init; }

    public required LevelList Levels { get; init; }
    public required RuntimeSettings Runtime { get; init; }

    /// <summary>The scene values of crowds, units and kings.</summary>
    public required CrowdSceneData Crowd { get; init; }

    /// <summary>The scene values of input, camera, crowd border, leaderboard and arena.</summary>
    public required ControlSceneData Control { get; init; }

    /// <summary>The interface's layout, texts and colours.</summary>
    public required InterfaceData Interface { get; init; }

    /// <summary>The scene values of the bonus pickups and their tips.</summary>
    public required BonusSceneData Bonuses { get; init; }
}
