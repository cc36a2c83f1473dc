using System.Numerics;
using Throng.Engine.Scenes;

namespace Throng.Engine.Tests.Scenes;

/// <summary>
/// The turn read from a basis must be the library's to the last bit: units face where they walk with it every
/// frame, and a seeded game replays only while every turn (and so every push) comes out the same.
/// </summary>
public class RotationsTests
{
    private static bool SameBits(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    private static void AssertSameBits(Quaternion expected, Quaternion actual, string what) =>
        Assert.True(SameBits(expected, actual), $"{what}: expected {expected}, got {actual}");

    private static Quaternion FromMatrix(Vector3 right, Vector3 up, Vector3 forward) =>
        Quaternion.CreateFromRotationMatrix(new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            up.X, up.Y, up.Z, 0,
            forward.X, forward.Y, forward.Z, 0,
            0, 0, 0, 1));

    public static TheoryData<float, float, float> Turns => new()
    {
        // Yaw, pitch, roll in degrees: each of the four ways a matrix is read (the trace positive, or the
        // largest of the three diagonal entries) and the half turns between them.
        { 0, 0, 0 },
        { 37, 0, 0 },
        { 180, 0, 0 },
        { 0, 180, 0 },
        { 0, 0, 180 },
        { 179.9f, 0.1f, 0 },
        { 90, 180, 90 },
        { -135, 60, 170 },
        { 250, -80, 10 },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void A_basis_gives_the_library_rotation_bit_for_bit(float yaw, float pitch, float roll)
    {
        var rotation = Rotations.FromEuler(pitch, yaw, roll);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        AssertSameBits(FromMatrix(right, up, forward), Rotations.FromBasis(right, up, forward), $"{yaw}/{pitch}/{roll}");
    }

    [Fact]
    public void Any_basis_gives_the_library_rotation_bit_for_bit()
    {
        // Bases that are not quite rotations (as the float arithmetic of a look gives them), and ones that are
        // far from it, signed zeros included: every branch and every entry must match.
        var random = new Random(1607);
        float[] specials = [0f, -0f, 1f, -1f, 1e-8f, -1e-8f, 0.5f, -0.5f];
        for (int i = 0; i < 200_000; i++)
        {
            float Entry() => i % 4 == 0 ? specials[random.Next(specials.Length)] : (float)(random.NextDouble() * 2.2 - 1.1);
            var right = new Vector3(Entry(), Entry(), Entry());
            var up = new Vector3(Entry(), Entry(), Entry());
            var forward = new Vector3(Entry(), Entry(), Entry());
            var expected = FromMatrix(right, up, forward);
            var actual = Rotations.FromBasis(right, up, forward);
            if (!SameBits(expected, actual))
                AssertSameBits(expected, actual, $"basis {right} {up} {forward}");
        }
    }

    [Fact]
    public void A_look_along_the_ground_is_the_library_turn_bit_for_bit()
    {
        // What walking units ask for: a flat direction of any length, up kept up.
        var random = new Random(1608);
        for (int i = 0; i < 200_000; i++)
        {
            float x = i % 7 == 0 ? 0f : (float)(random.NextDouble() * 40 - 20);
            float z = i % 11 == 0 ? -0f : (float)(random.NextDouble() * 40 - 20);
            var forward = new Vector3(x, i % 13 == 0 ? (float)(random.NextDouble() * 8 - 4) : 0f, z);
            if (forward.LengthSquared() < 1e-12f)
                continue;
            var f = Vector3.Normalize(forward);
            var right = Vector3.Cross(Vector3.UnitY, f);
            if (right.LengthSquared() < 1e-12f)
                continue;
            right = Vector3.Normalize(right);
            var expected = Quaternion.Normalize(FromMatrix(right, Vector3.Cross(f, right), f));
            var actual = Rotations.LookRotation(forward);
            if (!SameBits(expected, actual))
                AssertSameBits(expected, actual, $"look along {forward}");
        }
    }

    [Fact]
    public void A_look_from_a_normalised_forward_is_the_look_from_the_raw_one_bit_for_bit()
    {
        // A walking unit hands over the direction it normalised for its step; the turn must be the one the
        // raw direction gives, for flat and tilted directions, short and long, and other ups.
        var random = new Random(1609);
        Vector3[] ups = [Vector3.UnitY, Vector3.UnitX, Vector3.Normalize(new Vector3(0.3f, 1f, -0.2f))];
        for (int i = 0; i < 200_000; i++)
        {
            float scale = i % 3 == 0 ? 1e-3f : i % 3 == 1 ? 1f : 50f;
            float Part() => (float)(random.NextDouble() * 2 - 1) * scale;
            var forward = new Vector3(i % 17 == 0 ? 0f : Part(), i % 2 == 0 ? 0f : Part(), i % 19 == 0 ? -0f : Part());
            if (forward.LengthSquared() < 1e-12f)
                continue;
            var up = ups[i % ups.Length];
            var expected = Rotations.LookRotation(forward, up);
            var actual = Rotations.LookRotationNormalized(Vector3.Normalize(forward), up);
            if (!SameBits(expected, actual))
                AssertSameBits(expected, actual, $"look along {forward} with up {up}");
        }
    }

    [Fact]
    public void A_blend_of_turns_is_the_library_blend_bit_for_bit()
    {
        // Turns a frame apart (as a unit turning towards its way blends them), far apart, on opposite sides,
        // equal, and shares outside 0..1: every bit must be the library's.
        var random = new Random(1611);
        int opposite = 0;
        float[] shares = [0f, 1f, -0.5f, 1.5f, 0.2f, 1e-6f];
        for (int i = 0; i < 300_000; i++)
        {
            float Part() => (float)(random.NextDouble() * 2 - 1);
            var a = Quaternion.Normalize(new Quaternion(Part(), Part(), Part(), Part()));
            var b = (i % 4) switch
            {
                0 => Quaternion.Normalize(new Quaternion(Part(), Part(), Part(), Part())),
                1 => Quaternion.Normalize(a * Quaternion.CreateFromAxisAngle(Vector3.UnitY, Part() * 0.05f)),
                2 => -Quaternion.Normalize(a * Quaternion.CreateFromAxisAngle(Vector3.UnitY, Part() * 0.05f)),
                _ => a,
            };
            if (i % 7 == 0)
                a = Rotations.FromEuler(0f, Part() * 180f, 0f);
            float t = i % 3 == 0 ? shares[random.Next(shares.Length)] : (float)random.NextDouble();
            if (Quaternion.Dot(a, b) < 0f)
                opposite++;
            var expected = Quaternion.Lerp(a, b, Math.Clamp(t, 0f, 1f));
            var actual = Rotations.Lerp(a, b, t);
            if (!SameBits(expected, actual))
                AssertSameBits(expected, actual, $"blend {a} to {b} by {t}");
        }
        // Both sides must have been blended many times, near turns among them.
        Assert.True(opposite > 100_000, $"only {opposite} blends from the other side");
    }
}
