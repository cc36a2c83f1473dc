using System.Numerics;
using Throng.Engine.Scenes;

namespace Throng.Engine.Physics;

/// <summary>
/// How a physics step takes the shapes of the colliders that moved. A round collider's shape is found from the
/// sizes its slot keeps, without visiting the collider, and written in place. A unit's body and its contact
/// trigger (on a child object that only holds it) sit on the same point of the same transform: whichever of the
/// two is taken first places the point, and the other takes the placement from it, so the unit's turn is
/// applied once per step rather than once per collider (and a trigger after its body does not even ask its own
/// transform for its version). The broad phase is told of the new boxes after all shapes are taken, in slot
/// order. Every shape has the same bits it had when each collider placed itself.
/// </summary>
public sealed partial class PhysicsWorld
{
    // Where each slot's point was placed in the world by the current step's shape loop (or an earlier one's).
    private Placed[] _placed = new Placed[64];
    private int _shapeStamp;

    // The slots whose filter or box the broad phase is told of this step, in slot order, each with what it is told.
    private int[] _told = new int[64];
    private const int ToldFilter = 1;
    private const int ToldBox = 2;
    private const int ToldShift = 2;

    private enum ShapeForm : byte
    {
        /// <summary>Asked of the collider itself (boxes: they turn with the object).</summary>
        Other,

        /// <summary>A ball: <see cref="SphereCollider"/>.</summary>
        Ball,

        /// <summary>An upright capsule: <see cref="CapsuleCollider"/> and movers.</summary>
        Capsule,
    }

    /// <summary>
    /// Takes the shape of every collider whose placement or sizes changed since its shape was found, then tells
    /// the broad phase the changed filters and boxes, slot by slot in the same order as if each were told at once
    /// (nothing reads the broad phase in between). Told apart from the shapes, the grid's cells are written in
    /// one short loop whose reads of scattered cells overlap.
    /// </summary>
    private void TakeShapes(bool refilter, bool reshape)
    {
        int stamp = ++_shapeStamp;
        int told = 0;
        for (int slot = 0; slot < _slotEnd; slot++)
        {
            ref var source = ref _sources[slot];
            var transform = source.Transform;
            if (transform == null)
                continue;
            // A changed layer (or layer matrix) reaches the broad phase in this step, before any pair is looked at.
            int tell = refilter || source.Refilter ? ToldFilter : 0;
            source.Refilter = false;
            if (FollowsPartner(slot, in source, stamp))
            {
                tell |= ToldBox;
            }
            else
            {
                // Only a collider whose placement or sizes changed since its shape was found needs it again.
                // Finding the shape reads the placement without changing it, so the version read here still holds.
                int version = transform.Version;
                if (reshape || !source.Found || version != source.TransformVersion)
                {
                    // The slot keeps its transform: only what the shape was found from is noted again, so that
                    // no reference is written per collider and step.
                    FindShape(slot, ref source, stamp);
                    source.TransformVersion = version;
                    source.Found = true;
                    tell |= ToldBox;
                }
            }
            if (tell != 0)
                _told[told++] = (slot << ToldShift) | tell;
        }
        var broadPhase = _broadPhase;
        for (int i = 0; i < told; i++)
        {
            int entry = _told[i];
            int slot = entry >> ToldShift;
            if ((entry & ToldFilter) != 0)
                broadPhase.SetFilter(slot, FilterOf(_colliders[slot]!));
            if ((entry & ToldBox) != 0)
                broadPhase.Update(slot, BroadBox(slot, _shapes[slot]));
        }
    }

    /// <summary>Notes what a collider's shape is found from: its form, centre and sizes (on entry and on every change of them).</summary>
    private static void Describe(ref ShapeSource source, Collider collider)
    {
        source.Point = collider.Center;
        switch (collider)
        {
            case CapsuleCollider capsule:
                source.Form = ShapeForm.Capsule;
                source.Radius = capsule.Radius;
                source.Height = capsule.Height;
                break;
            case SphereCollider sphere:
                source.Form = ShapeForm.Ball;
                source.Radius = sphere.Radius;
                break;
            default:
                source.Form = ShapeForm.Other;
                break;
        }
    }

    /// <summary>
    /// Links a collider coming into the world with its partner when that is in the world: a collider on its
    /// parent's object or on a child's (a unit's trigger and its body), looked for once per collider, when it
    /// first comes in. The link is only a hint of where the same point may have been placed already; the
    /// placement itself is checked before it is used.
    /// </summary>
    private void LinkPartner(int slot, Collider collider)
    {
        if (!collider.PartnerSought)
        {
            collider.PartnerSought = true;
            var transform = collider.Transform;
            var found = transform.Parent is { } parent ? ColliderOn(parent.Object, collider) : null;
            var children = transform.Children;
            for (int i = 0; i < children.Count && found == null; i++)
                found = ColliderOn(children[i].Object, collider);
            if (found != null)
            {
                collider.Partner = found;
                found.Partner ??= collider;
            }
        }
        if (collider.Partner is { Slot: >= 0 } partner)
        {
            _sources[slot].Partner = partner.Slot;
            _sources[partner.Slot].Partner = slot;
        }
    }

