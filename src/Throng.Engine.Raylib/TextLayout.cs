using System.Numerics;
using System.Text;
using Throng.Engine.Interface;

namespace Throng.Engine.Raylib;

/// <summary>
/// A label's text split into lines of styled pieces, each encoded once as the zero-ended UTF-8 the font
/// functions take, with widths measured at <see cref="MeasureSize"/> (widths grow in step with the size).
/// Rebuilt only when the text or its weight changes.
/// </summary>
internal sealed class TextLayout
{
    private readonly List<Line> _lines = [];
    private int _version = -1;
    private bool _bold;

    /// <summary>The font size the widths are measured at.</summary>
    public const float MeasureSize = 100f;

    public IReadOnlyList<Line> Lines => _lines;

    /// <summary>The widest line at <see cref="MeasureSize"/>.</summary>
    public float Width { get; private set; }

    public void Update(FontSet fonts, IReadOnlyList<TextRun> runs, int version, bool bold)
    {
        if (version == _version && bold == _bold)
            return;
        _version = version;
        _bold = bold;
        _lines.Clear();
        var line = new Line();
        _lines.Add(line);
        foreach (var run in runs)
        {
            var parts = run.Text.Split('\n');
            for (int p = 0; p < parts.Length; p++)
            {
                if (p > 0)
                {
                    line = new Line();
                    _lines.Add(line);
                }
                if (parts[p].Length == 0)
                    continue;
                bool pieceBold = bold || run.Bold;
                var bytes = Encoding.UTF8.GetBytes(parts[p] + "\0");
                float width = Measure(fonts, bytes, MeasureSize, pieceBold);
                line.Pieces.Add(new Piece(bytes, run.Color, pieceBold, line.Width, width));
                line.Width += width;
            }
        }
        Width = 0f;
        foreach (var l in _lines)
            Width = MathF.Max(Width, l.Width);
    }

    private static unsafe float Measure(FontSet fonts, byte[] bytes, float fontSize, bool bold)
    {
        var font = bold ? fonts.Bold : fonts.Regular;
        fixed (byte* text = bytes)
            return Rl.MeasureTextEx(font, (sbyte*)text, fontSize, fonts.Spacing(fontSize)).X;
    }

    internal sealed class Line
    {
        public List<Piece> Pieces { get; } = [];
        public float Width { get; set; }
    }

    /// <summary>A styled piece of a line: where it starts along the line and how wide it is.</summary>
    internal readonly record struct Piece(byte[] Utf8, Vector4? Color, bool Bold, float Offset, float Width);
}
