using System.Numerics;

namespace Throng.Engine.Rendering;

/// <summary>
/// The six planes around what a camera sees (left, right, bottom, top, near, far), normals pointing in.
/// </summary>
public readonly struct Frustum
{
    private readonly Plane _left, _right, _bottom, _top, _near, _far;

    private Frustum(Plane left, Plane right, Plane bottom, Plane top, Plane near, Plane far)
    {
        _left = left;
        _right = right;
        _bottom = bottom;
        _top = top;
        _near = near;
        _far = far;
    }

    /// <summary>
    /// The frustum of a world-to-clip matrix in this engine's convention (row vectors, clip depth 0 at the near
    /// plane and 1 at the far plane), such as <see cref="Camera.ViewProjectionMatrix"/>.
    /// </summary>
    public static Frustum FromViewProjection(Matrix4x4 m)
    {
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum(Make(w + x), Make(w - x), Make(w + y), Make(w - y), Make(z), Make(w - z));
    }

    /// <summary>The left plane; its normal points inside.</summary>
    public Plane Left => _left;

    /// <summary>The right plane; its normal points inside.</summary>
    public Plane Right => _right;

    /// <summary>The bottom plane; its normal points inside.</summary>
    public Plane Bottom => _bottom;

    /// <summary>The top plane; its normal points inside.</summary>
    public Plane Top => _top;

    /// <summary>The near plane; its normal points inside.</summary>
    public Plane Near => _near;

    /// <summary>The far plane; its normal points inside.</summary>
    public Plane Far => _far;

    /// <summary>True if both have the same planes (so they see exactly the same).</summary>
    internal bool SameAs(in Frustum other) =>
        _left == other._left && _right == other._right && _bottom == other._bottom && _top == other._top
        && _near == other._near && _far == other._far;

    /// <summary>True if the point is inside (or on the border).</summary>
    public bool Contains(Vector3 point) =>
        Inside(_left, point) && Inside(_right, point) && Inside(_bottom, point) && Inside(_top, point)
        && Inside(_near, point) && Inside(_far, point);

    /// <summary>
    /// True if the box may be seen: false only when it lies wholly outside one plane. (A box near a corner of
    /// the frustum can pass without being seen; visibility errs on the side of seen.)
    /// </summary>
    public bool Intersects(in Bounds bounds) =>
        Reaches(_left, bounds) && Reaches(_right, bounds) && Reaches(_bottom, bounds) && Reaches(_top, bounds)
        && Reaches(_near, bounds) && Reaches(_far, bounds);

    private static bool Inside(in Plane plane, Vector3 point) => Plane.DotCoordinate(plane, point) >= 0f;

    /// <summary>The box's corner farthest along the plane's normal is on the inner side.</summary>
    private static bool Reaches(in Plane plane, in Bounds bounds)
    {
        var n = plane.Normal;
        var e = bounds.Extents;
        float reach = MathF.Abs(n.X) * e.X + MathF.Abs(n.Y) * e.Y + MathF.Abs(n.Z) * e.Z;
        return Plane.DotCoordinate(plane, bounds.Center) + reach >= 0f;
    }

    private static Plane Make(Vector4 v) => Plane.Normalize(new Plane(v.X, v.Y, v.Z, v.W));
}
