using System.Numerics;

namespace Throng.Engine.Rendering;

/// <summary>
/// How a surface looks: a colour, lit by the scene's directional lights unless <see cref="Unlit"/>. One
/// material is shared by every renderer that uses it, so changing its colour recolours all of them.
/// </summary>
public sealed class Material(string name, Vector4 color)
{
    /// <summary>The material's name, for logs and tests.</summary>
    public string Name { get; set; } = name;

    /// <summary>RGBA; an alpha below 1 draws the surface see-through, after the solid ones.</summary>
    public Vector4 Color { get; set; } = color;

    /// <summary>Shown in its own colour whatever the lights.</summary>
    public bool Unlit { get; set; }

    /// <summary>Width in world units of the squares of a faint checker painted over the surface (large soft
    /// tiles that show motion when the whole screen is ground); 0 paints it plain.</summary>
    public float CheckerSize { get; set; }

    /// <summary>How much darker every other checker square is, from 0 to 1.</summary>
    public float CheckerShade { get; set; }

    /// <summary>A new material with the same values.</summary>
    public Material Clone() => new(Name, Color) { Unlit = Unlit, CheckerSize = CheckerSize, CheckerShade = CheckerShade };

    /// <inheritdoc/>
    public override string ToString() => Name;
}