    /// <summary>A collider on <paramref name="node"/> other than <paramref name="self"/>, or null.</summary>
    private static Collider? ColliderOn(SceneObject node, Collider self)
    {
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider { IsDestroyed: false } other && other != self)
                return other;
        }
        return null;
    }

    /// <summary>
    /// Finds the shape of the collider in <paramref name="slot"/> from its placement now and writes it in place
    /// (a shape built aside and copied whole waits for each of its parts to be written first).
    /// </summary>
    private void FindShape(int slot, ref ShapeSource source, int stamp)
    {
        if (source.Form == ShapeForm.Other)
        {
            _shapes[slot] = _colliders[slot]!.ComputeShape();
            return;
        }
        Place(slot, ref source, stamp, out var center, out var scale);
        WriteRound(slot, in source, center, scale);
    }

    /// <summary>
    /// Takes the shape of a collider on a child that passes points through to its parent (a unit's trigger) from
    /// its partner's placement of the same point on that parent in this step, if the partner made one: the
    /// shape a fresh look gives, found without asking the child's transform for its version. (Its noted version
    /// stays as it was, so the next step that cannot follow the partner takes the shape anew.)
    /// </summary>
    private bool FollowsPartner(int slot, in ShapeSource source, int stamp)
    {
        int linked = source.Partner;
        if (linked >= slot || source.Form == ShapeForm.Other)
            return false;
        ref readonly var placed = ref _placed[linked];
        if (placed.Stamp != stamp)
            return false;
        var transform = source.Transform!;
        if (placed.Anchor != transform.Parent || !PassesPoints(transform) || !SameBits(placed.Point, source.Point + transform.LocalPosition))
            return false;
        WriteRound(slot, in source, placed.Center, placed.Scale * transform.LocalScale);
        return true;
    }

    /// <summary>Writes a round collider's shape in place from its world centre and its object's scale (signed).</summary>
    private void WriteRound(int slot, in ShapeSource source, Vector3 center, Vector3 scale)
    {
        scale = Vector3.Abs(scale);
        float bottom = center.Y;
        float top = center.Y;
        float radius;
        if (source.Form == ShapeForm.Ball)
        {
            radius = SphereCollider.BallRadius(scale, source.Radius);
        }
        else
        {
            CapsuleCollider.Extent(scale, source.Radius, source.Height, out radius, out float half);
            bottom -= half;
            top += half;
        }
        ref var shape = ref _shapes[slot];
        shape.Kind = ShapeKind.Round;
        shape.Center = new Vector2(center.X, center.Z);
        shape.Bottom = bottom;
        shape.Top = top;
        shape.Radius = radius;
        shape.HalfSize = default;
        shape.Right = default;
    }

    /// <summary>
    /// The world point of a collider's centre and its object's scale (signed), as its transform gives them. A
    /// transform that neither turns nor scales and is not shifted by a negative zero passes a point to its parent
    /// with only its shift added, which is how its own placement works it out: such a collider's point is placed
    /// by the parent, and taken from its partner's placement when the partner placed the same point there in
    /// this step.
    /// </summary>
    private void Place(int slot, ref ShapeSource source, int stamp, out Vector3 center, out Vector3 scale)
    {
        var transform = source.Transform!;
        var anchor = transform;
        var point = source.Point;
        var parent = transform.Parent;
        bool passes = parent != null && PassesPoints(transform);
        if (passes)
        {
            anchor = parent!;
            point += transform.LocalPosition;
        }
        // Only a partner the loop has passed can have placed anything in this step.
        int linked = source.Partner;
        if (linked < slot && _placed[linked].Stamp == stamp && _placed[linked].Anchor == anchor && SameBits(_placed[linked].Point, point))
        {
            center = _placed[linked].Center;
            scale = _placed[linked].Scale;
        }
        else
        {
            center = anchor.TransformPoint(point);
            scale = anchor.LossyScale;
            _placed[slot] = new Placed { Stamp = stamp, Anchor = anchor, Point = point, Center = center, Scale = scale };
        }
        // A transform's scale is its parent's times its own, the same product whenever it is read.
        if (passes)
            scale *= transform.LocalScale;
    }

    /// <summary>No turn, a scale of one and no negative zero in the shift: a point passes through with the shift added.</summary>
    private static bool PassesPoints(Transform transform)
    {
        var rotation = transform.LocalRotation;
        var shift = transform.LocalPosition;
        return BitConverter.SingleToInt32Bits(rotation.X) == 0 && BitConverter.SingleToInt32Bits(rotation.Y) == 0
            && BitConverter.SingleToInt32Bits(rotation.Z) == 0 && rotation.W == 1f && transform.LocalScale == Vector3.One
            && BitConverter.SingleToInt32Bits(shift.X) != int.MinValue && BitConverter.SingleToInt32Bits(shift.Y) != int.MinValue
            && BitConverter.SingleToInt32Bits(shift.Z) != int.MinValue;
    }

    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    /// <summary>A point of a transform placed in the world by the step numbered <see cref="Stamp"/>, with the transform's scale.</summary>
    private struct Placed
    {
        public int Stamp;
        public Transform? Anchor;
        public Vector3 Point;
        public Vector3 Center;
        public Vector3 Scale;
    }
}
