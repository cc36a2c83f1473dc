/*
 * These tests check how label markup is split into runs of text with a colour and a weight. The
 * table drives RichText.Parse, and Describe flattens each run into one string so that a whole
 * result can be compared at once. Two further tests cover stripping the tags and switching markup
 * off and on for a label.
 */
using System.Numerics;
using Throng.Engine.Interface;

namespace Throng.Engine.Tests.Interface;

public class RichTextTests
{
    // Each case: markup, then the expected runs as "text|colour|bold" (colour "-" for the label's own).
    public static TheoryData<string, string[]> Cases => new()
    {
        { "", [] },
        { "plain text", ["plain text|-|0"] },
        { "<color=#ff0000>red</color> rest", ["red|ff0000ff|0", " rest|-|0"] },
        { "<#00ff00>green runs to the end", ["green runs to the end|00ff00ff|0"] },
        { "<b>bold</b> thin", ["bold|-|1", " thin|-|0"] },
        { "<B>upper</B>", ["upper|-|1"] },
        { "<b><color=#0000ff>x</color></b>y", ["x|0000ffff|1", "y|-|0"] },
        { "<#ff0000>r<#00ff00>g</color>r</color>n", ["r|ff0000ff|0", "g|00ff00ff|0", "r|ff0000ff|0", "n|-|0"] },
        { "<#80ff80>12</color>/10", ["12|80ff80ff|0", "/10|-|0"] },
        { "<color=#ff000080>half</color>", ["half|ff000080|0"] },
        { "<color=\"#102030\">quoted</color>", ["quoted|102030ff|0"] },
        { "a < b and c > d", ["a < b and c > d|-|0"] },
        { "<color=#zzzzzz>bad", ["<color=#zzzzzz>bad|-|0"] },
        { "<color=red>named</color>", ["<color=red>named|-|0"] },
        { "<i>unknown</i>", ["<i>unknown</i>|-|0"] },
        { "</color>stray</b>", ["stray|-|0"] },
        { "<#ff0000></color>", [] },
        { "two\nlines", ["two\nlines|-|0"] },
        { "unclosed <", ["unclosed <|-|0"] },
    };

    /// <summary>
    /// Colours nest: in the case "r, g, r, n" the first closing tag returns to red and the second
    /// to the label's own colour. Tags that are not understood stay as text, while a known closing
    /// tag with nothing to close vanishes, so "&lt;color=red&gt;named&lt;/color&gt;" keeps its
    /// opening tag but loses its closing one. Runs without text are dropped.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Markup_becomes_styled_runs(string markup, string[] expected)
    {
        var runs = RichText.Parse(markup);

        Assert.Equal(expected, runs.Select(Describe).ToArray());
    }

    [Fact]
    public void Strip_leaves_the_shown_text()
    {
        Assert.Equal("12/10 left", RichText.Strip("<#80ff80>12</color>/10 <b>left</b>"));
    }

    [Fact]
    public void Label_without_markup_shows_tags_as_written()
    {
        var fixture = new InterfaceFixture();
        var label = fixture.World.CreateObject("Label", fixture.Canvas.Transform).AddComponent<Label>(l =>
        {
            l.RichText = false;
            l.Text = "<b>x</b>";
        });

        Assert.Equal(["<b>x</b>|-|0"], label.Runs.Select(Describe).ToArray());
        int version = label.Version;
        // Switching markup on has to parse the existing text again without it being set anew. The
        // version must change too, so that anything holding the old runs can tell they are out of
        // date.
        label.RichText = true;
        Assert.Equal(["x|-|1"], label.Runs.Select(Describe).ToArray());
        Assert.NotEqual(version, label.Version);
    }

    private static string Describe(TextRun run)
    {
        // A null colour means the run takes the label's own colour, which is kept apart from any
        // explicit colour, white included.
        string color = run.Color is { } c ? Hex(c) : "-";
        return $"{run.Text}|{color}|{(run.Bold ? 1 : 0)}";
    }

    /// <summary>
    /// Channels run from 0 to 1 and are rounded before the cast. 0x80 is stored as 128 / 255, and
    /// multiplying back may land just under 128, which truncation would print as 7f.
    /// </summary>
    private static string Hex(Vector4 c) =>
        $"{(int)MathF.Round(c.X * 255):x2}{(int)MathF.Round(c.Y * 255):x2}{(int)MathF.Round(c.Z * 255):x2}{(int)MathF.Round(c.W * 255):x2}";
}
