using System.Numerics;
using Throng.Engine.Rendering;

namespace Throng.Engine.Interface;

/// <summary>One flat-coloured triangle of a sprite, in the element's local units (y up).</summary>
public readonly record struct SpriteTriangle(Vector2 A, Vector2 B, Vector2 C, Vector4 Color)
{
    /// <summary>The triangle's area (always positive).</summary>
    public float Area => MathF.Abs((B.X - A.X) * (C.Y - A.Y) - (B.Y - A.Y) * (C.X - A.X)) * 0.5f;
}

/// <summary>
/// Turns sprite names (<see cref="Sprites"/>) into triangles over a rectangle, and cuts them down to a
/// fill amount. The window draws the triangles; decals lay them on the ground.
/// </summary>
public static class SpriteGeometry
{
    private static readonly Vector4 Gold = Colors.FromBytes(0xFF, 0xC8, 0x3A);
    private static readonly Vector4 DarkGold = Colors.FromBytes(0xE0, 0x9A, 0x1E);
    private static readonly Vector4 Red = Colors.FromBytes(0xE8, 0x40, 0x4A);
    private static readonly Vector4 Yellow = Colors.FromBytes(0xFF, 0xD2, 0x3C);
    private static readonly Vector4 Orange = Colors.FromBytes(0xFF, 0x7A, 0x2A);

    /// <summary>Adds the triangles of an image (its sprite, colour and fill) over its rectangle.</summary>
    public static void Build(Image image, List<SpriteTriangle> output)
    {
        int start = output.Count;
        var rect = image.RectTransform.Rect;
        Build(image.Sprite, rect, image.Color, output);
        ApplyFill(output, start, rect, image.Fill, image.FillAmount, image.FillOrigin, image.FillClockwise);
    }

    /// <summary>Adds the triangles of <paramref name="sprite"/> stretched over <paramref name="rect"/>,
    /// tinted by <paramref name="tint"/>. An unknown name gives the plain rectangle.</summary>
    public static void Build(string sprite, Rect rect, Vector4 tint, List<SpriteTriangle> output)
    {
        var w = new Writer(output, rect, tint);
        switch (sprite)
        {
            case Sprites.Rounded:
                w.RoundedRect(0, 0, 1, 1, 0.25f * w.Short, Colors.White);
                break;
            case Sprites.Panel:
            {
                float inset = 0.035f * w.Short;
                w.RoundedRect(0, 0, 1, 1, 0.12f * w.Short, new Vector4(0.78f, 0.78f, 0.8f, 1f));
                w.RoundedRectUnits(inset, inset, rect.Width - inset, rect.Height - inset, 0.12f * w.Short - inset, Colors.White);
                break;
            }
            case Sprites.Button:
                w.RoundedRect(0, 0, 1, 0.92f, 0.22f * w.Short, new Vector4(0.68f, 0.68f, 0.7f, 1f));
                w.RoundedRect(0, 0.1f, 1, 1, 0.22f * w.Short, Colors.White);
                break;
            case Sprites.ButtonPressed:
                w.RoundedRect(0, 0, 1, 0.9f, 0.22f * w.Short, new Vector4(0.86f, 0.86f, 0.88f, 1f));
                break;
            case Sprites.Circle:
                w.Ellipse(0.5f, 0.5f, 0.5f, 0.5f, 48, Colors.White);
                break;
            case Sprites.Ring:
                w.EllipseRing(0.5f, 0.5f, 0.5f, 0.39f, 48, Colors.White);
                break;
            case Sprites.Triangle:
                w.Triangle(new(0, 0), new(1, 0), new(0.5f, 1), Colors.White);
                break;
            case Sprites.Arrow:
                w.Triangle(new(0, 0.45f), new(1, 0.45f), new(0.5f, 1), Colors.White);
                w.Rect(0.32f, 0, 0.68f, 0.46f, Colors.White);
                break;
            default:
                w.Icons = true;
                if (!BuildIcon(sprite, ref w))
                {
                    w.Icons = false;
                    w.Rect(0, 0, 1, 1, Colors.White);
                }
                break;
        }
    }

