using System.Numerics;

namespace Throng.Engine.Scenes;

/// <summary>
/// Placement of a <see cref="SceneObject"/>: local position, rotation and scale relative to its parent, and
/// the world placement derived from them. Y is up, +Z is forward and +X is right; a positive turn about Y
/// turns forward towards right. Angles are in degrees.
/// </summary>
/// <remarks>
/// World position, rotation and scale are cached, with the same arithmetic as an uncached read. A change of the
/// local placement only notes the change on the transform itself; nothing below it is touched. A read asks the
/// chain above it whether anything changed since the value was computed: each transform keeps the version of its
/// parent it was last computed against, and its own version goes up when that or its local placement changed.
/// A move alone (here or above) keeps the cached world rotation and scale: they are made of the same values.
/// So a write costs the same whatever the transform carries (a unit that moves every frame does not walk its
/// parts, its trigger and its skins), and a read costs a look up the chain, whatever was written in between.
/// </remarks>
public sealed class Transform
{
    private readonly List<Transform> _children = [];

    private int _version;

    // Goes up with every change of the world rotation or scale (a subset of the changes _version counts).
    private int _turnVersion;

    // The parent's versions the cached values were computed against.
    private int _parentVersion;
    private int _parentTurnVersion;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // The local placement (or the parent) changed since the chain was last checked; _turned if more than the
    // local position did, for a move alone leaves the world rotation and scale as they were.
    private bool _changed = true;
    private bool _turned = true;

    // No turn and no scale of its own (a container that only holds things): points pass through with a shift.
    private bool _unturnedUnscaled = true;
    private Cached _cached;
    private Vector3 _position;
    private Quaternion _rotation;

    // Next to the rotation, which every reader of a moving figure reads with it; the inverse is read only on
    // the few transforms that things are placed under.
    private Vector3 _lossyScale;
    private Quaternion _inverseRotation;

    internal Transform(SceneObject obj)
    {
        Object = obj;
    }

    [Flags]
    private enum Cached : byte
    {
        None = 0,
        Position = 1,
        Rotation = 2,
        Scale = 4,
        InverseRotation = 8,
    }

    /// <summary>
    /// Goes up each time the world placement may have changed (found when the chain is read), so a reader that
    /// kept a result and this number can tell whether the result still holds.
    /// </summary>
    internal int Version
    {
        get
        {
            Refresh();
            return _version;
        }
    }

    /// <summary>
    /// Reads a part of each stretch of this transform's memory that a read of its placement touches (versions,
    /// world placement, scale), so that a loop over transforms scattered in memory can have the next one on its
    /// way while it works on this one; the number itself means nothing.
    /// </summary>
    public int ReadAhead() =>
        _version ^ BitConverter.SingleToInt32Bits(_localRotation.W) ^ BitConverter.SingleToInt32Bits(_lossyScale.Z);

    /// <summary>The scene object this transform places.</summary>
    public SceneObject Object { get; }

    /// <summary>
    /// <see cref="SceneObject.ActiveInHierarchy"/> of <see cref="Object"/> (false once it is destroyed), kept
    /// here so that a reader holding the transform need not visit the object.
    /// </summary>
    public bool ObjectActive { get; internal set; }

    /// <summary>The transform this one is placed relative to, or null at the top of the tree.</summary>
    public Transform? Parent { get; private set; }

    /// <summary>The direct children, in sibling order.</summary>
    public IReadOnlyList<Transform> Children => _children;

    /// <summary>Number of direct children.</summary>
    public int ChildCount => _children.Count;

    /// <summary>
    /// Makes room for <paramref name="count"/> children, so that a place that takes children only in play (a
    /// pickup's spot) allocates nothing when the first comes.
    /// </summary>
    public void ReserveChildren(int count) => _children.EnsureCapacity(count);

