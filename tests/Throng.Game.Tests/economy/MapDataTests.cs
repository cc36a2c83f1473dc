/*
 * Checks how arena and environment files are read and refused, and that the shipped ones meet the
 * game's needs. Tests of shipped data query the shared Shipped catalogue for counts, variety and
 * walkable routes. Tests of broken data start from ValidMap or ValidEnvironments, change one
 * thing, and pass the JSON through Read, which writes it to a temporary folder and loads it from
 * there. AssertNames then compares the file, the field and the problem in the resulting
 * GameDataException. Faults within one file surface while it is read, whereas rules that span
 * files need a MapCatalogue and a call to CheckTogether or CheckAgainstSettings.
 */
using System.Numerics;
using System.Text.Json.Nodes;

namespace Throng.Game.Tests.Economy;

public sealed class MapDataTests : IDisposable
{
    /// <summary>
    /// Shared by the tests of this class, so treat it as read-only and change only the JSON built
    /// by ValidMap and ValidEnvironments.
    /// </summary>
    private static readonly Lazy<MapCatalogue> Shipped = new(() => TestGame.LoadData().Maps);

    /// <summary>
    /// The Guid gives each test instance its own folder, so tests running side by side cannot
    /// overwrite each other's files. Dispose removes it with its contents.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "throng-maps-" + Guid.NewGuid().ToString("N"));