    /// <summary>
    /// Cuts the triangles from <paramref name="start"/> on down to the filled share of
    /// <paramref name="rect"/>: a side-anchored strip for linear fills, a pie slice about the centre for
    /// radial fills. Amount 1 (or no fill) keeps everything, 0 removes everything.
    /// </summary>
    public static void ApplyFill(List<SpriteTriangle> triangles, int start, Rect rect, ImageFill fill, float amount, FillOrigin origin, bool clockwise)
    {
        if (fill == ImageFill.None || amount >= 1f)
            return;
        int end = triangles.Count;
        if (amount <= 0f)
        {
            triangles.RemoveRange(start, end - start);
            return;
        }
        for (int i = start; i < end; i++)
        {
            var triangle = triangles[i];
            switch (fill)
            {
                case ImageFill.Horizontal:
                    if (origin == FillOrigin.Right)
                        ClipToPlanes(triangle, new HalfPlane(new(rect.Max.X - amount * rect.Width, 0), new(-1, 0)), null, triangles);
                    else
                        ClipToPlanes(triangle, new HalfPlane(new(rect.Min.X + amount * rect.Width, 0), new(1, 0)), null, triangles);
                    break;
                case ImageFill.Vertical:
                    if (origin == FillOrigin.Top)
                        ClipToPlanes(triangle, new HalfPlane(new(0, rect.Max.Y - amount * rect.Height), new(0, -1)), null, triangles);
                    else
                        ClipToPlanes(triangle, new HalfPlane(new(0, rect.Min.Y + amount * rect.Height), new(0, 1)), null, triangles);
                    break;
                case ImageFill.Radial360:
                    ClipRadial(triangle, rect.Center, origin, clockwise, amount, triangles);
                    break;
            }
        }
        triangles.RemoveRange(start, end - start);
    }

    private static void ClipRadial(SpriteTriangle triangle, Vector2 center, FillOrigin origin, bool clockwise, float amount, List<SpriteTriangle> output)
    {
        float startAngle = origin switch
        {
            FillOrigin.Right => 0f,
            FillOrigin.Top => MathF.PI * 0.5f,
            FillOrigin.Left => MathF.PI,
            _ => MathF.PI * 1.5f,
        };
        float sweep = amount * MathF.PI * 2f;
        // The anticlockwise span [from, from + sweep] covered by the fill, cut into convex slices of at
        // most a quarter turn, each the meet of two half-planes through the centre.
        float from = clockwise ? startAngle - sweep : startAngle;
        int slices = (int)MathF.Ceiling(sweep / (MathF.PI * 0.5f));
        float step = sweep / slices;
        for (int s = 0; s < slices; s++)
        {
            float a0 = from + step * s;
            float a1 = a0 + step;
            var d0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
            var d1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
            // Keep the left of d0 and the right of d1.
            ClipToPlanes(triangle, new HalfPlane(center, new Vector2(d0.Y, -d0.X)), new HalfPlane(center, new Vector2(-d1.Y, d1.X)), output);
        }
    }

    /// <summary>The points p with dot(p - Point, Normal) &lt;= 0 are kept.</summary>
    private readonly record struct HalfPlane(Vector2 Point, Vector2 Normal)
    {
        public float Distance(Vector2 p) => Vector2.Dot(p - Point, Normal);
    }

    private static void ClipToPlanes(SpriteTriangle triangle, HalfPlane first, HalfPlane? second, List<SpriteTriangle> output)
    {
        Span<Vector2> a = stackalloc Vector2[8];
        Span<Vector2> b = stackalloc Vector2[8];
        a[0] = triangle.A;
        a[1] = triangle.B;
        a[2] = triangle.C;
        int count = Clip(a, 3, first, b);
        if (second is { } plane)
        {
            count = Clip(b, count, plane, a);
            Emit(a, count, triangle.Color, output);
        }
        else
        {
            Emit(b, count, triangle.Color, output);
        }
    }

