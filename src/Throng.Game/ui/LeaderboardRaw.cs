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

    /// <summary>The chip behind the text, filled with the crowd's colour; without one the text takes the colour.</summary>
    internal Image? _chip;

    // The board redraws every second: the row's text is built again only when what it says has changed.
    private string? _shownPoints;
    private string? _shownName;
    private string? _shownText;

    /// <summary>The row's text as shown.</summary>
    public string Text => _text.Text;

    /// <summary>The place label's text, or null when the row has none.</summary>
    public string? PlaceText => _textPlace?.Text;

    /// <summary>True once a death marker of this row is showing.</summary>
    public bool ShowsDeath => _deathImages.Length > 0 && _deathImages[0].Object.ActiveSelf;

    /// <summary>The colour that marks the row's participant: its chip's fill, or the text's own colour.</summary>
    public Vector4 MarkColor => _chip?.Color ?? _text.Color;

    /// <summary>The text's colour (white on a chip).</summary>
    public Vector4 TextColor => _text.Color;

    /// <summary>The rim drawn round the text's letters.</summary>
    public Vector4 OutlineColor => _text.OutlineColor;

    /// <summary>Shows points, " - " and the name in <paramref name="color"/>; a live participant carries no death mark.</summary>
    public void Set(string pointsCount, string name, Vector4 color)
    {
        if (pointsCount != _shownPoints || name != _shownName || !ReferenceEquals(_text.Text, _shownText))
        {
            _shownPoints = pointsCount;
            _shownName = name;
            _text.Text = pointsCount + " - " + name;
            _shownText = _text.Text;
        }
        Mark(color);
        ShowDeath(false);
    }

    /// <summary>Shows the name alone (the empty text if there is none) in <paramref name="color"/>.</summary>
    public void Set(string? name, Vector4 color)
    {
        _text.Text = name ?? "";
        Mark(color);
        ShowDeath(false);
    }

    private void Mark(Vector4 color)
    {
        if (_chip != null)
            _chip.Color = color with { W = 1f };
        else
            _text.Color = color;
    }

    private void ShowDeath(bool shown)
    {
        foreach (var image in _deathImages)
            image.Object.SetActive(shown);
    }

    /// <summary>Shows the name alone, then the death markers.</summary>
    public void SetDeath(string? name, Vector4 color)
    {
        Set(name, color);
        ShowDeath(true);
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
