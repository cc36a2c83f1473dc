/*
 * Reads the environment, piece and arena files into one catalogue and stops at the first problem
 * with an exception that names the file and field. Each file is first checked by itself through a
 * DataReader: ReadMap ends in CheckLayout, which tests every spot against the ground, the solids
 * and a walk grid. CheckTogether then needs all files at once, because platforms, decoration kinds
 * and scenery distances depend on more than one of them. The longer Load runs the shorter one and
 * adds CheckAgainstSettings. Nothing is kept between calls, and a catalogue is returned only after
 * its checks have passed.
 */
using System.Globalization;
using System.Numerics;
using Throng.Engine.Rendering;

/// <summary>Everything the map creator builds from: the arenas, the environment types and the pieces.</summary>
public sealed record MapCatalogue(IReadOnlyList<MapData> Maps, MapEnvironments Environments, MapPieces Pieces);

/// <summary>
/// Loads the map files of the data folder: <c>maps/environments.json</c>, <c>maps/pieces.json</c> and every
/// arena in <c>maps/arenas/</c> (in file-name order), and checks each file and the files against each other
/// and against the settings. Every problem is a <see cref="GameDataException"/> naming the file and field.
/// </summary>
public static class MapDataLoader
{
    /// <summary>
    /// Both ends of the base and coin point ranges are allowed: 4 and 6 bases pass, 3 and 7 fail.
    /// </summary>
    public const int MinBases = 4;
    public const int MaxBases = 6;
    public const int MinCoinPoints = 30;
    public const int MaxCoinPoints = 60;
    public const string EnvironmentsFile = "maps/environments.json";
    public const string PiecesFile = "maps/pieces.json";
    public const string ArenasFolder = "maps/arenas";

    /// <summary>How close a crowd may walk to a solid or the edge when checking that a map can be walked.</summary>
    public const float WalkClearance = 0.6f;

    /// <summary>Cell size of the walk check.</summary>
    public const float WalkCell = 0.5f;

    /// <summary>Loads and checks the map files of <paramref name="dataFolder"/> on their own.</summary>
    public static MapCatalogue Load(string dataFolder)
    {
        var environments = GameDataLoader.ReadFile(dataFolder, EnvironmentsFile, ReadEnvironments);
        var pieces = GameDataLoader.ReadFile(dataFolder, PiecesFile, ReadPieces);
        string arenas = Path.Combine(dataFolder, ArenasFolder);
        // A missing folder is treated like an empty one, so both end in the same error below.
        // Ordinal sorting makes the map order independent of the file system and the culture.
        var files = Directory.Exists(arenas)
            ? Directory.GetFiles(arenas, "*.json").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()
            : [];
        if (files.Length == 0)
            throw new GameDataException($"Data folder '{ArenasFolder}' holds no arena file (*.json).");
        // ToList at the end makes the files be read here, once. Left lazy, the Select would read
        // them again on every pass over Maps.
        var maps = files.Select(name =>
        {
            string file = ArenasFolder + "/" + name;
            return GameDataLoader.ReadFile(dataFolder, file, r => ReadMap(r));
        }).ToList();
        var catalogue = new MapCatalogue(maps, environments, pieces);
        // Runs after all arenas are read, since the scenery check needs the widest of them.
        CheckTogether(catalogue);
        return catalogue;
    }

    /// <summary>Loads the map files and checks them against the settings that size them.</summary>
    public static MapCatalogue Load(string dataFolder, GameSettingsScriptable settings, int botProfiles)
    {
        var catalogue = Load(dataFolder);
        var bonuses = settings.BonusSettings;
        // As many pickups as the bonus placement creates: one fewer speed-up and rage than their counts.
        int pickups = Math.Max(0, bonuses.MaxSpeedUpBonuses - 1) + Math.Max(0, bonuses.MaxRageBonuses - 1) + bonuses.MaxUnitsBonuses;
        // With maximum counts of 3 speed-ups, 2 rages and 4 units, pickups is 2 + 1 + 4 = 7, and
        // each map then needs at least 8 bonus points. The Math.Max calls keep a count of 0 from
        // taking 1 off the total.
        CheckAgainstSettings(catalogue, settings.UnitSetting.Tiers.Count, settings.CrowdSetting.CrowdTiers.Count, pickups, botProfiles);
        return catalogue;
    }

