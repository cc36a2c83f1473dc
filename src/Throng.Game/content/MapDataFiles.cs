// The shapes of the map data files as they are written; MapDataLoader checks them into MapData records.
// Every field is nullable so that a missing one is reported by name instead of read as a zero.

internal sealed class MapFileJson
{
    public string? Name { get; set; }
    public GroundJson? Ground { get; set; }
    public WallJson? Wall { get; set; }
    /// <summary>
    /// From 0 to 100 and not above MaxOccupancy; equal values pass.
    /// </summary>
    public float? StartOccupancy { get; set; }
    public float? MaxOccupancy { get; set; }
    /// <summary>
    /// ReadMap accepts 4 to 6 of these.
    /// </summary>
    public BaseJson[]? Bases { get; set; }
    public CoinPointsJson? CoinPoints { get; set; }
    /// <summary>
    /// One [x, z] pair per entry. A map needs more of them than there are bonus pickups.
    /// </summary>
    public float[][]? BonusPoints { get; set; }
    public ObstacleJson[]? Obstacles { get; set; }
    public DecorationJson[]? Decorations { get; set; }
}

/// <summary>
/// Kind decides which fields count: a polygon is given by Points, at least three corners, and a
/// disc by Center and Radius.
/// </summary>
internal sealed class GroundJson
{
    public string? Kind { get; set; }
    public float[][]? Points { get; set; }
    public float[]? Center { get; set; }
    public float? Radius { get; set; }
}

internal sealed class WallJson
{
    public float? Thickness { get; set; }
    public float? Height { get; set; }
}

internal sealed class BaseJson
{
    public float[]? Position { get; set; }
    /// <summary>
    /// In degrees from -360 to 360. When left out, the base faces the middle of the arena.
    /// </summary>
    public float? Yaw { get; set; }
}

internal sealed class CoinPointsJson
{
    public int? MoneyCount { get; set; }
    public RangeJson? RespawnDelay { get; set; }
    /// <summary>
    /// Points, Rings and Lines are added up, in that order, and must make 30 to 60 coin points
    /// together.
    /// </summary>
    public float[][]? Points { get; set; }
    public RingJson[]? Rings { get; set; }
    public LineJson[]? Lines { get; set; }
}

internal sealed class RangeJson
{
    public float? Min { get; set; }
    public float? Max { get; set; }
}

internal sealed class RingJson
{
    public float[]? Center { get; set; }
    public float? Radius { get; set; }
    /// <summary>
    /// Spread evenly over the full circle, so the last point does not repeat the first.
    /// </summary>
    public int? Count { get; set; }
    /// <summary>
    /// In degrees; 0 lies towards positive z and 90 towards positive x.
    /// </summary>
    public float? StartAngle { get; set; }
}

internal sealed class LineJson
{
    public float[]? From { get; set; }
    public float[]? To { get; set; }
    /// <summary>
    /// Includes both ends, so a line needs at least 2.
    /// </summary>
    public int? Count { get; set; }
}

/// <summary>
/// A box uses Size and Yaw, a cylinder uses Radius; Center and Height serve both.
/// </summary>
internal sealed class ObstacleJson
{
    public string? Kind { get; set; }
    public float[]? Center { get; set; }
    public float[]? Size { get; set; }
    public float? Radius { get; set; }
    public float? Height { get; set; }
    public float? Yaw { get; set; }
}

internal sealed class DecorationJson
{
    public string? Kind { get; set; }
    public float[]? Position { get; set; }
    public float? Yaw { get; set; }
    public float? Scale { get; set; }
}

internal sealed class EnvironmentsFileJson
{
    public EnvironmentTypeJson[]? Types { get; set; }
    /// <summary>
    /// From prop name to its parts. Scenery and the Decorations of each type refer to these names.
    /// </summary>
    public Dictionary<string, PropPartJson[]>? Props { get; set; }
}

internal sealed class EnvironmentTypeJson
{
    public string? Name { get; set; }
    public string? SkyColor { get; set; }
    public string? GroundColor { get; set; }
    public string? OuterGroundColor { get; set; }
    public string? ObstacleColor { get; set; }
    public string? WallColor { get; set; }
    /// <summary>
    /// From decoration kind to prop name. Every type must hold the same set of kinds.
    /// </summary>
    public Dictionary<string, string>? Decorations { get; set; }
    public SceneryJson[]? Scenery { get; set; }
}

internal sealed class SceneryJson
{
    public string? Prop { get; set; }
    public int? Count { get; set; }
    /// <summary>
    /// Must be greater than the reach of the widest arena, its wall thickness included.
    /// </summary>
    public float? MinRadius { get; set; }
    public float? MaxRadius { get; set; }
    public float? MinScale { get; set; }
    public float? MaxScale { get; set; }
}

internal sealed class PropPartJson
{
    public string? Mesh { get; set; }
    public float[]? Size { get; set; }
    public float[]? Offset { get; set; }
    public string? Color { get; set; }
}

internal sealed class PiecesFileJson
{
    public CoinPieceJson? Coin { get; set; }
    public BasePieceJson? Base { get; set; }
}

internal sealed class CoinPieceJson
{
    public float? Radius { get; set; }
    public float? Height { get; set; }
    public float? MoveTime { get; set; }
    public float? ArcHeight { get; set; }
    public string? Color { get; set; }
}

internal sealed class BasePieceJson
{
    public float[]? Size { get; set; }
    public float? Height { get; set; }
    /// <summary>
    /// From 0 up to Height.
    /// </summary>
    public float? PressDepth { get; set; }
    public float? PressDuration { get; set; }
    /// <summary>
    /// An [x, z] offset from the platform's centre, at most half of Size on each axis.
    /// </summary>
    public float[]? SpawnOffset { get; set; }
    public float? DetectRadius { get; set; }
    public float? ShowTime { get; set; }
    public float? BounceTime { get; set; }
    public float? HiddenDepth { get; set; }
    public BuildingJson[]? Buildings { get; set; }
    /// <summary>
    /// The outer array holds one look per unit tier, the inner one the parts of that look.
    /// </summary>
    public PropPartJson[][]? Looks { get; set; }
}

internal sealed class BuildingJson
{
    public float[]? Position { get; set; }
    public float? Yaw { get; set; }
}
