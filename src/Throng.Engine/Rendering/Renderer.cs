using System.Numerics;
using Throng.Engine.Scenes;

namespace Throng.Engine.Rendering;

/// <summary>
/// Something the camera can see. The world tests each renderer's <see cref="WorldBounds"/> against the main
/// camera after LateUpdate and updates <see cref="IsVisible"/>. Concrete renderers (meshes, particles,
/// decals, labels) say what is drawn.
/// </summary>
public abstract class Renderer : Component
{
    /// <summary>Half-sizes of the drawn shape before the object's scale, about <see cref="LocalCenter"/>.</summary>
    public Vector3 LocalExtents { get; set; } = new(0.5f);

    /// <summary>Centre of the drawn shape in the object's local space.</summary>
    public Vector3 LocalCenter { get; set; }

    /// <summary>True if the main camera saw this renderer at the last visibility test.</summary>
    public bool IsVisible { get; internal set; }

    /// <summary>A box around the drawn shape in world space (rotation ignored: the box of the scaled extents).</summary>
    public virtual Bounds WorldBounds
    {
        get
        {
            var scale = Vector3.Abs(Transform.LossyScale);
            var extents = LocalExtents * scale;
            // A rotated box fits in the sphere of its diagonal; that is tight enough for visibility.
            float radius = extents.Length();
            return new Bounds(Transform.TransformPoint(LocalCenter), new Vector3(radius));
        }
    }
}
