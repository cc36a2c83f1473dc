/*
 * Turns a folder of JSON files into one GameData, giving up at the first problem found. Load
 * settles the folder's full path, then passes the files named here through ReadFile, which parses
 * the text and hands the root object to a reading function. Those functions state only field names
 * and ranges, while DataReader does the checking and builds the messages. Graphs, maps, interface
 * and bonus scene values go through loaders of their own, some of which take records read earlier,
 * so the order of steps in Load matters. Checks that span several files run last, on the finished
 * record.
 */
using System.Text.Json;
using Pools;

/// <summary>
/// Loads the data files (JSON) into <see cref="GameData"/>. A missing folder or file, malformed JSON, or a
/// missing, misspelt, wrongly typed or out-of-range field stops the load with a
/// <see cref="GameDataException"/> naming the file and the field; nothing is guessed.
/// </summary>
public static class GameDataLoader
{
    public const string SettingsFile = "game_settings.json";
    public const string UnitsFile = "units.json";
    public const string CrowdsFile = "crowds.json";
    public const string LayersFile = "layers.json";
    public const string ColoursFile = "colours.json";
    public const string BuyFile = "buy.json";
    public const string BonusesFile = "bonuses.json";
    public const string BotsFile = "bots.json";
    public const string NamesFile = "names.json";
    public const string LevelsFile = "levels.json";
    public const string RuntimeFile = "runtime.json";

    /// <summary>Crowd numbers 0 to 9 and the neutral 10 each need a colour.</summary>
    public const int MinColourEntries = AdditionalUnit.NeutralNumber + 1;

    /// <summary>The data folder beside the executable.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "data");

    /// <summary>Loads every data file from <paramref name="folder"/> (the folder beside the executable if null).</summary>
    public static GameData Load(string? folder = null)
    {
        // From here on the path is absolute, so later reads and GameData.Folder do not depend on
        // the current directory.
        folder = FullFolder(folder ?? DefaultFolder);

        // A tuple holds these two values for now, because the settings record they belong to also
        // takes its contents from other files.
        var root = ReadFile(folder, SettingsFile, r => (VibrateDelay: r.Float("VibrateDelay", 0f), Vibrate: r.Bool("Vibrate")));
        // Read ahead of the settings record, which spreads the parts of this one file over six of
        // its properties.
        var bonuses = ReadFile(folder, BonusesFile, ReadBonuses);
        var settings = new GameSettingsScriptable
        {
            VibrateDelay = root.VibrateDelay,
            Vibrate = root.Vibrate,
            UnitSetting = ReadFile(folder, UnitsFile, r => new UnitSetting { Tiers = r.List("Tiers", ReadUnitTier, minCount: 1) }),
            CrowdSetting = ReadFile(folder, CrowdsFile, r => new CrowdSetting { CrowdTiers = r.List("CrowdTiers", ReadCrowdTier, minCount: 1) }),
            NumberLayerPeirs = ReadFile(folder, LayersFile, r => new NumberLayerPeirs(r.List("Peirs", ReadLayerPeir, minCount: 1))),
            NumberMaterialPeirs = ReadFile(folder, ColoursFile, r => new NumberMaterialPeirs { Peirs = r.List("Peirs", ReadMaterialsPeir, MinColourEntries) }),
            BuySettings = ReadFile(folder, BuyFile, r => new BuySettings { ItteretionDecreesePercent = r.Int("ItteretionDecreesePercent", 1) }),
            SpeedUpPlayerSettings = bonuses.SpeedUpPlayer,
            SpeedUpAISettings = bonuses.SpeedUpAI,
            RagePlayerSettings = bonuses.RagePlayer,
            RageUpAISettings = bonuses.RageAI,
            BonusSettings = bonuses.Counts,
            AdditionalUnitsSettings = bonuses.AdditionalUnits,
        };

        // Kept in a local because the graph loader needs the profiles and the map loader needs
        // their count while the GameData is still being built.
        var bots = ReadFile(folder, BotsFile, r => r.List("Bots", ReadBotType, minCount: 1));
        // Initialisers run in the order written, so when several files are bad, the first one in
        // this order is the one reported.
        var data = new GameData
        {
            Folder = folder,
            Settings = settings,
            Bots = bots,
            Graphs = BehaviourGraphLoader.Load(folder, bots),
            Maps = MapDataLoader.Load(folder, settings, bots.Count),
            Names = ReadFile(folder, NamesFile, r => new PlayerNames { Names = r.Strings("Names", minCount: 1) }),
            Levels = ReadFile(folder, LevelsFile, ReadLevels),
            Runtime = ReadFile(folder, RuntimeFile, ReadRuntime),
            Crowd = ReadFile(folder, CrowdSceneData.File, CrowdSceneData.Read),
            Control = ReadFile(folder, ControlSceneData.File, ControlSceneData.Read),
            Interface = InterfaceData.Load(folder),
            Bonuses = BonusSceneData.Load(folder, settings.AdditionalUnitsSettings),
        };
        // These checks take the assembled parts, so they can only run now. If either throws, the
        // caller gets no GameData at all.
        LevelChecks.Check(data.Levels, data.Maps, data.Bots);
        GameDataRules.Check(data);
        return data;
    }

