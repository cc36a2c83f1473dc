namespace Throng.Engine.Interface;

/// <summary>Where the text of a <see cref="Label"/> sits in its rectangle.</summary>
public enum TextAlignment
{
    /// <summary>Against the top and left edges.</summary>
    TopLeft,

    /// <summary>Against the top edge, centred across.</summary>
    Top,

    /// <summary>Against the top and right edges.</summary>
    TopRight,

    /// <summary>Against the left edge, centred up and down.</summary>
    Left,

    /// <summary>In the middle.</summary>
    Center,

    /// <summary>Against the right edge, centred up and down.</summary>
    Right,

    /// <summary>Against the bottom and left edges.</summary>
    BottomLeft,

    /// <summary>Against the bottom edge, centred across.</summary>
    Bottom,

    /// <summary>Against the bottom and right edges.</summary>
    BottomRight,
}

/// <summary>Reads the two axes of a <see cref="TextAlignment"/>.</summary>
public static class TextAlignments
{
    /// <summary>0 left, 0.5 centre, 1 right.</summary>
    public static float Horizontal(this TextAlignment alignment) => (int)alignment % 3 * 0.5f;

    /// <summary>0 bottom, 0.5 middle, 1 top.</summary>
    public static float Vertical(this TextAlignment alignment) => 1f - (int)alignment / 3 * 0.5f;
}
