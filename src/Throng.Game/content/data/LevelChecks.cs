/// <summary>
/// The rules that tie the level list to the other data files: every level names an arena, an environment
/// and bot profiles that exist, and no more bots than its arena has home bases besides the player's.
/// </summary>
public static class LevelChecks
{
    /// <summary>Throws a <see cref="GameDataException"/> naming the level's field for the first broken rule.</summary>
    public static void Check(LevelList levels, MapCatalogue maps, IReadOnlyList<BotType> bots)
    {
        string file = GameDataLoader.LevelsFile;
        for (int i = 0; i < levels.Levels.Count; i++)
        {
            var level = levels.Levels[i];
            string at = $"Levels[{i}]";
            var arena = maps.Maps.FirstOrDefault(m => m.Name == level.Arena)
                ?? throw Fail(file, at + ".Arena", $"names the arena \"{level.Arena}\", which {MapDataLoader.ArenasFolder} does not hold (there are {Names(maps.Maps.Select(m => m.Name))})");
            if (!maps.Environments.Types.Any(t => t.Name == level.Environment))
                throw Fail(file, at + ".Environment", $"names the environment \"{level.Environment}\", which {MapDataLoader.EnvironmentsFile} does not hold (there are {Names(maps.Environments.Types.Select(t => t.Name))})");
            for (int b = 0; b < level.Bots.Count; b++)
            {
                if (!bots.Any(p => p.Name == level.Bots[b]))
                    throw Fail(file, $"{at}.Bots[{b}]", $"names the bot profile \"{level.Bots[b]}\", which {GameDataLoader.BotsFile} does not hold (there are {Names(bots.Select(p => p.Name))})");
            }
            int places = arena.Bases.Count - 1;
            if (level.Bots.Count > places)
                throw Fail(file, at + ".Bots", $"holds {level.Bots.Count} bots, but the arena \"{arena.Name}\" has home bases for {places} besides the player's");
        }
    }

    /// <summary>The profiles of a level's bots, in the level's order.</summary>
    public static BotType[] BotsOf(LevelEntry level, IReadOnlyList<BotType> bots) =>
        [.. level.Bots.Select(name => bots.First(p => p.Name == name))];

    private static string Names(IEnumerable<string> names) => string.Join(", ", names.Select(n => $"\"{n}\""));

    private static GameDataException Fail(string file, string path, string problem) => new(DataReader.Message(file, path, problem));
}
