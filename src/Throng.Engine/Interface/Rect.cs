using System.Numerics;

namespace Throng.Engine.Interface;

/// <summary>An axis-aligned rectangle: its lower-left corner and its size (y up).</summary>
public readonly record struct Rect(Vector2 Min, Vector2 Size)
{
    /// <summary>A rectangle from its lower-left corner and its size.</summary>
    public Rect(float x, float y, float width, float height)
        : this(new Vector2(x, y), new Vector2(width, height))
    {
    }

    /// <summary>The upper-right corner.</summary>
    public Vector2 Max => Min + Size;

    /// <summary>The middle.</summary>
    public Vector2 Center => Min + Size * 0.5f;

    /// <summary>The width.</summary>
    public float Width => Size.X;

    /// <summary>The height.</summary>
    public float Height => Size.Y;

    /// <summary>True for points inside or on the edge.</summary>
    public bool Contains(Vector2 point) =>
        point.X >= Min.X && point.Y >= Min.Y && point.X <= Min.X + Size.X && point.Y <= Min.Y + Size.Y;

    /// <summary>The rectangle between two corners.</summary>
    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min, max - min);
}