    private static int Clip(Span<Vector2> input, int count, HalfPlane plane, Span<Vector2> output)
    {
        int written = 0;
        for (int i = 0; i < count; i++)
        {
            var current = input[i];
            var next = input[(i + 1) % count];
            float dc = plane.Distance(current);
            float dn = plane.Distance(next);
            if (dc <= 0f)
                output[written++] = current;
            if ((dc < 0f && dn > 0f) || (dc > 0f && dn < 0f))
                output[written++] = current + (next - current) * (dc / (dc - dn));
        }
        return written;
    }

    private static void Emit(Span<Vector2> polygon, int count, Vector4 color, List<SpriteTriangle> output)
    {
        for (int i = 1; i + 1 < count; i++)
        {
            var triangle = new SpriteTriangle(polygon[0], polygon[i], polygon[i + 1], color);
            if (triangle.Area > 1e-7f)
                output.Add(triangle);
        }
    }

    private static bool BuildIcon(string sprite, ref Writer w)
    {
        var white = Colors.White;
        switch (sprite)
        {
            case Sprites.Coin:
                w.Ellipse(0.5f, 0.5f, 0.5f, 0.5f, 32, DarkGold);
                w.Ellipse(0.5f, 0.53f, 0.44f, 0.44f, 32, Gold);
                w.EllipseRing(0.5f, 0.53f, 0.32f, 0.26f, 32, DarkGold);
                return true;
            case Sprites.Crown:
                w.Rect(0.1f, 0.15f, 0.9f, 0.46f, Gold);
                w.Triangle(new(0.1f, 0.45f), new(0.38f, 0.45f), new(0.06f, 0.82f), Gold);
                w.Triangle(new(0.3f, 0.45f), new(0.7f, 0.45f), new(0.5f, 0.88f), Gold);
                w.Triangle(new(0.62f, 0.45f), new(0.9f, 0.45f), new(0.94f, 0.82f), Gold);
                w.Ellipse(0.06f, 0.84f, 0.055f, 0.055f, 12, Gold);
                w.Ellipse(0.5f, 0.9f, 0.055f, 0.055f, 12, Gold);
                w.Ellipse(0.94f, 0.84f, 0.055f, 0.055f, 12, Gold);
                w.Rect(0.1f, 0.15f, 0.9f, 0.24f, DarkGold);
                return true;
            case Sprites.Star:
                w.Star(0.5f, 0.47f, 0.5f, 0.21f, 5, Yellow);
                return true;
            case Sprites.Heart:
                w.Ellipse(0.29f, 0.66f, 0.23f, 0.23f, 24, Red);
                w.Ellipse(0.71f, 0.66f, 0.23f, 0.23f, 24, Red);
                w.Polygon(Red, new(0.07f, 0.6f), new(0.5f, 0.08f), new(0.93f, 0.6f), new(0.5f, 0.7f));
                return true;
            case Sprites.Lightning:
                w.Triangle(new(0.64f, 0.97f), new(0.2f, 0.42f), new(0.58f, 0.42f), Yellow);
                w.Triangle(new(0.42f, 0.58f), new(0.8f, 0.58f), new(0.34f, 0.03f), Yellow);
                return true;
            case Sprites.Flame:
                w.Ellipse(0.5f, 0.36f, 0.32f, 0.32f, 24, Orange);
                w.Triangle(new(0.19f, 0.44f), new(0.81f, 0.44f), new(0.5f, 0.99f), Orange);
                w.Ellipse(0.5f, 0.3f, 0.17f, 0.17f, 16, Yellow);
                w.Triangle(new(0.34f, 0.34f), new(0.66f, 0.34f), new(0.5f, 0.7f), Yellow);
                return true;
            case Sprites.Person:
                w.Ellipse(0.5f, 0.79f, 0.17f, 0.17f, 20, white);
                w.RoundedRect(0.2f, 0.04f, 0.8f, 0.58f, 0.16f * w.IconSide, white);
                return true;
            case Sprites.Pause:
                w.Rect(0.22f, 0.12f, 0.42f, 0.88f, white);
                w.Rect(0.58f, 0.12f, 0.78f, 0.88f, white);
                return true;
            case Sprites.Play:
                w.Triangle(new(0.25f, 0.1f), new(0.88f, 0.5f), new(0.25f, 0.9f), white);
                return true;
            case Sprites.Check:
                w.Segment(new(0.12f, 0.52f), new(0.4f, 0.22f), 0.16f, white);
                w.Segment(new(0.4f, 0.22f), new(0.88f, 0.8f), 0.16f, white);
                w.Ellipse(0.4f, 0.22f, 0.08f, 0.08f, 12, white);
                return true;
            case Sprites.Cross:
                w.Segment(new(0.18f, 0.18f), new(0.82f, 0.82f), 0.18f, white);
                w.Segment(new(0.18f, 0.82f), new(0.82f, 0.18f), 0.18f, white);
                return true;
            case Sprites.Plus:
                w.Rect(0.4f, 0.1f, 0.6f, 0.9f, white);
                w.Rect(0.1f, 0.4f, 0.9f, 0.6f, white);
                return true;
            case Sprites.Hand:
                w.RoundedRect(0.42f, 0.42f, 0.6f, 0.96f, 0.09f * w.IconSide, white);
                w.RoundedRect(0.24f, 0.04f, 0.8f, 0.56f, 0.14f * w.IconSide, white);
                w.Ellipse(0.25f, 0.42f, 0.1f, 0.15f, 16, white);
                return true;
            case Sprites.Splash:
                w.Ellipse(0.5f, 0.5f, 0.32f, 0.32f, 28, white);
                w.Ellipse(0.17f, 0.7f, 0.09f, 0.09f, 12, white);
                w.Ellipse(0.83f, 0.66f, 0.1f, 0.1f, 12, white);
                w.Ellipse(0.7f, 0.17f, 0.08f, 0.08f, 12, white);
                w.Ellipse(0.22f, 0.24f, 0.07f, 0.07f, 12, white);
                w.Ellipse(0.5f, 0.91f, 0.06f, 0.06f, 12, white);
                return true;
            case Sprites.Phone:
                w.RoundedRect(0.32f, 0.08f, 0.68f, 0.92f, 0.08f * w.IconSide, white);
                w.Rect(0.37f, 0.22f, 0.63f, 0.8f, new Vector4(0.55f, 0.55f, 0.6f, 1f));
                w.Rect(0.14f, 0.35f, 0.2f, 0.65f, white);
                w.Rect(0.8f, 0.35f, 0.86f, 0.65f, white);
                return true;
            case Sprites.Square:
                w.Icons = false;
                w.Rect(0, 0, 1, 1, white);
                return true;
            default:
                return false;
        }
    }

