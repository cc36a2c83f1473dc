using System.Numerics;
using Throng.Engine.Rendering;

/// <summary>
/// The look of one environment type: the sky (top and horizon) and ground colours, the colours of solids, which prop every
/// decoration kind shows, and the scenery scattered around the arena.
/// </summary>
public sealed record MapEnvironmentType(
    string Name,
    Vector4 SkyColor,
    Vector4 HorizonColor,
    Vector4 GroundColor,
    Vector4 OuterGroundColor,
    Vector4 ObstacleColor,
    Vector4 WallColor,
    IReadOnlyDictionary<string, string> Decorations,
    IReadOnlyList<MapScenery> Scenery);

/// <summary>Props of one kind scattered in a ring around the arena, outside every map.</summary>
public sealed record MapScenery(string Prop, int Count, float MinRadius, float MaxRadius, float MinScale, float MaxScale);

/// <summary>One shape of a prop: a mesh kind, its size, its offset from the prop's foot and its colour.</summary>
public sealed record MapPropPart(MeshKind Mesh, Vector3 Size, Vector3 Offset, Vector4 Color);

/// <summary>The environment types, in the order their index is chosen by, and the props they use.</summary>
public sealed record MapEnvironments(
    IReadOnlyList<MapEnvironmentType> Types,
    IReadOnlyDictionary<string, IReadOnlyList<MapPropPart>> Props)
{
    /// <summary>The decoration kinds every environment type gives a look to.</summary>
    public IReadOnlyCollection<string> DecorationKinds => Types.Count == 0 ? [] : Types[0].Decorations.Keys.ToArray();
}

/// <summary>
/// The tuning of the pieces every map is built from: the coin, the home base with its buildings, and the
/// coin arc.
/// </summary>
public sealed record MapPieces(MapCoinPiece Coin, MapBasePiece Base, MapGroundPiece Ground);

/// <summary>The coin: its trigger radius, look, the time of a throw, the peak of its arc and its shadow.</summary>
public sealed record MapCoinPiece(float Radius, float Height, float MoveTime, float ArcHeight, Vector4 Color, float ShadowRadius);

/// <summary>The arena's ground: the width of its large soft tiles and how much darker every other tile is.</summary>
public sealed record MapGroundPiece(float TileSize, float TileShade);

/// <summary>
/// The home base: the platform's size and how far and fast it sinks, where the crowd spawns, the radius
/// in which the upgrades panel opens, and the buildings with their looks (one per unit tier).
/// </summary>
public sealed record MapBasePiece(
    Vector2 Size,
    Vector4 PlatformColor,
    float Height,
    float PressDepth,
    float PressDuration,
    Vector2 SpawnOffset,
    float DetectRadius,
    float ShowTime,
    float BounceTime,
    float HiddenDepth,
    IReadOnlyList<MapBuildingSpot> Buildings,
    IReadOnlyList<IReadOnlyList<MapPropPart>> Looks);

/// <summary>Where a building stands, relative to its base, before the base's yaw.</summary>
public sealed record MapBuildingSpot(Vector2 Position, float Yaw);
