using System.Numerics;
using Throng.Engine.Physics;

namespace Throng.Engine.Tests.Physics;

/// <summary>
/// The push-out of two round shapes is what every crowd push is made of: near the edge of touching, and with
/// the shapes at different heights, it must agree with the geometry (worked out here in doubles), whatever
/// quick tests sort out the clearly apart neighbours first.
/// </summary>
public class ShapeMathTests
{
    [Theory]
    // ground distance as a share of the two radii, vertical gap between the cores, radii
    [InlineData(0.5, 0.0, 0.6f, 0.6f)]
    [InlineData(0.999, 0.0, 0.6f, 0.6f)] // just touching: still pushed
    [InlineData(1.0003, 0.0, 0.6f, 0.6f)] // just apart, but within the quick test's slack
    [InlineData(1.01, 0.0, 0.6f, 0.6f)]
    [InlineData(2.5, 0.0, 0.6f, 0.6f)]
    [InlineData(0.99, 0.3, 0.6f, 0.6f)] // at different heights the shapes part sooner: apart here
    [InlineData(0.5, 0.3, 0.6f, 0.6f)] // ... and here still pushed, by less
    [InlineData(0.999, 0.0, 0.3f, 1.5f)]
    [InlineData(0.0001, 0.0, 0.5f, 0.5f)]
    public void Two_round_shapes_are_pushed_apart_exactly_when_and_as_far_as_they_overlap(double share, double gap, float radiusA, float radiusB)
    {
        double reach = radiusA + radiusB;
        var direction = Vector2.Normalize(new Vector2(3f, -4f));
        var centreB = new Vector2(2f, 7f);
        var centreA = centreB + direction * (float)(share * reach);
        // A's core stands above B's by the gap.
        var a = WorldShape.Round(centreA, 1f + (float)gap, 2f + (float)gap, radiusA);
        var b = WorldShape.Round(centreB, 0f, 1f, radiusB);
        double distance = Vector2.Distance(centreA, centreB);
        double needed = Math.Sqrt(reach * reach - gap * gap);
        bool overlaps = distance < needed;

        bool pushed = ShapeMath.Penetration(a, b, Vector2.UnitX, out var normal, out float depth);

        Assert.Equal(overlaps, pushed);
        if (!overlaps)
            return;
        Assert.Equal(needed - distance, depth, 4);
        Assert.Equal(direction.X, normal.X, 3);
        Assert.Equal(direction.Y, normal.Y, 3);
    }
}
