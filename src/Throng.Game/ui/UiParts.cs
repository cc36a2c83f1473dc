using System.Numerics;
using Throng.Engine.Interface;
using Throng.Engine.Scenes;

/// <summary>Small helpers the panel builders share: rectangles from the data's boxes, outlined text, images.</summary>
public static class UiParts
{
    /// <summary>An element hung on its parent by a box of the interface data (the pivot follows the anchor).</summary>
    public static SceneObject Box(World world, string name, Transform parent, UiBox box) =>
        Element(world, name, parent, box.Anchor, box.Anchor, box.Position, box.Size);

    public static SceneObject Element(World world, string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var obj = world.CreateObject(name, parent);
        obj.AddComponent<RectTransform>(r =>
        {
            r.Anchor = anchor;
            r.Pivot = pivot;
            r.SizeDelta = size;
            r.AnchoredPosition = position;
        });
        return obj;
    }

    /// <summary>A bold glyph's mean advance as a share of the line height, with a little room to spare.</summary>
    public const float GlyphShare = 0.56f;

    /// <summary>About how wide a line of bold text is, in the units of its font size (no window needed to tell).</summary>
    public static float EstimatedWidth(string line, float fontSize) => line.Length * fontSize * GlyphShare;

    /// <summary>An element that fills its parent.</summary>
    public static SceneObject Stretched(World world, string name, Transform parent)
    {
        var obj = world.CreateObject(name, parent);
        obj.AddComponent<RectTransform>(r =>
        {
            r.AnchorMin = Vector2.Zero;
            r.AnchorMax = Vector2.One;
            r.SizeDelta = Vector2.Zero;
        });
        return obj;
    }

    /// <summary>White bold text with a dark rim: it reads on any colour behind it.</summary>
    public static Label Text(SceneObject obj, UiColors colors, string text, float size, TextAlignment alignment = TextAlignment.Center) =>
        obj.AddComponent<Label>(l =>
        {
            l.Text = text;
            l.FontSize = size;
            l.Bold = true;
            l.Color = colors.Text;
            l.OutlineColor = colors.Outline;
            l.Alignment = alignment;
            l.RaycastTarget = false;
        });

    public static Image Picture(SceneObject obj, string sprite, Vector4 color, bool catchesPointer = false) =>
        obj.AddComponent<Image>(i =>
        {
            i.Sprite = sprite;
            i.Color = color;
            i.RaycastTarget = catchesPointer;
        });

    /// <summary>A raised button of <paramref name="color"/> with a label; its push button runs no actions yet.</summary>
    public static PushButton Button(World world, string name, Transform parent, UiBox box, UiColors colors, Vector4 color, string text, float fontSize)
    {
        var obj = Box(world, name, parent, box);
        Picture(obj, Sprites.Button, color, catchesPointer: true);
        var label = Stretched(world, "Label", obj.Transform);
        label.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, box.Size.Y * 0.04f);
        Text(label, colors, text, fontSize);
        return obj.AddComponent<PushButton>(b => b.PressDepth = box.Size.Y * 0.06f);
    }

    /// <summary>The interface canvas's scale factor (screen pixels per reference unit), 1 without one.</summary>
    public static float CanvasScale(World world) => AdaptiveScreen.Instance?.Canvas.ScaleFactor ?? 1f;
}
