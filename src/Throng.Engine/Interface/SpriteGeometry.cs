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
        var w = new SpriteWriter(output, rect, tint, icons: false);
        switch (sprite)
        {
            case Sprites.Square:
                w.Rect(0, 0, 1, 1, Colors.White);
                break;
            case Sprites.Pill:
                w.RoundedRect(0, 0, 1, 1, 0.5f * w.Short, Colors.White);
                break;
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
                if (Sprites.TryGetDrawing(sprite, out var drawing))
                    drawing(new SpriteWriter(output, rect, tint, icons: true));
                else
                    w.Rect(0, 0, 1, 1, Colors.White);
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
}

/// <summary>
/// Writes flat-coloured shapes given in unit coordinates of a rectangle (0..1 on both axes, y up), or of its
/// largest centred square for icons; each colour is multiplied by the image's tint. Registered sprites
/// (<see cref="Sprites.Register"/>) draw through it.
/// </summary>
public readonly struct SpriteWriter(List<SpriteTriangle> output, Rect rect, Vector4 tint, bool icons)
{
    /// <summary>True when unit coordinates span the centred square instead of the whole rectangle.</summary>
    public bool Icons => icons;

    /// <summary>The rectangle's shorter side, in local units.</summary>
    public float Short => MathF.Min(rect.Width, rect.Height);

    /// <summary>The side of an icon's square, in local units.</summary>
    public float IconSide => Short;

    private Vector2 Map(Vector2 unit)
    {
        if (!Icons)
            return rect.Min + unit * rect.Size;
        float side = Short;
        var origin = rect.Center - new Vector2(side * 0.5f);
        return origin + unit * side;
    }

    private void Add(Vector2 a, Vector2 b, Vector2 c, Vector4 color) =>
        output.Add(new SpriteTriangle(a, b, c, color * tint));

    /// <summary>A triangle.</summary>
    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Vector4 color) => Add(Map(a), Map(b), Map(c), color);

    /// <summary>An axis-aligned rectangle from (x0, y0) to (x1, y1).</summary>
    public void Rect(float x0, float y0, float x1, float y1, Vector4 color)
    {
        var a = Map(new(x0, y0));
        var b = Map(new(x1, y0));
        var c = Map(new(x1, y1));
        var d = Map(new(x0, y1));
        Add(a, b, c, color);
        Add(a, c, d, color);
    }

    /// <summary>A convex polygon, fanned from its first point.</summary>
    public void Polygon(Vector4 color, params ReadOnlySpan<Vector2> points)
    {
        var first = Map(points[0]);
        for (int i = 1; i + 1 < points.Length; i++)
            Add(first, Map(points[i]), Map(points[i + 1]), color);
    }

    /// <summary>A straight bar of <paramref name="thickness"/> (a share of the short side).</summary>
    public void Segment(Vector2 from, Vector2 to, float thickness, Vector4 color)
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

    /// <summary>A filled ellipse of <paramref name="segments"/> sides.</summary>
    public void Ellipse(float cx, float cy, float rx, float ry, int segments, Vector4 color)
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

    /// <summary>A ring between two radii.</summary>
    public void EllipseRing(float cx, float cy, float outer, float inner, int segments, Vector4 color)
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

    /// <summary>A star of <paramref name="points"/> points between two radii.</summary>
    public void Star(float cx, float cy, float outer, float inner, int points, Vector4 color)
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
    public void RoundedRect(float x0, float y0, float x1, float y1, float radius, Vector4 color)
    {
        var min = Map(new(x0, y0));
        var max = Map(new(x1, y1));
        RoundedRectLocal(min, max, radius, color);
    }

    /// <summary>A rounded rectangle given in local units from the rectangle's corner.</summary>
    public void RoundedRectUnits(float x0, float y0, float x1, float y1, float radius, Vector4 color) =>
        RoundedRectLocal(rect.Min + new Vector2(x0, y0), rect.Min + new Vector2(x1, y1), radius, color);

    private void RoundedRectLocal(Vector2 min, Vector2 max, float radius, Vector4 color)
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
