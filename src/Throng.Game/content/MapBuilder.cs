using System.Numerics;
using Throng.Engine.Navigation;
using Throng.Engine.Physics;
using Throng.Engine.Rendering;
using Throng.Engine.Scenes;

/// <summary>
/// Turns the map files into templates: one per arena (ground, wall, obstacles, decorations, home bases,
/// coin and bonus points) and one per environment type (the land and scenery around the arena), with the
/// sky of each environment type.
/// </summary>
public sealed class MapBuilder(MapCatalogue catalogue)
{
    private Template? _homeBase;

    /// <summary>Names of the groups under a map's root.</summary>
    public const string GroundName = "Ground";
    public const string WallName = "Wall";
    public const string ObstaclesName = "Obstacles";
    public const string DecorationsName = "Decorations";
    public const string BonusPointsName = "Bonus Points";
    public const string NavigationName = "Navigation";
    public const string BasesName = "Bases";
    public const string CoinPointsName = "Coin Points";
    public const string LayoutName = "Layout";

    /// <summary>Cell size of the arena's walkable grid.</summary>
    public const float NavCell = 0.5f;

    /// <summary>How far the outer land lies below the arena's ground, so the two never fight over a pixel.</summary>
    public const float OuterGroundDrop = 0.02f;

    /// <summary>The side of the square of outer land under every arena.</summary>
    public const float OuterGroundSize = 320f;

    /// <summary>No ground strip is deeper than this, so slanted edges follow the outline closely.</summary>
    public const float GroundBand = 1f;

    public MapCatalogue Catalogue { get; } = catalogue;

    /// <summary>Called on every bonus point object as it is built, to give it its bonus point component.</summary>
    public Action<SceneObject>? DecorateBonusPoint { get; init; }

    /// <summary>The arena templates and the environment types with their skies, for the map creator.</summary>
    public MapVariants Variants()
    {
        var variants = new MapVariants { Maps = [.. Catalogue.Maps.Select(MapTemplate)] };
        for (int i = 0; i < Catalogue.Environments.Types.Count; i++)
            variants.MapTypes.Add(EnvironmentTemplate(i), SkyOf(i));
        return variants;
    }

    /// <summary>The template of one arena.</summary>
    public Template MapTemplate(MapData map) => new("Map " + map.Name, root => BuildMap(root, map));

    /// <summary>The template of the land and scenery of environment type <paramref name="index"/>.</summary>
    public Template EnvironmentTemplate(int index)
    {
        var type = Catalogue.Environments.Types[index];
        return new Template("Environment " + type.Name, root => BuildEnvironment(root, type));
    }

    /// <summary>The sky of environment type <paramref name="index"/>.</summary>
    public SkyMaterial SkyOf(int index)
    {
        var type = Catalogue.Environments.Types[index];
        return new SkyMaterial(type.Name, type.SkyColor, type.HorizonColor);
    }

