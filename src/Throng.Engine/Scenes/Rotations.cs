using System.Numerics;

namespace Throng.Engine.Scenes;

/// <summary>
/// Rotation helpers in the engine's convention: degrees, Y up, +Z forward; Euler angles are applied about
/// Z, then X, then Y (roll, pitch, yaw). A positive pitch tips forward down; a positive yaw turns right.
/// </summary>
public static class Rotations
{
    private const float DegToRad = MathF.PI / 180f;
    private const float RadToDeg = 180f / MathF.PI;

    /// <summary>The rotation for Euler angles in degrees.</summary>
    public static Quaternion FromEuler(Vector3 degrees)
    {
        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees.Y * DegToRad);
        var pitch = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees.X * DegToRad);
        var roll = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees.Z * DegToRad);
        return Quaternion.Normalize(yaw * pitch * roll);
    }

    /// <inheritdoc cref="FromEuler(Vector3)"/>
    public static Quaternion FromEuler(float x, float y, float z) => FromEuler(new Vector3(x, y, z));

    /// <summary>Euler angles in degrees, each in [0, 360), that give <paramref name="rotation"/>.</summary>
    public static Vector3 ToEuler(Quaternion rotation)
    {
        var q = Quaternion.Normalize(rotation);
        // Rotation matrix entries of q, from which yaw * pitch * roll is read back.
        float sinPitch = 2f * (q.W * q.X - q.Y * q.Z);
        float pitch, yaw, roll;
        if (MathF.Abs(sinPitch) >= 0.99999f)
        {
            // Looking straight up or down: fold the roll into the yaw.
            pitch = MathF.CopySign(MathF.PI / 2f, sinPitch);
            yaw = MathF.Atan2(-2f * (q.X * q.Z - q.W * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
            roll = 0f;
        }
        else
        {
            pitch = MathF.Asin(sinPitch);
            yaw = MathF.Atan2(2f * (q.X * q.Z + q.W * q.Y), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            roll = MathF.Atan2(2f * (q.X * q.Y + q.W * q.Z), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        return new Vector3(Wrap360(pitch * RadToDeg), Wrap360(yaw * RadToDeg), Wrap360(roll * RadToDeg));
    }

    /// <summary>
    /// The rotation whose forward is <paramref name="forward"/> and whose up is as close to
    /// <paramref name="up"/> as it can be. A zero forward gives the identity.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f)
            return Quaternion.Identity;
        return LookRotationNormalized(Vector3.Normalize(forward), up);
    }

    /// <summary>
    /// <see cref="LookRotation(Vector3, Vector3)"/> of a forward that is already the result of
    /// <see cref="Vector3.Normalize(Vector3)"/> of a vector at least 1e-6 long: the same turn to the last bit,
    /// without normalising it again (a walking unit has normalised its step's direction already).
    /// </summary>
    public static Quaternion LookRotationNormalized(Vector3 forward, Vector3 up)
    {
        var f = forward;
        var right = Vector3.Cross(up, f);
        if (right.LengthSquared() < 1e-12f)
        {
            // Forward is parallel to up: pick any right angle to forward.
            right = Vector3.Cross(MathF.Abs(f.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, f);
        }
        right = Vector3.Normalize(right);
        var u = Vector3.Cross(f, right);
        return Quaternion.Normalize(FromBasis(right, u, f));
    }

    /// <summary>
    /// The rotation whose rows are <paramref name="right"/>, <paramref name="up"/> and <paramref name="forward"/>:
    /// the same steps as reading it from a rotation matrix (<see cref="Quaternion.CreateFromRotationMatrix"/>),
    /// operation for operation, so the result is the same to the last bit, without building the 4 × 4 matrix
    /// (every walking unit turns this way every frame).
    /// </summary>
    internal static Quaternion FromBasis(Vector3 right, Vector3 up, Vector3 forward)
    {
        float m11 = right.X, m12 = right.Y, m13 = right.Z;
        float m21 = up.X, m22 = up.Y, m23 = up.Z;
        float m31 = forward.X, m32 = forward.Y, m33 = forward.Z;
        float trace = m11 + m22 + m33;
        // The four parts are made in registers and put together once: written one by one into the
        // quaternion, they were read back as a whole before the writes had landed.
        float x, y, z, w;
        if (trace > 0f)
        {
            float s = MathF.Sqrt(trace + 1f);
            w = s * 0.5f;
            s = 0.5f / s;
            x = (m23 - m32) * s;
            y = (m31 - m13) * s;
            z = (m12 - m21) * s;
        }
        else if (m11 >= m22 && m11 >= m33)
        {
            float s = MathF.Sqrt(1f + m11 - m22 - m33);
            float inverse = 0.5f / s;
            x = 0.5f * s;
            y = (m12 + m21) * inverse;
            z = (m13 + m31) * inverse;
            w = (m23 - m32) * inverse;
        }
        else if (m22 > m33)
        {
            float s = MathF.Sqrt(1f + m22 - m11 - m33);
            float inverse = 0.5f / s;
            x = (m21 + m12) * inverse;
            y = 0.5f * s;
            z = (m32 + m23) * inverse;
            w = (m31 - m13) * inverse;
        }
        else
        {
            float s = MathF.Sqrt(1f + m33 - m11 - m22);
            float inverse = 0.5f / s;
            x = (m31 + m13) * inverse;
            y = (m32 + m23) * inverse;
            z = 0.5f * s;
            w = (m12 - m21) * inverse;
        }
        return new Quaternion(x, y, z, w);
    }

    /// <summary>
    /// The rotation that turns +Z to <paramref name="forward"/> with +Y kept as near up as it can be.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>Normalised linear blend from <paramref name="a"/> to <paramref name="b"/> the short way.</summary>
    /// <remarks>
    /// Always the library's blend with its normalising, on either side. Skipping the normalising for a blend
    /// already of length one saved a square root and a division for many turns, but which ones is as good as
    /// random from unit to unit and frame to frame (as is the side a fresh look lands on), and the mispredicted
    /// branches cost more than the work they skipped.
    /// </remarks>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Lerp(a, b, Math.Clamp(t, 0f, 1f));

    /// <summary>The angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return 2f * MathF.Acos(dot) * RadToDeg;
    }

    /// <summary>Turns <paramref name="from"/> towards <paramref name="to"/> by at most <paramref name="maxDegrees"/>.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        if (angle <= maxDegrees || angle < 1e-4f)
            return to;
        return Quaternion.Slerp(from, to, maxDegrees / angle);
    }

    /// <summary>An angle in degrees wrapped to [0, 360).</summary>
    public static float Wrap360(float degrees)
    {
        float wrapped = degrees % 360f;
        if (wrapped < 0)
            wrapped += 360f;
        return wrapped >= 360f ? 0f : wrapped;
    }

    /// <summary>The shortest signed difference <paramref name="to"/> − <paramref name="from"/> in (−180, 180].</summary>
    public static float DeltaAngle(float from, float to)
    {
        float delta = Wrap360(to - from);
        return delta > 180f ? delta - 360f : delta;
    }
}
