using System.Numerics;

/// <summary>Everything the map creator builds from: the arenas, the environment types and the pieces.</summary>
public sealed record MapCatalogue(IReadOnlyList<MapData> Maps, MapEnvironments Environments, MapPieces Pieces);

/// <summary>
/// Loads data/maps: <c>environments.json</c>, <c>pieces.json</c> and every arena in <c>arenas/</c> (in
/// file-name order), and checks each file and the files against each other. Every error is a
/// <see cref="MapDataException"/> naming the file and the field.
/// </summary>
public static class MapDataLoader
{
    public const int MinBases = 4;
    public const int MaxBases = 6;
    public const int MinCoinPoints = 30;
    public const int MaxCoinPoints = 60;
    public const string EnvironmentsFile = "environments.json";
    public const string PiecesFile = "pieces.json";
    public const string ArenasFolder = "arenas";

    /// <summary>The mesh kinds a prop part may use.</summary>
    public static readonly IReadOnlyList<string> MeshKinds = ["Box", "Sphere", "Cylinder", "Cone"];

    /// <summary>How close a crowd may walk to a solid or the edge when checking that a map can be walked.</summary>
    public const float WalkClearance = 0.6f;

    /// <summary>Cell size of the walk check.</summary>
    public const float WalkCell = 0.5f;

    /// <summary>The shipped data folder: data/maps beside the game.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "data", "maps");

    /// <summary>Loads and checks the whole folder.</summary>
    public static MapCatalogue LoadFolder(string folder)
    {
        string Display(string path) => Path.Combine("data", "maps", Path.GetRelativePath(folder, path)).Replace('\\', '/');
        string Read(string path)
        {
            if (!System.IO.File.Exists(path))
                throw new MapDataException(Display(path), "", "the file is missing");
            return System.IO.File.ReadAllText(path);
        }

        string environmentsPath = Path.Combine(folder, EnvironmentsFile);
        string piecesPath = Path.Combine(folder, PiecesFile);
        var environments = ParseEnvironments(Display(environmentsPath), Read(environmentsPath));
        var pieces = ParsePieces(Display(piecesPath), Read(piecesPath));
        string arenas = Path.Combine(folder, ArenasFolder);
        var files = Directory.Exists(arenas)
            ? Directory.GetFiles(arenas, "*.json").OrderBy(f => f, StringComparer.Ordinal).ToArray()
            : [];
        if (files.Length == 0)
            throw new MapDataException(Display(arenas), "", "holds no arena (*.json)");
        var maps = files.Select(f => ParseMap(Display(f), Read(f))).ToList();
        var catalogue = new MapCatalogue(maps, environments, pieces);
        CheckTogether(catalogue);
        return catalogue;
    }

    /// <summary>Reads and checks one arena file on its own.</summary>
    public static MapData ParseMap(string file, string json)
    {
        var f = new MapDataFields(file);
        var raw = f.Parse<MapFileJson>(json);
        string name = f.Name(raw.Name, "Name");
        var ground = ReadGround(f, f.Required(raw.Ground, "Ground"));
        var wallJson = f.Required(raw.Wall, "Wall");
        var wall = new MapWall(f.Positive(wallJson.Thickness, "Wall.Thickness"), f.Positive(wallJson.Height, "Wall.Height"));
        float start = f.InRange(raw.StartOccupancy, "StartOccupancy", 0f, 100f);
        float max = f.InRange(raw.MaxOccupancy, "MaxOccupancy", 0f, 100f);
        if (start > max)
            throw f.Fail("StartOccupancy", $"is {MapDataFields.Show(start)}, above MaxOccupancy {MapDataFields.Show(max)}: refills would never start");

        var center = ground.Kind == MapGroundKind.Disc ? ground.Center : ground.Points.Aggregate(Vector2.Zero, (a, p) => a + p) / ground.Points.Count;
        var bases = f.List(raw.Bases, "Bases", (b, field) =>
        {
            var position = f.Point(b.Position, field + ".Position");
            // Unless told otherwise a base faces the middle of the arena.
            float yaw = b.Yaw is { } given ? f.Finite(given, field + ".Yaw", 0f) : MapGeometry.YawTowards(center - position);
            return new MapBaseSpot(position, yaw);
        });
        if (bases.Count is < MinBases or > MaxBases)
            throw f.Fail("Bases", $"has {bases.Count} home bases, must have {MinBases} to {MaxBases}");

        var coinPoints = ReadCoinPoints(f, f.Required(raw.CoinPoints, "CoinPoints"));
        var bonusPoints = f.List(raw.BonusPoints, "BonusPoints", (p, field) => f.Point(p, field), min: 1);
        var obstacles = f.List(raw.Obstacles, "Obstacles", (o, field) => ReadObstacle(f, o, field));
        var decorations = f.List(raw.Decorations, "Decorations", (d, field) => new MapDecorationSpot(
            f.Name(d.Kind, field + ".Kind"),
            f.Point(d.Position, field + ".Position"),
            f.Finite(d.Yaw, field + ".Yaw", 0f),
            d.Scale == null ? 1f : f.Positive(d.Scale, field + ".Scale")));

        var map = new MapData(name, file, ground, wall, start, max, bases, coinPoints, bonusPoints, obstacles, decorations);
        CheckLayout(f, map);
        return map;
    }

