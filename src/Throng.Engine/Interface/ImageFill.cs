namespace Throng.Engine.Interface;

/// <summary>How much of an <see cref="Image"/> is drawn by its fill amount.</summary>
public enum ImageFill
{
    /// <summary>All of it.</summary>
    None,

    /// <summary>A share of its width, from the <see cref="FillOrigin"/> side (left or right).</summary>
    Horizontal,

    /// <summary>A share of its height, from the <see cref="FillOrigin"/> side (bottom or top).</summary>
    Vertical,

    /// <summary>A pie slice about its centre, from the <see cref="FillOrigin"/> direction round.</summary>
    Radial360,
}

/// <summary>Where a fill starts: the side for linear fills, the direction for radial ones.</summary>
public enum FillOrigin
{
    /// <summary>From the bottom edge (radial fills: from straight down).</summary>
    Bottom,

    /// <summary>From the right edge (radial fills: from the right).</summary>
    Right,

    /// <summary>From the top edge (radial fills: from straight up).</summary>
    Top,

    /// <summary>From the left edge (radial fills: from the left).</summary>
    Left,
}
