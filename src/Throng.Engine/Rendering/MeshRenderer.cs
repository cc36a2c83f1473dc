using System.Numerics;

namespace Throng.Engine.Rendering;

/// <summary>
/// Draws one of the built-in shapes (<see cref="MeshKind"/>) at its object's placement in its material's
/// colour. Renderers of one shape are drawn together, whatever their colours.
/// </summary>
public sealed class MeshRenderer : Renderer, IDrawListItem
{
    private MeshKind _mesh = MeshKind.Box;

    /// <summary>A box renderer until <see cref="Mesh"/> is set.</summary>
    public MeshRenderer()
    {
        LocalExtents = MeshKinds.Extents(_mesh);
    }

    /// <summary>The shape; setting it also sets the renderer's extents to the shape's.</summary>
    public MeshKind Mesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            LocalExtents = MeshKinds.Extents(value);
        }
    }

    /// <summary>The shared material; without one the shape is drawn white.</summary>
    public Material? Material { get; set; }

    /// <summary>The colour drawn: the material's, or white.</summary>
    public Vector4 Color => Material?.Color ?? Colors.White;

    int IDrawListItem.DrawSlot { get; set; } = -1;

    /// <inheritdoc/>
    protected internal override void Awake()
    {
        base.Awake();
        // Room in the drawn list for every one there is, made as it is made: a pooled copy first shown in the
        // middle of a level adds nothing.
        SceneDrawables.Of(World).MeshRenderers.AddRoom(1);
    }

    /// <inheritdoc/>
    protected internal override void OnDestroy()
    {
        SceneDrawables.Of(World).MeshRenderers.AddRoom(-1);
        base.OnDestroy();
    }

    /// <inheritdoc/>
    protected override void OnRendererEnabled()
    {
        base.OnRendererEnabled();
        SceneDrawables.Of(World).MeshRenderers.Add(this);
    }

    /// <inheritdoc/>
    protected override void OnRendererDisabled()
    {
        SceneDrawables.Of(World).MeshRenderers.Remove(this);
        base.OnRendererDisabled();
    }
}