    /// <summary>The full path of the data folder, refused unless it names a folder that exists.</summary>
    public static string FullFolder(string folder)
    {
        // Only null is replaced by the default folder in Load, so an empty or blank name given by
        // a caller arrives here and gets a message of its own.
        if (string.IsNullOrWhiteSpace(folder))
            throw new GameDataException("Data folder name is empty: give the folder that holds the data files.");
        string full;
        try
        {
            full = Path.GetFullPath(folder);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new GameDataException($"Data folder '{folder}' is not a usable folder name: {e.Message}");
        }
        // Asked before the check for a folder, since Directory.Exists is also false for a file and
        // the message would then wrongly say that nothing is there.
        if (File.Exists(full))
            throw new GameDataException($"Data folder '{full}' is a file, not a folder.");
        if (!Directory.Exists(full))
            throw new GameDataException($"Data folder '{full}' does not exist.");
        return full;
    }

    /// <summary>Reads one data file whose root is an object.</summary>
    public static T ReadFile<T>(string folder, string file, Func<DataReader, T> read)
    {
        string path = Path.Combine(folder, file);
        string text;
        try
        {
            // Both missing-file exceptions derive from IOException, so their catch has to stay
            // first; the broader one below covers cases such as a locked file or denied access.
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new GameDataException($"Data file '{file}' is missing (looked for {path}).");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new GameDataException($"Data file '{file}' cannot be read: {e.Message}");
        }
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            string where = e.LineNumber is long line ? $" at line {line + 1}, position {e.BytePositionInLine + 1}" : "";
            throw new GameDataException($"Data file '{file}' is not valid JSON{where}.");
        }
        // The elements are views into the document and stop working once it is disposed. The
        // reading function must therefore return finished values, not a DataReader, a JsonElement
        // or a lazy sequence over them.
        using (document)
        {
            var element = document.RootElement;
            if (element.ValueKind != JsonValueKind.Object)
                throw new GameDataException($"Data file '{file}' must hold one object {{ … }}.");
            // Walks the whole tree before any field is read, because a lookup by name would simply
            // return one of the two values.
            DataReader.RefuseDuplicateKeys(file, element);
            // The empty path makes field paths start at the root's own fields, as in
            // "Tiers[2].Health". ReadObject refuses leftover fields once the function returns, so
            // a reading function must ask for every field it accepts, even one whose value it does
            // not need.
            return DataReader.ReadObject(new DataReader(file, "", element), read);
        }
    }

    /// <summary>
    /// Both health values must be at least 1, while damage, prices and points may be 0. A Health of
    /// 0 in the first tier stops the load with "field 'Tiers[0].Health' must be at least 1, not 0".
    /// </summary>
    private static UnitTier ReadUnitTier(DataReader r) => new()
    {
        Health = r.Int("Health", 1),
        RageHealth = r.Int("RageHealth", 1),
        Damage = r.Int("Damage", 0),
        RageDamage = r.Int("RageDamage", 0),
        Price = r.Int("Price", 0),
        UpgradePrice = r.Int("UpgradePrice", 0),
        DropMoneyCount = r.Int("DropMoneyCount", 0),
        DropMoneyPrice = r.Int("DropMoneyPrice", 0),
        BaseSprite = r.String("BaseSprite"),
        UISprite = r.String("UISprite"),
        InacitveSprite = r.String("InacitveSprite"),
        Points = r.Int("Points", 0),
        RagePoints = r.Int("RagePoints", 0),
        WithShield = r.Bool("WithShield"),
    };

    private static CrowdTier ReadCrowdTier(DataReader r) => new()
    {
        Price = r.Int("Price", 0),
        Capacity = r.Int("Capacity", 1),
    };

    /// <summary>
    /// Number may be any int, negative ones included. Layer takes 0 and 31 themselves, but −1 or 32
    /// is refused.
    /// </summary>
    private static NumberLayerPeir ReadLayerPeir(DataReader r) => new()
    {
        Number = r.Int("Number"),
        Layer = r.Int("Layer", 0, 31),
    };

    /// <summary>
    /// Each entry needs at least one material. A colour without alpha is opaque: "#FF8000" becomes
    /// about (1, 0.502, 0, 1).
    /// </summary>
    private static NumberMaterialsPeir ReadMaterialsPeir(DataReader r) => new()
    {
        Materials = [.. r.List("Materials", m => new GameMaterial(m.String("Name"), m.Color("Color")), minCount: 1)],
        UIColor = r.Color("UIColor"),
    };

    /// <summary>
    /// The tuple is matched by position, not by name. The player and AI parts share a type, so
    /// swapping two of them here or in the return below would still compile and quietly exchange
    /// their settings.
    /// </summary>
    private static (SpeedUpScriptable SpeedUpPlayer, SpeedUpScriptable SpeedUpAI, RageScriptable RagePlayer,
        RageScriptable RageAI, BonusSettings Counts, AdditionalUnitsScriptable AdditionalUnits) ReadBonuses(DataReader r)
    {
        static SpeedUpScriptable SpeedUp(DataReader s) => new() { SpeedUp = s.Float("SpeedUp", 0f), Duration = s.Float("Duration", 0f) };
        static RageScriptable Rage(DataReader s) => new() { RageScale = s.Float("RageScale", 0.01f), Duration = s.Float("Duration", 0f) };
        return (
            r.Object("SpeedUpPlayerSettings", SpeedUp),
            r.Object("SpeedUpAISettings", SpeedUp),
            r.Object("RagePlayerSettings", Rage),
            r.Object("RageUpAISettings", Rage),
            r.Object("BonusSettings", b => new BonusSettings
            {
                MaxSpeedUpBonuses = b.Int("MaxSpeedUpBonuses", 0),
                MaxRageBonuses = b.Int("MaxRageBonuses", 0),
                MaxUnitsBonuses = b.Int("MaxUnitsBonuses", 0),
            }),
            r.Object("AdditionalUnitsSettings", a => new AdditionalUnitsScriptable
            {
                Delay = a.Int("Delay", 0),
                Count = a.MinMax("Count", 0),
                LimitCount = a.Int("LimitCount", 0),
            }));
    }

    /// <summary>
    /// HuntAfter may be left out and is then 0: its four arguments pick the Float overload with a
    /// fallback, whereas the shorter calls make a field required. RandomTargetPoints has no lower
    /// limit, so Min −5 with Max 5 passes, but the two timers refuse a negative end.
    /// </summary>
    private static BotType ReadBotType(DataReader r) => new()
    {
        Name = r.String("Name"),
        TargetPoints = r.Float("TargetPoints", 0f),
        MaxPoints = r.Int("MaxPoints", 0),
        TimerToFillUnits = r.MinMax("TimerToFillUnits", 0),
        TimerToUpTier = r.MinMax("TimerToUpTier", 0),
        RandomTargetPoints = r.MinMax("RandomTargetPoints"),
        TargetTier = r.Int("TargetTier"),
        Graph = r.String("Graph"),
        MoveSpeed = r.Float("MoveSpeed", 0.01f),
        RunAwayDistance = r.Float("RunAwayDistance", 0f),
        AttackTime = r.Float("AttackTime", 0f),
        DifferenceToAttack = r.Float("DifferenceToAttack", 0f),
        DetectionRadius = r.Float("DetectionRadius", 0.1f),
        HuntAfter = r.Float("HuntAfter", 0f, 0f, float.MaxValue),
    };

    /// <summary>
    /// The levels are read first because their count is the upper limit of TargetLevel, which
    /// counts from 1. With three levels, 3 is accepted and 4 fails with "must be from 1 to 3, not
    /// 4". Requiring at least one level keeps that range from being empty.
    /// </summary>
    private static LevelList ReadLevels(DataReader r)
    {
        var levels = r.List("Levels", l => new LevelEntry
        {
            Name = l.String("Name"),
            Arena = l.String("Arena"),
            Environment = l.String("Environment"),
            Bots = l.Strings("Bots", minCount: 1),
            BotCoins = l.Int("BotCoins", 0),
        }, minCount: 1);
        var names = new HashSet<string>();
        for (int i = 0; i < levels.Count; i++)
        {
            // Names are compared exactly, so two that differ only in case both pass. The error
            // points at the later of two equal names.
            if (!names.Add(levels[i].Name))
                throw new GameDataException(DataReader.Message(r.File, $"Levels[{i}].Name", $"repeats the level name \"{levels[i].Name}\""));
        }
        return new LevelList
        {
            Levels = levels,
            TargetLevel = r.Int("TargetLevel", 1, levels.Count),
            WaitDarkPanelDelay = r.Float("WaitDarkPanelDelay", 0f),
        };
    }

    /// <summary>
    /// Pools and Effects need one field for each value of their enum, spelt exactly like it. A new
    /// PoolType or EffectType value therefore makes the load fail until the file has an entry for
    /// it, and an entry for a removed value is refused as unknown. ToDictionary reads the fields at
    /// once, which must happen before the check for leftover fields.
    /// </summary>
    private static RuntimeSettings ReadRuntime(DataReader r) => new()
    {
        Time = r.Object("Time", t => new TimeSettings
        {
            DefaultTimeScale = t.Float("DefaultTimeScale", 0f),
            FixedUpdateTime = t.Float("FixedUpdateTime", 0.001f, 0.1f),
            Pause = t.Bool("Pause"),
            TimeBindings = t.TextToNumberTable("TimeBindings"),
            TimeUpSpeed = t.Float("TimeUpSpeed", 0f),
        }),
        PoolSizes = r.Object("Pools", p => Enum.GetValues<PoolType>().ToDictionary(kind => kind, kind => p.Int(kind.ToString(), 0))),
        Effects = r.Object("Effects", e => Enum.GetValues<EffectType>().ToDictionary(kind => kind, kind => e.Object(kind.ToString(), s => new EffectSettings
        {
            PoolSize = s.Int("PoolSize", 0),
            ReturnToPoolTime = s.Float("ReturnToPoolTime", 0f),
            Style = s.Name("Style", EffectLooks.Styles, "effect style"),
        }))),
        Drop = r.Object("Drop", d => new DropSettings
        {
            BackToPoolDuration = d.Float("BackToPoolDuration", 0f),
            Scale = d.Float("Scale", 0.01f),
            Sprite = d.Sprite("Sprite"),
        }),
        FrameRate = r.Object("FrameRate", f => new FrameRateSettings
        {
            Mode = f.Enum<FPSController.PingPongType>("Mode"),
            TargetFPS = f.Int("TargetFPS", 1),
            PingPongFrameDelay = f.Int("PingPongFrameDelay", 1),
            WaveStep = f.Float("WaveStep", 0.01f),
            ResetWave = f.Bool("ResetWave"),
            PingPongBounds = f.MinMax("PingPongBounds", 1),
        }),
    };
}
