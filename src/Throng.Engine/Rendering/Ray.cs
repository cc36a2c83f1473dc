using System.Numerics;

namespace Throng.Engine.Rendering;

/// <summary>A half-line from <see cref="Origin"/> along <see cref="Direction"/> (unit length).</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    /// <summary>The point <paramref name="distance"/> along the ray.</summary>
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    /// <summary>
    /// Where the ray meets the horizontal plane at <paramref name="height"/> (the ground, for a pointer). False
    /// if it runs parallel to the plane or points away from it.
    /// </summary>
    public bool TryIntersectHeight(float height, out Vector3 point)
    {
        point = default;
        if (MathF.Abs(Direction.Y) < 1e-8f)
            return false;
        float distance = (height - Origin.Y) / Direction.Y;
        if (distance < 0f)
            return false;
        point = GetPoint(distance);
        point.Y = height;
        return true;
    }
}
