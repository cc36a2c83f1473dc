using System.Numerics;
using System.Text;
using Throng.Engine.Rendering;

namespace Throng.Engine.Interface;

/// <summary>A piece of text in one style: its own colour (null: the label's) and weight.</summary>
public readonly record struct TextRun(string Text, Vector4? Color, bool Bold);

/// <summary>
/// The markup of labels: <c>&lt;color=#rrggbb&gt;</c> or <c>&lt;#rrggbb&gt;</c> (eight digits carry alpha)
/// up to <c>&lt;/color&gt;</c>, and <c>&lt;b&gt;</c> up to <c>&lt;/b&gt;</c>. Tags nest; one left open runs
/// to the end; a closing tag with nothing open is dropped; anything else in angle brackets is shown as
/// it stands.
/// </summary>
public static class RichText
{
    /// <summary>The runs of <paramref name="text"/>, in order; neighbours of one style are merged.</summary>
    public static List<TextRun> Parse(string text)
    {
        var runs = new List<TextRun>();
        Parse(text, runs);
        return runs;
    }

    /// <summary>Adds the runs of <paramref name="text"/> to <paramref name="runs"/>.</summary>
    public static void Parse(string text, List<TextRun> runs)
    {
        var colors = new List<Vector4>();
        int boldDepth = 0;
        var current = new StringBuilder();
        Vector4? runColor = null;
        bool runBold = false;

        void Flush()
        {
            if (current.Length == 0)
                return;
            string piece = current.ToString();
            current.Clear();
            if (runs.Count > 0 && runs[^1].Color == runColor && runs[^1].Bold == runBold)
                runs[^1] = runs[^1] with { Text = runs[^1].Text + piece };
            else
                runs.Add(new TextRun(piece, runColor, runBold));
        }

        void Restyle()
        {
            Vector4? color = colors.Count > 0 ? colors[^1] : null;
            bool bold = boldDepth > 0;
            if (color == runColor && bold == runBold)
                return;
            Flush();
            runColor = color;
            runBold = bold;
        }

        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i && TryTag(text.AsSpan(i + 1, close - i - 1), colors, ref boldDepth))
                {
                    Restyle();
                    i = close + 1;
                    continue;
                }
            }
            current.Append(c);
            i++;
        }
        Flush();
    }

    /// <summary>The text without its markup.</summary>
    public static string Strip(string text)
    {
        var builder = new StringBuilder(text.Length);
        foreach (var run in Parse(text))
            builder.Append(run.Text);
        return builder.ToString();
    }

    private static bool TryTag(ReadOnlySpan<char> tag, List<Vector4> colors, ref int boldDepth)
    {
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            boldDepth++;
            return true;
        }
        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase))
        {
            if (boldDepth > 0)
                boldDepth--;
            return true;
        }
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            if (colors.Count > 0)
                colors.RemoveAt(colors.Count - 1);
            return true;
        }
        ReadOnlySpan<char> hex;
        if (tag.Length > 0 && tag[0] == '#')
            hex = tag;
        else if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
            hex = tag["color=".Length..].Trim('"');
        else
            return false;
        if (hex.Length == 0 || hex[0] != '#' || !Colors.TryParseHex(hex, out var color))
            return false;
        colors.Add(color);
        return true;
    }
}