    /// <summary>Reads and checks one arena file on its own.</summary>
    public static MapData ReadMap(DataReader r)
    {
        string name = r.String("Name");
        var ground = r.Object("Ground", ReadGround);
        var wall = r.Object("Wall", w => new MapWall(w.Positive("Thickness"), w.Positive("Height")));
        float start = r.Float("StartOccupancy", 0f, 100f);
        float max = r.Float("MaxOccupancy", 0f, 100f);
        if (start > max)
            throw r.Fail("StartOccupancy", $"must not be above MaxOccupancy ({Show(max)}), or refills never start");

        // For a polygon this is the mean of its corners, not the centre of its area, so many
        // corners on one side pull it that way. It only sets the default yaw of the bases.
        var center = ground.Kind == MapGroundKind.Disc ? ground.Center : ground.Points.Aggregate(Vector2.Zero, (a, p) => a + p) / ground.Points.Count;
        var bases = r.List("Bases", b =>
        {
            var position = b.Point("Position");
            // Unless told otherwise a base faces the middle of the arena.
            float yaw = b.Float("Yaw", MapGeometry.YawTowards(center - position), -360f, 360f);
            return new MapBaseSpot(position, yaw);
        });
        // Counted after the list is read, so a bad entry is reported before a wrong number of
        // bases.
        if (bases.Count is < MinBases or > MaxBases)
            throw r.Fail("Bases", $"must hold {MinBases} to {MaxBases} home bases, not {bases.Count}");

        var coinPoints = r.Object("CoinPoints", ReadCoinPoints);
        var bonusPoints = r.Points("BonusPoints", minCount: 1);
        var obstacles = r.List("Obstacles", ReadObstacle);
        // A decoration's kind is not checked here, as the known kinds are in another file;
        // CheckTogether does that.
        var decorations = r.List("Decorations", d => new MapDecorationSpot(
            d.String("Kind"),
            d.Point("Position"),
            d.Float("Yaw", 0f, -360f, 360f),
            d.Has("Scale") ? d.Positive("Scale") : 1f));

        var map = new MapData(name, r.File, ground, wall, start, max, bases, coinPoints, bonusPoints, obstacles, decorations);
        // Needs the finished map, because Solids joins the obstacles with wall pieces computed
        // from the ground and the wall.
        CheckLayout(map);
        return map;
    }

