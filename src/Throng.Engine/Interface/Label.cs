namespace Throng.Engine.Interface;

/// <summary>
/// Text on the canvas in its rectangle, with the markup of <see cref="RichText"/> (colours and bold).
/// Lines break at '\n' only; text wider than the rectangle runs over its sides. Labels do not catch the
/// pointer unless <see cref="Graphic.RaycastTarget"/> is set.
/// </summary>
public sealed class Label : Graphic
{
    private string _text = "";
    private List<TextRun>? _runs;

    /// <summary>A label ignores the pointer: presses go through it to what lies below.</summary>
    public Label()
    {
        RaycastTarget = false;
    }

    /// <summary>The text with its markup.</summary>
    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (value == _text)
                return;
            _text = value;
            _runs = null;
            Version++;
        }
    }

    /// <summary>Line height in the element's units (reference units on a canvas).</summary>
    public float FontSize { get; set; } = 48f;

    /// <summary>Where the text sits in the rectangle; centred by default.</summary>
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>Draws the whole text bold (as if it were inside &lt;b&gt;).</summary>
    public bool Bold { get; set; }

    /// <summary>
    /// The colour of a rim drawn round every letter, so light text reads on any background; alpha 0 (the
    /// default) draws none.
    /// </summary>
    public System.Numerics.Vector4 OutlineColor { get; set; }

    /// <summary>The rim's width as a share of the line height.</summary>
    public float OutlineWidth { get; set; } = 0.07f;

    /// <summary>Reads the markup; when false the text is shown exactly as written.</summary>
    public bool RichText
    {
        get => _richText;
        set
        {
            if (value == _richText)
                return;
            _richText = value;
            _runs = null;
            Version++;
        }
    }

    private bool _richText = true;

    /// <summary>Goes up every time the text or its markup handling changes (drawing caches key on it).</summary>
    public int Version { get; private set; }

    /// <summary>The styled runs of the text.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            if (_runs == null)
            {
                _runs = [];
                if (_richText)
                    Interface.RichText.Parse(_text, _runs);
                else if (_text.Length > 0)
                    _runs.Add(new TextRun(_text, null, false));
            }
            return _runs;
        }
    }

    /// <summary>The text without markup.</summary>
    public string PlainText => _richText ? Interface.RichText.Strip(_text) : _text;
}
