namespace Throng.Engine.Interface;

/// <summary>Where the text of a <see cref="Label"/> sits in its rectangle.</summary>
public enum TextAlignment
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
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
