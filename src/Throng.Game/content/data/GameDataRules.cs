/// <summary>
/// The rules between data files: a list that is indexed by crowd number, unit tier or bot must cover every
/// crowd, tier or bot a level can hold, and the crowds' physics layers must leave the game's own layers
/// alone and differ from each other. Each broken rule names the file and the field of the short list.
/// </summary>
public static class GameDataRules
{
    /// <summary>Layers the level keeps for its own objects, and what they hold.</summary>
    private static readonly (int Layer, string Holds)[] FixedLayers =
    [
        (PhysicsLayers.Default, "ground, walls and obstacles"),
        (PhysicsLayers.Leader, "leaders"),
        (PhysicsLayers.UnitBody, "unit bodies"),
        (PhysicsLayers.KingTrigger, "kings' triggers"),
        (PhysicsLayers.CrowdZone, "crowd zones"),
        (PhysicsLayers.HomeBase, "home bases"),
        (PhysicsLayers.Detection, "detection zones"),
        (PhysicsLayers.Pickup, "coins and pickups"),
    ];

    /// <summary>Throws a <see cref="GameDataException"/> for the first rule <paramref name="data"/> breaks.</summary>
    public static void Check(GameData data)
    {
        var (crowds, source) = MostCrowds(data);
        int bots = crowds - 1;
        string because = $"({source} has {crowds} home bases)";
        var settings = data.Settings;

        var layers = settings.NumberLayerPeirs;
        if (layers.Count < crowds)
            throw Fail(GameDataLoader.LayersFile, "Peirs", $"must hold a layer for each of the {crowds} crowds a level can hold {because}, not {layers.Count}");
        var owner = new Dictionary<int, int>();
        for (int i = 0; i < layers.Count; i++)
        {
            int layer = layers[i].Layer;
            foreach (var (fixedLayer, holds) in FixedLayers)
            {
                if (layer == fixedLayer)
                    throw Fail(GameDataLoader.LayersFile, $"Peirs[{i}].Layer", $"is {layer}, the layer of the {holds}: choose one they do not use");
            }
            if (!owner.TryAdd(layer, i))
                throw Fail(GameDataLoader.LayersFile, $"Peirs[{i}].Layer", $"is {layer}, the layer of Peirs[{owner[layer]}]: units of two crowds on one layer never fight");
        }

        int colours = Math.Max(crowds, GameDataLoader.MinColourEntries);
        if (settings.NumberMaterialPeirs.Peirs.Count < colours)
            throw Fail(GameDataLoader.ColoursFile, "Peirs", $"must hold a colour for each of the {crowds} crowds a level can hold {because} and the neutral number {AdditionalUnit.NeutralNumber}, not {settings.NumberMaterialPeirs.Peirs.Count}");

        if (data.Bots.Count < bots)
            throw Fail(GameDataLoader.BotsFile, "Bots", $"must hold a bot profile for each of the {bots} bots a level can hold {because}, not {data.Bots.Count}");

        var names = data.Names.Names;
        if (names.Count < bots)
            throw Fail(GameDataLoader.NamesFile, "Names", $"must hold a name for each of the {bots} bots a level can hold {because}, not {names.Count}");
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < names.Count; i++)
        {
            if (!seen.TryAdd(names[i], i))
                throw Fail(GameDataLoader.NamesFile, $"Names[{i}]", $"repeats the name \"{names[i]}\" of Names[{seen[names[i]]}]: two bots would share it");
        }

        int tiers = settings.UnitSetting.Tiers.Count;
        var bodies = data.Crowd.Unit.Bodies;
        if (bodies.Count < tiers)
            throw Fail(CrowdSceneData.File, "Unit.Bodies", $"must hold a body for each of the {tiers} unit tiers ({GameDataLoader.UnitsFile}), not {bodies.Count}");
    }

    /// <summary>The most crowds a level can hold (one per home base) and the file that holds that many.</summary>
    private static (int Crowds, string Source) MostCrowds(GameData data)
    {
        var most = (Crowds: data.Control.Arena.Bases.Count, Source: ControlSceneData.File);
        foreach (var map in data.Maps.Maps)
        {
            if (map.Bases.Count > most.Crowds)
                most = (map.Bases.Count, map.File);
        }
        return most;
    }

    private static GameDataException Fail(string file, string path, string problem) => new(DataReader.Message(file, path, problem));
}
