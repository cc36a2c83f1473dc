using System.Numerics;

/// <summary>
/// One arena as authored in data/maps: its ground outline, the wall around it, the home bases, coin and
/// bonus points, solid obstacles and decorations. Positions are on the ground plane as (x, z) in world units.
/// </summary>
public sealed record MapData(
    string Name,
    string File,
    MapGround Ground,
    MapWall Wall,
    float StartOccupancy,
    float MaxOccupancy,
    IReadOnlyList<MapBaseSpot> Bases,
    MapCoinPoints CoinPoints,
    IReadOnlyList<Vector2> BonusPoints,
    IReadOnlyList<MapObstacle> Obstacles,
    IReadOnlyList<MapDecorationSpot> Decorations)
{
    /// <summary>Every solid piece of the map: the obstacles and the wall pieces around the ground.</summary>
    public IEnumerable<MapObstacle> Solids => Obstacles.Concat(Ground.WallPieces(Wall));
}

/// <summary>The kind of outline of the walkable ground.</summary>
public enum MapGroundKind
{
    Polygon,
    Disc,
}

/// <summary>The walkable ground: a simple polygon or a disc.</summary>
public sealed record MapGround(MapGroundKind Kind, IReadOnlyList<Vector2> Points, Vector2 Center, float Radius)
{
    /// <summary>Segments of the wall ring around a disc.</summary>
    public const int DiscWallSegments = 36;

    /// <summary>True if <paramref name="point"/> lies inside the ground at least <paramref name="margin"/> from its edge.</summary>
    public bool Contains(Vector2 point, float margin = 0f)
    {
        if (Kind == MapGroundKind.Disc)
            return Vector2.Distance(point, Center) <= Radius - margin;
        if (!MapGeometry.InsidePolygon(Points, point))
            return false;
        return margin <= 0f || MapGeometry.DistanceToOutline(Points, point) >= margin;
    }

    /// <summary>The smallest box around the ground, as (min, max).</summary>
    public (Vector2 Min, Vector2 Max) Bounds()
    {
        if (Kind == MapGroundKind.Disc)
            return (Center - new Vector2(Radius), Center + new Vector2(Radius));
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in Points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return (min, max);
    }

    /// <summary>The greatest distance from the world origin to any point of the ground.</summary>
    public float ReachFromOrigin()
    {
        if (Kind == MapGroundKind.Disc)
            return Center.Length() + Radius;
        return Points.Max(p => p.Length());
    }

    /// <summary>
    /// The solid boxes that close the ground in: one per polygon edge, just outside it and long enough to
    /// overlap at the corners; a ring of boxes around a disc.
    /// </summary>
    public IEnumerable<MapObstacle> WallPieces(MapWall wall)
    {
        if (Kind == MapGroundKind.Disc)
        {
            float ringRadius = Radius + wall.Thickness / 2f;
            float step = MathF.Tau / DiscWallSegments;
            // Each piece covers its arc's chord plus a little, so the ring has no gaps.
            float length = 2f * ringRadius * MathF.Tan(step / 2f) + wall.Thickness;
            for (int i = 0; i < DiscWallSegments; i++)
            {
                float angle = i * step;
                var dir = new Vector2(MathF.Sin(angle), MathF.Cos(angle));
                // At this yaw the piece's local x runs along the ring and its local z points out of it.
                yield return MapObstacle.WallPiece(Center + dir * ringRadius, new Vector2(length, wall.Thickness), angle * 180f / MathF.PI, wall.Height);
            }
            yield break;
        }
        float orientation = MapGeometry.SignedArea(Points) >= 0f ? 1f : -1f;
        int n = Points.Count;
        for (int i = 0; i < n; i++)
        {
            var before = Points[(i + n - 1) % n];
            var a = Points[i];
            var b = Points[(i + 1) % n];
            var after = Points[(i + 2) % n];
            var along = b - a;
            float length = along.Length();
            var dir = along / length;
            // Outside is to the right of a counter-clockwise outline (x right, z forward).
            var outward = new Vector2(dir.Y, -dir.X) * orientation;
            // A piece reaches past a convex corner to close it; at a concave corner the neighbours already
            // overlap, and reaching past it would push the wall into the ground.
            float startReach = IsConvex(before, a, b, orientation) ? wall.Thickness : 0f;
            float endReach = IsConvex(a, b, after, orientation) ? wall.Thickness : 0f;
            var center = a + dir * ((length + endReach - startReach) / 2f) + outward * (wall.Thickness / 2f);
            float yaw = MapGeometry.YawTowards(dir) - 90f;
            yield return MapObstacle.WallPiece(center, new Vector2(length + startReach + endReach, wall.Thickness), yaw, wall.Height);
        }
    }

    private static bool IsConvex(Vector2 before, Vector2 corner, Vector2 after, float orientation)
    {
        var d1 = corner - before;
        var d2 = after - corner;
        return (d1.X * d2.Y - d1.Y * d2.X) * orientation > 0f;
    }
}

/// <summary>How thick and high the wall around the ground is.</summary>
public sealed record MapWall(float Thickness, float Height);

/// <summary>Where a home base stands and which way its spawn faces (degrees of yaw).</summary>
public sealed record MapBaseSpot(Vector2 Position, float Yaw);

/// <summary>The coin points of a map and the values they share.</summary>
public sealed record MapCoinPoints(int MoneyCount, float RespawnMin, float RespawnMax, IReadOnlyList<Vector2> Points);

/// <summary>The kind of a solid obstacle.</summary>
public enum MapObstacleKind
{
    Box,
    Cylinder,
}

/// <summary>
/// A solid piece of the arena. A box has a ground size (width along its local x, depth along its local z)
/// and a yaw in degrees; a cylinder has a radius. <see cref="IsWall"/> marks the wall around the ground.
/// </summary>
public sealed record MapObstacle(MapObstacleKind Kind, Vector2 Center, Vector2 Size, float Radius, float Height, float Yaw, bool IsWall)
{
    public static MapObstacle WallPiece(Vector2 center, Vector2 size, float yaw, float height) =>
        new(MapObstacleKind.Box, center, size, 0f, height, yaw, IsWall: true);

    /// <summary>True if <paramref name="point"/> is within <paramref name="clearance"/> of the obstacle's footprint.</summary>
    public bool Covers(Vector2 point, float clearance = 0f)
    {
        if (Kind == MapObstacleKind.Cylinder)
            return Vector2.Distance(point, Center) <= Radius + clearance;
        var local = MapGeometry.Rotate(point - Center, -Yaw);
        var half = Size / 2f;
        var outside = Vector2.Max(Vector2.Abs(local) - half, Vector2.Zero);
        return outside.Length() <= clearance;
    }
}

/// <summary>A decoration of a map: its kind picks its look in each environment type.</summary>
public sealed record MapDecorationSpot(string Kind, Vector2 Position, float Yaw, float Scale);
