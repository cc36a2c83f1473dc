using System.Numerics;

namespace Throng.Window.Tests;

/// <summary>Colour comparisons that hold under lighting: hue by the colour's shape, not its brightness.</summary>
internal static class ColorMatch
{
    /// <summary>The index of the palette colour nearest in hue to <paramref name="color"/>.</summary>
    public static int Nearest(Vector4 color, IReadOnlyList<Vector4> palette)
    {
        var shape = Normalized(color);
        int best = -1;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < palette.Count; i++)
        {
            float distance = Vector3.DistanceSquared(shape, Normalized(palette[i]));
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = i;
            }
        }
        return best;
    }

    /// <summary>True if every channel is within <paramref name="tolerance"/> (0 to 1).</summary>
    public static bool Close(Vector4 a, Vector4 b, float tolerance) =>
        MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance && MathF.Abs(a.Z - b.Z) <= tolerance;

    public static string Describe(Vector4 c) => $"({c.X * 255:0}, {c.Y * 255:0}, {c.Z * 255:0})";

    private static Vector3 Normalized(Vector4 color)
    {
        var rgb = new Vector3(color.X, color.Y, color.Z);
        float max = MathF.Max(rgb.X, MathF.Max(rgb.Y, rgb.Z));
        return max > 0f ? rgb / max : rgb;
    }
}
