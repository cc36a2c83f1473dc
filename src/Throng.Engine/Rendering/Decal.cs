using System.Numerics;
using Throng.Engine.Interface;

namespace Throng.Engine.Rendering;

/// <summary>
/// A flat picture lying on the ground in its object's XZ plane (a splash, a ring under a crowd): one of the
/// interface's vector sprites (<see cref="Sprites"/>), <see cref="Size"/> world units across before the
/// object's scale, unlit and drawn over the ground.
/// </summary>
public sealed class Decal : Renderer, IDrawListItem
{
    private Vector2 _size = Vector2.One;

    /// <summary>A decal of one unit square, lying flat.</summary>
    public Decal()
    {
        LocalExtents = new Vector3(0.5f, 0.01f, 0.5f);
    }

    /// <summary>The sprite name; see <see cref="Sprites"/>.</summary>
    public string Sprite { get; set; } = Sprites.Circle;

    /// <summary>Multiplies the sprite's own colours; alpha fades it.</summary>
    public Vector4 Color { get; set; } = Colors.White;

    /// <summary>Width (along local X) and depth (along local Z) in world units.</summary>
    public Vector2 Size
    {
        get => _size;
        set
        {
            _size = value;
            LocalExtents = new Vector3(value.X * 0.5f, 0.01f, value.Y * 0.5f);
        }
    }

    int IDrawListItem.DrawSlot { get; set; } = -1;

    /// <inheritdoc/>
    protected internal override void Awake()
    {
        base.Awake();
        // Room in the drawn list for every decal there is, made as it is made: a pooled splash first shown in
        // the middle of a level adds nothing.
        SceneDrawables.Of(World).Decals.AddRoom(1);
    }

    /// <inheritdoc/>
    protected internal override void OnDestroy()
    {
        SceneDrawables.Of(World).Decals.AddRoom(-1);
        base.OnDestroy();
    }

    /// <inheritdoc/>
    protected override void OnRendererEnabled()
    {
        base.OnRendererEnabled();
        SceneDrawables.Of(World).Decals.Add(this);
    }

    /// <inheritdoc/>
    protected override void OnRendererDisabled()
    {
        SceneDrawables.Of(World).Decals.Remove(this);
        base.OnRendererDisabled();
    }
}
