/*
 * These tests check how a canvas turns window sizes and anchors into screen pixels. Each test
 * builds an InterfaceFixture of a chosen window size, places elements through its Element helper,
 * and compares the resulting screen rectangles, world positions or hit results with hand-computed
 * numbers. The reference canvas is 1080 x 1920 units, so a 540 x 960 window gives a scale of 0.5
 * and a 1080 x 1920 window a scale of 1. Screen y grows upwards from the bottom edge. Several
 * tests resize the screen midway to see which values stay fixed in reference units and which
 * follow the window.
 */
using System.Numerics;
using Throng.Engine.Interface;

namespace Throng.Engine.Tests.Interface;

public class CanvasLayoutTests
{
    /// <summary>
    /// A match of 0 takes width / 1080, a match of 1 takes height / 1920, and values between blend
    /// the two as powers, not as a plain average. For 720 x 960 the ratios are 0.6667 and 0.5, and
    /// halfway gives sqrt(0.6667 x 0.5) = 0.57735, where an average would give 0.5833.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1f, 0.5f)]
    [InlineData(1080, 1920, 1f, 1f)]
    [InlineData(1920, 1080, 1f, 0.5625f)]
    [InlineData(1920, 1080, 0f, 1.7777778f)]
    [InlineData(720, 960, 0.5f, 0.5773503f)]
    public void Scale_factor_follows_the_window_by_the_match_setting(int width, int height, float match, float expected)
    {
        var fixture = new InterfaceFixture(width, height);
        fixture.Canvas.MatchWidthOrHeight = match;

        Assert.Equal(expected, fixture.Canvas.ScaleFactor, 4);
        // The canvas size is the window measured in reference units, so size times scale has to
        // give back the window in both directions.
        Assert.Equal(width / expected, fixture.Canvas.Size.X, 2);
        Assert.Equal(height / expected, fixture.Canvas.Size.Y, 2);
    }

    /// <summary>
    /// Fitting takes the smaller of the two ratios, so neither side of the reference is cut off.
    /// For 400 x 900 the ratios are 0.3704 and 0.4688, so width decides; for 1000 x 600 they are
    /// 0.9259 and 0.3125, so height does.
    /// </summary>
    [Theory]
    [InlineData(400, 900, 0.3703704f)]
    [InlineData(540, 960, 0.5f)]
    [InlineData(1000, 600, 0.3125f)]
    public void Fitting_canvas_keeps_the_whole_reference_canvas_on_a_narrow_window(int width, int height, float expected)
    {
        var fixture = new InterfaceFixture(width, height);
        fixture.Canvas.FitInside = true;

        Assert.Equal(expected, fixture.Canvas.ScaleFactor, 4);
        // The spare room goes to the other axis, so the canvas may be larger than 1080 x 1920 but
        // not smaller. The 0.01 absorbs float rounding when dividing by the scale.
        Assert.True(fixture.Canvas.Size.X >= 1080f - 0.01f && fixture.Canvas.Size.Y >= 1920f - 0.01f, $"canvas {fixture.Canvas.Size} is smaller than the reference");
    }

    // A 200 x 100 element pinned 20 right of the left edge and 30 below the top, by its top-left corner.
    [Theory]
    [InlineData(540, 960, 10f, 960f - 15f - 50f, 100f, 50f)]
    [InlineData(1080, 1920, 20f, 1920f - 30f - 100f, 200f, 100f)]
    public void Top_left_anchored_element_keeps_its_margins_in_screen_pixels(int width, int height, float x, float y, float w, float h)
    {
        var fixture = new InterfaceFixture(width, height);
        // Anchor and pivot are both the top-left corner, so the position is the margin itself,
        // with y negative because it points down. At scale 0.5 the bottom edge is 960 - 15 - 50 =
        // 895.
        var rect = fixture.Element("Corner", new Vector2(0f, 1f), new Vector2(20f, -30f), new Vector2(200f, 100f), pivot: new Vector2(0f, 1f));
        fixture.Host.Step();

        var screen = rect.ScreenRect;
        Assert.Equal(x, screen.Min.X, 3);
        Assert.Equal(y, screen.Min.Y, 3);
        Assert.Equal(w, screen.Width, 3);
        Assert.Equal(h, screen.Height, 3);
    }