    public MapDataTests()
    {
        // Created up front because File.WriteAllText and File.Copy do not create missing folders.
        // It also means the arenas folder exists but is empty until a test writes a map.
        Directory.CreateDirectory(Path.Combine(_folder, MapDataLoader.ArenasFolder));
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>Writes <paramref name="json"/> as a data file of the temporary folder and reads it.</summary>
    private T Read<T>(string file, string json, Func<DataReader, T> read)
    {
        // A second call with the same file name replaces the first file. Reading through
        // GameDataLoader.ReadFile, not straight from the string, is what lets errors carry the
        // file name that AssertNames expects.
        File.WriteAllText(Path.Combine(_folder, file), json);
        return GameDataLoader.ReadFile(_folder, file, read);
    }

    /// <summary>
    /// The default name matters to tests that check errors raised later by CheckTogether, since the
    /// map remembers the file it came from.
    /// </summary>
    private MapData ReadMap(string json, string file = "maps/arenas/a.json") => Read(file, json, MapDataLoader.ReadMap);

    private static void AssertNames(GameDataException error, string file, string field, string problem)
    {
        // The closing quote after the field makes the match exact: an error on 'Bases[3].Position'
        // does not pass for 'Bases'. With no field given, only the file has to be named, as for
        // JSON that cannot be parsed at all.
        Assert.StartsWith(field.Length == 0 ? $"Data file '{file}'" : $"Data file '{file}': field '{field}' ", error.Message);
        Assert.Contains(problem, error.Message);
    }

    [Fact]
    public void Shipped_maps_are_at_least_three_arenas_of_different_shapes()
    {
        var maps = Shipped.Value.Maps;
        Assert.True(maps.Count >= 3, $"{maps.Count} maps");
        // Reduces a map to a shape key: every disc counts as the same shape, and polygons differ
        // by their number of corners. Two shipped polygons with equal corner counts would
        // therefore fail the test, even with different outlines.
        var shapes = maps.Select(m => m.Ground.Kind == MapGroundKind.Disc ? "disc" : $"polygon{m.Ground.Points.Count}").ToList();
        Assert.Equal(shapes.Count, shapes.Distinct().Count());
        Assert.Equal(maps.Count, maps.Select(m => m.Name).Distinct().Count());
    }

    [Fact]
    public void Every_shipped_map_has_the_pieces_an_arena_needs()
    {
        foreach (var map in Shipped.Value.Maps)
        {
            // InRange includes both limits, so 4 and 6 bases both pass.
            Assert.InRange(map.Bases.Count, 4, 6);
            Assert.InRange(map.CoinPoints.Points.Count, 30, 60);
            Assert.True(map.BonusPoints.Count >= 4, $"{map.Name}: {map.BonusPoints.Count} bonus points");
            Assert.True(map.Obstacles.Count >= 5, $"{map.Name}: {map.Obstacles.Count} obstacles inside the arena");
            Assert.NotEmpty(map.Decorations);
        }
    }

    [Fact]
    public void Shipped_maps_use_every_base_count_from_four_to_six()
    {
        var counts = Shipped.Value.Maps.Select(m => m.Bases.Count).ToHashSet();
        // The first argument is the required subset, so the counts found must contain 4, 5 and 6.
        // A new map set has to keep at least one arena of each size.
        Assert.Superset(new HashSet<int> { 4, 5, 6 }, counts);
    }

    [Fact]
    public void Shipped_environments_are_at_least_three_with_their_own_skies_and_a_look_for_every_decoration()
    {
        var environments = Shipped.Value.Environments;
        Assert.True(environments.Types.Count >= 3);
        Assert.Equal(environments.Types.Count, environments.Types.Select(t => t.SkyColor).Distinct().Count());
        // Only the kinds that some map places are checked. Each environment must give such a kind
        // a look, and that look must name an entry in Props.
        var used = Shipped.Value.Maps.SelectMany(m => m.Decorations).Select(d => d.Kind).ToHashSet();
        foreach (var type in environments.Types)
        {
            foreach (string kind in used)
                Assert.True(environments.Props.ContainsKey(type.Decorations[kind]), $"{type.Name}: {kind}");
        }
        // The same decoration looks different in different environments.
        foreach (string kind in used)
            Assert.Equal(environments.Types.Count, environments.Types.Select(t => t.Decorations[kind]).Distinct().Count());
    }

    [Fact]
    public void Obstacles_split_the_arena_but_every_bonus_point_can_be_walked_to_from_every_base()
    {
        foreach (var map in Shipped.Value.Maps)
        {
            // Takes the cell size and clearance from the loader's own constants, so the test
            // follows when they are changed.
            var grid = new MapWalkGrid(map, MapDataLoader.WalkCell, MapDataLoader.WalkClearance);
            foreach (var start in map.Bases)
            {
                // One flood from each base is enough to answer for all bonus points, so the grid
                // is searched once per base and not once per pair.
                var reached = grid.ReachableFrom(start.Position);
                Assert.All(map.BonusPoints, p => Assert.True(grid.IsReached(reached, p), $"{map.Name}: {p} from {start.Position}"));
            }
            // Obstacles make the walk interesting: the straight line from some base to the middle is blocked.
            var solids = map.Obstacles;
            // Samples 50 points from the base to the origin; i / 49f runs from 0 to 1 with both
            // ends included. One covered sample on one base's line is enough for the map.
            bool anyBlocked = map.Bases.Any(b => Enumerable.Range(0, 50)
                .Select(i => Vector2.Lerp(b.Position, Vector2.Zero, i / 49f))
                .Any(p => solids.Any(s => s.Covers(p))));
            Assert.True(anyBlocked, map.Name);
        }
    }

    [Theory]
    [InlineData(MapGroundKind.Polygon)]
    [InlineData(MapGroundKind.Disc)]
    public void The_wall_closes_the_ground_in_all_round(MapGroundKind kind)
    {
        // The disc is centred away from the origin, so pieces placed around (0, 0) instead of the
        // ground's centre would show up as gaps.
        var ground = kind == MapGroundKind.Disc
            ? new MapGround(MapGroundKind.Disc, [], new Vector2(2, -1), 20f)
            // An L shape, drawn clockwise to show that the outline's direction does not matter.
            : new MapGround(MapGroundKind.Polygon, [new(0, 0), new(0, 20), new(10, 20), new(10, 10), new(20, 10), new(20, 0)], Vector2.Zero, 0f);
        var wall = new MapWall(1f, 2f);
        var pieces = ground.WallPieces(wall).ToList();
        // The point (5, 5) sees the whole L: no ray from it leaves the ground and enters it again
        // around the inner corner at (10, 10). The walk below therefore stops at the outer edge in
        // each direction.
        var center = kind == MapGroundKind.Disc ? ground.Center : new Vector2(5, 5);
        // Walk out from inside in many directions: every ray meets the wall right after it leaves the ground.
        for (int i = 0; i < 360; i += 3)
        {
            // Sine for x and cosine for y, so 0 degrees points along the second axis and the angle
            // grows clockwise. Steps of 3 degrees give 120 rays.
            var dir = new Vector2(MathF.Sin(i * MathF.PI / 180f), MathF.Cos(i * MathF.PI / 180f));
            var p = center;
            // Stops at the first sample off the ground, at most 0.05 beyond the edge. So
            // justOutside lies 0.3 to 0.35 past the edge along the ray, and the point 0.2 back is
            // still 0.15 or more inside.
            while (ground.Contains(p))
                p += dir * 0.05f;
            var justOutside = p + dir * 0.3f;
            Assert.True(pieces.Any(w => w.Covers(justOutside)), $"gap at {i} degrees near {justOutside}");
            Assert.False(pieces.Any(w => w.Covers(p - dir * 0.2f)), $"wall inside the ground at {i} degrees");
        }
    }

    [Fact]
    public void A_ridge_across_the_arena_leaves_the_far_side_unreachable()
    {
        var map = ReadMap(ValidMap().ToJsonString());
        var grid = new MapWalkGrid(map, 0.5f, 0.6f);
        // The same target is reachable before the ridge is added, which ties the refusal below to
        // the ridge alone.
        Assert.True(grid.IsReached(grid.ReachableFrom(new Vector2(-12, -12)), new Vector2(0, 17)));

        // A ridge from wall to wall cuts off the coin point at (0, 17) behind it.
        var split = ValidMap();
        // The box spans x from -20 to 20 and z from 14.5 to 15.5, the full width of the ground. Of
        // the coin points only number 4 lies beyond it, and all bases and bonus points stay on the
        // near side, so the error can only name CoinPoints[4].
        split["Obstacles"]!.AsArray().Add(JsonNode.Parse("""{ "Kind": "Box", "Center": [0, 15], "Size": [40, 1], "Height": 1 }"""));
        var error = Assert.Throws<GameDataException>(() => ReadMap(split.ToJsonString(), "maps/arenas/split.json"));
        AssertNames(error, "maps/arenas/split.json", "CoinPoints[4]", "where no crowd can walk from Bases[0]");
    }

    /// <summary>
    /// Each row holds a patch for ValidMap, the field the error must name and a part of its text.
    /// Arrays replace the valid ones whole, so a row about one base lists all four, and the rows
    /// about single coin points list six to keep the total at 30. The row with a ring of 10 gives 6
    /// + 10 + 4 = 20 points, below the minimum. The point at z = 19.7 is inside the outline at 20
    /// but too near the edge to be accepted. The last row is cut-off JSON and is used as it stands.
    /// </summary>
    public static TheoryData<string, string, string> BrokenMaps => new()
    {
        { """{ "Name": null }""", "Name", "must be a text, not null" },
        { """{ "Name": "" }""", "Name", "must not be empty" },
        { """{ "StartOccupancy": 120 }""", "StartOccupancy", "from 0 to 100, not 120" },
        { """{ "StartOccupancy": 80, "MaxOccupancy": 60 }""", "StartOccupancy", "above MaxOccupancy (60)" },
        { """{ "Wall": { "Thickness": 0, "Height": 1 } }""", "Wall.Thickness", "must be above 0, not 0" },
        { """{ "Ground": { "Kind": "Star" } }""", "Ground.Kind", "one of Polygon, Disc" },
        { """{ "Ground": { "Kind": "Polygon", "Points": [[-20, -20], [20, 20], [20, -20], [-20, 20]] } }""", "Ground.Points", "cross themselves" },
        { """{ "Bases": [{ "Position": [-12, -12] }, { "Position": [12, -12] }, { "Position": [12, 12] }] }""", "Bases", "4 to 6 home bases, not 3" },
        { """{ "Bases": [{ "Position": [-12, -12] }, { "Position": [12, -12] }, { "Position": [12, 12] }, { "Position": [12] }] }""", "Bases[3].Position", "a point [x, z], not a list" },
        { """{ "Bases": [{ "Position": [-12, -12] }, { "Position": [12, -12] }, { "Position": [12, 12] }, { "Position": ["a", 1] }] }""", "Bases[3].Position", "a point [x, z]" },
        { """{ "Bases": [{ "Position": [-12, -12] }, { "Position": [12, -12] }, { "Position": [12, 12] }, { "Position": [30, 12] }] }""", "Bases[3].Position", "must lie on the ground" },
        { """{ "Bonus": [] }""", "Bonus", "is not a known field" },
        { """{ "BonusPoints": [] }""", "BonusPoints", "at least 1 entries" },
        { """{ "BonusPoints": [[0, 0]] }""", "BonusPoints[0]", "Obstacles[0]" },
        { """{ "CoinPoints": { "MoneyCount": 0 } }""", "CoinPoints.MoneyCount", "at least 1, not 0" },
        { """{ "CoinPoints": { "RespawnDelay": { "Min": 5, "Max": 2 } } }""", "CoinPoints.RespawnDelay.Max", "not be below Min" },
        { """{ "CoinPoints": { "Rings": [{ "Center": [0, 0], "Radius": 8, "Count": 10 }] } }""", "CoinPoints", "30 to 60 coin points" },
        { """{ "CoinPoints": { "Points": [[0, 0.5], [-3, 3], [3, -3], [-3, -3], [0, 17], [0, -17.5]] } }""", "CoinPoints[0]", "Obstacles[0]" },
        { """{ "CoinPoints": { "Points": [[3, 3], [3, 3.5], [3, -3], [-3, -3], [0, 17], [0, -17.5]] } }""", "CoinPoints[1]", "within 1 of CoinPoints[0]" },
        { """{ "CoinPoints": { "Points": [[3, 3], [-3, 3], [3, -3], [-3, -3], [0, 19.7], [0, -17.5]] } }""", "CoinPoints[4]", "must lie on the ground" },
        { """{ "Obstacles": [{ "Kind": "Cone", "Center": [0, 0], "Height": 1 }] }""", "Obstacles[0].Kind", "one of Box, Cylinder" },
        { """{ "Obstacles": [{ "Kind": "Box", "Center": [0, 0], "Size": [2, -1], "Height": 1 }] }""", "Obstacles[0].Size", "above 0" },
        { """{ "Decorations": [{ "Kind": "Tree", "Position": [50, 50], "Scale": 0 }] }""", "Decorations[0].Scale", "must be above 0, not 0" },
        { "{ \"Name\": \"x\"", "", "is not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(BrokenMaps))]
    public void A_broken_map_file_is_refused_naming_file_and_field(string patch, string field, string problem)
    {
        // A patch that parses to an object is merged into the valid map. Anything else becomes the
        // file's whole text, which is how malformed JSON reaches the reader.
        string json = JsonNodeOrNull(patch) is JsonObject patchObject ? Merge(ValidMap(), patchObject).ToJsonString() : patch;
        var error = Assert.Throws<GameDataException>(() => ReadMap(json, "maps/arenas/broken.json"));
        AssertNames(error, "maps/arenas/broken.json", field, problem);
    }

    /// <summary>
    /// Rows patch ValidEnvironments, and each entry of Types is laid over the valid type "Green".
    /// In the row where only A has "Rock", B still inherits "Tree", so the one thing it lacks is
    /// the look for "Rock". The next row turns this round, and the error then names the extra kind
    /// in B, because later types are compared with the first.
    /// </summary>
    public static TheoryData<string, string, string> BrokenEnvironments => new()
    {
        { """{ "Types": [] }""", "Types", "at least 1 entries" },
        { """{ "Types": [{ "Name": "A", "SkyColor": "blue" }] }""", "Types[0].SkyColor", "a colour" },
        { """{ "Types": [{ "Name": "A", "Decorations": { "Tree": "Palm" } }] }""", "Types[0].Decorations.Tree", "names the prop \"Palm\"" },
        { """{ "Types": [{ "Name": "A", "Decorations": { "Rock": "Stone" } }, { "Name": "B" }] }""", "Types[1].Decorations", "no look to the decoration kind \"Rock\"" },
        { """{ "Types": [{ "Name": "A" }, { "Name": "B", "Decorations": { "Rock": "Stone" } }] }""", "Types[1].Decorations.Rock", "a decoration kind that A gives no look to" },
        { """{ "Types": [{ "Name": "A" }, { "Name": "A" }] }""", "Types[1].Name", "repeats the name" },
        { """{ "Types": [{ "Name": "A", "Scenery": [{ "Prop": "Pine", "Count": 3, "MinRadius": 80, "MaxRadius": 70, "MinScale": 1, "MaxScale": 1 }] }] }""", "Types[0].Scenery[0].MaxRadius", "at least 80, not 70" },
        { """{ "Props": { "Pine": [{ "Mesh": "Torus", "Size": [1, 1, 1], "Color": "#ffffff" }] } }""", "Props.Pine[0].Mesh", "one of Capsule, Sphere, Box, Cylinder, Cone, Disc, Plane" },
    };

    [Theory]
    [MemberData(nameof(BrokenEnvironments))]
    public void A_broken_environments_file_is_refused_naming_the_field(string patch, string field, string problem)
    {
        var root = ValidEnvironments();
        var patchObject = JsonNode.Parse(patch)!.AsObject();
        // Merge replaces arrays whole, so without this step a patched type would hold only the
        // fields in its row and fail for missing ones instead of the fault under test.
        if (patchObject["Types"] is JsonArray types)
        {
            // Each patched type starts from the valid first type.
            var merged = new JsonArray();
            // The clone gives each patched type its own copy of the base, needed because Merge
            // changes its target and a JsonNode can have only one parent.
            foreach (var t in types)
                merged.Add(Merge(root["Types"]![0]!.DeepClone().AsObject(), t!.AsObject()));
            patchObject["Types"] = merged;
        }
        string json = Merge(root, patchObject).ToJsonString();
        var error = Assert.Throws<GameDataException>(() => Read(MapDataLoader.EnvironmentsFile, json, MapDataLoader.ReadEnvironments));
        AssertNames(error, MapDataLoader.EnvironmentsFile, field, problem);
    }

    [Fact]
    public void A_decoration_kind_no_environment_knows_is_refused_when_the_files_meet()
    {
        var map = ValidMap();
        map["Decorations"] = JsonNode.Parse("""[{ "Kind": "Tree", "Position": [30, 30] }, { "Kind": "Statue", "Position": [30, -30] }]""");
        // Reading the map on its own succeeds, since a map file cannot tell which kinds the
        // environments know. The unknown kind is found only once both are in one catalogue. The
        // shipped pieces merely complete it.
        var catalogue = new MapCatalogue(
            [ReadMap(map.ToJsonString())],
            Read(MapDataLoader.EnvironmentsFile, ValidEnvironments().ToJsonString(), MapDataLoader.ReadEnvironments),
            Shipped.Value.Pieces);
        var error = Assert.Throws<GameDataException>(() => MapDataLoader.CheckTogether(catalogue));
        AssertNames(error, "maps/arenas/a.json", "Decorations[1].Kind", "\"Statue\", a kind no environment type gives a look to (known: Tree)");
    }

    [Fact]
    public void Scenery_inside_an_arena_is_refused_when_the_files_meet()
    {
        var environments = ValidEnvironments();
        // The valid map's corners lie at about 28.3 from the origin, the root of 20² + 20². A
        // radius of 25 is past the sides at 20 but short of the corners, so scenery could land
        // inside the arena.
        environments["Types"]![0]!["Scenery"]![0]!["MinRadius"] = 25;
        var catalogue = new MapCatalogue(
            [ReadMap(ValidMap().ToJsonString())],
            Read(MapDataLoader.EnvironmentsFile, environments.ToJsonString(), MapDataLoader.ReadEnvironments),
            Shipped.Value.Pieces);
        var error = Assert.Throws<GameDataException>(() => MapDataLoader.CheckTogether(catalogue));
        AssertNames(error, MapDataLoader.EnvironmentsFile, "Types[0].Scenery[0].MinRadius", "beyond every arena");
    }

    /// <summary>
    /// The platform is 7 x 7, so it reaches 3.5 from its base. At (-12, -2) it ends at z = 1.5 and
    /// cuts into the obstacle, which begins at z = 1. At (-17.5, -12) it reaches x = -21, past the
    /// edge at -20; it overlaps base 0 as well, so the ground has to be reported first. At (-12,
    /// -8) it is on the ground and clear of the obstacle, but only 4 from base 0.
    /// </summary>
    [Theory]
    [InlineData(-12, -2, "field 'Bases[1].Position' puts part of the platform into Obstacles[0]")]
    [InlineData(-17.5, -12, "field 'Bases[1].Position' puts part of the 7 x 7 platform")]
    [InlineData(-12, -8, "field 'Bases[1].Position' is too close to Bases[0]")]
    public void A_base_platform_must_stand_clear_on_the_ground(float x, float z, string problem)
    {
        var map = ValidMap();
        // Base 1 moves; base 0 stays at (-12, -12).
        map["Bases"]![1] = JsonNode.Parse($$"""{ "Position": [{{x}}, {{z}}], "Yaw": 0 }""");
        // Replaces the obstacle in the middle with one near base 1's column, so Obstacles[0] in
        // the expected text is this cylinder.
        map["Obstacles"] = JsonNode.Parse("""[{ "Kind": "Cylinder", "Center": [-12, 2], "Radius": 1, "Height": 1 }]""");
        var catalogue = new MapCatalogue([ReadMap(map.ToJsonString())], Shipped.Value.Environments, Shipped.Value.Pieces);
        var error = Assert.Throws<GameDataException>(() => MapDataLoader.CheckTogether(catalogue));
        Assert.Contains(problem, error.Message);
    }

    [Fact]
    public void Settings_that_need_more_buildings_looks_or_bonus_points_than_the_data_has_are_refused()
    {
        var catalogue = Shipped.Value;
        int buildings = catalogue.Pieces.Base.Buildings.Count;
        int looks = catalogue.Pieces.Base.Looks.Count;
        int fewestBonusPoints = catalogue.Maps.Min(m => m.BonusPoints.Count);
        // Passes values right at the limits: as many looks as there are, one more than the
        // buildings, one fewer than the fewest bonus points, and 5 bots. An exception here would
        // fail the test, so no assertion is needed.
        MapDataLoader.CheckAgainstSettings(catalogue, looks, buildings + 1, fewestBonusPoints - 1, 5);

        // Each call below pushes one argument just past its limit and keeps the others low enough
        // to pass, so the file and field named show which check refused.
        void Refused(string file, string field, Action check) =>
            AssertNames(Assert.Throws<GameDataException>(check), file, field, "");
        Refused(MapDataLoader.PiecesFile, "Base.Buildings", () => MapDataLoader.CheckAgainstSettings(catalogue, looks, buildings + 2, 0, 5));
        Refused(MapDataLoader.PiecesFile, "Base.Looks", () => MapDataLoader.CheckAgainstSettings(catalogue, looks + 1, 2, 0, 5));
        // Should several maps tie for the fewest bonus points, the first in catalogue order is the
        // one expected in the error. MaxBy below likewise returns the first map with the most
        // bases.
        var fewest = catalogue.Maps.First(m => m.BonusPoints.Count == fewestBonusPoints);
        Refused(fewest.File, "BonusPoints", () => MapDataLoader.CheckAgainstSettings(catalogue, 1, 2, fewestBonusPoints, 5));
        var most = catalogue.Maps.MaxBy(m => m.Bases.Count)!;
        // With the most bases at 6, this passes 4 bots and is refused, while the 5 above are
        // accepted: the bots must number at least one fewer than the bases.
        Refused(GameDataLoader.BotsFile, "Bots", () => MapDataLoader.CheckAgainstSettings(catalogue, 1, 2, 0, most.Bases.Count - 2));
    }

    [Fact]
    public void The_shipped_maps_fit_the_shipped_settings()
    {
        // Loads the whole game data because the settings are needed beside the maps, and Shipped
        // keeps only the maps.
        var data = TestGame.LoadData();
        var maps = data.Maps;
        Assert.True(maps.Pieces.Base.Looks.Count >= data.Settings.UnitSetting.Tiers.Count);
    }

    [Fact]
    public void A_missing_map_file_is_named()
    {
        // The folder holds nothing but the empty arenas folder, so several files are missing at
        // once. The environments file is the one the loader must name.
        var error = Assert.Throws<GameDataException>(() => MapDataLoader.Load(_folder));
        AssertNames(error, MapDataLoader.EnvironmentsFile, "", "is missing");
    }

    [Fact]
    public void A_folder_without_arenas_is_refused()
    {
        // Both shared files are copied in so that loading gets past them and fails on the empty
        // arenas folder, not on a missing file.
        File.Copy(Path.Combine(GameDataLoader.DefaultFolder, MapDataLoader.EnvironmentsFile), Path.Combine(_folder, MapDataLoader.EnvironmentsFile));
        File.Copy(Path.Combine(GameDataLoader.DefaultFolder, MapDataLoader.PiecesFile), Path.Combine(_folder, MapDataLoader.PiecesFile));
        var error = Assert.Throws<GameDataException>(() => MapDataLoader.Load(_folder));
        Assert.Contains("holds no arena", error.Message);
    }

    [Fact]
    public void Coin_point_rings_and_lines_expand_in_order()
    {
        var map = ReadMap(ValidMap().ToJsonString());
        // Indexes 0 to 5 are the listed points, 6 to 25 the ring and 26 to 29 the line. The total
        // of 30 is exactly the least a map may have, so removing one point from ValidMap would
        // break the tests that rely on it.
        var points = map.CoinPoints.Points;
        // 6 listed points, then the ring of 20 from angle 0, then the line of 4 from its start to its end.
        Assert.Equal(30, points.Count);
        // Angle 0 points along z, from the centre (0, 0) to (0, 8).
        Assert.Equal(new Vector2(0, 8), points[6]);
        // Point 11 is five steps of 360 / 20 = 18 degrees round the ring, a quarter turn. Only its
        // distance is checked, which leaves the turning direction open.
        Assert.Equal(8f, Vector2.Distance(points[11], Vector2.Zero), 3);
        // The line includes both ends, so its 4 points are 30 / 3 = 10 apart.
        Assert.Equal(new Vector2(-15, -17), points[26]);
        Assert.Equal(new Vector2(15, -17), points[29]);
    }

    /// <summary>
    /// Turns a parse failure into null so the caller can tell a patch from broken text. Other
    /// exceptions still come through.
    /// </summary>
    private static JsonNode? JsonNodeOrNull(string json)
    {
        try
        {
            return JsonNode.Parse(json);
        }
        catch (System.Text.Json.JsonException)
        {
            return null;
        }
    }

    /// <summary>Copies every field of <paramref name="patch"/> into <paramref name="target"/>, objects field by field.</summary>
    private static JsonObject Merge(JsonObject target, JsonObject patch)
    {
        // Changes the target in place. Nested objects are merged only when both sides have one: a
        // patch of Wall with just Thickness would keep the valid Height. Any other value, arrays
        // included, replaces the old one.
        foreach (var (key, value) in patch)
        {
            if (value is JsonObject inner && target[key] is JsonObject existing)
                Merge(existing, inner.DeepClone().AsObject());
            else
                target[key] = value?.DeepClone();
        }
        return target;
    }

    /// <summary>A small square arena that passes every check.</summary>
    private static JsonObject ValidMap() => JsonNode.Parse("""
        {
          "Name": "Test",
          "Ground": { "Kind": "Polygon", "Points": [[-20, -20], [20, -20], [20, 20], [-20, 20]] },
          "Wall": { "Thickness": 1, "Height": 1.5 },
          "StartOccupancy": 50,
          "MaxOccupancy": 75,
          "Bases": [{ "Position": [-12, -12] }, { "Position": [12, -12] }, { "Position": [12, 12] }, { "Position": [-12, 12] }],
          "CoinPoints": {
            "MoneyCount": 5,
            "RespawnDelay": { "Min": 2, "Max": 4 },
            "Points": [[3, 3], [-3, 3], [3, -3], [-3, -3], [0, 17], [0, -17.5]],
            "Rings": [{ "Center": [0, 0], "Radius": 8, "Count": 20, "StartAngle": 0 }],
            "Lines": [{ "From": [-15, -17], "To": [15, -17], "Count": 4 }]
          },
          "BonusPoints": [[0, 12], [0, -12]],
          "Obstacles": [{ "Kind": "Cylinder", "Center": [0, 0], "Radius": 1.5, "Height": 1 }],
          "Decorations": [{ "Kind": "Tree", "Position": [25, 25] }]
        }
        """)!.AsObject();

    /// <summary>
    /// Parsed afresh on each call, so a test may change the result freely. The prop "Stone" is used
    /// by no type here but gives the "Rock" rows a valid target. The scenery starts at 60, well
    /// beyond the corners of ValidMap's arena, so the two files pass CheckTogether's scenery rule
    /// unless a test lowers it.
    /// </summary>
    private static JsonObject ValidEnvironments() => JsonNode.Parse("""
        {
          "Types": [{
            "Name": "Green",
            "SkyColor": "#88ccff", "HorizonColor": "#ddeeff", "GroundColor": "#55aa33", "OuterGroundColor": "#448822",
            "ObstacleColor": "#999999", "WallColor": "#aaaaaa",
            "Decorations": { "Tree": "Pine" },
            "Scenery": [{ "Prop": "Pine", "Count": 3, "MinRadius": 60, "MaxRadius": 70, "MinScale": 1, "MaxScale": 2 }]
          }],
          "Props": { "Pine": [{ "Mesh": "Cone", "Size": [1, 2, 1], "Color": "#336633" }], "Stone": [{ "Mesh": "Box", "Size": [1, 1, 1], "Color": "#777777" }] }
        }
        """)!.AsObject();
}
