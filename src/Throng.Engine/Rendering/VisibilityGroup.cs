using System.Numerics;
using Throng.Engine.Scenes;

namespace Throng.Engine.Rendering;

/// <summary>
/// One visibility answer for every renderer on its object and under it (down to the next group): the cameras
/// test this box once a frame instead of each part's own, and every part reads as seen exactly while the box
/// is, with the usual notices when that changes. A figure of many parts that moves every frame is then
/// tested once, and its parts' placements are not worked out for it.
/// </summary>
/// <remarks>
/// Give the box room for every part in every pose: a part that pokes out of it counts as unseen while only
/// the poking part is in view. A group that is switched off, or on an inactive object, answers nothing: its
/// renderers are tested one by one again. A renderer finds its group when it is first tested after being
/// enabled.
/// </remarks>
public sealed class VisibilityGroup : Component
{
    // Its place among the world's groups, whose answers the world keeps in a flat list of its own.
    internal int RegistryIndex = -1;
    internal bool Counted;
    private Vector3 _localExtents = new(0.5f);
    private Vector3 _localCenter;

    /// <summary>Half-sizes of the box that holds every part, before the object's scale, about <see cref="LocalCenter"/>.</summary>
    public Vector3 LocalExtents
    {
        get => _localExtents;
        set
        {
            _localExtents = value;
            if (RegistryIndex >= 0)
                World.Rendering.BoxChanged(this);
        }
    }

    /// <summary>Centre of the box in the object's local space.</summary>
    public Vector3 LocalCenter
    {
        get => _localCenter;
        set
        {
            _localCenter = value;
            if (RegistryIndex >= 0)
                World.Rendering.BoxChanged(this);
        }
    }

    /// <summary>
    /// The box in world space, as a renderer's (rotation ignored: the sphere of the scaled extents' diagonal),
    /// its centre placed from the object's cached world position, rotation and scale (exact without skew).
    /// </summary>
    public Bounds WorldBounds => BoundsOf(Transform, _localCenter, _localExtents);

    /// <summary>The renderers the group answers for now (room for a figure's usual few from the start, so joining in play allocates nothing).</summary>
    internal List<Renderer> Members { get; } = new(4);

    /// <inheritdoc/>
    protected internal override void OnEnable() => World.Rendering.Register(this);

    /// <inheritdoc/>
    protected internal override void OnDisable() => World.Rendering.Unregister(this);

    internal static Bounds BoundsOf(Transform transform, Vector3 localCenter, Vector3 localExtents)
    {
        var scale = transform.LossyScale;
        return BoundsOf(transform, scale, localCenter, ReachOf(scale, localExtents));
    }

    /// <summary>The radius of the sphere round the box at world scale <paramref name="scale"/>.</summary>
    internal static float ReachOf(Vector3 scale, Vector3 localExtents) => (localExtents * Vector3.Abs(scale)).Length();

    /// <summary>The box in world space from the transform's placement, its world scale and its reach.</summary>
    internal static Bounds BoundsOf(Transform transform, Vector3 scale, Vector3 localCenter, float reach) =>
        BoundsOf(transform.Position, transform.Rotation, scale, localCenter, reach);

    /// <summary>The box in world space from a world placement and the box's reach.</summary>
    internal static Bounds BoundsOf(Vector3 position, Quaternion rotation, Vector3 scale, Vector3 localCenter, float reach)
    {
        var centre = position + Vector3.Transform(localCenter * scale, rotation);
        return new Bounds(centre, new Vector3(reach));
    }

    internal void AddMember(Renderer renderer)
    {
        renderer.InGroup = true;
        renderer.TestIndex = Members.Count;
        Members.Add(renderer);
    }

    internal void RemoveMember(Renderer renderer)
    {
        int index = renderer.TestIndex;
        var last = Members[^1];
        Members[index] = last;
        last.TestIndex = index;
        Members.RemoveAt(Members.Count - 1);
        renderer.InGroup = false;
        renderer.TestIndex = -1;
    }
}
