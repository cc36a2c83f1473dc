using System.Numerics;

namespace Throng.Engine.Physics;

/// <summary>Overlap and push-out tests between world shapes.</summary>
internal static class ShapeMath
{
    private const float Epsilon = 1e-6f;

    /// <summary>How much further than needed (squared) two round shapes must be to skip the exact test.</summary>
    private const float ClearlyApart = 1.001f;

    /// <summary>The vertical distance between two intervals, zero if they overlap.</summary>
    public static float VerticalGap(in WorldShape a, in WorldShape b) =>
        MathF.Max(0f, MathF.Max(a.Bottom - b.Top, b.Bottom - a.Top));

    /// <summary>Distance on the ground plane from a point to a box's footprint, zero inside it.</summary>
    public static float GroundDistanceToBox(Vector2 point, in WorldShape box)
    {
        var local = box.ToLocal(point);
        var clamped = Vector2.Clamp(local, -box.HalfSize, box.HalfSize);
        return Vector2.Distance(local, clamped);
    }

    /// <summary>Distance on the ground plane from a point to a shape's footprint (radius included), zero inside.</summary>
    public static float GroundDistance(Vector2 point, in WorldShape shape)
    {
        float core = shape.Kind == ShapeKind.Round ? Vector2.Distance(point, shape.Center) : GroundDistanceToBox(point, shape);
        return MathF.Max(0f, core - shape.Radius);
    }

    /// <summary>
    /// True if the shapes come closer than <paramref name="margin"/> (they overlap when the margin is zero;
    /// shapes that only touch do not).
    /// </summary>
    public static bool Overlaps(in WorldShape a, in WorldShape b, float margin)
    {
        float gap = VerticalGap(a, b);
        if (a.Kind == ShapeKind.Round && b.Kind == ShapeKind.Round)
        {
            float reach = a.Radius + b.Radius + margin;
            return gap < reach && Vector2.DistanceSquared(a.Center, b.Center) + gap * gap < reach * reach;
        }
        if (a.Kind == ShapeKind.Round || b.Kind == ShapeKind.Round)
        {
            ref readonly var round = ref a.Kind == ShapeKind.Round ? ref a : ref b;
            ref readonly var box = ref a.Kind == ShapeKind.Round ? ref b : ref a;
            float reach = round.Radius + margin;
            if (gap >= reach)
                return false;
            float ground = GroundDistanceToBox(round.Center, box);
            return ground * ground + gap * gap < reach * reach;
        }
        // Two boxes: their vertical intervals must share more than a face.
        float shared = MathF.Min(a.Top, b.Top) - MathF.Max(a.Bottom, b.Bottom);
        return shared > -margin && BoxesOverlap(a, b, margin);
    }

    /// <summary>
    /// How far a round shape must move on the ground plane to stop overlapping <paramref name="other"/>:
    /// the direction (away from <paramref name="other"/>) and the distance. False if they do not overlap.
    /// </summary>
    public static bool Penetration(in WorldShape round, in WorldShape other, Vector2 fallback, out Vector2 normal, out float depth)
    {
        normal = default;
        depth = 0f;
        float reach = round.Radius + other.Radius;
        // Most neighbours are clearly apart on the ground, whatever their heights: told so before anything else.
        // A vertical gap only shortens the reach, so this never turns away a pair the tests below would push.
        if (other.Kind == ShapeKind.Round && Vector2.DistanceSquared(round.Center, other.Center) > reach * reach * ClearlyApart)
            return false;
        float gap = VerticalGap(round, other);
        if (gap >= reach)
            return false;
        // With a vertical gap the shapes part sooner: only this much ground distance is needed.
        float needed = gap > 0f ? MathF.Sqrt(reach * reach - gap * gap) : reach;
        if (other.Kind == ShapeKind.Round)
        {
            var away = round.Center - other.Center;
            // Most neighbours are clearly apart: told so without a root. The slack keeps every answer near the
            // edge to the exact test below, so no push changes by a bit.
            float squared = away.LengthSquared();
            if (squared > needed * needed * ClearlyApart)
                return false;
            float distance = MathF.Sqrt(squared);
            if (distance >= needed)
                return false;
            normal = distance > Epsilon ? away / distance : fallback;
            depth = needed - distance;
            return true;
        }

        var local = other.ToLocal(round.Center);
        var clamped = Vector2.Clamp(local, -other.HalfSize, other.HalfSize);
        var outside = local - clamped;
        float outsideDistance = outside.Length();
        if (outsideDistance > Epsilon)
        {
            if (outsideDistance >= needed)
                return false;
            normal = other.ToWorldDirection(outside / outsideDistance);
            depth = needed - outsideDistance;
            return true;
        }
        // The centre is inside the footprint: leave through the nearest side.
        float toSideX = other.HalfSize.X - MathF.Abs(local.X);
        float toSideZ = other.HalfSize.Y - MathF.Abs(local.Y);
        var localNormal = toSideX <= toSideZ
            ? new Vector2(local.X >= 0f ? 1f : -1f, 0f)
            : new Vector2(0f, local.Y >= 0f ? 1f : -1f);
        normal = other.ToWorldDirection(localNormal);
        depth = MathF.Min(toSideX, toSideZ) + needed;
        return true;
    }