    /// <summary>Writes shapes given in unit coordinates of the rectangle (or of its centred square for icons).</summary>
    private struct Writer(List<SpriteTriangle> output, Rect rect, Vector4 tint)
    {
        public bool Icons;

        public readonly float Short => MathF.Min(rect.Width, rect.Height);

        public readonly float IconSide => Short;

        private readonly Vector2 Map(Vector2 unit)
        {
            if (!Icons)
                return rect.Min + unit * rect.Size;
            float side = Short;
            var origin = rect.Center - new Vector2(side * 0.5f);
            return origin + unit * side;
        }

        private readonly void Add(Vector2 a, Vector2 b, Vector2 c, Vector4 color) =>
            output.Add(new SpriteTriangle(a, b, c, color * tint));

        public readonly void Triangle(Vector2 a, Vector2 b, Vector2 c, Vector4 color) => Add(Map(a), Map(b), Map(c), color);

        public readonly void Rect(float x0, float y0, float x1, float y1, Vector4 color)
        {
            var a = Map(new(x0, y0));
            var b = Map(new(x1, y0));
            var c = Map(new(x1, y1));
            var d = Map(new(x0, y1));
            Add(a, b, c, color);
            Add(a, c, d, color);
        }

        public readonly void Polygon(Vector4 color, params ReadOnlySpan<Vector2> points)
        {
            var first = Map(points[0]);
            for (int i = 1; i + 1 < points.Length; i++)
                Add(first, Map(points[i]), Map(points[i + 1]), color);
        }

