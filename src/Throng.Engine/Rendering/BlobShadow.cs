using Throng.Engine.Scenes;

namespace Throng.Engine.Rendering;

/// <summary>
/// A soft dark disc on the ground under its object (a figure, a coin, a pickup), which grounds it in the
/// scene without real shadows. It lies at the object's height plus a hair, so on a raised platform it lies
/// on the platform; the window draws every shadow in one instanced call.
/// </summary>
/// <remarks>A shadow has no bounds of its own and takes no part in visibility notices, so it costs the
/// simulation nothing.</remarks>
public sealed class BlobShadow : Component, IDrawListItem
{
    /// <summary>Radius of the disc in world units.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>How dark the middle of the disc is, from 0 (invisible) to 1 (black).</summary>
    public float Opacity { get; set; } = 0.35f;

    int IDrawListItem.DrawSlot { get; set; } = -1;

    /// <inheritdoc/>
    protected internal override void Awake()
    {
        base.Awake();
        // Room in the drawn list for every one there is, made as it is made: a pooled copy first shown in the
        // middle of a level adds nothing.
        SceneDrawables.Of(World).BlobShadows.AddRoom(1);
    }

    /// <inheritdoc/>
    protected internal override void OnDestroy()
    {
        SceneDrawables.Of(World).BlobShadows.AddRoom(-1);
        base.OnDestroy();
    }

    /// <inheritdoc/>
    protected internal override void OnEnable() => SceneDrawables.Of(World).BlobShadows.Add(this);

    /// <inheritdoc/>
    protected internal override void OnDisable() => SceneDrawables.Of(World).BlobShadows.Remove(this);
}
