using System.Globalization;
using System.Numerics;

namespace Throng.Engine.Rendering;

/// <summary>Colours are RGBA floats from 0 to 1 in a <see cref="Vector4"/> (X red, Y green, Z blue, W alpha).</summary>
public static class Colors
{
    /// <summary>Opaque white.</summary>
    public static readonly Vector4 White = new(1f, 1f, 1f, 1f);

    /// <summary>Opaque black.</summary>
    public static readonly Vector4 Black = new(0f, 0f, 0f, 1f);

    /// <summary>Fully transparent.</summary>
    public static readonly Vector4 Clear = new(0f, 0f, 0f, 0f);

    /// <summary>A colour from bytes (0 to 255 per channel).</summary>
    public static Vector4 FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#rrggbb" or "#rrggbbaa" (the '#' may be left out).</summary>
    /// <exception cref="FormatException">The text is not such a colour.</exception>
    public static Vector4 FromHex(string hex) =>
        TryParseHex(hex, out var color) ? color : throw new FormatException($"'{hex}' is not a colour of the form #rrggbb or #rrggbbaa.");

    /// <summary>Parses "#rrggbb" or "#rrggbbaa" (the '#' may be left out); false for anything else.</summary>
    public static bool TryParseHex(ReadOnlySpan<char> hex, out Vector4 color)
    {
        color = default;
        if (hex.Length > 0 && hex[0] == '#')
            hex = hex[1..];
        if (hex.Length != 6 && hex.Length != 8)
            return false;
        if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint value))
            return false;
        if (hex.Length == 6)
            value = (value << 8) | 0xFF;
        color = FromBytes((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
        return true;
    }

    /// <summary>The same colour with another alpha.</summary>
    public static Vector4 WithAlpha(this Vector4 color, float alpha) => color with { W = alpha };

    /// <summary>Red, green and blue scaled by <paramref name="factor"/>; alpha kept.</summary>
    public static Vector4 Shade(this Vector4 color, float factor) =>
        new(Math.Clamp(color.X * factor, 0f, 1f), Math.Clamp(color.Y * factor, 0f, 1f), Math.Clamp(color.Z * factor, 0f, 1f), color.W);
}
