/*
 * Draws text and vector sprites over a rendered frame: first the world labels projected through
 * the camera, then the tree under each active canvas. Draw is the entry point; it stores the
 * height and resets the count that the helpers use, and brackets the work with batch flushes and
 * culling changes. DrawTree walks depth first and hands each node's matrix to DrawImage or
 * DrawLabel. Both text paths take cached layouts from Layout and end in DrawPiece. Interface space
 * is y-up and the screen y-down, so each path flips y once. Scratch lists are reused, so one
 * instance cannot serve two Draw calls at once.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Throng.Engine.Interface;
using Throng.Engine.Rendering;
using Throng.Engine.Scenes;
using Camera = Throng.Engine.Rendering.Camera;
using Image = Throng.Engine.Interface.Image;
using Transform = Throng.Engine.Scenes.Transform;

namespace Throng.Engine.Raylib;

/// <summary>
/// Draws what lies over the scene: the world labels at their projected places, then every canvas in
/// order (images as triangles of their vector sprites, labels as text), later siblings over earlier ones.
/// </summary>
internal sealed class CanvasRenderer : IDisposable
{
    private static readonly Matrix4x4 FlipY = Matrix4x4.CreateScale(1f, -1f, 1f);

    private readonly FontSet _fonts = new();
    /// <summary>
    /// Keyed weakly by label, so a layout lives as long as its label and needs no removal when the
    /// label goes away.
    /// </summary>
    private readonly ConditionalWeakTable<object, TextLayout> _layouts = [];
    private readonly List<SpriteTriangle> _triangles = [];
    private readonly List<(float Depth, WorldLabel Label, Vector3 Screen)> _worldLabels = [];
    /// <summary>
    /// Set at the start of Draw; ScreenVertex and DrawLabel need it to flip y.
    /// </summary>
    private int _height;
    private int _triangleCount;

    /// <summary>Where the font came from.</summary>
    public string FontSource => _fonts.Source;

    /// <summary>Triangles of sprites drawn by the last <see cref="Draw"/>.</summary>
    public int Triangles => _triangleCount;

    public void Draw(World world, int width, int height, Camera? camera)
    {
        _height = height;
        _triangleCount = 0;
        // Rlgl applies state when a batch is flushed, not when vertices are queued. Whatever is
        // pending must go out before culling is switched off, or it would be drawn with the
        // interface's state.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        if (camera != null)
            DrawWorldLabels(world, camera, height);
        var system = InterfaceSystem.Of(world);
        // Layout runs before any canvas is walked, because DrawLabel reads the rectangles.
        system.UpdateLayout();
        var canvases = system.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            // A canvas starts from the identity, so transforms above it in the hierarchy do not
            // move it.
            if (canvas.IsActiveAndEnabled)
                DrawTree(canvas.Transform, Matrix4x4.Identity);
        }
        // The queued interface triangles must be flushed while culling is still off; flipping y
        // mirrors their winding.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        _ = width;
    }

    public void Dispose() => _fonts.Dispose();

    private void DrawTree(Transform node, Matrix4x4 parentWorld)
    {
        var obj = node.Object;
        // Returning here drops the whole subtree, not just this node.
        if (!obj.ActiveInHierarchy || obj.IsDestroyed)
            return;
        // System.Numerics multiplies row vectors, so the order reads left to right: scale, rotate,
        // translate, then the parent's matrix.
        var world = Matrix4x4.CreateScale(node.LocalScale) * Matrix4x4.CreateFromQuaternion(node.LocalRotation) *
                    Matrix4x4.CreateTranslation(node.LocalPosition) * parentWorld;
        // A node's own components are drawn before its children, which puts children on top.
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Image image when image.IsActiveAndEnabled && image.Color.W > 0f:
                    DrawImage(image, world);
                    break;
                case Label label when label.IsActiveAndEnabled && label.Color.W > 0f:
                    DrawLabel(label, world);
                    break;
            }
        }
        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
            DrawTree(children[i], world);
    }

    private void DrawImage(Image image, Matrix4x4 world)
    {
        _triangles.Clear();
        SpriteGeometry.Build(image, _triangles);
        if (_triangles.Count == 0)
            return;
        _triangleCount += _triangles.Count;
        // Makes room for three vertices per triangle before Begin, so that the batch need not be
        // flushed in the middle of this image.
        Rlgl.CheckRenderBatchLimit(_triangles.Count * 3);
        Rlgl.Begin(DrawMode.Triangles);
        foreach (var triangle in _triangles)
        {
            var color = SceneRenderer.ToColor(triangle.Color);
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            ScreenVertex(triangle.A, world);
            ScreenVertex(triangle.B, world);
            ScreenVertex(triangle.C, world);
        }
        Rlgl.End();
    }

    private void ScreenVertex(Vector2 local, Matrix4x4 world)
    {
        var p = Vector2.Transform(local, world);
        // With a height of 720, an interface y of 100 becomes 620 on screen.
        Rlgl.Vertex2f(p.X, _height - p.Y);
    }

    private unsafe void DrawLabel(Label label, Matrix4x4 world)
    {
        var layout = Layout(label);
        layout.Update(_fonts, label.Runs, label.Version, label.Bold);
        var lines = layout.Lines;
        float size = label.FontSize;
        // Line widths and piece offsets are measured at MeasureSize, so this ratio brings them to
        // the label's size.
        float scale = size / TextLayout.MeasureSize;
        var rect = label.RectTransform.Rect;
        float total = lines.Count * size;
        float vertical = label.Alignment.Vertical();
        float horizontal = label.Alignment.Horizontal();
        // The top edge of the text block, y-up. For a rect from 0 to 100 and two lines of 20, a
        // vertical factor of 0.5 gives 0 + 40 + 60 * 0.5 = 70, so the text fills 70 down to 30.
        // Text taller than the rect makes the free space negative and spills over by the same
        // factor.
        float blockTop = rect.Min.Y + total + (rect.Max.Y - rect.Min.Y - total) * vertical;

        // Text is laid out downwards from its top; flip into the element's y-up space, then to the screen.
        var toScreen = FlipY * world * FlipY * Matrix4x4.CreateTranslation(0f, _height, 0f);
        Rlgl.PushMatrix();
        // Transposed from the row-vector layout of System.Numerics to the column-vector form rlgl
        // works with. The matrix stays in force until PopMatrix, so DrawPiece can use label
        // coordinates.
        Rlgl.MultMatrixf(Matrix4x4.Transpose(toScreen));
        for (int l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            float lineWidth = line.Width * scale;
            float x = rect.Min.X + (rect.Width - lineWidth) * horizontal;
            // Negated because the first flip in toScreen negates it again: with blockTop 70 and
            // size 20, the lines start at -70 and -50.
            float y = -(blockTop - l * size);
            foreach (var piece in line.Pieces)
            {
                var at = new Vector2(x + piece.Offset * scale, y);
                var color = PieceColor(piece, label.Color);
                // The rim goes first so the glyphs cover its inner part, and its alpha is scaled
                // by the text's so both fade together.
                if (label.OutlineColor.W > 0f)
                    DrawOutline(piece, at, size, label.OutlineWidth * size, label.OutlineColor with { W = label.OutlineColor.W * color.W });
                DrawPiece(piece, at, size, color);
            }
        }
        Rlgl.PopMatrix();
    }

    private void DrawWorldLabels(World world, Camera camera, int height)
    {
        var labels = SceneDrawables.Of(world).WorldLabels;
        if (labels.Count == 0)
            return;
        _worldLabels.Clear();
        for (int i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            if (label.Color.W <= 0f || label.Text.Length == 0)
                continue;
            var screen = camera.WorldToScreenPoint(label.Transform.Position);
            // Drops labels behind the camera or nearer than its near plane; the depth kept here is
            // the divisor for the text size.
            if (screen.Z <= camera.NearClip)
                continue;
            _worldLabels.Add((screen.Z, label, screen));
        }
        // Far ones first, so near ones are drawn over them.
        _worldLabels.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
        // Pixels covered by one world unit at depth 1. Dividing by 360 turns degrees into half the
        // angle in radians: a height of 720 and a 60 degree view give about 623.5, so a font size
        // of 0.5 at depth 10 is about 31 pixels.
        float pixelsPerUnitAtOne = height / (2f * MathF.Tan(camera.FieldOfView * MathF.PI / 360f));
        foreach (var (depth, label, screen) in _worldLabels)
        {
            float size = label.FontSize * pixelsPerUnitAtOne / depth;
            // Text under two pixels high is skipped before any layout work is spent on it.
            if (size < 2f)
                continue;
            var layout = Layout(label);
            layout.Update(_fonts, label.Runs, label.Version, label.Bold);
            float scale = size / TextLayout.MeasureSize;
            var lines = layout.Lines;
            // Centres the block on the projected point: height 720, screen y 400 and two lines of
            // 20 give a top of 300 and a bottom of 340, around 320.
            float top = height - screen.Y - lines.Count * size * 0.5f;
            float shadow = MathF.Max(1f, size * 0.06f);
            for (int l = 0; l < lines.Count; l++)
            {
                var line = lines[l];
                float x = screen.X - line.Width * scale * 0.5f;
                float y = top + l * size;
                foreach (var piece in line.Pieces)
                {
                    var color = PieceColor(piece, label.Color);
                    var at = new Vector2(x + piece.Offset * scale, y);
                    // Without an outline, a black copy at 35% of the text's alpha is drawn down
                    // and to the right as a shadow.
                    if (label.OutlineColor.W > 0f)
                        DrawOutline(piece, at, size, label.OutlineWidth * size, label.OutlineColor with { W = label.OutlineColor.W * color.W });
                    else
                        DrawPiece(piece, at + new Vector2(shadow), size, new Vector4(0f, 0f, 0f, color.W * 0.35f));
                    DrawPiece(piece, at, size, color);
                }
            }
        }
    }

    /// <summary>The text drawn at eight offsets round its place: a rim of <paramref name="width"/> pixels.</summary>
    private void DrawOutline(TextLayout.Piece piece, Vector2 position, float size, float width, Vector4 color)
    {
        width = MathF.Max(1f, width);
        for (int i = 0; i < 8; i++)
        {
            // Steps of 45 degrees, so each outlined piece costs eight extra DrawPiece calls.
            float angle = i * MathF.PI * 0.25f;
            DrawPiece(piece, position + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * width, size, color);
        }
    }

    /// <summary>
    /// A piece with its own colour keeps its RGB but still fades with the label: alphas of 0.5 and
    /// 0.5 give 0.25.
    /// </summary>
    private static Vector4 PieceColor(TextLayout.Piece piece, Vector4 labelColor) =>
        piece.Color is { } own ? own with { W = own.W * labelColor.W } : labelColor;

    private unsafe void DrawPiece(TextLayout.Piece piece, Vector2 position, float size, Vector4 color)
    {
        var font = piece.Bold ? _fonts.Bold : _fonts.Regular;
        var tint = SceneRenderer.ToColor(color);
        float spacing = _fonts.Spacing(size);
        // Pinned so the native call can read the bytes, which must end in a zero because no length
        // is passed.
        fixed (byte* text = piece.Utf8)
        {
            Rl.DrawTextEx(font, (sbyte*)text, position, size, spacing, tint);
            // Stands in for a missing bold font by a second copy shifted 3.5% of the size, 1.4
            // pixels at size 40.
            if (piece.Bold && !_fonts.HasBold)
                Rl.DrawTextEx(font, (sbyte*)text, position + new Vector2(size * 0.035f, 0f), size, spacing, tint);
        }
    }

    private TextLayout Layout(object owner) => _layouts.GetValue(owner, static _ => new TextLayout());
}
