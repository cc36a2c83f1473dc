/*
 * Measures the colours in the game data with no scene running. Lab turns a colour into lightness
 * and two colour axes; the first theory compares lightness alone, the second takes the full
 * distance between two colours. Both theories run once per environment name, and a fact pins the
 * conversion itself to known greys.
 */
using System.Numerics;

namespace Throng.Game.Tests.Economy;

/// <summary>
/// Every environment must read at a glance: walls and obstacles stand out from the ground by lightness, the
/// sky differs from the ground, and every crowd colour that can share an arena stands out from the ground
/// and from the other crowds.
/// </summary>
public sealed class EnvironmentLooksTests
{
    /// <summary>
    /// The two lightness gaps are on the scale from 0 to 100 that Lab returns in X.
    /// </summary>
    private const float SolidLightnessGap = 25f;
    private const float SkyLightnessGap = 10f;
    /// <summary>
    /// This is a distance over all three Lab axes, so two colours of equal lightness can still pass
    /// by their hue.
    /// </summary>
    private const float CrowdColourDistance = 30f;

    /// <summary>
    /// Static, because the static Environments method reads it to list the cases before a test
    /// instance exists.
    /// </summary>
    private static readonly GameData Data = TestGame.LoadData();

    public static TheoryData<string> Environments()
    {
        var names = new TheoryData<string>();
        foreach (var type in Data.Maps.Environments.Types)
            names.Add(type.Name);
        return names;
    }

    [Theory]
    [MemberData(nameof(Environments))]
    public void Walls_obstacles_and_sky_stand_out_from_the_ground(string environment)
    {
        var type = Data.Maps.Environments.Types.Single(t => t.Name == environment);
        float ground = Lab(type.GroundColor).X;
        Assert.True(MathF.Abs(Lab(type.WallColor).X - ground) >= SolidLightnessGap, $"{environment}: walls too close to the ground");
        Assert.True(MathF.Abs(Lab(type.ObstacleColor).X - ground) >= SolidLightnessGap, $"{environment}: obstacles too close to the ground");
        Assert.True(MathF.Abs(Lab(type.SkyColor).X - ground) >= SkyLightnessGap, $"{environment}: sky too close to the ground");
        // This check has a direction and no minimum gap: the outer ground has to be darker, by
        // however little.
        Assert.True(Lab(type.OuterGroundColor).X < ground, $"{environment}: the ground past the arena must be darker");
    }

    [Theory]
    [MemberData(nameof(Environments))]
    public void Every_crowd_colour_stands_out_from_the_ground_and_from_the_others(string environment)
    {
        var type = Data.Maps.Environments.Types.Single(t => t.Name == environment);
        // The map with the most bases sets how many crowds can meet, and the colours are taken by
        // index from 0 up to that number.
        int crowds = Data.Maps.Maps.Max(m => m.Bases.Count);
        var colours = Enumerable.Range(0, crowds).Select(Data.Settings.NumberMaterialPeirs.GetColor).ToArray();
        for (int i = 0; i < colours.Length; i++)
        {
            Assert.True(Distance(colours[i], type.GroundColor) >= CrowdColourDistance, $"{environment}: crowd {i} blends into the ground");
            // Starting at i + 1 compares each pair once and no colour with itself.
            for (int j = i + 1; j < colours.Length; j++)
                Assert.True(Distance(colours[i], colours[j]) >= CrowdColourDistance, $"crowds {i} and {j} look alike");
        }
    }

    [Fact]
    public void The_lightness_measure_orders_black_grey_and_white()
    {
        Assert.Equal(0f, Lab(new Vector4(0, 0, 0, 1)).X, 1);
        // Half grey is about 0.214 in linear light, its cube root about 0.598, and 116 * 0.598 -
        // 16 gives 53.4.
        Assert.Equal(53.4f, Lab(new Vector4(0.5f, 0.5f, 0.5f, 1)).X, 1);
        Assert.Equal(100f, Lab(new Vector4(1, 1, 1, 1)).X, 1);
    }

    private static float Distance(Vector4 a, Vector4 b) => Vector3.Distance(Lab(a), Lab(b));

    // CIE L*a*b* (D65) of a gamma-encoded colour: X is the lightness from 0 to 100.
    private static Vector3 Lab(Vector4 color)
    {
        // Undoes the gamma curve first, because the weights below hold for linear light. Alpha is
        // ignored.
        static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
        // Near black the cube root gives way to a straight line; at 0 it returns 16 / 116, which
        // makes the lightness of black exactly 0.
        static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116f;
        float r = Linear(color.X), g = Linear(color.Y), b = Linear(color.Z);
        // Dividing x and z by the white point brings white to about 1 on each axis, so greys get
        // colour axes near 0.
        float x = (0.4124f * r + 0.3576f * g + 0.1805f * b) / 0.95047f;
        float y = 0.2126f * r + 0.7152f * g + 0.0722f * b;
        float z = (0.0193f * r + 0.1192f * g + 0.9505f * b) / 1.08883f;
        return new Vector3(116f * F(y) - 16f, 500f * (F(x) - F(y)), 200f * (F(y) - F(z)));
    }
}