    /// <summary>Reads and checks the environment types and their props.</summary>
    public static MapEnvironments ParseEnvironments(string file, string json)
    {
        var f = new MapDataFields(file);
        var raw = f.Parse<EnvironmentsFileJson>(json);
        var propsJson = f.Required(raw.Props, "Props");
        var props = new Dictionary<string, IReadOnlyList<MapPropPart>>(StringComparer.Ordinal);
        foreach (var (propName, parts) in propsJson)
            props[propName] = f.List(parts, $"Props.{propName}", (p, field) => ReadPropPart(f, p, field), min: 1);

        var types = f.List(raw.Types, "Types", (t, field) =>
        {
            var decorationsJson = f.Required(t.Decorations, field + ".Decorations");
            foreach (var (kind, prop) in decorationsJson)
            {
                if (!props.ContainsKey(prop))
                    throw f.Fail($"{field}.Decorations.{kind}", $"names the prop \"{prop}\", which Props does not hold");
            }
            var scenery = f.List(t.Scenery, field + ".Scenery", (s, sField) =>
            {
                string prop = f.Name(s.Prop, sField + ".Prop");
                if (!props.ContainsKey(prop))
                    throw f.Fail(sField + ".Prop", $"names the prop \"{prop}\", which Props does not hold");
                float minRadius = f.Positive(s.MinRadius, sField + ".MinRadius");
                float maxRadius = f.Positive(s.MaxRadius, sField + ".MaxRadius");
                if (maxRadius < minRadius)
                    throw f.Fail(sField + ".MaxRadius", $"is {MapDataFields.Show(maxRadius)}, below MinRadius {MapDataFields.Show(minRadius)}");
                float minScale = s.MinScale == null ? 1f : f.Positive(s.MinScale, sField + ".MinScale");
                float maxScale = s.MaxScale == null ? minScale : f.Positive(s.MaxScale, sField + ".MaxScale");
                if (maxScale < minScale)
                    throw f.Fail(sField + ".MaxScale", $"is {MapDataFields.Show(maxScale)}, below MinScale {MapDataFields.Show(minScale)}");
                return new MapScenery(prop, f.AtLeast(s.Count, sField + ".Count", 0), minRadius, maxRadius, minScale, maxScale);
            });
            return new MapEnvironmentType(
                f.Name(t.Name, field + ".Name"),
                f.Color(t.SkyColor, field + ".SkyColor"),
                f.Color(t.GroundColor, field + ".GroundColor"),
                f.Color(t.OuterGroundColor, field + ".OuterGroundColor"),
                f.Color(t.ObstacleColor, field + ".ObstacleColor"),
                f.Color(t.WallColor, field + ".WallColor"),
                new Dictionary<string, string>(decorationsJson, StringComparer.Ordinal),
                scenery);
        }, min: 1);

        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < types.Count; i++)
        {
            if (!names.Add(types[i].Name))
                throw f.Fail($"Types[{i}].Name", $"\"{types[i].Name}\" is used by an earlier type too");
        }
        // Every decoration shows one look per environment type, so every type must know every kind.
        var kinds = types[0].Decorations.Keys.ToHashSet(StringComparer.Ordinal);
        for (int i = 1; i < types.Count; i++)
        {
            foreach (string kind in kinds)
            {
                if (!types[i].Decorations.ContainsKey(kind))
                    throw f.Fail($"Types[{i}].Decorations", $"gives no look to the decoration kind \"{kind}\" that {types[0].Name} has");
            }
            foreach (string kind in types[i].Decorations.Keys)
            {
                if (!kinds.Contains(kind))
                    throw f.Fail($"Types[{i}].Decorations.{kind}", $"is a decoration kind that {types[0].Name} has no look for");
            }
        }
        return new MapEnvironments(types, props);
    }

    /// <summary>Reads and checks the coin and base tuning.</summary>
    public static MapPieces ParsePieces(string file, string json)
    {
        var f = new MapDataFields(file);
        var raw = f.Parse<PiecesFileJson>(json);
        var coinJson = f.Required(raw.Coin, "Coin");
        var coin = new MapCoinPiece(
            f.Positive(coinJson.Radius, "Coin.Radius"),
            f.Positive(coinJson.Height, "Coin.Height"),
            f.Positive(coinJson.MoveTime, "Coin.MoveTime"),
            f.NotNegative(coinJson.ArcHeight, "Coin.ArcHeight"),
            f.Color(coinJson.Color, "Coin.Color"));

        var b = f.Required(raw.Base, "Base");
        var size = f.PositiveSize(b.Size, "Base.Size");
        float height = f.Positive(b.Height, "Base.Height");
        float pressDepth = f.InRange(b.PressDepth, "Base.PressDepth", 0f, height);
        float showTime = f.Positive(b.ShowTime, "Base.ShowTime");
        float bounceTime = f.InRange(b.BounceTime, "Base.BounceTime", 0f, showTime);
        var spawn = f.Point(b.SpawnOffset, "Base.SpawnOffset");
        if (MathF.Abs(spawn.X) > size.X / 2f || MathF.Abs(spawn.Y) > size.Y / 2f)
            throw f.Fail("Base.SpawnOffset", "lies outside the platform (Base.Size)");
        float detect = f.Positive(b.DetectRadius, "Base.DetectRadius");
        if (detect < size.Length() / 2f)
            throw f.Fail("Base.DetectRadius", $"is {MapDataFields.Show(detect)}, must reach the platform's corners ({MapDataFields.Show(size.Length() / 2f)})");
        var buildings = f.List(b.Buildings, "Base.Buildings", (s, field) =>
            new MapBuildingSpot(f.Point(s.Position, field + ".Position"), f.Finite(s.Yaw, field + ".Yaw", 0f)), min: 1);
        var looks = f.List(b.Looks, "Base.Looks", (look, field) => f.List(look, field, (p, pField) => ReadPropPart(f, p, pField), min: 1), min: 1);
        var basePiece = new MapBasePiece(size, height, pressDepth, f.Positive(b.PressDuration, "Base.PressDuration"), spawn, detect,
            showTime, bounceTime, f.Positive(b.HiddenDepth, "Base.HiddenDepth"), buildings, looks);
        return new MapPieces(coin, basePiece);
    }

    /// <summary>Checks the files against each other: decoration kinds, scenery outside every arena, base platforms.</summary>
    public static void CheckTogether(MapCatalogue catalogue)
    {
        var kinds = catalogue.Environments.DecorationKinds.ToHashSet(StringComparer.Ordinal);
        float reach = 0f;
        foreach (var map in catalogue.Maps)
        {
            var f = new MapDataFields(map.File);
            for (int i = 0; i < map.Decorations.Count; i++)
            {
                if (!kinds.Contains(map.Decorations[i].Kind))
                    throw f.Fail($"Decorations[{i}].Kind", $"is \"{map.Decorations[i].Kind}\", which no environment type gives a look to (known: {string.Join(", ", kinds.Order(StringComparer.Ordinal))})");
            }
            CheckBasePlatforms(f, map, catalogue.Pieces.Base);
            reach = MathF.Max(reach, map.Ground.ReachFromOrigin() + map.Wall.Thickness);
        }
        var environments = catalogue.Environments;
        for (int i = 0; i < environments.Types.Count; i++)
        {
            for (int j = 0; j < environments.Types[i].Scenery.Count; j++)
            {
                var scenery = environments.Types[i].Scenery[j];
                if (scenery.MinRadius <= reach)
                    throw new MapDataException("data/maps/" + EnvironmentsFile, $"Types[{i}].Scenery[{j}].MinRadius",
                        $"is {MapDataFields.Show(scenery.MinRadius)}, inside an arena (the widest reaches {MapDataFields.Show(reach)})");
            }
        }
    }

    /// <summary>
    /// Checks the data against the settings that size it: a building per capacity upgrade, a look per unit
    /// tier, more bonus points than bonus pickups, and a bot profile for every base but the human's.
    /// </summary>
    public static void CheckAgainstSettings(MapCatalogue catalogue, int unitTiers, int crowdTiers, int bonusPickups, int botProfiles)
    {
        var pieces = new MapDataFields("data/maps/" + PiecesFile);
        var basePiece = catalogue.Pieces.Base;
        if (basePiece.Buildings.Count < crowdTiers - 1)
            throw pieces.Fail("Base.Buildings", $"has {basePiece.Buildings.Count} buildings, the {crowdTiers} crowd tiers need {crowdTiers - 1}");
        if (basePiece.Looks.Count < unitTiers)
            throw pieces.Fail("Base.Looks", $"has {basePiece.Looks.Count} looks, the {unitTiers} unit tiers need one each");
        foreach (var map in catalogue.Maps)
        {
            var f = new MapDataFields(map.File);
            if (map.BonusPoints.Count <= bonusPickups)
                throw f.Fail("BonusPoints", $"has {map.BonusPoints.Count} points, must have more than the {bonusPickups} bonus pickups");
            if (map.Bases.Count - 1 > botProfiles)
                throw f.Fail("Bases", $"has {map.Bases.Count} home bases, but only {botProfiles} bot profiles exist for the {map.Bases.Count - 1} bots");
        }
    }

    private static MapGround ReadGround(MapDataFields f, GroundJson g)
    {
        string kind = f.Name(g.Kind, "Ground.Kind");
        switch (kind)
        {
            case nameof(MapGroundKind.Polygon):
            {
                var points = f.List(g.Points, "Ground.Points", (p, field) => f.Point(p, field), min: 3);
                if (MapGeometry.SelfIntersects(points))
                    throw f.Fail("Ground.Points", "cross themselves: the outline must be a simple polygon");
                if (MathF.Abs(MapGeometry.SignedArea(points)) < 1f)
                    throw f.Fail("Ground.Points", "enclose no area");
                return new MapGround(MapGroundKind.Polygon, points, Vector2.Zero, 0f);
            }
            case nameof(MapGroundKind.Disc):
                return new MapGround(MapGroundKind.Disc, [], f.Point(g.Center, "Ground.Center"), f.Positive(g.Radius, "Ground.Radius"));
            default:
                throw f.Fail("Ground.Kind", $"is \"{kind}\", must be Polygon or Disc");
        }
    }

    private static MapCoinPoints ReadCoinPoints(MapDataFields f, CoinPointsJson c)
    {
        int money = f.AtLeast(c.MoneyCount, "CoinPoints.MoneyCount", 1);
        var delay = f.Required(c.RespawnDelay, "CoinPoints.RespawnDelay");
        float min = f.NotNegative(delay.Min, "CoinPoints.RespawnDelay.Min");
        float max = f.NotNegative(delay.Max, "CoinPoints.RespawnDelay.Max");
        if (max < min)
            throw f.Fail("CoinPoints.RespawnDelay.Max", $"is {MapDataFields.Show(max)}, below Min {MapDataFields.Show(min)}");

        var points = new List<Vector2>();
        points.AddRange(f.List(c.Points, "CoinPoints.Points", (p, field) => f.Point(p, field)));
        foreach (var ring in f.List(c.Rings, "CoinPoints.Rings", (r, field) => (r, field)))
        {
            var ringCenter = f.Point(ring.r.Center, ring.field + ".Center");
            float radius = f.Positive(ring.r.Radius, ring.field + ".Radius");
            int count = f.AtLeast(ring.r.Count, ring.field + ".Count", 1);
            float startAngle = f.Finite(ring.r.StartAngle, ring.field + ".StartAngle", 0f);
            for (int i = 0; i < count; i++)
            {
                float angle = (startAngle + 360f * i / count) * MathF.PI / 180f;
                points.Add(ringCenter + new Vector2(MathF.Sin(angle), MathF.Cos(angle)) * radius);
            }
        }
        foreach (var line in f.List(c.Lines, "CoinPoints.Lines", (l, field) => (l, field)))
        {
            var from = f.Point(line.l.From, line.field + ".From");
            var to = f.Point(line.l.To, line.field + ".To");
            int count = f.AtLeast(line.l.Count, line.field + ".Count", 2);
            for (int i = 0; i < count; i++)
                points.Add(Vector2.Lerp(from, to, i / (float)(count - 1)));
        }
        if (points.Count is < MinCoinPoints or > MaxCoinPoints)
            throw f.Fail("CoinPoints", $"makes {points.Count} coin points (Points, Rings and Lines together), must make {MinCoinPoints} to {MaxCoinPoints}");
        return new MapCoinPoints(money, min, max, points);
    }

    private static MapObstacle ReadObstacle(MapDataFields f, ObstacleJson o, string field)
    {
        string kind = f.Name(o.Kind, field + ".Kind");
        var center = f.Point(o.Center, field + ".Center");
        float height = f.Positive(o.Height, field + ".Height");
        float yaw = f.Finite(o.Yaw, field + ".Yaw", 0f);
        return kind switch
        {
            nameof(MapObstacleKind.Box) => new MapObstacle(MapObstacleKind.Box, center, f.PositiveSize(o.Size, field + ".Size"), 0f, height, yaw, IsWall: false),
            nameof(MapObstacleKind.Cylinder) => new MapObstacle(MapObstacleKind.Cylinder, center, Vector2.Zero, f.Positive(o.Radius, field + ".Radius"), height, yaw, IsWall: false),
            _ => throw f.Fail(field + ".Kind", $"is \"{kind}\", must be Box or Cylinder"),
        };
    }

    private static MapPropPart ReadPropPart(MapDataFields f, PropPartJson p, string field)
    {
        string mesh = f.Name(p.Mesh, field + ".Mesh");
        if (!MeshKinds.Contains(mesh))
            throw f.Fail(field + ".Mesh", $"is \"{mesh}\", must be one of {string.Join(", ", MeshKinds)}");
        var size = f.Vector(p.Size, field + ".Size");
        if (size.X <= 0f || size.Y <= 0f || size.Z <= 0f)
            throw f.Fail(field + ".Size", "must be above 0 on every axis");
        var offset = p.Offset == null ? Vector3.Zero : f.Vector(p.Offset, field + ".Offset");
        return new MapPropPart(mesh, size, offset, f.Color(p.Color, field + ".Color"));
    }

    /// <summary>Places on the map must lie on the ground, off the solids, and be reachable from each other.</summary>
    private static void CheckLayout(MapDataFields f, MapData map)
    {
        var solids = map.Solids.ToList();
        void CheckSpot(Vector2 p, string field, float clearance)
        {
            if (!map.Ground.Contains(p, clearance))
                throw f.Fail(field, $"[{MapDataFields.Show(p.X)}, {MapDataFields.Show(p.Y)}] is not on the ground (or within {MapDataFields.Show(clearance)} of its edge)");
            int blocking = solids.FindIndex(s => s.Covers(p, clearance));
            if (blocking >= 0)
            {
                string what = blocking < map.Obstacles.Count ? $"Obstacles[{blocking}]" : "the wall";
                throw f.Fail(field, $"[{MapDataFields.Show(p.X)}, {MapDataFields.Show(p.Y)}] lies in or against {what}");
            }
        }

        for (int i = 0; i < map.Bases.Count; i++)
            CheckSpot(map.Bases[i].Position, $"Bases[{i}].Position", WalkClearance);
        var coins = map.CoinPoints.Points;
        for (int i = 0; i < coins.Count; i++)
        {
            CheckSpot(coins[i], $"CoinPoints[{i}]", WalkClearance);
            for (int j = 0; j < i; j++)
            {
                if (Vector2.Distance(coins[i], coins[j]) < 1f)
                    throw f.Fail($"CoinPoints[{i}]", $"lies within 1 of CoinPoints[{j}]");
            }
        }
        for (int i = 0; i < map.BonusPoints.Count; i++)
            CheckSpot(map.BonusPoints[i], $"BonusPoints[{i}]", WalkClearance);

        var grid = new MapWalkGrid(map, WalkCell, WalkClearance);
        var reached = grid.ReachableFrom(map.Bases[0].Position);
        void CheckReached(Vector2 p, string field)
        {
            if (!grid.IsReached(reached, p))
                throw f.Fail(field, $"[{MapDataFields.Show(p.X)}, {MapDataFields.Show(p.Y)}] cannot be walked to from Bases[0]");
        }
        for (int i = 1; i < map.Bases.Count; i++)
            CheckReached(map.Bases[i].Position, $"Bases[{i}].Position");
        for (int i = 0; i < coins.Count; i++)
            CheckReached(coins[i], $"CoinPoints[{i}]");
        for (int i = 0; i < map.BonusPoints.Count; i++)
            CheckReached(map.BonusPoints[i], $"BonusPoints[{i}]");
    }

    /// <summary>A base's platform must stand on the ground, clear of solids, other bases and coin points.</summary>
    private static void CheckBasePlatforms(MapDataFields f, MapData map, MapBasePiece piece)
    {
        var half = piece.Size / 2f;
        bool OnPlatform(MapBaseSpot spot, Vector2 p)
        {
            var local = MapGeometry.Rotate(p - spot.Position, -spot.Yaw);
            return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y;
        }

        var solids = map.Solids.ToList();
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
                    var local = new Vector2(-half.X + piece.Size.X * sx / stepsX, -half.Y + piece.Size.Y * sz / stepsZ);
                    var p = spot.Position + MapGeometry.Rotate(local, spot.Yaw);
                    if (!map.Ground.Contains(p))
                        throw f.Fail(field, $"puts part of the {MapDataFields.Show(piece.Size.X)} x {MapDataFields.Show(piece.Size.Y)} platform off the ground");
                    int blocking = solids.FindIndex(s => s.Covers(p));
                    if (blocking >= 0)
                        throw f.Fail(field, $"puts part of the platform into {(blocking < map.Obstacles.Count ? $"Obstacles[{blocking}]" : "the wall")}");
                }
            }
            for (int b = 0; b < piece.Buildings.Count; b++)
            {
                var p = spot.Position + MapGeometry.Rotate(piece.Buildings[b].Position, spot.Yaw);
                if (!map.Ground.Contains(p) || solids.Any(s => s.Covers(p)))
                    throw f.Fail(field, $"puts building {b} of the base (data/maps/{PiecesFile}: Base.Buildings[{b}]) off the ground or into a solid");
            }
            for (int j = 0; j < i; j++)
            {
                if (Vector2.Distance(spot.Position, map.Bases[j].Position) < piece.Size.Length())
                    throw f.Fail(field, $"is too close to Bases[{j}]: the platforms would touch");
            }
            for (int c = 0; c < map.CoinPoints.Points.Count; c++)
            {
                if (OnPlatform(spot, map.CoinPoints.Points[c]))
                    throw f.Fail($"CoinPoints[{c}]", $"lies on the platform of Bases[{i}]");
            }
            for (int c = 0; c < map.BonusPoints.Count; c++)
            {
                if (OnPlatform(spot, map.BonusPoints[c]))
                    throw f.Fail($"BonusPoints[{c}]", $"lies on the platform of Bases[{i}]");
            }
        }
    }
}
