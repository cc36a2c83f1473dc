using System.Numerics;

namespace Throng.Engine.Scenes;

/// <summary>
/// Placement of a <see cref="SceneObject"/>: local position, rotation and scale relative to its parent, and
/// the world placement derived from them. Y is up, +Z is forward and +X is right; a positive turn about Y
/// turns forward towards right. Angles are in degrees.
/// </summary>
/// <remarks>
/// World position, rotation and scale are cached: a change of the local placement or of the parent marks the
/// transform and everything under it stale, and the next read computes the value again, with the same
/// arithmetic as an uncached read. So reads between changes cost nothing, whatever the depth of the tree.
/// A transform that is clean has clean ancestors (it is made clean from the root down), so marking stops at a
/// transform that is already stale: everything under it is stale too. Each transform also lists its children
/// that are clean, so marking walks only down to what was read since the last change: a unit that moves every
/// frame marks its few read parts, not every part it carries (skins of other tiers, hidden effects).
/// </remarks>
public sealed class Transform
{
    private readonly List<Transform> _children = [];

    // Children that are clean (each listed once, at _cleanIndex in its parent's list; -1 while not listed).
    private Transform[]? _cleanChildren;
    private int _cleanCount;
    private int _cleanIndex = -1;

    /// <summary>
    /// Goes up each time the world placement may have changed (the transform goes from clean to stale), so a
    /// reader that kept a result and this number can tell, once the transform is read again, whether the
    /// result still holds.
    /// </summary>
    internal int Version;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private bool _stale = true;
    private Cached _cached;
    private Vector3 _position;
    private Quaternion _rotation;
    private Vector3 _lossyScale;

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
    }

    /// <summary>The scene object this transform places.</summary>
    public SceneObject Object { get; }

    /// <summary>The transform this one is placed relative to, or null at the top of the tree.</summary>
    public Transform? Parent { get; private set; }

    /// <summary>The direct children, in sibling order.</summary>
    public IReadOnlyList<Transform> Children => _children;

    /// <summary>Number of direct children.</summary>
    public int ChildCount => _children.Count;

    /// <summary>Position relative to the parent (in the parent's scaled and rotated frame).</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkStale();
        }
    }

    /// <summary>Rotation relative to the parent; stored normalised.</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkStale();
        }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkStale();
        }
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get
        {
            if (!IsCached(Cached.Position))
            {
                _position = Parent == null ? _localPosition : Parent.TransformPoint(_localPosition);
                _cached |= Cached.Position;
            }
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
            {
                _rotation = Parent == null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
                _cached |= Cached.Rotation;
            }
            return _rotation;
        }
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>World scale as the product of the scales up the chain (exact without skew).</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (!IsCached(Cached.Scale))
            {
                _lossyScale = Parent == null ? _localScale : Parent.LossyScale * _localScale;
                _cached |= Cached.Scale;
            }
            return _lossyScale;
        }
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
        var point = Vector3.Transform(local * _localScale, _localRotation) + _localPosition;
        return Parent == null ? point : Parent.TransformPoint(point);
    }

    /// <summary>World point to local point.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var inParent = Parent == null ? world : Parent.InverseTransformPoint(world);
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
        Unlist();
        Parent = parent;
        parent?._children.Add(this);
        parent?.MakeRoomForClean();
        MarkStale();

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
        Unlist();
        Parent = null;
        MarkStale();
    }

    /// <summary>True if the value is cached and still holds; a stale transform first becomes clean (root first).</summary>
    private bool IsCached(Cached value)
    {
        if (_stale)
            MakeClean();
        return (_cached & value) != 0;
    }

    private void MakeClean()
    {
        // Ancestors first: a clean transform must never sit under a stale one, or marking would stop short.
        var parent = Parent;
        if (parent is { _stale: true })
            parent.MakeClean();
        _stale = false;
        _cached = Cached.None;
        if (parent != null && _cleanIndex < 0)
        {
            var list = parent._cleanChildren;
            if (list == null || parent._cleanCount == list.Length)
            {
                // Grows to the most children the parent ever had clean at once, then stays.
                Array.Resize(ref parent._cleanChildren, Math.Max(4, parent._cleanCount * 2));
                list = parent._cleanChildren;
            }
            _cleanIndex = parent._cleanCount;
            list[parent._cleanCount++] = this;
        }
    }

    /// <summary>
    /// Room in the list of clean children for every child, made when a child comes (objects are made and
    /// pooled at level load), not when a pooled object is first read in play.
    /// </summary>
    private void MakeRoomForClean()
    {
        if (_cleanChildren == null || _cleanChildren.Length < _children.Count)
            Array.Resize(ref _cleanChildren, Math.Max(4, Math.Max(_children.Count, (_cleanChildren?.Length ?? 0) * 2)));
    }

    private void MarkStale()
    {
        if (_stale)
            return;
        _stale = true;
        Version++;
        int count = _cleanCount;
        if (count == 0)
            return;
        var list = _cleanChildren!;
        _cleanCount = 0;
        for (int i = 0; i < count; i++)
        {
            var child = list[i];
            list[i] = null!;
            child._cleanIndex = -1;
            child.MarkStale();
        }
    }

    /// <summary>Takes this transform off its parent's list of clean children (it is leaving that parent).</summary>
    private void Unlist()
    {
        var parent = Parent;
        if (parent == null || _cleanIndex < 0)
            return;
        var list = parent._cleanChildren!;
        int last = --parent._cleanCount;
        if (_cleanIndex != last)
        {
            list[_cleanIndex] = list[last];
            list[_cleanIndex]._cleanIndex = _cleanIndex;
        }
        list[last] = null!;
        _cleanIndex = -1;
    }

    private static Vector3 SafeDivide(Vector3 value, Vector3 by) => new(
        by.X == 0 ? 0 : value.X / by.X,
        by.Y == 0 ? 0 : value.Y / by.Y,
        by.Z == 0 ? 0 : value.Z / by.Z);
}
