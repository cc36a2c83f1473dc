using System.Numerics;

namespace Throng.Engine.Physics;

internal enum ShapeKind : byte
{
    /// <summary>A vertical segment swept by a ball: spheres (a segment of no length), capsules and movers.</summary>
    Round,

    /// <summary>A box turned about the vertical axis.</summary>
    Box,
}

/// <summary>
/// A collider's shape in world space. Every shape is a core (a point or a turned rectangle on the ground
/// plane, stretched over a vertical interval) grown by a radius, which makes all the tests separable: the
/// distance between two cores is the ground distance combined with the vertical gap.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;

    /// <summary>Centre of the core on the ground plane (world X, Z).</summary>
    public Vector2 Center;

    /// <summary>Vertical interval of the core.</summary>
    public float Bottom;
    public float Top;

    /// <summary>Radius around the core (zero for boxes).</summary>
    public float Radius;

    /// <summary>Box only: half sizes along <see cref="Right"/> and along the box's forward.</summary>
    public Vector2 HalfSize;

    /// <summary>Box only: the box's right axis on the ground plane (unit length).</summary>
    public Vector2 Right;

    /// <summary>Box only: the box's forward axis on the ground plane, a quarter turn left of right.</summary>
    public readonly Vector2 Forward => new(-Right.Y, Right.X);

    public static WorldShape Round(Vector2 center, float bottom, float top, float radius) => new()
    {
        Kind = ShapeKind.Round,
        Center = center,
        Bottom = bottom,
        Top = top,
        Radius = radius,
    };

    public static WorldShape Box(Vector2 center, float bottom, float top, Vector2 halfSize, Vector2 right) => new()
    {
        Kind = ShapeKind.Box,
        Center = center,
        Bottom = bottom,
        Top = top,
        HalfSize = halfSize,
        Right = right,
    };

    public readonly GroundBox Bounds
    {
        get
        {
            if (Kind == ShapeKind.Round)
                return GroundBox.Around(Center, Radius);
            var forward = Forward;
            var extent = new Vector2(
                MathF.Abs(Right.X) * HalfSize.X + MathF.Abs(forward.X) * HalfSize.Y,
                MathF.Abs(Right.Y) * HalfSize.X + MathF.Abs(forward.Y) * HalfSize.Y);
            return GroundBox.Around(Center, extent);
        }
    }

    /// <summary>A point given in the box's own ground frame (right, forward) relative to its centre.</summary>
    public readonly Vector2 ToLocal(Vector2 world)
    {
        var d = world - Center;
        return new Vector2(Vector2.Dot(d, Right), Vector2.Dot(d, Forward));
    }

    public readonly Vector2 ToWorldDirection(Vector2 local) => local.X * Right + local.Y * Forward;
}
