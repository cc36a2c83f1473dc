using System.Numerics;
using Throng.Engine.Interface;
using Throng.Engine.Scenes;
using static UiParts;

/// <summary>
/// The leaderboard in the top-left corner (three leading rows and the "YOU" row) and the rows the finish
/// panel reuses. Each name sits on a chip filled with its crowd's colour, in white bold text with a dark rim,
/// so it reads on every crowd colour.
/// </summary>
public static class LeaderboardBuilder
{
    public static Leaderboard Build(World world, Transform parent, InterfaceData ui, LeaderboardValues values, string name)
    {
        var rowSize = new Vector2(560f, 92f);
        var root = Element(world, name, parent, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(30f, -30f), new Vector2(rowSize.X, 4f * 104f));
        var board = Element(world, "Board", root.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, root.GetComponent<RectTransform>()!.SizeDelta);
        var rows = new LeaderboardRaw[4];
        for (int i = 0; i < rows.Length; i++)
            rows[i] = Row(world, board.Transform, i, withPlace: i == 3, ui, rowSize, 104f);
        return root.AddComponent<Leaderboard>(l =>
        {
            l._raws = rows;
            l._panel = board;
            l._playerSprite = values.PlayerSprite;
            l._rawSprite = values.RawSprite;
            l._showOnLevelStarted = values.ShowOnLevelStarted;
        });
    }

    /// <summary>One row: a dark background, the place (on the "YOU" row), a chip with the text, a death mark.</summary>
    public static LeaderboardRaw Row(World world, Transform parent, int index, bool withPlace, InterfaceData ui, Vector2 size, float pitch)
    {
        var c = ui.Colors;
        var row = Element(world, "Row " + index, parent, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, -index * pitch), size);
        var image = Picture(row, Sprites.Rounded, c.Row);
        float h = size.Y;
        float left = withPlace ? h * 1.5f : h * 0.15f;
        var chipObject = Element(world, "Chip", row.Transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(left, 0f), new Vector2(size.X - left - h * 0.9f, h * 0.78f));
        var chip = Picture(chipObject, Sprites.Pill, Vector4.One);
        var textObject = Element(world, "Text", chipObject.Transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(h * 0.3f, 0f), new Vector2(size.X - left - h * 1.4f, h));
        var text = Text(textObject, c, "", h * 0.5f, TextAlignment.Left);
        Label? place = null;
        if (withPlace)
        {
            var placeObject = Element(world, "Place", row.Transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(h * 0.15f, 0f), new Vector2(h * 1.3f, h));
            place = Text(placeObject, c, "", h * 0.5f);
        }
        var death = Element(world, "Death", row.Transform, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-h * 0.12f, 0f), new Vector2(h * 0.62f));
        var deathImage = Picture(death, GameSprites.Cross, c.Death);
        death.SetActive(false);
        return row.AddComponent<LeaderboardRaw>(r =>
        {
            r._rawImage = image;
            r._text = text;
            r._chip = chip;
            r._textPlace = place;
            r._deathImages = [deathImage];
        });
    }
}
