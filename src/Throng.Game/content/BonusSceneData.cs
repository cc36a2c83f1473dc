/// <summary>
/// The scene values of the bonus pickups (data/pickups.json): the first-pickup tips and how long they stay,
/// how long a pickup waits for a free bonus point, and the pickups' sizes and timings.
/// </summary>
public sealed record BonusSceneData
{
    public const string File = "pickups.json";

    /// <summary>Seconds a first-pickup tip stays on screen.</summary>
    public required float TipDuration { get; init; }

    /// <summary>The tip shown the first time the player takes each kind.</summary>
    public required IReadOnlyDictionary<BonusType, string> Tips { get; init; }

    /// <summary>Seconds a pickup that found no free bonus point waits before it looks again.</summary>
    public required float RetryDelay { get; init; }

    public required PickupValues Pickup { get; init; }
    public required UnitsPackValues AdditionalUnits { get; init; }

    /// <summary>Reads data/pickups.json from <paramref name="folder"/>, checked against the additional-units settings.</summary>
    public static BonusSceneData Load(string folder, AdditionalUnitsScriptable settings) =>
        GameDataLoader.ReadFile(folder, File, r => Read(r, settings));

    internal static BonusSceneData Read(DataReader r, AdditionalUnitsScriptable settings)
    {
        var data = new BonusSceneData
        {
            TipDuration = r.Float("TipDuration", 0.1f),
            Tips = r.Object("Tips", t => Enum.GetValues<BonusType>().ToDictionary(kind => kind, kind => t.String(kind.ToString()))),
            RetryDelay = r.Float("RetryDelay", 0.1f),
            Pickup = r.Object("Pickup", p => new PickupValues
            {
                TriggerRadius = p.Float("TriggerRadius", 0.05f),
                TriggerHeight = p.Float("TriggerHeight", 0.05f),
                Hover = p.Float("Hover", 0f),
                BobHeight = p.Float("BobHeight", 0f),
                BobSeconds = p.Float("BobSeconds", 0.1f),
                MarkerSize = p.Float("MarkerSize", 0.1f),
            }),
            AdditionalUnits = r.Object("AdditionalUnits", a => new UnitsPackValues
            {
                SpawnDelay = a.Float("SpawnDelay", 0f),
                CloudScale = a.Float("CloudScale", 0.01f),
                CloudHeight = a.Float("CloudHeight", 0f),
                UnitPoints = a.Int("UnitPoints", 1, 64),
                UnitRadius = a.Float("UnitRadius", 0.1f),
                TriggerRadius = a.Float("TriggerRadius", 0.05f),
            }),
        };
        // The pack stands its figures on its points in spawn order, so the largest pack needs a point each.
        if (data.AdditionalUnits.UnitPoints < settings.Count.Max)
            throw new GameDataException(DataReader.Message(File, "AdditionalUnits.UnitPoints",
                $"must hold a point for each of the up to {settings.Count.Max} units of a pack ({GameDataLoader.BonusesFile}), not {data.AdditionalUnits.UnitPoints}"));
        return data;
    }
}

/// <summary>Sizes and timings every pickup shares.</summary>
public sealed record PickupValues
{
    /// <summary>Radius of the contact zone units walk into.</summary>
    public required float TriggerRadius { get; init; }

    /// <summary>How high the contact zone reaches, so units and kings of any size touch it.</summary>
    public required float TriggerHeight { get; init; }

    /// <summary>How high the pickup's body floats above its point.</summary>
    public required float Hover { get; init; }

    /// <summary>How far it bobs up and down.</summary>
    public required float BobHeight { get; init; }

    /// <summary>Seconds of one bob (and one turn).</summary>
    public required float BobSeconds { get; init; }

    /// <summary>Width of the ring on the ground around it.</summary>
    public required float MarkerSize { get; init; }
}

/// <summary>The additional-units pack.</summary>
public sealed record UnitsPackValues
{
    /// <summary>Seconds between two figures appearing.</summary>
    public required float SpawnDelay { get; init; }

    /// <summary>The cloud's full scale.</summary>
    public required float CloudScale { get; init; }

    /// <summary>How high the cloud floats over the pack.</summary>
    public required float CloudHeight { get; init; }

    /// <summary>Where figures can stand: evenly round the pack; at least the largest pack.</summary>
    public required int UnitPoints { get; init; }

    /// <summary>Radius of the ring the figures stand on.</summary>
    public required float UnitRadius { get; init; }

    /// <summary>Radius of the pack's contact zone, which reaches over its figures.</summary>
    public required float TriggerRadius { get; init; }
}
