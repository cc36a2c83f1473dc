namespace Throng.Engine.Interface;

/// <summary>
/// A sprite on the canvas: one of the vector shapes named in <see cref="Sprites"/>, stretched over the
/// element's rectangle and tinted by <see cref="Graphic.Color"/>; with a <see cref="Fill"/> only the share
/// <see cref="FillAmount"/> is drawn (progress bars, radial timers).
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    /// <summary>The sprite name; an unknown name draws a plain rectangle.</summary>
    public string Sprite { get; set; } = Sprites.Square;

    /// <summary>How much of the image is drawn by <see cref="FillAmount"/>; all of it by default.</summary>
    public ImageFill Fill { get; set; } = ImageFill.None;

    /// <summary>The share drawn under a fill, 0 to 1 (clamped).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Where the fill starts: Left or Right for horizontal, Bottom or Top for vertical, any for radial
    /// (the default, Top, starts a radial fill at twelve o'clock and a vertical fill at the top).</summary>
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Top;

    /// <summary>A radial fill grows clockwise (true) or anticlockwise.</summary>
    public bool FillClockwise { get; set; } = true;
}
