/// <summary>
/// The root of the game's tuning: the global records every system reads through
/// <see cref="GameSettings.Settings"/>. Loaded from the data files at start-up and never written by the
/// game, except the vibration switch, and that only in the copy a world publishes (see
/// <see cref="GameSettings"/>): the loaded record is shared by every game of the process.
/// </summary>
public sealed record GameSettingsScriptable
{
    /// <summary>Shortest interval between two light vibrations, in seconds of game time.</summary>
    public float VibrateDelay { get; init; } = 0.2f;

    /// <summary>The vibration switch: the authored default here, toggled by the player in the world's
    /// published copy and saved with the progress.</summary>
    public bool Vibrate { get; set; } = true;

    public UnitSetting UnitSetting { get; init; } = new();
    public CrowdSetting CrowdSetting { get; init; } = new();
    public NumberLayerPeirs NumberLayerPeirs { get; init; } = new();
    public NumberMaterialPeirs NumberMaterialPeirs { get; init; } = new();
    public required BuySettings BuySettings { get; init; }
    public required SpeedUpScriptable SpeedUpPlayerSettings { get; init; }
    public required SpeedUpScriptable SpeedUpAISettings { get; init; }

    /// <summary>The player's rage; its <see cref="RageScriptable.RageScale"/> is every crowd's rage scale.</summary>
    public required RageScriptable RagePlayerSettings { get; init; }

    /// <summary>The bots' rage; only its duration is read.</summary>
    public required RageScriptable RageUpAISettings { get; init; }

    public required BonusSettings BonusSettings { get; init; }
    public required AdditionalUnitsScriptable AdditionalUnitsSettings { get; init; }
}