    private void BuildMap(SceneObject root, MapData map)
    {
        var world = root.World;
        var props = new MapProps();
        var first = Catalogue.Environments.Types[0];
        // The arena's own materials, recoloured by the environment that is chosen for the level.
        var groundMaterial = new Material("Arena Ground", first.GroundColor)
        {
            CheckerSize = Catalogue.Pieces.Ground.TileSize,
            CheckerShade = Catalogue.Pieces.Ground.TileShade,
        };
        var obstacleMaterial = new Material("Arena Obstacle", first.ObstacleColor);
        var wallMaterial = new Material("Arena Wall", first.WallColor);

        var ground = world.CreateObject(GroundName, root.Transform);
        if (map.Ground.Kind == MapGroundKind.Disc)
        {
            var disc = new Vector3(map.Ground.Center.X, 0f, map.Ground.Center.Y);
            MapProps.Shape("Disc", MeshKind.Disc, disc, new Vector3(map.Ground.Radius * 2f, 0f, map.Ground.Radius * 2f), groundMaterial, ground.Transform);
        }
        else
        {
            foreach (var (center, size) in MapGeometry.FillStrips(map.Ground.Points, GroundBand))
                MapProps.Shape("Strip", MeshKind.Plane, new Vector3(center.X, 0f, center.Y), new Vector3(size.X, 0f, size.Y), groundMaterial, ground.Transform);
        }

        var solids = new List<MeshRenderer>();
        var wall = world.CreateObject(WallName, root.Transform);
        foreach (var piece in map.Ground.WallPieces(map.Wall))
            solids.Add(Solid(piece, wallMaterial, wall.Transform));
        var obstacles = world.CreateObject(ObstaclesName, root.Transform);
        foreach (var obstacle in map.Obstacles)
            solids.Add(Solid(obstacle, obstacleMaterial, obstacles.Transform));

        Navigation(map, root.Transform);

        var decorations = world.CreateObject(DecorationsName, root.Transform);
        var types = Catalogue.Environments.Types;
        foreach (var spot in map.Decorations)
        {
            var decoration = world.CreateObject("Decoration " + spot.Kind, decorations.Transform);
            decoration.Transform.LocalPosition = new Vector3(spot.Position.X, 0f, spot.Position.Y);
            decoration.Transform.LocalRotation = Rotations.FromEuler(0f, spot.Yaw, 0f);
            decoration.Transform.LocalScale = new Vector3(spot.Scale);
            var looks = new SceneObject[types.Count];
            for (int i = 0; i < types.Count; i++)
            {
                string prop = types[i].Decorations[spot.Kind];
                looks[i] = props.Build(types[i].Name + " " + prop, Catalogue.Environments.Props[prop], decoration.Transform);
                looks[i].SetActive(false);
            }
            decoration.AddComponent<MapDecoration>(d => d._types = looks);
        }
        var decorationLooks = decorations.GetComponentsInChildren<MeshRenderer>(includeInactive: true);

        var bases = world.CreateObject(BasesName, root.Transform);
        _homeBase ??= EconomyTemplates.HomeBase(Catalogue.Pieces.Base);
        foreach (var spot in map.Bases)
        {
            var homeBase = _homeBase.Instantiate(bases.Transform);
            homeBase.Transform.LocalPosition = new Vector3(spot.Position.X, 0f, spot.Position.Y);
            homeBase.Transform.LocalRotation = Rotations.FromEuler(0f, spot.Yaw, 0f);
        }

        var coinPoints = world.CreateObject(CoinPointsName, root.Transform);
        var delay = new MinMaxFloatValue { Min = map.CoinPoints.RespawnMin, Max = map.CoinPoints.RespawnMax };
        foreach (var point in map.CoinPoints.Points)
        {
            var coinPoint = world.CreateObject("Coin Point", coinPoints.Transform);
            coinPoint.Transform.LocalPosition = new Vector3(point.X, 0f, point.Y);
            coinPoint.AddComponent<CoinPoint>(c =>
            {
                c._pointType = PointType.Coin;
                c._respawnDelay = delay;
                c._moneyCount = map.CoinPoints.MoneyCount;
            });
        }

        var bonusPoints = world.CreateObject(BonusPointsName, root.Transform);
        foreach (var point in map.BonusPoints)
        {
            var bonusPoint = world.CreateObject("Bonus Point", bonusPoints.Transform);
            bonusPoint.Transform.LocalPosition = new Vector3(point.X, 0f, point.Y);
            DecorateBonusPoint?.Invoke(bonusPoint);
        }

        // Markers of the outline, seen while laying out the map and removed when it is built.
        var layout = world.CreateObject(LayoutName, root.Transform);
        var marker = new Material("Layout Marker", new Vector4(1f, 0f, 1f, 1f));
        var (min, max) = map.Ground.Bounds();
        foreach (var corner in new[] { min, max, new Vector2(min.X, max.Y), new Vector2(max.X, min.Y) })
            MapProps.Shape("Corner", MeshKind.Sphere, new Vector3(corner.X, 0f, corner.Y), new Vector3(1f), marker, layout.Transform);

        root.AddComponent<Map>(m =>
        {
            m._startOccupancy = map.StartOccupancy;
            m._maxOccupancy = map.MaxOccupancy;
            m._mapVisualizer = layout;
            m._groundMaterial = groundMaterial;
            m._obstacleMaterial = obstacleMaterial;
            m._wallMaterial = wallMaterial;
            m._solids.AddRange(solids);
            m._props.AddRange(decorationLooks);
        });
    }