        public readonly void Segment(Vector2 from, Vector2 to, float thickness, Vector4 color)
        {
            var a = Map(from);
            var b = Map(to);
            var along = b - a;
            if (along.LengthSquared() < 1e-12f)
                return;
            var side = Vector2.Normalize(new Vector2(-along.Y, along.X)) * (thickness * (Icons ? Short : MathF.Min(rect.Width, rect.Height)) * 0.5f);
            Add(a - side, b - side, b + side, color);
            Add(a - side, b + side, a + side, color);
        }

        public readonly void Ellipse(float cx, float cy, float rx, float ry, int segments, Vector4 color)
        {
            var center = Map(new(cx, cy));
            var previous = Map(new(cx + rx, cy));
            for (int i = 1; i <= segments; i++)
            {
                float angle = i * MathF.PI * 2f / segments;
                var point = Map(new(cx + rx * MathF.Cos(angle), cy + ry * MathF.Sin(angle)));
                Add(center, previous, point, color);
                previous = point;
            }
        }

        public readonly void EllipseRing(float cx, float cy, float outer, float inner, int segments, Vector4 color)
        {
            for (int i = 0; i < segments; i++)
            {
                float a0 = i * MathF.PI * 2f / segments;
                float a1 = (i + 1) * MathF.PI * 2f / segments;
                var o0 = Map(new(cx + outer * MathF.Cos(a0), cy + outer * MathF.Sin(a0)));
                var o1 = Map(new(cx + outer * MathF.Cos(a1), cy + outer * MathF.Sin(a1)));
                var i0 = Map(new(cx + inner * MathF.Cos(a0), cy + inner * MathF.Sin(a0)));
                var i1 = Map(new(cx + inner * MathF.Cos(a1), cy + inner * MathF.Sin(a1)));
                Add(i0, o0, o1, color);
                Add(i0, o1, i1, color);
            }
        }

        public readonly void Star(float cx, float cy, float outer, float inner, int points, Vector4 color)
        {
            var center = Map(new(cx, cy));
            int corners = points * 2;
            Vector2 Point(int i)
            {
                float angle = MathF.PI * 0.5f + i * MathF.PI / points;
                float r = i % 2 == 0 ? outer : inner;
                return new Vector2(cx + r * MathF.Cos(angle), cy + r * MathF.Sin(angle));
            }
            for (int i = 0; i < corners; i++)
                Add(center, Map(Point(i)), Map(Point(i + 1)), color);
        }

        /// <summary>A rounded rectangle in unit coordinates with a corner radius in local units.</summary>
        public readonly void RoundedRect(float x0, float y0, float x1, float y1, float radius, Vector4 color)
        {
            var min = Map(new(x0, y0));
            var max = Map(new(x1, y1));
            RoundedRectLocal(min, max, radius, color);
        }

        /// <summary>A rounded rectangle given in local units from the rectangle's corner.</summary>
        public readonly void RoundedRectUnits(float x0, float y0, float x1, float y1, float radius, Vector4 color) =>
            RoundedRectLocal(rect.Min + new Vector2(x0, y0), rect.Min + new Vector2(x1, y1), radius, color);

        private readonly void RoundedRectLocal(Vector2 min, Vector2 max, float radius, Vector4 color)
        {
            var size = max - min;
            float r = Math.Clamp(radius, 0f, MathF.Min(size.X, size.Y) * 0.5f);
            const int CornerSegments = 6;
            // A fan from the centre over the outline: the outline of a rounded rectangle is convex.
            var center = (min + max) * 0.5f;
            Span<Vector2> corners =
            [
                new(max.X - r, max.Y - r),
                new(min.X + r, max.Y - r),
                new(min.X + r, min.Y + r),
                new(max.X - r, min.Y + r),
            ];
            Vector2 previous = corners[3] + new Vector2(r, 0f);
            for (int corner = 0; corner < 4; corner++)
            {
                for (int i = 0; i <= CornerSegments; i++)
                {
                    float angle = (corner + i / (float)CornerSegments) * MathF.PI * 0.5f;
                    var point = corners[corner] + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
                    if (point != previous)
                        Add(center, previous, point, color);
                    previous = point;
                }
            }
        }
    }
}