    [Fact]
    public void Stretched_element_follows_the_screen_and_keeps_its_insets_after_a_resize()
    {
        var fixture = new InterfaceFixture(540, 960);
        var bar = fixture.Element("Bar", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        // The anchors span the whole top edge, so the offsets below are insets from the two top
        // corners rather than a position and size. At scale 0.5 the bar runs from x = 20 to 540 -
        // 20 = 520 and from y = 960 - 100 = 860 to 960.
        bar.AnchorMin = new Vector2(0f, 1f);
        bar.AnchorMax = new Vector2(1f, 1f);
        bar.Pivot = new Vector2(0.5f, 1f);
        bar.OffsetMin = new Vector2(40f, -200f);
        bar.OffsetMax = new Vector2(-40f, 0f);
        fixture.Host.Step();
        Assert.Equal(new Rect(20f, 860f, 500f, 100f), bar.ScreenRect);

        fixture.World.Screen.SetSize(1080, 960);
        fixture.Host.Step();

        // Match height: the scale stays 0.5, the canvas is now 2160 reference units wide.
        Assert.Equal(new Rect(20f, 860f, 1040f, 100f), bar.ScreenRect);
    }

    [Fact]
    public void Resize_moves_a_point_anchored_element_with_its_anchor()
    {
        var fixture = new InterfaceFixture(540, 960);
        var rect = fixture.Element("RightMiddle", new Vector2(1f, 0.5f), new Vector2(-100f, 0f), new Vector2(100f, 100f));
        // The right edge is 540 and the offset of -100 units is 50 pixels, hence 490. The position
        // is read without a step first, so it has to be up to date as soon as the element exists.
        Assert.Equal(new Vector3(490f, 480f, 0f), rect.Transform.Position);

        fixture.World.Screen.SetSize(1080, 1920);

        // At scale 1 the same offset is 100 pixels, so x is 1080 - 100 = 980. Again no step runs
        // between the resize and the read.
        Assert.Equal(new Vector3(980f, 960f, 0f), rect.Transform.Position);
        Assert.Equal(new Vector2(-100f, 0f), rect.AnchoredPosition);
    }

    [Fact]
    public void Moving_the_transform_moves_the_anchored_position_and_survives_a_resize()
    {
        var fixture = new InterfaceFixture(540, 960);
        var rect = fixture.Element("Moved", new Vector2(0.5f, 0f), new Vector2(0f, 200f), new Vector2(100f, 100f));
        Assert.Equal(new Vector3(270f, 100f, 0f), rect.Transform.Position);

        // What a slide tween does: world positions in screen pixels.
        rect.Transform.Position = new Vector3(270f, 400f, 0f);
        // Writing the world position has to be converted back into anchored units: 400 pixels
        // above the bottom anchor at scale 0.5 is 800 units. Without that, the next layout would
        // put the element back at its old place.
        Assert.Equal(new Vector2(0f, 800f), rect.AnchoredPosition);

        fixture.World.Screen.SetSize(1080, 1920);
        fixture.Host.Step();
        // The 800 units are now 800 pixels at scale 1, and the centre anchor has moved to 540.
        Assert.Equal(new Vector3(540f, 800f, 0f), rect.Transform.Position);
    }

    [Fact]
    public void Child_positions_are_relative_to_the_parent_rectangle_and_reparenting_keeps_the_world_position()
    {
        var fixture = new InterfaceFixture(540, 960);
        var panel = fixture.Element("Panel", new Vector2(0.5f), Vector2.Zero, new Vector2(600f, 400f));
        var child = fixture.Element("Child", new Vector2(1f, 1f), new Vector2(-50f, -50f), new Vector2(100f, 100f), panel.Transform);
        // Panel centre (270, 480); its top-right corner is 300 x 200 reference units away.
        Assert.Equal(new Vector3(270f + (300f - 50f) * 0.5f, 480f + (200f - 50f) * 0.5f, 0f), child.Transform.Position);

        var before = child.Transform.Position;
        // The child now measures from the canvas instead of the 600 x 400 panel, so its anchored
        // position must be worked out anew for it to stay at (395, 555) on screen. The step lets a
        // layout pass run, which would expose a stale offset.
        child.Transform.SetParent(fixture.Canvas.Transform, worldPositionStays: true);
        fixture.Host.Step();

        Assert.Equal(before.X, child.Transform.Position.X, 3);
        Assert.Equal(before.Y, child.Transform.Position.Y, 3);
    }

    [Fact]
    public void Scaled_to_nothing_covers_nothing()
    {
        var fixture = new InterfaceFixture();
        var rect = fixture.Element("Popped", new Vector2(0.5f), Vector2.Zero, new Vector2(200f, 200f));
        Assert.True(rect.ContainsScreenPoint(new Vector2(270f, 480f)));

        // A zero scale collapses the rectangle to a point and leaves no inverse for mapping a
        // screen point back into it. The screen origin is tested as well as the centre, so a
        // degenerate result there does not count as a hit.
        rect.Transform.LocalScale = Vector3.Zero;

        Assert.False(rect.ContainsScreenPoint(new Vector2(270f, 480f)));
        Assert.False(rect.ContainsScreenPoint(new Vector2(0f, 0f)));
    }

    [Fact]
    public void Turned_element_is_hit_by_its_turned_shape()
    {
        var fixture = new InterfaceFixture();
        var rect = fixture.Element("Arrow", new Vector2(0.5f), Vector2.Zero, new Vector2(400f, 40f));
        Assert.True(rect.ContainsScreenPoint(new Vector2(270f + 90f, 480f)));

        // At scale 0.5 the element reaches 100 pixels sideways and 10 up and down. After a quarter
        // turn these swap, so the point 90 to the right falls outside and the point 90 above falls
        // inside. A test against the unturned rectangle would get both wrong.
        rect.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);

        Assert.False(rect.ContainsScreenPoint(new Vector2(270f + 90f, 480f)));
        Assert.True(rect.ContainsScreenPoint(new Vector2(270f, 480f + 90f)));
    }
}