    /// <summary>A solid shape; its collider sits on the shape's scaled object, so unit sizes match the look.</summary>
    private static MeshRenderer Solid(MapObstacle solid, Material material, Transform parent)
    {
        var center = new Vector3(solid.Center.X, solid.Height / 2f, solid.Center.Y);
        if (solid.Kind == MapObstacleKind.Cylinder)
        {
            var pillar = MapProps.Shape("Pillar", MeshKind.Cylinder, center, new Vector3(solid.Radius * 2f, solid.Height, solid.Radius * 2f), material, parent);
            // An upright capsule is never shorter than it is wide; a low, wide pillar reaches a little
            // below the ground instead, which nothing notices.
            pillar.Object.AddComponent<CapsuleCollider>(c =>
            {
                c.Radius = 0.5f;
                c.Height = MathF.Max(1f, 2f * solid.Radius / solid.Height);
            });
            return pillar;
        }
        var box = MapProps.Shape(solid.IsWall ? "Wall Piece" : "Block", MeshKind.Box, center, new Vector3(solid.Size.X, solid.Height, solid.Size.Y), material, parent, solid.Yaw);
        box.Object.AddComponent<BoxCollider>();
        return box;
    }

    /// <summary>The walkable grid of the arena: the box around the ground and its wall, minus the solids.</summary>
    private static void Navigation(MapData map, Transform parent)
    {
        var (min, max) = map.Ground.Bounds();
        var margin = new Vector2(map.Wall.Thickness * 2f);
        min -= margin;
        max += margin;
        var navigation = parent.Object.World.CreateObject(NavigationName, parent);
        var center = (min + max) / 2f;
        navigation.Transform.LocalPosition = new Vector3(center.X, 0f, center.Y);
        navigation.AddComponent<NavSurface>(n =>
        {
            n.Size = max - min;
            n.CellSize = NavCell;
        });
    }

    private void BuildEnvironment(SceneObject root, MapEnvironmentType type)
    {
        var props = new MapProps();
        var random = root.World.Random;
        MapProps.Shape("Outer Ground", MeshKind.Plane, new Vector3(0f, -OuterGroundDrop, 0f), new Vector3(OuterGroundSize, 0f, OuterGroundSize),
            props.MaterialOf(type.OuterGroundColor), root.Transform);
        root.AddComponent<MapEnvironment>(e =>
        {
            e._groundColor = type.GroundColor;
            e._obstacleColor = type.ObstacleColor;
            e._wallColor = type.WallColor;
        });
        var scenery = root.World.CreateObject("Scenery", root.Transform);
        foreach (var scatter in type.Scenery)
        {
            var parts = Catalogue.Environments.Props[scatter.Prop];
            for (int i = 0; i < scatter.Count; i++)
            {
                // Uniform over the ring's area, not bunched at its inner edge.
                float angle = random.Range(0f, MathF.Tau);
                float radius = MathF.Sqrt(random.Range(scatter.MinRadius * scatter.MinRadius, scatter.MaxRadius * scatter.MaxRadius));
                var prop = props.Build(scatter.Prop, parts, scenery.Transform);
                prop.Transform.LocalPosition = new Vector3(MathF.Sin(angle) * radius, 0f, MathF.Cos(angle) * radius);
                prop.Transform.LocalRotation = Rotations.FromEuler(0f, random.Range(0f, 360f), 0f);
                prop.Transform.LocalScale = new Vector3(random.Range(scatter.MinScale, scatter.MaxScale));
            }
        }
    }
}