    /// <summary>
    /// True if a round shape's centre, on its way from <paramref name="from"/> to where it is now, went into
    /// (or through) a box's footprint from outside it. Then it must leave by the side it came in through
    /// (keeping its movement along that side): leaving by the nearest side instead would let a push carry it
    /// out through the far side of a thin wall. False if the way did not cross the footprint, or started in it.
    /// </summary>
    public static bool CrossingPenetration(in WorldShape round, in WorldShape box, Vector2 from, out Vector2 normal, out float depth)
    {
        normal = default;
        depth = 0f;
        float gap = VerticalGap(round, box);
        float reach = round.Radius;
        if (gap >= reach)
            return false;
        var start = box.ToLocal(from);
        var half = box.HalfSize;
        if (MathF.Abs(start.X) <= half.X && MathF.Abs(start.Y) <= half.Y)
            return false;
        var end = box.ToLocal(round.Center);
        var way = end - start;
        float enter = 0f;
        float leave = 1f;
        int axis = -1;
        if (!ClipSlab(start.X, way.X, half.X, ref enter, ref leave, 0, ref axis)
            || !ClipSlab(start.Y, way.Y, half.Y, ref enter, ref leave, 1, ref axis)
            || axis < 0)
            return false;
        float needed = gap > 0f ? MathF.Sqrt(reach * reach - gap * gap) : reach;
        float side = (axis == 0 ? start.X : start.Y) >= 0f ? 1f : -1f;
        float target = side * ((axis == 0 ? half.X : half.Y) + needed);
        depth = side * (target - (axis == 0 ? end.X : end.Y));
        if (depth <= 0f)
            return false;
        normal = box.ToWorldDirection(axis == 0 ? new Vector2(side, 0f) : new Vector2(0f, side));
        return true;
    }

    /// <summary>Narrows the part of a segment inside one slab of a box; notes the axis it enters last by.</summary>
    private static bool ClipSlab(float start, float way, float half, ref float enter, ref float leave, int slabAxis, ref int axis)
    {
        if (MathF.Abs(way) < Epsilon)
            return MathF.Abs(start) <= half;
        float near = (-half - start) / way;
        float far = (half - start) / way;
        if (near > far)
            (near, far) = (far, near);
        if (near > enter)
        {
            enter = near;
            axis = slabAxis;
        }
        leave = MathF.Min(leave, far);
        return enter <= leave;
    }

    private static bool BoxesOverlap(in WorldShape a, in WorldShape b, float margin)
    {
        var offset = b.Center - a.Center;
        return !Separates(a.Right, a, b, offset, margin)
            && !Separates(a.Forward, a, b, offset, margin)
            && !Separates(b.Right, a, b, offset, margin)
            && !Separates(b.Forward, a, b, offset, margin);
    }

    private static bool Separates(Vector2 axis, in WorldShape a, in WorldShape b, Vector2 offset, float margin)
    {
        float reachA = a.HalfSize.X * MathF.Abs(Vector2.Dot(a.Right, axis)) + a.HalfSize.Y * MathF.Abs(Vector2.Dot(a.Forward, axis));
        float reachB = b.HalfSize.X * MathF.Abs(Vector2.Dot(b.Right, axis)) + b.HalfSize.Y * MathF.Abs(Vector2.Dot(b.Forward, axis));
        return MathF.Abs(Vector2.Dot(offset, axis)) >= reachA + reachB + margin;
    }
}