    /// <summary>Reads and checks the environment types and their props.</summary>
    public static MapEnvironments ReadEnvironments(DataReader r)
    {
        // Props are read before the types, whose decorations and scenery are looked up in this
        // table.
        var props = r.Object("Props", p => p.Table<IReadOnlyList<MapPropPart>>(prop => p.List(prop, ReadPropPart, minCount: 1)));
        var types = r.List("Types", t =>
        {
            var decorations = t.Object("Decorations", d => d.Table(kind =>
            {
                string prop = d.String(kind);
                // The table keeps the prop's name, not its parts, so a later lookup in Props by
                // this name finds an entry.
                return props.ContainsKey(prop) ? prop : throw d.Fail(kind, $"names the prop \"{prop}\", which Props does not hold");
            }));
            var scenery = t.List("Scenery", s =>
            {
                string prop = s.String("Prop");
                if (!props.ContainsKey(prop))
                    throw s.Fail("Prop", $"names the prop \"{prop}\", which Props does not hold");
                // The minimum is read first because it is passed on when the maximum is read; the
                // scales below follow the same pattern.
                float minRadius = s.Positive("MinRadius");
                float maxRadius = s.Float("MaxRadius", minRadius);
                float minScale = s.Positive("MinScale");
                float maxScale = s.Float("MaxScale", minScale);
                return new MapScenery(prop, s.Int("Count", 0), minRadius, maxRadius, minScale, maxScale);
            });
            return new MapEnvironmentType(
                t.String("Name"),
                t.Color("SkyColor"),
                t.Color("HorizonColor"),
                t.Color("GroundColor"),
                t.Color("OuterGroundColor"),
                t.Color("ObstacleColor"),
                t.Color("WallColor"),
                decorations,
                scenery);
        }, minCount: 1);

        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < types.Count; i++)
        {
            // Add returns false for a name already in the set, so the error points at the later of
            // two equal names. Names that differ only in case count as different.
            if (!names.Add(types[i].Name))
                throw Fail(r.File, $"Types[{i}].Name", $"repeats the name \"{types[i].Name}\" of an earlier type");
        }
        // Every decoration shows one look per environment type, so every type must know every kind.
        var kinds = types[0].Decorations.Keys.ToHashSet(StringComparer.Ordinal);
        // The first type is the reference, so the loop starts at 1. The two inner loops compare in
        // both directions, which makes the key sets equal: one finds kinds this type lacks, the
        // other finds kinds only it has.
        for (int i = 1; i < types.Count; i++)
        {
            // Sorted so that the same missing kind is reported first on every run.
            foreach (string kind in kinds.Order(StringComparer.Ordinal))
            {
                if (!types[i].Decorations.ContainsKey(kind))
                    throw Fail(r.File, $"Types[{i}].Decorations", $"gives no look to the decoration kind \"{kind}\" that {types[0].Name} has");
            }
            foreach (string kind in types[i].Decorations.Keys)
            {
                if (!kinds.Contains(kind))
                    throw Fail(r.File, $"Types[{i}].Decorations.{kind}", $"is a decoration kind that {types[0].Name} gives no look to");
            }
        }
        return new MapEnvironments(types, props);
    }

    /// <summary>Reads and checks the coin and base tuning.</summary>
    public static MapPieces ReadPieces(DataReader r)
    {
        var coin = r.Object("Coin", c => new MapCoinPiece(
            c.Positive("Radius"),
            c.Positive("Height"),
            c.Positive("MoveTime"),
            c.Float("ArcHeight", 0f),
            c.Color("Color"),
            c.Float("ShadowRadius", 0f)));
        var ground = r.Object("Ground", g => new MapGroundPiece(g.Float("TileSize", 0f), g.Float("TileShade", 0f, 1f)));
        var basePiece = r.Object("Base", b =>
        {
            var size = b.Point("Size");
            if (size.X <= 0f || size.Y <= 0f)
                throw b.Fail("Size", "must be above 0 on both axes");
            float height = b.Positive("Height");
            // The platform's height is the upper limit, so a press cannot go deeper than the
            // platform is high.
            float pressDepth = b.Float("PressDepth", 0f, height);
            float pressDuration = b.Positive("PressDuration");
            var spawn = b.Point("SpawnOffset");
            // The offset is measured from the platform's centre. A 4 by 6 platform allows x from
            // -2 to 2 and z from -3 to 3, edges included.
            if (MathF.Abs(spawn.X) > size.X / 2f || MathF.Abs(spawn.Y) > size.Y / 2f)
                throw b.Fail("SpawnOffset", "must lie on the platform (Size)");
            // Half the diagonal is the distance from the centre to a corner: a 6 by 8 platform
            // gives 5, and a circle of that radius around the centre covers all of it.
            float detect = b.Float("DetectRadius", size.Length() / 2f);
            float showTime = b.Positive("ShowTime");
            // The bounce has to fit within ShowTime, which is why that is read first.
            float bounceTime = b.Float("BounceTime", 0f, showTime);
            float hiddenDepth = b.Positive("HiddenDepth");
            var buildings = b.List("Buildings", s => new MapBuildingSpot(s.Point("Position"), s.Float("Yaw", 0f, -360f, 360f)), minCount: 1);
            // A list of looks, each itself a list of at least one part. CheckAgainstSettings later
            // compares the number of looks with the unit tiers.
            var looks = b.List("Looks", l => l.List("Parts", ReadPropPart, minCount: 1), minCount: 1);
            return new MapBasePiece(size, b.Color("PlatformColor"), height, pressDepth, pressDuration, spawn, detect, showTime, bounceTime, hiddenDepth, buildings, looks);
        });
        return new MapPieces(coin, basePiece, ground);
    }

    /// <summary>Checks the files against each other: decoration kinds, scenery outside every arena, base platforms.</summary>
    public static void CheckTogether(MapCatalogue catalogue)
    {
        var kinds = catalogue.Environments.DecorationKinds.ToHashSet(StringComparer.Ordinal);
        // The greatest reach of all arenas, measured from the world origin and not from each
        // arena's own centre. A disc centred at (10, 0) with radius 30 and a wall 1 thick reaches
        // 10 + 30 + 1 = 41.
        float reach = 0f;
        foreach (var map in catalogue.Maps)
        {
            for (int i = 0; i < map.Decorations.Count; i++)
            {
                if (!kinds.Contains(map.Decorations[i].Kind))
                    throw Fail(map.File, $"Decorations[{i}].Kind", $"is \"{map.Decorations[i].Kind}\", a kind no environment type gives a look to (known: {string.Join(", ", kinds.Order(StringComparer.Ordinal))})");
            }
            // Done here and not in ReadMap because the platform's size and buildings come from the
            // pieces file.
            CheckBasePlatforms(map, catalogue.Pieces.Base);
            reach = MathF.Max(reach, map.Ground.ReachFromOrigin() + map.Wall.Thickness);
        }
        var types = catalogue.Environments.Types;
        // A second pass, since reach is final only once every map has been seen.
        for (int i = 0; i < types.Count; i++)
        {
            for (int j = 0; j < types[i].Scenery.Count; j++)
            {
                // A radius equal to the reach fails too; the scenery has to start beyond it.
                if (types[i].Scenery[j].MinRadius <= reach)
                    throw Fail(EnvironmentsFile, $"Types[{i}].Scenery[{j}].MinRadius",
                        $"must be beyond every arena (the widest reaches {Show(reach)} from the middle), not {Show(types[i].Scenery[j].MinRadius)}");
            }
        }
    }

    /// <summary>
    /// Checks the map files against the settings that size them: a building per capacity upgrade, a look
    /// per unit tier, more bonus points than bonus pickups, and a bot profile for every base but the human's.
    /// </summary>
    public static void CheckAgainstSettings(MapCatalogue catalogue, int unitTiers, int crowdTiers, int bonusPickups, int botProfiles)
    {
        var basePiece = catalogue.Pieces.Base;
        // One fewer than the crowd tiers, as the first tier is not an upgrade: 5 tiers need 4
        // buildings. Extra buildings and extra looks pass.
        if (basePiece.Buildings.Count < crowdTiers - 1)
            throw Fail(PiecesFile, "Base.Buildings", $"must hold a building for each of the {crowdTiers - 1} capacity upgrades ({GameDataLoader.CrowdsFile}), not {basePiece.Buildings.Count}");
        if (basePiece.Looks.Count < unitTiers)
            throw Fail(PiecesFile, "Base.Looks", $"must hold a look for each of the {unitTiers} unit tiers ({GameDataLoader.UnitsFile}), not {basePiece.Looks.Count}");
        foreach (var map in catalogue.Maps)
        {
            // An equal number fails as well, so at least one point stays free when every pickup is
            // placed.
            if (map.BonusPoints.Count <= bonusPickups)
                throw Fail(map.File, "BonusPoints", $"must hold more points than the {bonusPickups} bonus pickups ({GameDataLoader.BonusesFile}), not {map.BonusPoints.Count}");
            // One base belongs to the human player, so 6 bases need 5 bot profiles.
            if (map.Bases.Count - 1 > botProfiles)
                throw Fail(map.File, "Bases", $"hold {map.Bases.Count} home bases, but {GameDataLoader.BotsFile} has only {botProfiles} bot profiles for the {map.Bases.Count - 1} bots");
        }
    }

    /// <summary>
    /// For checks that run without a DataReader at hand, so the caller writes the full path from
    /// the file's root, such as "Bases[2].Position".
    /// </summary>
    private static GameDataException Fail(string file, string path, string problem) => new(DataReader.Message(file, path, problem));

    /// <summary>
    /// At most three decimals and always a point as the separator: 0.6 shows as "0.6" and 2 as "2",
    /// whatever the machine's culture.
    /// </summary>
    private static string Show(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>
    /// The second number is the z of the ground plane, which Vector2 holds in Y.
    /// </summary>
    private static string Show(Vector2 point) => $"[{Show(point.X)}, {Show(point.Y)}]";

    private static MapGround ReadGround(DataReader g)
    {
        var kind = g.Enum<MapGroundKind>("Kind");
        // A disc gets an empty Points list, and a polygon below gets a zero centre and radius, so
        // code that uses a MapGround has to look at Kind first.
        if (kind == MapGroundKind.Disc)
            return new MapGround(MapGroundKind.Disc, [], g.Point("Center"), g.Positive("Radius"));
        var points = g.Points("Points", minCount: 3);
        // Tested before the area, because the parts of a crossing outline turn opposite ways and
        // can cancel out. A figure of eight would then be reported as having no area, which hides
        // the real mistake.
        if (MapGeometry.SelfIntersects(points))
            throw g.Fail("Points", "cross themselves: the outline must be a simple polygon");
        // The absolute value lets the corners be listed in either direction. WallPieces later uses
        // the sign to find the outer side of each edge.
        if (MathF.Abs(MapGeometry.SignedArea(points)) < 1f)
            throw g.Fail("Points", "enclose no area");
        return new MapGround(MapGroundKind.Polygon, points, Vector2.Zero, 0f);
    }

    /// <summary>
    /// Expands rings and lines into single points. The order is Points, then Rings, then Lines, and
    /// it fixes the index in later errors: with 10 entries in Points and a ring of 8,
    /// CoinPoints[12] is the ring's third point.
    /// </summary>
    private static MapCoinPoints ReadCoinPoints(DataReader c)
    {
        int money = c.Int("MoneyCount", 1);
        var delay = c.MinMaxFloat("RespawnDelay", 0f);
        var points = c.Has("Points") ? c.Points("Points") : [];
        foreach (var ring in !c.Has("Rings") ? [] : c.List("Rings", r => (Center: r.Point("Center"), Radius: r.Positive("Radius"), Count: r.Int("Count", 1), StartAngle: r.Float("StartAngle", 0f, -360f, 360f))))
        {
            for (int i = 0; i < ring.Count; i++)
            {
                // Sine goes to x and cosine to z, so angle 0 lies towards positive z. A ring of 4
                // with StartAngle 0 has points at 0, 90, 180 and 270 degrees; dividing by Count,
                // not Count - 1, keeps the last one off the first.
                float angle = (ring.StartAngle + 360f * i / ring.Count) * MathF.PI / 180f;
                points.Add(ring.Center + new Vector2(MathF.Sin(angle), MathF.Cos(angle)) * ring.Radius);
            }
        }
        foreach (var line in !c.Has("Lines") ? [] : c.List("Lines", l => (From: l.Point("From"), To: l.Point("To"), Count: l.Int("Count", 2))))
        {
            // Dividing by Count - 1 puts the first point on From and the last on To: from (0, 0)
            // to (8, 0) with 5 points, x is 0, 2, 4, 6 and 8. A count of 1 would divide by zero.
            // Two lines that share an end give the same point twice, which CheckLayout rejects.
            for (int i = 0; i < line.Count; i++)
                points.Add(Vector2.Lerp(line.From, line.To, i / (float)(line.Count - 1)));
        }
        // Counts the points after expansion, so the error names CoinPoints as a whole and not one
        // of its lists.
        if (points.Count is < MinCoinPoints or > MaxCoinPoints)
            throw Fail(c.File, c.Path, $"must make {MinCoinPoints} to {MaxCoinPoints} coin points with Points, Rings and Lines together, not {points.Count}");
        return new MapCoinPoints(money, delay.Min, delay.Max, points);
    }

    private static MapObstacle ReadObstacle(DataReader o)
    {
        var kind = o.Enum<MapObstacleKind>("Kind");
        var center = o.Point("Center");
        float height = o.Positive("Height");
        // A cylinder gets zero size and yaw, which Covers does not look at for this kind; a box
        // gets zero radius in the same way.
        if (kind == MapObstacleKind.Cylinder)
            return new MapObstacle(kind, center, Vector2.Zero, o.Positive("Radius"), height, 0f, IsWall: false);
        var size = o.Point("Size");
        if (size.X <= 0f || size.Y <= 0f)
            throw o.Fail("Size", "must be above 0 on both axes");
        return new MapObstacle(kind, center, size, 0f, height, o.Float("Yaw", 0f, -360f, 360f), IsWall: false);
    }

    private static MapPropPart ReadPropPart(DataReader p)
    {
        var mesh = p.Enum<MeshKind>("Mesh");
        var size = p.Vector("Size");
        if (size.X <= 0f || size.Y <= 0f || size.Z <= 0f)
            throw p.Fail("Size", "must be above 0 on every axis");
        // A part without an offset sits at the origin of its prop.
        var offset = p.Has("Offset") ? p.Vector("Offset") : Vector3.Zero;
        return new MapPropPart(mesh, size, offset, p.Color("Color"));
    }

    /// <summary>Places on the map must lie on the ground, off the solids, and be reachable from each other.</summary>
    private static void CheckLayout(MapData map)
    {
        // Solids lists the obstacles first and the wall pieces after them, so an index below
        // Obstacles.Count is also the obstacle's index in the file. The list is built once because
        // Solids computes the wall pieces anew each time it is walked through.
        var solids = map.Solids.ToList();
        void CheckSpot(Vector2 p, string field)
        {
            // Tested before the solids, so a spot outside the ground is reported as such and not
            // as touching the wall.
            if (!map.Ground.Contains(p, WalkClearance))
                throw Fail(map.File, field, $"must lie on the ground at least {Show(WalkClearance)} from its edge, not at {Show(p)}");
            // Covers counts a distance equal to the clearance as blocked, so a spot has to be more
            // than 0.6 from every solid.
            int blocking = solids.FindIndex(s => s.Covers(p, WalkClearance));
            if (blocking >= 0)
                throw Fail(map.File, field, $"lies at {Show(p)}, in or against {(blocking < map.Obstacles.Count ? $"Obstacles[{blocking}]" : "the wall")}");
        }

        for (int i = 0; i < map.Bases.Count; i++)
            CheckSpot(map.Bases[i].Position, $"Bases[{i}].Position");
        var coins = map.CoinPoints.Points;
        for (int i = 0; i < coins.Count; i++)
        {
            CheckSpot(coins[i], $"CoinPoints[{i}]");
            // Looking back only at earlier points compares each pair once. A distance of exactly 1
            // passes.
            for (int j = 0; j < i; j++)
            {
                if (Vector2.Distance(coins[i], coins[j]) < 1f)
                    throw Fail(map.File, $"CoinPoints[{i}]", $"lies at {Show(coins[i])}, within 1 of CoinPoints[{j}]");
            }
        }
        for (int i = 0; i < map.BonusPoints.Count; i++)
            CheckSpot(map.BonusPoints[i], $"BonusPoints[{i}]");

        // Built after the spot checks, so every place asked about below is already known to be on
        // the ground and clear of solids.
        var grid = new MapWalkGrid(map, WalkCell, WalkClearance);
        // One search from the first base serves all the checks that follow. Places that can all be
        // walked to from there can be walked to from each other by way of it.
        var reached = grid.ReachableFrom(map.Bases[0].Position);
        void CheckReached(Vector2 p, string field)
        {
            if (!grid.IsReached(reached, p))
                throw Fail(map.File, field, $"lies at {Show(p)}, where no crowd can walk from Bases[0]");
        }
        // Starts at 1 because Bases[0] is where the search began.
        for (int i = 1; i < map.Bases.Count; i++)
            CheckReached(map.Bases[i].Position, $"Bases[{i}].Position");
        for (int i = 0; i < coins.Count; i++)
            CheckReached(coins[i], $"CoinPoints[{i}]");
        for (int i = 0; i < map.BonusPoints.Count; i++)
            CheckReached(map.BonusPoints[i], $"BonusPoints[{i}]");
    }

    /// <summary>A base's platform and buildings must stand on the ground, clear of solids, other bases and points.</summary>
    private static void CheckBasePlatforms(MapData map, MapBasePiece piece)
    {
        var half = piece.Size / 2f;
        bool OnPlatform(MapBaseSpot spot, Vector2 p)
        {
            // Turns the point back by the base's yaw, so that the platform's sides line up with
            // the axes and half its size can be compared directly. Points on the edge count as on
            // the platform.
            var local = MapGeometry.Rotate(p - spot.Position, -spot.Yaw);
            return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y;
        }
        string SolidName(int index) => index < map.Obstacles.Count ? $"Obstacles[{index}]" : "the wall";

        var solids = map.Solids.ToList();
        // Rounded up so that samples are never further apart than WalkCell: a side of 3.2 gives 7
        // steps and 8 samples, about 0.46 apart. The minimum of 1 keeps the division below valid
        // and samples both edges.
        int stepsX = Math.Max(1, (int)MathF.Ceiling(piece.Size.X / WalkCell));
        int stepsZ = Math.Max(1, (int)MathF.Ceiling(piece.Size.Y / WalkCell));
        for (int i = 0; i < map.Bases.Count; i++)
        {
            var spot = map.Bases[i];
            string field = $"Bases[{i}].Position";
            // Sample the whole platform, edges included, so that a solid poking into it is found too.
            for (int sz = 0; sz <= stepsZ; sz++)
            {
                for (int sx = 0; sx <= stepsX; sx++)
                {
                    // The first step gives minus half the size and the last one plus half, so
                    // corners and edges are among the samples.
                    var local = new Vector2(-half.X + piece.Size.X * sx / stepsX, -half.Y + piece.Size.Y * sz / stepsZ);
                    var p = spot.Position + MapGeometry.Rotate(local, spot.Yaw);
                    if (!map.Ground.Contains(p))
                        throw Fail(map.File, field, $"puts part of the {Show(piece.Size.X)} x {Show(piece.Size.Y)} platform ({PiecesFile}) off the ground");
                    // No clearance is passed here, unlike in CheckLayout: a platform may stand
                    // close to a solid, but a sample on or inside its footprint fails.
                    int blocking = solids.FindIndex(s => s.Covers(p));
                    if (blocking >= 0)
                        throw Fail(map.File, field, $"puts part of the platform into {SolidName(blocking)}");
                }
            }
            for (int b = 0; b < piece.Buildings.Count; b++)
            {
                // Building positions are relative to the base and turn with it. Each is tested as
                // a single point, apart from the platform samples, since a building may stand
                // beyond the platform.
                var p = spot.Position + MapGeometry.Rotate(piece.Buildings[b].Position, spot.Yaw);
                int blocking = solids.FindIndex(s => s.Covers(p));
                // When a building is both off the ground and inside a solid, the solid is the one
                // named.
                if (!map.Ground.Contains(p) || blocking >= 0)
                    throw Fail(map.File, field, $"puts building {b} of the base ({PiecesFile}, Base.Buildings[{b}]) {(blocking >= 0 ? "into " + SolidName(blocking) : "off the ground")}");
            }
            for (int j = 0; j < i; j++)
            {
                // A full diagonal between centres keeps two platforms apart whatever their yaws,
                // as no corner is further than half a diagonal from its centre. Platforms of 6 by
                // 8 need a distance of at least 10.
                if (Vector2.Distance(spot.Position, map.Bases[j].Position) < piece.Size.Length())
                    throw Fail(map.File, field, $"is too close to Bases[{j}]: the platforms would touch");
            }
            for (int c = 0; c < map.CoinPoints.Points.Count; c++)
            {
                // The error names the coin point and not the base, using the index in the expanded
                // list and not the one within a ring or line.
                if (OnPlatform(spot, map.CoinPoints.Points[c]))
                    throw Fail(map.File, $"CoinPoints[{c}]", $"lies on the platform of Bases[{i}]");
            }
            for (int c = 0; c < map.BonusPoints.Count; c++)
            {
                if (OnPlatform(spot, map.BonusPoints[c]))
                    throw Fail(map.File, $"BonusPoints[{c}]", $"lies on the platform of Bases[{i}]");
            }
        }
    }
}
