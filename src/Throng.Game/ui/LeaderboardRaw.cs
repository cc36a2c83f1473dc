using System.Numerics;
using Throng.Engine.Interface;
using Throng.Engine.Scenes;

/// <summary>
/// One row of the leaderboard: a background, a label with the points and the name, a place label (used on
/// the "YOU" row) and markers shown when the row names a participant who is out. The finish panel reuses rows.
/// </summary>
public sealed class LeaderboardRaw : Component
{
    internal Image _rawImage = null!;
    internal Label _text = null!;
    internal Label? _textPlace;
    internal Image[] _deathImages = [];

    /// <summary>The row's text as shown.</summary>
    public string Text => _text.Text;

    /// <summary>The place label's text, or null when the row has none.</summary>
    public string? PlaceText => _textPlace?.Text;

    /// <summary>True once a death marker of this row is showing.</summary>
    public bool ShowsDeath => _deathImages.Length > 0 && _deathImages[0].Object.ActiveSelf;

    /// <summary>Shows points, " - " and the name in <paramref name="color"/>.</summary>
    public void Set(string pointsCount, string name, Vector4 color)
    {
        _text.Text = pointsCount + " - " + name;
        _text.Color = color;
    }

    /// <summary>Shows the name alone (the empty text if there is none) in <paramref name="color"/>.</summary>
    public void Set(string? name, Vector4 color)
    {
        _text.Text = name ?? "";
        _text.Color = color;
    }

    /// <summary>Shows the name alone, then the death markers.</summary>
    public void SetDeath(string? name, Vector4 color)
    {
        Set(name, color);
        foreach (var image in _deathImages)
            image.Object.SetActive(true);
    }

    /// <summary>Sets the background's sprite.</summary>
    public void SetRawSprite(string sprite) => _rawImage.Sprite = sprite;

    /// <summary>Sets the place label from a 0-based place, 3 ("4TH") to 9 ("10TH"); other places leave it as it was.</summary>
    public void SetPlace(int num)
    {
        var label = PlaceLabel.ForPlace(num);
        if (label != null && _textPlace != null)
            _textPlace.Text = label;
    }

    /// <summary>Activates the row.</summary>
    public void Show() => Object.SetActive(true);

    /// <summary>Deactivates the row.</summary>
    public void Hide() => Object.SetActive(false);
}
