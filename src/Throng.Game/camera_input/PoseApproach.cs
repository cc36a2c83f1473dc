using System.Numerics;

/// <summary>
/// The step maths of the camera's finish approach: each frame covers a fixed share of the remaining way,
/// so the camera slows down as it nears its marker and stops within a small tolerance.
/// </summary>
public static class PoseApproach
{
    /// <summary>World units within which the position approach ends.</summary>
    public const float PositionTolerance = 0.1f;

    /// <summary>Degrees within which the rotation approach ends.</summary>
    public const float AngleTolerance = 0.1f;

    private const float RadToDeg = 57.29578f;

    // Two rotations closer than this by their dot product count as equal (rounding would give acos noise).
    private const float EqualDot = 0.999999f;

    /// <summary>True when <paramref name="position"/> is no farther than <see cref="PositionTolerance"/> from <paramref name="target"/>.</summary>
    public static bool PositionReached(Vector3 position, Vector3 target) => Vector3.Distance(position, target) <= PositionTolerance;

    /// <summary>The next local position: a blend towards the target by speed × frame time, clamped to 0..1.</summary>
    public static Vector3 StepPosition(Vector3 localPosition, Vector3 targetLocalPosition, float speed, float deltaTime) =>
        Vector3.Lerp(localPosition, targetLocalPosition, Math.Clamp(speed * deltaTime, 0f, 1f));

    /// <summary>The angle in degrees between two rotations; 0 when they count as equal.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float dot = Quaternion.Dot(a, b);
        if (dot > EqualDot)
            return 0f;
        return 2f * MathF.Acos(MathF.Min(MathF.Abs(dot), 1f)) * RadToDeg;
    }

    /// <summary>True when the angle between the rotations is no more than <see cref="AngleTolerance"/>.</summary>
    public static bool RotationReached(Quaternion rotation, Quaternion target) => Angle(rotation, target) <= AngleTolerance;

    /// <summary>The next world rotation: a normalised linear blend, the short way, by speed × frame time clamped to 0..1.</summary>
    public static Quaternion StepRotation(Quaternion rotation, Quaternion target, float speed, float deltaTime) =>
        Quaternion.Normalize(Quaternion.Lerp(rotation, target, Math.Clamp(speed * deltaTime, 0f, 1f)));
}