    /// <summary>Position relative to the parent (in the parent's scaled and rotated frame).</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            _changed = true;
        }
    }

    /// <summary>Rotation relative to the parent; stored normalised.</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            _unturnedUnscaled = IsPlain(_localRotation, _localScale);
            NoteChange();
        }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            _unturnedUnscaled = IsPlain(_localRotation, _localScale);
            NoteChange();
        }
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get
        {
            if (!IsCached(Cached.Position))
                CachePosition();
            return _position;
        }
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get
        {
            if (!IsCached(Cached.Rotation))
                CacheRotation();
            return _rotation;
        }
        set => LocalRotation = Parent == null || (Parent.IsUnturnedRoot && !HasNegativeZero(value)) ? value : Parent.InverseRotation * value;
    }

    /// <summary>
    /// At the top of the tree with no turn and no scale of its own (a container that only holds things): turning
    /// by its rotation, or by its inverse, gives a rotation without negative zeros back to the bit (each part is
    /// itself plus zeros, and a positive zero plus zeros stays positive), so the product need not be made.
    /// </summary>
    private bool IsUnturnedRoot => Parent == null && _unturnedUnscaled;

    /// <summary>
    /// The inverse of the world rotation, kept with it: every unit under one container that turns asks its
    /// container for it, and it changes only when the container turns.
    /// </summary>
    private Quaternion InverseRotation
    {
        get
        {
            if (!IsCached(Cached.InverseRotation))
            {
                _inverseRotation = Quaternion.Inverse(Rotation);
                _cached |= Cached.InverseRotation;
            }
            return _inverseRotation;
        }
    }

    /// <summary>World scale as the product of the scales up the chain (exact without skew).</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (!IsCached(Cached.Scale))
                CacheScale();
            return _lossyScale;
        }
    }

    /// <summary>
    /// World position, rotation and scale with one look up the chain, for a reader that needs all three (a
    /// figure's visibility box every frame); the same values as the three reads.
    /// </summary>
    internal void ReadPlacement(out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        Refresh();
        if ((_cached & Cached.Position) == 0)
            CachePosition();
        if ((_cached & Cached.Rotation) == 0)
            CacheRotation();
        if ((_cached & Cached.Scale) == 0)
            CacheScale();
        position = _position;
        rotation = _rotation;
        scale = _lossyScale;
    }

    /// <summary>World rotation as Euler angles in degrees (0 to 360), applied Z, then X, then Y.</summary>
    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.FromEuler(value);
    }

    /// <summary>Local rotation as Euler angles in degrees (0 to 360), applied Z, then X, then Y.</summary>
    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => LocalRotation = Rotations.FromEuler(value);
    }

    /// <summary>The world direction of local +Z; setting it turns the object to face that way, up kept up.</summary>
    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Rotations.LookRotation(value, Vector3.UnitY);
    }

    /// <summary>The world direction of local +X.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    /// <summary>The world direction of local +Y.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Local point to world point.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        // Each link in turn, leaf first: the same arithmetic as asking the parent for the point, in a loop.
        var point = local;
        for (var link = this; link != null; link = link.Parent)
        {
            // Turning by no turn and scaling by one give the point back as it was (only a zero's sign can differ,
            // and adding a shift without negative zeros makes every zero positive either way): the same result.
            point = link._unturnedUnscaled && !HasNegativeZero(link._localPosition)
                ? point + link._localPosition
                : Vector3.Transform(point * link._localScale, link._localRotation) + link._localPosition;
        }
        return point;
    }

    /// <summary>World point to local point.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var inParent = Parent == null ? world : Parent.InverseTransformPoint(world);
        // Undoing no turn and no scale changes nothing but perhaps the sign of a zero, and the world placement
        // read back through this transform is equal either way.
        if (_unturnedUnscaled)
            return inParent - _localPosition;
        var unrotated = Vector3.Transform(inParent - _localPosition, Quaternion.Inverse(_localRotation));
        return SafeDivide(unrotated, _localScale);
    }

    /// <summary>Local direction to world direction (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>World direction to local direction (rotation only).</summary>
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Sets the world position, then the world rotation.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Turns the object so that its forward points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target) => Rotation = Rotations.LookRotation(target - Position, Vector3.UnitY);

    /// <summary>Moves by <paramref name="delta"/> in world space.</summary>
    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>
    /// Changes the parent. With <paramref name="worldPositionStays"/> the world placement is kept (the local
    /// values change); without it the local values are kept (the object moves with its new parent).
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
            return;
        for (var t = parent; t != null; t = t.Parent)
        {
            if (t == this)
                throw new InvalidOperationException($"'{Object.Name}' cannot become a child of its own descendant.");
        }
        Vector3 position = Position;
        Quaternion rotation = Rotation;
        Vector3 scale = LossyScale;

        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        NoteChange();

        if (worldPositionStays)
        {
            Position = position;
            Rotation = rotation;
            LocalScale = parent == null ? scale : SafeDivide(scale, parent.LossyScale);
        }
        if (parent != null && parent.Object.Scene != Object.Scene)
            Object.SetSceneRecursive(parent.Object.Scene);
        Object.RefreshActivity();
    }

    /// <summary>The direct child with this name, or null. A path "a/b" walks down the children.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current._children)
            {
                if (child.Object.Name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next == null)
                return null;
            current = next;
        }
        return current;
    }

    /// <summary>The direct child at <paramref name="index"/> in sibling order.</summary>
    public Transform GetChild(int index) => _children[index];

    /// <summary>The position of this transform among its parent's children.</summary>
    public int SiblingIndex => Parent?._children.IndexOf(this) ?? -1;

    /// <summary>Moves this transform to a place among its siblings (drawing order of interface elements).</summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent == null)
            return;
        Parent._children.Remove(this);
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
    }

    /// <summary>Moves this transform to the end of its siblings (drawn last, on top).</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    internal void DetachForDestroy()
    {
        // A parent destroys its children last first: searching from the end finds each at once, where a
        // search from the front made tearing down a group of n children take n² steps.
        if (Parent != null)
            Parent._children.RemoveAt(Parent._children.LastIndexOf(this));
        Parent = null;
        NoteChange();
    }

    private void CachePosition()
    {
        _position = Parent == null ? _localPosition : Parent.TransformPoint(_localPosition);
        _cached |= Cached.Position;
    }

    private void CacheRotation()
    {
        var parent = Parent;
        _rotation = parent == null ? _localRotation
            : Quaternion.Normalize(parent.IsUnturnedRoot && !HasNegativeZero(_localRotation) ? _localRotation : parent.Rotation * _localRotation);
        _cached |= Cached.Rotation;
    }

    private void CacheScale()
    {
        _lossyScale = Parent == null ? _localScale : Parent.LossyScale * _localScale;
        _cached |= Cached.Scale;
    }

    /// <summary>True if the value is cached and still holds after a look up the chain.</summary>
    private bool IsCached(Cached value)
    {
        Refresh();
        return (_cached & value) != 0;
    }

    /// <summary>
    /// Brings the versions up to date, root first: they go up, and the cached values are dropped, when the local
    /// placement or the parent changed, or when the parent's own versions moved on since the last look.
    /// </summary>
    private void Refresh()
    {
        // Most reads find nothing changed above this transform, and at most this one stale (a unit that moved,
        // or a part of it): a plain look up the chain, with no call per link.
        var parent = Parent;
        bool stale = _changed || (parent != null && parent._version != _parentVersion);
        for (var link = parent; link != null; )
        {
            var above = link.Parent;
            if (link._changed || (above != null && above._version != link._parentVersion))
            {
                RefreshFromRoot();
                return;
            }
            link = above;
        }
        if (stale)
            RefreshLink();
    }

    private void RefreshFromRoot()
    {
        Parent?.RefreshFromRoot();
        RefreshLink();
    }

    /// <summary>Brings this transform's versions up to date with its own placement and its parent, which is.</summary>
    private void RefreshLink()
    {
        bool changed = _changed;
        bool turned = _turned;
        var parent = Parent;
        if (parent != null)
        {
            if (parent._version != _parentVersion)
            {
                _parentVersion = parent._version;
                changed = true;
            }
            if (parent._turnVersion != _parentTurnVersion)
            {
                _parentTurnVersion = parent._turnVersion;
                turned = true;
            }
        }
        if (!changed && !turned)
            return;
        _changed = false;
        _turned = false;
        _version++;
        if (turned)
        {
            _turnVersion++;
            _cached = Cached.None;
        }
        else
        {
            // Moved only (here or above): rotation and scale come from the same values as before.
            _cached &= ~Cached.Position;
        }
    }

    /// <summary>A change that may turn or scale as well as move (new local rotation or scale, or a new parent).</summary>
    private void NoteChange()
    {
        _changed = true;
        _turned = true;
    }

    private static bool IsPlain(Quaternion rotation, Vector3 scale) =>
        BitConverter.SingleToInt32Bits(rotation.X) == 0 && BitConverter.SingleToInt32Bits(rotation.Y) == 0
        && BitConverter.SingleToInt32Bits(rotation.Z) == 0 && rotation.W == 1f && scale == Vector3.One;

    private static bool HasNegativeZero(Quaternion value) =>
        BitConverter.SingleToInt32Bits(value.X) == int.MinValue || BitConverter.SingleToInt32Bits(value.Y) == int.MinValue
        || BitConverter.SingleToInt32Bits(value.Z) == int.MinValue || BitConverter.SingleToInt32Bits(value.W) == int.MinValue;

    private static bool HasNegativeZero(Vector3 value) =>
        BitConverter.SingleToInt32Bits(value.X) == int.MinValue || BitConverter.SingleToInt32Bits(value.Y) == int.MinValue
        || BitConverter.SingleToInt32Bits(value.Z) == int.MinValue;

    private static Vector3 SafeDivide(Vector3 value, Vector3 by) => new(
        by.X == 0 ? 0 : value.X / by.X,
        by.Y == 0 ? 0 : value.Y / by.Y,
        by.Z == 0 ? 0 : value.Z / by.Z);
}
