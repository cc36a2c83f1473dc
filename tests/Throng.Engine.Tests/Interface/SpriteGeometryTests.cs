/*
 * These tests check the triangles built for sprites and how partial fills cut them. Filled builds
 * a sprite into Box and applies a fill to the same list; the tests then compare the summed area
 * with the expected share, or run every corner through a range check. A test icon made of two
 * overlapping shapes is registered once for the class and stands for registered sprites beside the
 * built-in ones.
 */
using System.Numerics;
using Throng.Engine.Interface;
using Throng.Engine.Rendering;

namespace Throng.Engine.Tests.Interface;

public class SpriteGeometryTests
{
    private const string TestIcon = "Test Gem";
    /// <summary>
    /// Spans x from -50 to 150 and y from -20 to 180, with its centre at (50, 80). Being off the
    /// origin, it exposes code that forgets the rectangle's position.
    /// </summary>
    private static readonly Rect Box = new(-50f, -20f, 200f, 200f);

    /// <summary>
    /// A static constructor runs once, while xUnit creates a new instance for each test, so the
    /// icon is registered before the first test and not again.
    /// </summary>
    static SpriteGeometryTests()
    {
        Sprites.Register(TestIcon, static (in SpriteWriter w) =>
        {
            // Icon coordinates run from 0 to 1 across the icon's square. The ellipse touches all
            // four sides, and the rectangle drawn after it covers the middle half each way.
            w.Ellipse(0.5f, 0.5f, 0.5f, 0.5f, 32, new Vector4(0.5f, 0.5f, 1f, 1f));
            w.Rect(0.25f, 0.25f, 0.75f, 0.75f, Colors.White);
        });
    }

    /// <summary>
    /// Overlapping triangles count twice, so this is the sum of what is drawn and not the area
    /// covered on screen.
    /// </summary>
    private static float Area(List<SpriteTriangle> triangles) => triangles.Sum(t => t.Area);

    private static List<SpriteTriangle> Filled(string sprite, ImageFill fill, float amount, FillOrigin origin, bool clockwise = true)
    {
        var triangles = new List<SpriteTriangle>();
        SpriteGeometry.Build(sprite, Box, Colors.White, triangles);
        SpriteGeometry.ApplyFill(triangles, 0, Box, fill, amount, origin, clockwise);
        return triangles;
    }

