using System.Numerics;
using Throng.Engine.Scenes;

namespace Throng.Engine.Interface;

/// <summary>
/// The rectangle of an interface element, laid out in its parent's rectangle. Anchors (0 to 1 of the
/// parent's size) fix a point or, when min and max differ, stretch the rectangle with the parent; the
/// pivot (0 to 1 of the own size) is the point that <see cref="AnchoredPosition"/> places and about which
/// the element scales and turns. Sizes and positions are in the parent's units: reference units under a
/// <see cref="Canvas"/>, whose scale turns them into screen pixels.
/// </summary>
/// <remarks>
/// The object's <c>Transform</c> carries the result (its local position is the pivot's place in the
/// parent's rectangle, relative to the parent's pivot), so moving the transform, by hand or by a tween,
/// moves the anchored position with it; when the parent's rectangle changes, the element keeps its
/// anchored position. Set the first placement through <see cref="AnchoredPosition"/>.
/// </remarks>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f);
    private Vector2 _anchorMax = new(0.5f);
    private Vector2 _pivot = new(0.5f);
    private Vector2 _sizeDelta = new(100f);
    private Vector2 _anchoredPosition;
    private bool _written;
    private Vector2 _writtenLocal;
    private Vector2 _writtenReference;
    private Transform? _writtenParent;

    /// <summary>Lower-left anchor, as a share of the parent's size.</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set
        {
            Sync();
            _anchorMin = value;
            Sync();
        }
    }

    /// <summary>Upper-right anchor, as a share of the parent's size.</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set
        {
            Sync();
            _anchorMax = value;
            Sync();
        }
    }

    /// <summary>Sets both anchors to one point.</summary>
    public Vector2 Anchor
    {
        set
        {
            Sync();
            _anchorMin = value;
            _anchorMax = value;
            Sync();
        }
    }

    /// <summary>The point of the rectangle that is placed, as a share of its size (0.5, 0.5 is the centre).</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set
        {
            Sync();
            _pivot = value;
            Sync();
        }
    }

    /// <summary>The size beyond what the anchors span: the size itself when both anchors are one point.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => _sizeDelta = value;
    }

    /// <summary>The pivot's offset from the anchors' reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Sync();
            return _anchoredPosition;
        }
        set
        {
            Sync();
            _anchoredPosition = value;
            Write(Reference());
        }
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offsetMax = OffsetMax;
            _sizeDelta = offsetMax - value;
            AnchoredPosition = value + _sizeDelta * _pivot;
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offsetMin = OffsetMin;
            _sizeDelta = value - offsetMin;
            AnchoredPosition = offsetMin + _sizeDelta * _pivot;
        }
    }

    /// <summary>The size in the parent's units (the canvas's rectangle is the screen in reference units).</summary>
    public Vector2 Size
    {
        get
        {
            var canvas = OwnCanvas;
            if (canvas != null)
                return canvas.Size;
            return ParentSize() * (_anchorMax - _anchorMin) + _sizeDelta;
        }
    }

    /// <summary>The rectangle in its own local space: the pivot is at the origin.</summary>
    public Rect Rect
    {
        get
        {
            var canvas = OwnCanvas;
            if (canvas != null)
                return new Rect(Vector2.Zero, canvas.Size);
            var size = Size;
            return new Rect(-_pivot * size, size);
        }
    }

    /// <summary>The canvas this element is drawn on (the nearest one up the parents), or null.</summary>
    public Canvas? Canvas => Object.GetComponentInParent<Canvas>();

    /// <summary>The bounding box of the rectangle on screen, in pixels from the bottom-left.</summary>
    public Rect ScreenRect
    {
        get
        {
            Sync();
            var rect = Rect;
            var a = Corner(rect.Min.X, rect.Min.Y);
            var b = Corner(rect.Max.X, rect.Min.Y);
            var c = Corner(rect.Min.X, rect.Max.Y);
            var d = Corner(rect.Max.X, rect.Max.Y);
            return Rect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
        }
    }

    /// <summary>True if the screen point (pixels from the bottom-left) falls on the rectangle as placed,
    /// scaled and turned. An element scaled to nothing covers nothing.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        Sync();
        var scale = Transform.LossyScale;
        if (scale.X == 0f || scale.Y == 0f)
            return false;
        var local = Transform.InverseTransformPoint(new Vector3(screenPoint, Transform.Position.Z));
        return Rect.Contains(new Vector2(local.X, local.Y));
    }

    /// <inheritdoc/>
    protected internal override void Awake() => Sync();

    /// <summary>
    /// Takes up a move of the transform into the anchored position, then places the transform for the
    /// parent's current rectangle.
    /// </summary>
    internal void Sync()
    {
        if (OwnCanvas != null)
            return;
        var parent = Transform.Parent;
        var local = new Vector2(Transform.LocalPosition.X, Transform.LocalPosition.Y);
        var reference = Reference();
        if (_written)
        {
            if (!ReferenceEquals(parent, _writtenParent))
            {
                // A new parent: the transform says where the element is now.
                _anchoredPosition = local - reference;
                _written = true;
                _writtenLocal = local;
                _writtenReference = reference;
                _writtenParent = parent;
                return;
            }
            if (local != _writtenLocal)
                _anchoredPosition = local - _writtenReference;
            else if (reference == _writtenReference)
                return;
        }
        Write(reference);
    }

    private Canvas? OwnCanvas => GetComponent<Canvas>();

    private void Write(Vector2 reference)
    {
        if (OwnCanvas != null)
            return;
        var local = reference + _anchoredPosition;
        var position = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(local, position.Z);
        _written = true;
        _writtenLocal = local;
        _writtenReference = reference;
        _writtenParent = Transform.Parent;
    }

    /// <summary>The anchors' reference point for the pivot, in the parent's local space.</summary>
    private Vector2 Reference()
    {
        var parent = Transform.Parent?.Object.GetComponent<RectTransform>();
        if (parent == null)
            return Vector2.Zero;
        var parentRect = parent.Rect;
        var anchor = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return parentRect.Min + anchor * parentRect.Size;
    }

    private Vector2 ParentSize() => Transform.Parent?.Object.GetComponent<RectTransform>()?.Size ?? Vector2.Zero;

    private Vector2 Corner(float x, float y)
    {
        var world = Transform.TransformPoint(new Vector3(x, y, 0f));
        return new Vector2(world.X, world.Y);
    }
}
