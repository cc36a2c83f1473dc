using System.Numerics;
using Throng.Engine.Rendering;
using Throng.Engine.Scenes;

namespace Throng.Engine.Physics;

/// <summary>
/// A shape that takes part in contacts: <see cref="SphereCollider"/>, <see cref="BoxCollider"/>,
/// <see cref="CapsuleCollider"/> or a <see cref="CharacterMover"/>. It is in the physics world while it is
/// enabled and its object is active; its layer is the object's <see cref="SceneObject.Layer"/>. Shapes follow
/// the object's position, turn (about the vertical axis only) and scale every physics step.
/// </summary>
/// <remarks>
/// A trigger reports every collider it overlaps and blocks nothing. A solid collider blocks character movers
/// and reports the movers that touch it. Two colliders on the same object never touch each other. Contacts go
/// to the <see cref="IContactHandler"/> components of both objects.
/// </remarks>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector3 _center;
    private int _id;
    internal int Slot = -1;
    internal int Epoch;
    internal List<Collider>? IgnoredPartners;

    /// <summary>Counted once among the reporting colliders the broad phase keeps room for.</summary>
    internal bool Counted;

    /// <summary>
    /// A collider on the parent's object or on a child's (a unit's body for its trigger), looked for once, whose
    /// shape may be found from the same point: a hint for the physics step, never trusted without a check.
    /// </summary>
    internal Collider? Partner;
    internal bool PartnerSought;

    /// <summary>True for a trigger: it reports overlaps and blocks nothing. Movers cannot be triggers.</summary>
    /// <remarks>Changing it on a collider in the world drops its contacts without notices; they begin anew.</remarks>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (value && IsMover)
                throw new InvalidOperationException("A character mover is always solid.");
            if (_isTrigger == value)
                return;
            _isTrigger = value;
            if (Slot >= 0)
                World.Physics.Reregister(this);
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>The shape's own sizes (not its placement) changed: one in the world is found again before use.</summary>
    private protected void ShapeChanged()
    {
        if (Slot >= 0)
            World.Physics.ShapeChanged(Slot);
    }

    /// <summary>The physics layer, the object's.</summary>
    public int Layer => Object.Layer;

    /// <summary>True while the collider takes part in contacts (enabled, on an active object).</summary>
    public bool IsInPhysicsWorld => Slot >= 0;

    /// <summary>An axis-aligned box around the shape in world space, from the object's current placement.</summary>
    public Bounds Bounds
    {
        get
        {
            var shape = ComputeShape();
            var ground = shape.Bounds;
            return Bounds.FromMinMax(
                new Vector3(ground.MinX, shape.Bottom - shape.Radius, ground.MinZ),
                new Vector3(ground.MaxX, shape.Top + shape.Radius, ground.MaxZ));
        }
    }

    internal virtual bool IsMover => false;

    /// <summary>A number unique in the world, fixed at first use; pairs of colliders are keyed by it.</summary>
    internal int Id => _id != 0 ? _id : _id = World.Physics.NextColliderId();

    internal void TakeNumber(int id) => _id = id;

    internal abstract WorldShape ComputeShape();

    /// <inheritdoc/>
    protected internal sealed override void OnEnable() => World.Physics.Register(this);

    /// <inheritdoc/>
    protected internal sealed override void OnDisable() => World.Physics.Unregister(this);

    /// <inheritdoc/>
    protected internal sealed override void OnDestroy() => World.Physics.Forget(this);

    /// <summary>The world centre of the shape and the object's scale, absolute.</summary>
    private protected (Vector3 Center, Vector3 Scale) Placement()
    {
        var transform = Transform;
        return (transform.TransformPoint(_center), Vector3.Abs(transform.LossyScale));
    }

    private protected static Vector2 Ground(Vector3 point) => new(point.X, point.Z);

    private protected static void CheckSize(float value, string name)
    {
        if (!(value >= 0f) || !float.IsFinite(value))
            throw new ArgumentOutOfRangeException(name, value, "A collider size cannot be negative.");
    }
}
