using System.Numerics;
using Throng.Engine.Rendering;

namespace Throng.Engine.Interface;

/// <summary>
/// Text floating in the world (the points over a crowd): drawn over the scene, facing the screen, centred on
/// where its object's position projects, with the markup of <see cref="RichText"/>. Its size is in world
/// units, so it shrinks with distance like the scene; it is hidden behind the camera.
/// </summary>
public sealed class WorldLabel : Renderer, IDrawListItem
{
    private string _text = "";
    private List<TextRun>? _runs;

    /// <summary>A label of about two units by one, for seeing whether a camera sees it.</summary>
    public WorldLabel()
    {
        LocalExtents = new Vector3(1f, 0.5f, 0.1f);
    }

    /// <summary>The text with its markup (as a <see cref="Label"/> reads it).</summary>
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

    /// <summary>The text's colour where the markup does not set one.</summary>
    public Vector4 Color { get; set; } = Colors.White;

    /// <summary>Line height in world units.</summary>
    public float FontSize { get; set; } = 1f;

    /// <summary>Draws the whole text bold.</summary>
    public bool Bold { get; set; }

    /// <summary>
    /// The colour of a rim drawn round every letter, so light text reads on any background; alpha 0 (the
    /// default) draws none.
    /// </summary>
    public System.Numerics.Vector4 OutlineColor { get; set; }

    /// <summary>The rim's width as a share of the line height.</summary>
    public float OutlineWidth { get; set; } = 0.07f;

    /// <summary>Goes up every time the text changes.</summary>
    public int Version { get; private set; }

    /// <summary>The styled runs of the text.</summary>
    public IReadOnlyList<TextRun> Runs => _runs ??= RichText.Parse(_text);

    int IDrawListItem.DrawSlot { get; set; } = -1;

    /// <inheritdoc/>
    protected internal override void Awake()
    {
        base.Awake();
        // Room in the drawn list for every one there is, made as it is made: a pooled copy first shown in the
        // middle of a level adds nothing.
        SceneDrawables.Of(World).WorldLabels.AddRoom(1);
    }

    /// <inheritdoc/>
    protected internal override void OnDestroy()
    {
        SceneDrawables.Of(World).WorldLabels.AddRoom(-1);
        base.OnDestroy();
    }

    /// <inheritdoc/>
    protected override void OnRendererEnabled()
    {
        base.OnRendererEnabled();
        SceneDrawables.Of(World).WorldLabels.Add(this);
    }

    /// <inheritdoc/>
    protected override void OnRendererDisabled()
    {
        SceneDrawables.Of(World).WorldLabels.Remove(this);
        base.OnRendererDisabled();
    }
}
