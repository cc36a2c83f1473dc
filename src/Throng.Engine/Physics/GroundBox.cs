/*
 * Keeps a rectangle as four immutable edges, taken as given without ordering or checking them, so
 * that overlap and containment each need just four comparisons and growing or merging yields a new
 * box.
 */
using System.Numerics;

namespace Throng.Engine.Physics;

/// <summary>An axis-aligned rectangle on the ground plane (world X and Z), used by the broad phase.</summary>
internal readonly struct GroundBox(float minX, float minZ, float maxX, float maxZ)
{
    public readonly float MinX = minX;
    public readonly float MinZ = minZ;
    public readonly float MaxX = maxX;
    public readonly float MaxZ = maxZ;

    /// <summary>
    /// The vector's Y carries world Z: centre (3, 5) with radius 2 gives X 1 to 5 and Z 3 to 7.
    /// </summary>
    public static GroundBox Around(Vector2 center, float radius) =>
        new(center.X - radius, center.Y - radius, center.X + radius, center.Y + radius);

    public static GroundBox Around(Vector2 center, Vector2 halfSize) =>
        new(center.X - halfSize.X, center.Y - halfSize.Y, center.X + halfSize.X, center.Y + halfSize.Y);

    /// <summary>
    /// Worth asking before comparing, since one NaN edge makes both Overlaps and Contains false.
    /// </summary>
    public bool IsFinite => float.IsFinite(MinX) && float.IsFinite(MinZ) && float.IsFinite(MaxX) && float.IsFinite(MaxZ);

    /// <summary>The smallest box holding both.</summary>
    public GroundBox Union(in GroundBox other) =>
        new(MathF.Min(MinX, other.MinX), MathF.Min(MinZ, other.MinZ), MathF.Max(MaxX, other.MaxX), MathF.Max(MaxZ, other.MaxZ));

    /// <summary>
    /// A negative margin shrinks the box, and beyond half its width leaves min above max.
    /// </summary>
    public GroundBox Expanded(float margin) => new(MinX - margin, MinZ - margin, MaxX + margin, MaxZ + margin);

    /// <summary>
    /// Edges count as inside, so boxes that merely touch overlap.
    /// </summary>
    public bool Overlaps(in GroundBox other) =>
        MinX <= other.MaxX && other.MinX <= MaxX && MinZ <= other.MaxZ && other.MinZ <= MaxZ;

    public bool Contains(in GroundBox inner) =>
        inner.MinX >= MinX && inner.MaxX <= MaxX && inner.MinZ >= MinZ && inner.MaxZ <= MaxZ;

    public override string ToString() => $"[{MinX}, {MinZ}] - [{MaxX}, {MaxZ}]";
}