    [Theory]
    [InlineData(ImageFill.Horizontal, 0.3f, FillOrigin.Left)]
    [InlineData(ImageFill.Horizontal, 0.3f, FillOrigin.Right)]
    [InlineData(ImageFill.Vertical, 0.65f, FillOrigin.Bottom)]
    [InlineData(ImageFill.Radial360, 0.25f, FillOrigin.Top)]
    [InlineData(ImageFill.Radial360, 0.625f, FillOrigin.Right)]
    [InlineData(ImageFill.Radial360, 0.875f, FillOrigin.Bottom)]
    // Radial fills sweep an angle; on a square the area matches the amount at every eighth of a turn.
    public void Filled_share_of_a_square_is_the_fill_amount(ImageFill fill, float amount, FillOrigin origin)
    {
        // Between eighths the two differ: a sixteenth of a turn covers 0.5 x 100 x 100 x
        // tan(22.5°) = 2071 of the 40000, not 2500.
        var triangles = Filled(Sprites.Square, fill, amount, origin);

        Assert.Equal(amount * 200f * 200f, Area(triangles), 0);
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.8f)]
    public void Radial_fill_of_a_circle_keeps_that_share_of_the_disc(float amount)
    {
        // The unfilled sprite's own area is the yardstick rather than pi times r squared, because
        // the disc is made of straight-edged triangles and is slightly smaller.
        float full = Area(Filled(Sprites.Circle, ImageFill.None, 1f, FillOrigin.Top));

        var triangles = Filled(Sprites.Circle, ImageFill.Radial360, amount, FillOrigin.Top);

        Assert.Equal(amount * full, Area(triangles), 0);
    }

    [Fact]
    public void Linear_fill_keeps_the_side_it_starts_from()
    {
        var left = Filled(Sprites.Square, ImageFill.Horizontal, 0.25f, FillOrigin.Left);
        var right = Filled(Sprites.Square, ImageFill.Horizontal, 0.25f, FillOrigin.Right);

        // A quarter of the 200 width is 50, so the left fill ends at x = 0 and the right fill
        // starts at x = 100. Equal areas alone would not tell the two sides apart.
        Assert.All(left.SelectMany(Points), p => Assert.InRange(p.X, -50f, 0.001f));
        Assert.All(right.SelectMany(Points), p => Assert.InRange(p.X, 99.999f, 150f));
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, -1f)]
    public void Quarter_radial_fill_from_the_top_lies_on_the_side_it_turns_to(bool clockwise, float side)
    {
        var triangles = Filled(Sprites.Square, ImageFill.Radial360, 0.25f, FillOrigin.Top, clockwise);

        // A clockwise quarter from twelve o'clock covers the upper right quadrant.
        var center = Box.Center;
        Assert.All(triangles.SelectMany(Points), p =>
        {
            // The sign mirrors the horizontal test: for a counter-clockwise fill, points left of
            // the centre give a positive product. The vertical test is the same for both, as a
            // quarter turn from the top stays in the upper half.
            Assert.True((p.X - center.X) * side >= -0.01f);
            Assert.True(p.Y - center.Y >= -0.01f);
        });
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 1)]
    public void Empty_and_full_fills_draw_nothing_and_everything(float amount, int shareOfAll)
    {
        float full = Area(Filled(TestIcon, ImageFill.None, 1f, FillOrigin.Top));

        var triangles = Filled(TestIcon, ImageFill.Radial360, amount, FillOrigin.Top);

        // The expected area is zero or the full sum. The two ends matter for a radial fill because
        // its start and end directions coincide at both.
        Assert.Equal(full * shareOfAll, Area(triangles), 1);
    }

    [Fact]
    public void Every_sprite_has_triangles_inside_its_rectangle_and_unknown_names_draw_the_rectangle()
    {
        // The list includes registered icons as well as the built-in sprites, so the test icon is
        // checked here too.
        foreach (var sprite in Sprites.All)
        {
            var triangles = new List<SpriteTriangle>();
            SpriteGeometry.Build(sprite, Box, Colors.White, triangles);
            Assert.NotEmpty(triangles);
            Assert.All(triangles.SelectMany(Points), p =>
            {
                Assert.InRange(p.X, Box.Min.X - 0.01f, Box.Max.X + 0.01f);
                Assert.InRange(p.Y, Box.Min.Y - 0.01f, Box.Max.Y + 0.01f);
            });
        }

        var unknown = new List<SpriteTriangle>();
        SpriteGeometry.Build("NoSuchSprite", Box, Colors.White, unknown);
        // An unknown name is not an error: it falls back to the plain rectangle, here 200 x 200.
        Assert.Equal(200f * 200f, Area(unknown), 1);
    }

    [Fact]
    public void A_registered_icon_draws_in_the_centred_square_of_a_wide_rectangle()
    {
        var wide = new Rect(0f, 0f, 400f, 100f);
        var triangles = new List<SpriteTriangle>();

        SpriteGeometry.Build(TestIcon, wide, Colors.White, triangles);

        Assert.True(Sprites.IsKnown(TestIcon));
        Assert.Contains(TestIcon, Sprites.All);
        // The icon keeps its proportions, so it uses a 100 x 100 square centred in the 400 width,
        // from x = 150 to 250.
        Assert.All(triangles.SelectMany(Points), p => Assert.InRange(p.X, 149.99f, 250.01f));
        // The disc of radius 50 and the 50 x 50 square are added although they overlap, about 7854
        // + 2500. The tolerance of 125 leaves room for the disc's straight edges.
        Assert.Equal(MathF.PI * 50f * 50f + 50f * 50f, Area(triangles), 0.05f * 50f * 50f);
    }

    [Fact]
    public void A_primitive_cannot_be_replaced_and_an_unregistered_name_is_unknown()
    {
        // Built-in names are refused with an exception, so the empty drawing passed here never
        // takes the circle's place.
        Assert.Throws<ArgumentException>(() => Sprites.Register(Sprites.Circle, static (in SpriteWriter _) => { }));
        Assert.False(Sprites.IsKnown("Nobody Registered This"));
        Assert.True(Sprites.IsKnown(Sprites.Pill));
    }

    [Fact]
    public void Tint_multiplies_the_sprite_colours()
    {
        var triangles = new List<SpriteTriangle>();
        var tint = new Vector4(0.5f, 1f, 1f, 0.5f);

        SpriteGeometry.Build(Sprites.Square, Box, tint, triangles);

        // The square's own colour is white, so the product is the tint itself, alpha included.
        Assert.All(triangles, t => Assert.Equal(tint, t.Color));
    }

    private static IEnumerable<Vector2> Points(SpriteTriangle t) => [t.A, t.B, t.C];
}
