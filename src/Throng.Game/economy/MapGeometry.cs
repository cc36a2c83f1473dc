using System.Numerics;

/// <summary>
/// Ground-plane geometry for maps, in (x, z): +x right, +z forward, a positive yaw turns right.
/// </summary>
public static class MapGeometry
{
    /// <summary>Turns a local ground vector by <paramref name="yawDegrees"/> into world axes.</summary>
    public static Vector2 Rotate(Vector2 local, float yawDegrees)
    {
        float radians = yawDegrees * MathF.PI / 180f;
        float sin = MathF.Sin(radians);
        float cos = MathF.Cos(radians);
        return new Vector2(local.X * cos + local.Y * sin, -local.X * sin + local.Y * cos);
    }

    /// <summary>The yaw in degrees that turns the forward axis towards <paramref name="direction"/>.</summary>
    public static float YawTowards(Vector2 direction) => MathF.Atan2(direction.X, direction.Y) * 180f / MathF.PI;

    /// <summary>The shoelace area: positive for a counter-clockwise outline seen from above.</summary>
    public static float SignedArea(IReadOnlyList<Vector2> outline)
    {
        float sum = 0f;
        for (int i = 0; i < outline.Count; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Count];
            sum += a.X * b.Y - b.X * a.Y;
        }
        return sum / 2f;
    }

    /// <summary>Even-odd test of a point against a closed outline.</summary>
    public static bool InsidePolygon(IReadOnlyList<Vector2> outline, Vector2 point)
    {
        bool inside = false;
        for (int i = 0, j = outline.Count - 1; i < outline.Count; j = i++)
        {
            var a = outline[i];
            var b = outline[j];
            if ((a.Y > point.Y) != (b.Y > point.Y)
                && point.X < (b.X - a.X) * (point.Y - a.Y) / (b.Y - a.Y) + a.X)
                inside = !inside;
        }
        return inside;
    }

    /// <summary>The distance from a point to the nearest edge of a closed outline.</summary>
    public static float DistanceToOutline(IReadOnlyList<Vector2> outline, Vector2 point)
    {
        float best = float.MaxValue;
        for (int i = 0; i < outline.Count; i++)
            best = MathF.Min(best, DistanceToSegment(point, outline[i], outline[(i + 1) % outline.Count]));
        return best;
    }

    public static float DistanceToSegment(Vector2 point, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float lengthSquared = ab.LengthSquared();
        float t = lengthSquared > 0f ? Math.Clamp(Vector2.Dot(point - a, ab) / lengthSquared, 0f, 1f) : 0f;
        return Vector2.Distance(point, a + ab * t);
    }

    /// <summary>True if two edges of the outline cross (edges that share a corner do not count).</summary>
    public static bool SelfIntersects(IReadOnlyList<Vector2> outline)
    {
        int n = outline.Count;
        for (int i = 0; i < n; i++)
        {
            for (int j = i + 1; j < n; j++)
            {
                if (j == i + 1 || (i == 0 && j == n - 1))
                    continue;
                if (SegmentsCross(outline[i], outline[(i + 1) % n], outline[j], outline[(j + 1) % n]))
                    return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Covers a simple outline with rectangles, as (centre, size): bands between the corners' z values (no
    /// band deeper than <paramref name="maxBand"/>), each cut into the x spans inside the outline at the
    /// band's middle. Exact for outlines whose edges run along the axes; close for slanted edges.
    /// </summary>
    public static List<(Vector2 Center, Vector2 Size)> FillStrips(IReadOnlyList<Vector2> outline, float maxBand)
    {
        var cuts = outline.Select(p => p.Y).Distinct().Order().ToList();
        var strips = new List<(Vector2, Vector2)>();
        var crossings = new List<float>();
        for (int c = 0; c + 1 < cuts.Count; c++)
        {
            float bandStart = cuts[c];
            float bandEnd = cuts[c + 1];
            int steps = Math.Max(1, (int)MathF.Ceiling((bandEnd - bandStart) / maxBand));
            for (int s = 0; s < steps; s++)
            {
                float z0 = bandStart + (bandEnd - bandStart) * s / steps;
                float z1 = bandStart + (bandEnd - bandStart) * (s + 1) / steps;
                float z = (z0 + z1) / 2f;
                crossings.Clear();
                for (int i = 0, j = outline.Count - 1; i < outline.Count; j = i++)
                {
                    var a = outline[i];
                    var b = outline[j];
                    if ((a.Y > z) != (b.Y > z))
                        crossings.Add(a.X + (z - a.Y) * (b.X - a.X) / (b.Y - a.Y));
                }
                crossings.Sort();
                for (int k = 0; k + 1 < crossings.Count; k += 2)
                    strips.Add((new Vector2((crossings[k] + crossings[k + 1]) / 2f, z), new Vector2(crossings[k + 1] - crossings[k], z1 - z0)));
            }
        }
        return strips;
    }

    private static bool SegmentsCross(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        static float Cross(Vector2 o, Vector2 p, Vector2 q) => (p.X - o.X) * (q.Y - o.Y) - (p.Y - o.Y) * (q.X - o.X);
        float d1 = Cross(c, d, a);
        float d2 = Cross(c, d, b);
        float d3 = Cross(a, b, c);
        float d4 = Cross(a, b, d);
        return ((d1 > 0f && d2 < 0f) || (d1 < 0f && d2 > 0f)) && ((d3 > 0f && d4 < 0f) || (d3 < 0f && d4 > 0f));
    }
}
