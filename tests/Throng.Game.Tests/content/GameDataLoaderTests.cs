/*
 * Checks that the default game data loads complete and that faulty data is refused with one line
 * naming the file and the field. Each case gets a temporary copy of the data folder; a short
 * change text tells Break how to damage one file, then the loader runs on the whole folder and the
 * start of its message is compared. Break relies on Locate and Walk to find the place in the JSON.
 * Other tests cover rules that span files, folder names and curves.
 */
using System.Numerics;
using System.Text.Json.Nodes;

namespace Throng.Game.Tests.Content;

public sealed class GameDataLoaderTests : IDisposable
{
    /// <summary>
    /// A fresh folder for each test case, since xUnit creates a new instance for each one: a file
    /// broken by one case cannot reach another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "throng-data-" + Guid.NewGuid().ToString("N"));

    public GameDataLoaderTests()
    {
        Directory.CreateDirectory(_folder);
        // The whole tree is copied, including maps and graphs, because the rules compare files
        // with each other and a missing one would hide the fault under test.
        foreach (var file in Directory.GetFiles(GameDataLoader.DefaultFolder, "*.json", SearchOption.AllDirectories))
        {
            string copy = Path.Combine(_folder, Path.GetRelativePath(GameDataLoader.DefaultFolder, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_default_data_is_complete()
    {
        // Loaded without a folder, so this looks at the data the game itself uses, not at the
        // copy.
        var data = GameDataLoader.Load();
        var settings = data.Settings;

        // These are lower bounds, so adding tiers or colours to the data does not break the test.
        Assert.True(settings.UnitSetting.Tiers.Count >= 6);
        Assert.True(settings.CrowdSetting.CrowdTiers.Count >= 6);
        Assert.True(settings.NumberMaterialPeirs.Peirs.Count >= 11);
        Assert.True(settings.NumberLayerPeirs.Count >= 11);
        Assert.Equal(0.2f, settings.VibrateDelay);
        Assert.True(settings.Vibrate);
        Assert.True(settings.BuySettings.ItteretionDecreesePercent >= 1);
        Assert.NotNull(settings.SpeedUpPlayerSettings);
        Assert.NotNull(settings.SpeedUpAISettings);
        Assert.NotNull(settings.RagePlayerSettings);
        Assert.NotNull(settings.RageUpAISettings);
        Assert.NotNull(settings.BonusSettings);
        Assert.True(settings.AdditionalUnitsSettings.Count.Max >= settings.AdditionalUnitsSettings.Count.Min);
        Assert.NotEmpty(data.Bots);
        Assert.NotEmpty(data.Names.Names);
        // Levels are counted from 1: with ten levels the target may be 1 to 10, and 0 is out of
        // range.
        Assert.InRange(data.Levels.TargetLevel, 1, data.Levels.Levels.Count);
        // Tiers grow stronger and dearer.
        var tiers = settings.UnitSetting.Tiers;
        // Zipping the list with itself shifted by one pairs each tier with the next. Both health
        // and price must rise strictly, so two equal neighbours fail.
        Assert.All(tiers.Zip(tiers.Skip(1)), p => Assert.True(p.Second.Health > p.First.Health && p.Second.Price > p.First.Price));
        var crowds = settings.CrowdSetting.CrowdTiers;
        Assert.All(crowds.Zip(crowds.Skip(1)), p => Assert.True(p.Second.Capacity > p.First.Capacity));
    }

    [Fact]
    public void Records_carry_the_values_of_their_files()
    {
        var data = GameDataLoader.Load(_folder);

        var first = data.Settings.UnitSetting.Tiers[0];
        // Comparing one tuple checks the fields together, and a failure prints the whole row
        // rather than the first wrong value.
        Assert.Equal((10, 15, 3, 5, 5, 100, 1, 2, false), (first.Health, first.RageHealth, first.Damage, first.RageDamage, first.Price, first.UpgradePrice, first.Points, first.RagePoints, first.WithShield));
        Assert.Equal("ui_unit_tier_1_inactive", first.InacitveSprite);
        // Channels are scaled from bytes to 0 to 1: 0x3D is 61, and 61 / 255 is about 0.24. Alpha
        // is 1.
        Assert.Equal(new Vector4(0x3D / 255f, 0x7D / 255f, 1f, 1f), data.Settings.NumberMaterialPeirs.GetColor(0));
        Assert.Equal(8, data.Settings.NumberLayerPeirs[0].Layer);
        Assert.Equal(1.5f, data.Settings.RagePlayerSettings.RageScale);
        Assert.Equal(40, data.Runtime.PoolSizes[Pools.PoolType.Coin]);
        Assert.Equal(FPSController.PingPongType.No, data.Runtime.FrameRate.Mode);
        Assert.Equal(0.5f, data.Runtime.Time.TimeBindings["2"]);
        Assert.Equal("Level 1", data.Levels.Levels[0].Name);
    }

    /// <summary>
    /// The second column is a change in the small language that Break reads. Messages that end in a
    /// space or stop short leave out the part that depends on the machine or on the JSON parser,
    /// such as the full path.
    /// </summary>
    public static TheoryData<string, string, string> Broken => new()
    {
        // file, what is wrong, the start of the message
        { "bots.json", "delete", "Data file 'bots.json' is missing (looked for " },
        { "bots.json", "Bots[2].HuntAfter = -5", "Data file 'bots.json': field 'Bots[2].HuntAfter' must be at least 0, not -5." },
        { "units.json", "truncate", "Data file 'units.json' is not valid JSON at line " },
        { "levels.json", "root list", "Data file 'levels.json' must hold one object { … }." },
        { "crowds.json", "CrowdTiers[3] -Capacity", "Data file 'crowds.json': field 'CrowdTiers[3].Capacity' is missing." },
        { "units.json", "Tiers[2].Health = \"lots\"", "Data file 'units.json': field 'Tiers[2].Health' must be a whole number, not the text \"lots\"." },
        { "units.json", "Tiers[0].Price = 2.5", "Data file 'units.json': field 'Tiers[0].Price' must be a whole number, not the number 2.5." },
        { "game_settings.json", "Vibrate = \"yes\"", "Data file 'game_settings.json': field 'Vibrate' must be true or false, not the text \"yes\"." },
        { "units.json", "Tiers[1] Helth", "Data file 'units.json': field 'Tiers[1].Health' is missing." },
        { "units.json", "Tiers[1].Sheild = true", "Data file 'units.json': field 'Tiers[1].Sheild' is not a known field." },
        { "colours.json", "Peirs drop last", "Data file 'colours.json': field 'Peirs' needs at least 11 entries, has 10." },
        { "colours.json", "Peirs[4].UIColor = \"#12345\"", "Data file 'colours.json': field 'Peirs[4].UIColor' must be a colour \"#RRGGBB\" or \"#RRGGBBAA\", not \"#12345\"." },
        { "layers.json", "Peirs[0].Layer = 32", "Data file 'layers.json': field 'Peirs[0].Layer' must be from 0 to 31, not 32." },
        { "levels.json", "TargetLevel = 11", "Data file 'levels.json': field 'TargetLevel' must be from 1 to 10, not 11." },
        { "levels.json", "Levels[3].Name = \"Level 1\"", "Data file 'levels.json': field 'Levels[3].Name' repeats the level name \"Level 1\"." },
        { "bonuses.json", "AdditionalUnitsSettings.Count.Max = 1", "Data file 'bonuses.json': field 'AdditionalUnitsSettings.Count.Max' must not be below Min (3)." },
        { "bonuses.json", "-RageUpAISettings", "Data file 'bonuses.json': field 'RageUpAISettings' is missing." },
        { "pickups.json", "Tips -Rage", "Data file 'pickups.json': field 'Tips.Rage' is missing." },
        { "pickups.json", "AdditionalUnits.UnitPoints = 5", "Data file 'pickups.json': field 'AdditionalUnits.UnitPoints' must hold a point for each of the up to 6 units of a pack (bonuses.json), not 5." },
        { "runtime.json", "FrameRate.Mode = \"Sometimes\"", "Data file 'runtime.json': field 'FrameRate.Mode' must be one of No, ByFrame, Wave, BuyTargetFPS, not \"Sometimes\"." },
        { "runtime.json", "Time.TimeBindings.Values drop last", "Data file 'runtime.json': field 'Time.TimeBindings.Values' must have as many entries as Keys (4), not 3." },
        { "names.json", "Names = []", "Data file 'names.json': field 'Names' needs at least 1 entries, has 0." },
        { "runtime.json", "Pools -Drop", "Data file 'runtime.json': field 'Pools.Drop' is missing." },
        { "ui.json", "Menu -Play", "Data file 'ui.json': field 'Menu.Play' is missing." },
        { "ui.json", "Pause.Resum = \"GO\"", "Data file 'ui.json': field 'Pause.Resum' is not a known field." },
        { "ui.json", "Colors.Play = \"green\"", "Data file 'ui.json': field 'Colors.Play' must be a colour \"#RRGGBB\" or \"#RRGGBBAA\"." },
        { "ui.json", "Menu.Button.Size = [1]", "Data file 'ui.json': field 'Menu.Button.Size' must be two numbers [x, y]." },
        { "ui.json", "Finish.ShowRowsDelay = \"soon\"", "Data file 'ui.json': field 'Finish.ShowRowsDelay' has the wrong kind of value." },
        { "ui.json", "Menu.Titles = []", "Data file 'ui.json', field 'Menu.Titles': needs at least one title." },
        { "ui.json", "truncate", "Data file 'ui.json' is not valid JSON at line " },
        { "levels.json", "Levels[2].Arena = \"Moon\"", "Data file 'levels.json': field 'Levels[2].Arena' names the arena \"Moon\", which maps/arenas does not hold" },
        { "levels.json", "Levels[0].Environment = \"Jungle\"", "Data file 'levels.json': field 'Levels[0].Environment' names the environment \"Jungle\", which maps/environments.json does not hold" },
        { "levels.json", "Levels[4].Bots = [\"Even\", \"Sneaky\"]", "Data file 'levels.json': field 'Levels[4].Bots[1]' names the bot profile \"Sneaky\", which bots.json does not hold" },
        { "levels.json", "Levels[0].Bots = [\"Even\", \"Even\", \"Even\", \"Even\"]", "Data file 'levels.json': field 'Levels[0].Bots' holds 4 bots, but the arena \"Plaza\" has home bases for 3 besides the player's." },
        { "levels.json", "Levels[1].Bots = []", "Data file 'levels.json': field 'Levels[1].Bots' needs at least 1 entries, has 0." },
        { "levels.json", "Levels[6] -Arena", "Data file 'levels.json': field 'Levels[6].Arena' is missing." },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    [MemberData(nameof(BrokenAcrossFiles))]
    public void A_broken_file_is_refused_with_the_file_and_the_field_named(string file, string change, string message)
    {
        // The damage must be written before the load, which reads from the folder.
        Break(file, change);

        var error = Assert.Throws<GameDataException>(() => GameDataLoader.Load(_folder));

        // Only the start is compared, because some rows give just the stable part of the message.
        Assert.StartsWith(message, error.Message);
        // The refusal must stay on one line, even where it passes on details of a parser error.
        Assert.DoesNotContain('\n', error.Message);
    }

    // A list indexed by crowd number, tier or bot must cover every crowd, tier or bot a level can hold (the
    // canyon arena has the most home bases, 6); names must name something the game knows; no key twice.
    public static TheoryData<string, string, string> BrokenAcrossFiles => new()
    {
        { "layers.json", "Peirs keep 5", "Data file 'layers.json': field 'Peirs' must hold a layer for each of the 6 crowds a level can hold (maps/arenas/canyon.json has 6 home bases), not 5." },
        { "layers.json", "Peirs keep 2", "Data file 'layers.json': field 'Peirs' must hold a layer for each of the 6 crowds a level can hold (maps/arenas/canyon.json has 6 home bases), not 2." },
        { "layers.json", "Peirs[3].Layer = 9", "Data file 'layers.json': field 'Peirs[3].Layer' is 9, the layer of Peirs[1]: units of two crowds on one layer never fight." },
        { "layers.json", "Peirs[1].Layer = 25", "Data file 'layers.json': field 'Peirs[1].Layer' is 25, the layer of the coins and pickups: choose one they do not use." },
        { "layers.json", "Peirs[0].Layer = 7", "Data file 'layers.json': field 'Peirs[0].Layer' is 7, the layer of the unit bodies: choose one they do not use." },
        { "bots.json", "Bots keep 3", "Data file 'bots.json': field 'Bots' must hold a bot profile for each of the 5 bots a level can hold (maps/arenas/canyon.json has 6 home bases), not 3." },
        { "names.json", "Names keep 4", "Data file 'names.json': field 'Names' must hold a name for each of the 5 bots a level can hold (maps/arenas/canyon.json has 6 home bases), not 4." },
        { "names.json", "Names[3] = \"Bramble\"", "Data file 'names.json': field 'Names[3]' repeats the name \"Bramble\" of Names[0]: two bots would share it." },
        { "crowd.json", "Unit.Bodies[6].Mesh = \"Blob\"", "Data file 'crowd.json': field 'Unit.Bodies[6].Mesh' must be one of " },
        { "units.json", "Tiers add copy", "Data file 'maps/pieces.json': field 'Base.Looks' must hold a look for each of the 8 unit tiers (units.json), not 7." },
        { "runtime.json", "Drop.Sprite = \"drop_splat\"", "Data file 'runtime.json': field 'Drop.Sprite' names the sprite \"drop_splat\", which the game does not know (known: Square, Rounded, " },
        { "control.json", "Leaderboard.RawSprite = \"Roundd\"", "Data file 'control.json': field 'Leaderboard.RawSprite' names the sprite \"Roundd\", which the game does not know (known: " },
        { "runtime.json", "Effects.DeathEffect.Style = \"explosion\"", "Data file 'runtime.json': field 'Effects.DeathEffect.Style' names the effect style \"explosion\", which the game does not know (known: death, spawn, " },
        { "game_settings.json", "text \"Vibrate\": true => \"Vibrate\": true, \"Vibrate\": false", "Data file 'game_settings.json': field 'Vibrate' is written twice." },
        { "units.json", "text \"Health\": 24, => \"Health\": 24, \"Health\": 2400,", "Data file 'units.json': field 'Tiers[2].Health' is written twice." },
        { "maps/arenas/plaza.json", "text \"Wall\": { => \"Wall\": { \"Height\": 9, ", "Data file 'maps/arenas/plaza.json': field 'Wall.Height' is written twice." },
        { "runtime.json", "text \"Pools\": { => \"Pools\": { \"Unit\": 1, ", "Data file 'runtime.json': field 'Pools.Unit' is written twice." },
        { "ui.json", "text \"Text\": \"#FFFFFF\", => \"Text\": \"#FFFFFF\", \"Text\": \"#000000\",", "Data file 'ui.json': field 'Colors.Text' is written twice." },
    };

    [Fact]
    public void A_unit_tier_without_a_body_is_refused_naming_the_bodies()
    {
        var data = TestGame.LoadData();
        var tiers = data.Settings.UnitSetting.Tiers;
        // The tier is added in memory and the rules are called directly. Doing the same through
        // units.json is reported against the looks in maps/pieces.json, as a row above shows, so
        // it would never reach the bodies rule.
        var more = data with { Settings = data.Settings with { UnitSetting = new UnitSetting { Tiers = [.. tiers, tiers[^1]] } } };

        var error = Assert.Throws<GameDataException>(() => GameDataRules.Check(more));

        // With 7 tiers the copy makes 8, so the message asks for 8 bodies and finds 7: the default
        // data holds exactly one body per tier.
        Assert.Equal($"Data file 'crowd.json': field 'Unit.Bodies' must hold a body for each of the {tiers.Count + 1} unit tiers (units.json), not {tiers.Count}.", error.Message);
    }

    [Fact]
    public void Every_level_of_the_default_data_gets_a_layer_colour_profile_and_name_for_each_of_its_crowds()
    {
        var data = TestGame.LoadData();
        // The arena with the most home bases sets the number of crowds that the lists must cover.
        int crowds = data.Maps.Maps.Max(m => m.Bases.Count);

        Assert.True(data.Settings.NumberLayerPeirs.Count >= crowds);
        Assert.True(data.Settings.NumberMaterialPeirs.Peirs.Count >= crowds);
        // One crowd belongs to the player, so 6 bases need 5 bot profiles.
        Assert.True(data.Bots.Count >= crowds - 1);
        // Equal counts before and after Distinct mean that no name occurs twice.
        Assert.Equal(data.Names.Names.Count, data.Names.Names.Distinct().Count());
    }

    /// <summary>
    /// The temporary folder is known only per test instance, while this data is static, so {folder}
    /// holds its place until the test fills it in.
    /// </summary>
    public static TheoryData<string, string> BadFolders => new()
    {
        { "", "Data folder name is empty: give the folder that holds the data files." },
        { "   ", "Data folder name is empty: give the folder that holds the data files." },
        { "nowhere", "Data folder '{folder}/nowhere' does not exist." },
        { "units.json", "Data folder '{folder}/units.json' is a file, not a folder." },
        { "bad\0name", "Data folder '{folder}/bad\0name' is not a usable folder name: " },
    };

    [Theory]
    [MemberData(nameof(BadFolders))]
    public void A_data_folder_that_is_not_one_is_refused_with_one_line(string folder, string message)
    {
        // Blank names are passed on untouched. Combining an empty name with the test folder would
        // give the folder itself, which exists, and the fault would vanish.
        string given = folder.Trim().Length == 0 ? folder : Path.Combine(_folder, folder);

        var error = Assert.Throws<GameDataException>(() => GameDataLoader.Load(given));

        Assert.StartsWith(message.Replace("{folder}", _folder, StringComparison.Ordinal), error.Message);
        // The name with a null character also has to give a single line.
        Assert.DoesNotContain('\n', error.Message);
    }

    [Theory]
    [InlineData("""{"Jump": [[0, 0], [0.5, 2], [1, 0]]}""", 0.25f, 1.25f, null)]
    [InlineData("""{"Jump": [[0, 0, 8], [0.5, 2, 0], [1, 0, -8]]}""", 0.25f, 1.5f, null)]
    [InlineData("""{"Jump": [[0, 0], [0, 2]]}""", 0f, 0f, "Data file 'curve.json': field 'Jump[1]' must come later in time than the key before it.")]
    [InlineData("""{"Jump": [[0, "high"]]}""", 0f, 0f, "Data file 'curve.json': field 'Jump[0]' must be a key [time, value] or [time, value, slope], not a list.")]
    public void Curves_are_read_as_keys_with_optional_slopes(string json, float at, float value, string? message)
    {
        // The curve file is an extra one in the copied folder and is read alone through ReadFile,
        // so the rules for the game's own files play no part.
        File.WriteAllText(Path.Combine(_folder, "curve.json"), json);

        if (message != null)
        {
            // The rows with a message end here, and their time and value columns are unused.
            var error = Assert.Throws<GameDataException>(() => GameDataLoader.ReadFile(_folder, "curve.json", r => r.Curve("Jump")));
            Assert.Equal(message, error.Message);
            return;
        }
        var curve = GameDataLoader.ReadFile(_folder, "curve.json", r => r.Curve("Jump"));
        // Time 0.25 is halfway between the first two keys, where a cubic gives 1 + 0.5 / 8 ×
        // (first slope - second slope). Slopes 8 and 0 give 1.5. Without slopes the value 1.25
        // fits slopes of 4 and 0, those of the neighbouring keys.
        Assert.Equal(value, curve.Evaluate(at), 1e-4f);
    }

    // Changes: "delete", "truncate", "root list", "path -Field" (remove), "path drop last",
    // "path Wrong" (rename the first field to Wrong), "path = json" (set).
    private void Break(string file, string change)
    {
        // Whole-file and raw text changes return from the switch; the rest edit the parsed JSON
        // and share the write at the end.
        string path = Path.Combine(_folder, file);
        switch (change)
        {
            case "delete":
                File.Delete(path);
                return;
            case "truncate":
                string text = File.ReadAllText(path);
                // Half of the text leaves the outer object unclosed, so it cannot be valid JSON.
                File.WriteAllText(path, text[..(text.Length / 2)]);
                return;
            case "root list":
                // Valid JSON, but with a list where the loader expects an object, so the parser
                // passes it and the shape check must refuse it.
                File.WriteAllText(path, "[1, 2]");
                return;
            case var raw when raw.StartsWith("text ", StringComparison.Ordinal):
                // A change the JSON model cannot make (a key written twice): the first match in the text.
                var (from, to) = (raw[5..raw.IndexOf(" => ", StringComparison.Ordinal)], raw[(raw.IndexOf(" => ", StringComparison.Ordinal) + 4)..]);
                string original = File.ReadAllText(path);
                int at = original.IndexOf(from, StringComparison.Ordinal);
                // Without this check a reformatted data file would fail with an unclear slicing
                // error instead of naming the text that was not found.
                Assert.True(at >= 0, $"'{from}' is not in {file}");
                // Only the first match is replaced, so in units.json the text must be specific
                // enough, such as "Health": 24, to hit the intended tier.
                File.WriteAllText(path, original[..at] + to + original[(at + from.Length)..]);
                return;
        }
        var root = JsonNode.Parse(File.ReadAllText(path))!;
        // The order of these branches matters. "Bots[2].HuntAfter = -5" also contains " -", so the
        // assignment must be tested before the removal.
        if (change.Contains(" = ", StringComparison.Ordinal))
        {
            // "Tiers[2].Health = "lots"" splits into the parent Tiers[2] and the name Health.
            // Setting a name that does not exist adds it, which is how the unknown field Sheild
            // gets in.
            var (target, name) = Locate(root, change[..change.IndexOf(" = ", StringComparison.Ordinal)]);
            // The right side is parsed as JSON, so text needs its quotes, and lists such as []
            // work too.
            var value = JsonNode.Parse(change[(change.IndexOf(" = ", StringComparison.Ordinal) + 3)..]);
            // A name may end in an index, as in "Names[3]": then the entry of that list is
            // replaced instead of a field of the parent.
            int bracket = name.IndexOf('[');
            if (bracket < 0)
                target.AsObject()[name] = value;
            else
                target[name[..bracket]]!.AsArray()[int.Parse(name[(bracket + 1)..^1], System.Globalization.CultureInfo.InvariantCulture)] = value;
        }
        else if (change.Contains(" keep ", StringComparison.Ordinal))
        {
            var (target, name) = Locate(root, change[..change.IndexOf(" keep ", StringComparison.Ordinal)]);
            var list = target[name]!.AsArray();
            int keep = int.Parse(change[(change.IndexOf(" keep ", StringComparison.Ordinal) + 6)..], System.Globalization.CultureInfo.InvariantCulture);
            // Entries go from the end, so those that stay keep their indexes. A list that is
            // already short enough is left as it is.
            while (list.Count > keep)
                list.RemoveAt(list.Count - 1);
        }
        else if (change.EndsWith(" add copy", StringComparison.Ordinal))
        {
            var (target, name) = Locate(root, change[..^" add copy".Length]);
            var list = target[name]!.AsArray();
            // A JSON node can have only one parent, so adding the last entry again without a clone
            // would throw.
            list.Add(list[^1]!.DeepClone());
        }
        else if (change.EndsWith(" drop last", StringComparison.Ordinal))
        {
            var (target, name) = Locate(root, change[..^" drop last".Length]);
            var list = target[name]!.AsArray();
            // The first entries keep their places, so the expected message is about the count
            // alone: 11 colours become 10.
            list.RemoveAt(list.Count - 1);
        }
        else if (change.StartsWith('-'))
        {
            // A leading dash removes a field of the root: "-RageUpAISettings" cuts the dash and
            // leaves the name.
            root.AsObject().Remove(change[1..]);
        }
        else if (change.Contains(" -", StringComparison.Ordinal))
        {
            // "CrowdTiers[3] -Capacity" gives the path CrowdTiers[3] and the field Capacity.
            var parts = change.Split(" -");
            Walk(root, parts[0]).AsObject().Remove(parts[1]);
        }
        else
        {
            // "Tiers[1] Helth" gives the path and the new name. The old name is not stated, so the
            // case depends on Health being the first field of a tier in units.json.
            var parts = change.Split(' ');
            var obj = Walk(root, parts[0]).AsObject();
            var first = obj.First();
            obj.Remove(first.Key);
            // The value is kept under the wrong name, at the end of the object. The entry now has
            // both a missing and an unknown field, and the expected message is the one about the
            // missing field.
            obj[parts[1]] = first.Value!.DeepClone();
        }
        // Writes the edited tree back over the copy in the test folder, where the loader will read
        // it.
        File.WriteAllText(path, root.ToJsonString());
    }

    /// <summary>
    /// Splits a path into the node that holds the last part and that part's name, so that a caller
    /// can replace or remove it. "AdditionalUnitsSettings.Count.Max" gives the Count object and
    /// "Max"; a path without a dot gives the root and the path itself.
    /// </summary>
    private static (JsonNode Parent, string Name) Locate(JsonNode root, string path)
    {
        int dot = path.LastIndexOf('.');
        return dot < 0 ? (root, path) : (Walk(root, path[..dot]), path[(dot + 1)..]);
    }

    /// <summary>
    /// Follows a dotted path down the tree, where each part may carry one index: "Levels[3]" goes
    /// to the list Levels and then to its fourth entry. A name that does not exist yields null, and
    /// the next use of it throws, so a mistyped path fails the test.
    /// </summary>
    private static JsonNode Walk(JsonNode node, string path)
    {
        foreach (var part in path.Split('.'))
        {
            int bracket = part.IndexOf('[');
            if (bracket < 0)
            {
                node = node[part]!;
                continue;
            }
            // Takes the list by the name before the bracket; the next step then picks the entry by
            // the number between the brackets.
            node = node[part[..bracket]]!;
            node = node[int.Parse(part[(bracket + 1)..^1], System.Globalization.CultureInfo.InvariantCulture)]!;
        }
        return node;
    }
}
