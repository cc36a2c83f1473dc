/*
 * Plays bonus clocks and off-screen arrows in an arena with a human crowd and one or more bots,
 * and reads back what the interface shows. `Started` builds the usual scene and runs it for 2 s; a
 * test then starts a timer or places a bot relative to the camera, steps the arena, and checks
 * fill, scale, place, angle or text. The waits matter, since clocks and arrows change their size
 * over several frames.
 */
using System.Numerics;
using Throng.Game.Tests.CameraInput;

namespace Throng.Game.Tests.Ui;

/// <summary>The bonus clocks and the arrows towards crowds off screen, on the control arena.</summary>
public sealed class BonusIndicatorsTests
{
    /// <summary>
    /// The caller owns the returned arena and has to dispose it.
    /// </summary>
    private static (ControlArena Arena, Crowd Human, Crowd Bot) Started()
    {
        var arena = new ControlArena();
        var human = arena.AddCrowd(bot: false, Vector3.Zero);
        var bot = arena.AddCrowd(bot: true, new Vector3(40f, 0f, 40f));
        arena.Step();
        arena.StartLevel();
        arena.StepSeconds(2f);
        return (arena, human, bot);
    }

    [Fact]
    public void A_speed_up_of_5_s_pops_its_clock_in_empties_it_linearly_and_pops_it_out()
    {
        var (arena, _, _) = Started();
        // `_` is already the discard in the line above, hence the odd name; the variable exists
        // only to dispose the arena.
        using var __ = arena;
        var timer = BonusTimer.SpeedUpInstance!;
        Assert.False(timer.IsShown);

        timer.SetTimer(5f);
        Assert.True(timer.IsShown);
        // After 1 s of 5 the fill is 1 - 1/5 = 0.8, and after 2.5 s it is 0.5. Comparing to one
        // decimal leaves room for a frame more or less.
        arena.StepSeconds(1f);
        Assert.True(timer.Transform.LocalScale.X > 0.9f, "the clock pops in");
        Assert.Equal(0.8f, timer.FillAmount, 1);
        arena.StepSeconds(1.5f);
        Assert.Equal(0.5f, timer.FillAmount, 1);
        // Brings the total to 5.1 s, just past the end. `IsShown` drops at once, while the scale
        // gets another second to shrink.
        arena.StepSeconds(2.6f);
        Assert.Equal(0f, timer.FillAmount, 3);
        Assert.False(timer.IsShown);
        arena.StepSeconds(1f);
        Assert.Equal(0f, timer.Transform.LocalScale.X, 2);
    }

    [Fact]
    public void A_rage_taken_again_while_its_clock_runs_fills_it_back_up_without_a_second_pop()
    {
        var (arena, _, _) = Started();
        using var __ = arena;
        var timer = BonusTimer.RageIsntance!;
        Assert.NotSame(timer, BonusTimer.SpeedUpInstance);
        timer.SetTimer(4f);
        arena.StepSeconds(2f);
        Assert.Equal(0.5f, timer.FillAmount, 1);
        // Taken while the clock is fully in use: a second pop would start from another size and
        // show in the very next frame.
        float scale = timer.Transform.LocalScale.X;

        timer.SetTimer(4f);
        Assert.Equal(1f, timer.FillAmount);
        arena.Step();
        Assert.Equal(scale, timer.Transform.LocalScale.X, 2);
        // 3 s of the new 4 s leave 1 - 3/4 = 0.25, so the 2 s left from the first run are not
        // added.
        arena.StepSeconds(3f);
        Assert.True(timer.IsShown);
        Assert.Equal(0.25f, timer.FillAmount, 1);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_crowd_right_of_the_screen_gets_an_arrow_on_the_right_edge_pointing_right_also_from_behind_the_camera(bool behind)
    {
        var (arena, _, bot) = Started();
        using var __ = arena;
        var camera = arena.World.Rendering.MainCamera!;
        var c = camera.Transform;
        // Built from the camera's own axes, so the crowd is to the right of the view however the
        // camera is turned; only the sign of the depth differs between the two cases.
        bot.Transform.Position = c.Position + c.Forward * (behind ? -30f : 30f) + c.Right * 80f;
        arena.StepSeconds(0.7f);
        var arrow = arena.Game.Host.Find<ArrowController>().Arrows.Single();
        var panel = ArrowPanel.Instance!.RectTransform.Rect;
        var own = arrow.GetComponent<Throng.Engine.Interface.RectTransform>()!.Rect;
        Assert.True(arrow.IsShown);

        if (behind)
        {
            // The projection mirrors a point behind the camera through the screen's centre (it lands on
            // the left); the arrow mirrors its clamped place back, so it sits on the side the crowd is on.
            Assert.True(camera.WorldToScreenPoint(bot.Transform.Position).X < arena.World.Screen.Width * 0.5f);
        }
        // The arrow's rectangle is measured from its own origin, so its right side touches the
        // panel's edge when the origin lies `own.Max.X` inside it. With a panel ending at 500 and
        // an arrow reaching 40 to the right, that is 460.
        Assert.Equal(panel.Max.X - own.Max.X, arrow.Transform.LocalPosition.X, 1);
        if (behind)
        {
            // Mirrored through the panel's centre, which lies below the screen's (the panel keeps clear of
            // the board and counters), the arrow sits a little off its crowd's height: it still points right.
            Assert.InRange(Normalised(arrow.Angle), -100f, -80f);
        }
        else
        {
            // An angle of -90 points right. It is normalised first because 270 is the same
            // direction.
            Assert.Equal(-90f, Normalised(arrow.Angle), 3);
        }
        Assert.Equal(bot.PointsCount.ToString(System.Globalization.CultureInfo.InvariantCulture), arrow.Text);
    }

    [Fact]
    public void The_arrow_shows_its_crowd_s_points_as_they_change_without_allocating()
    {
        var (arena, _, bot) = Started();
        using var __ = arena;
        var c = arena.World.Rendering.MainCamera!.Transform;
        bot.Transform.Position = c.Position + c.Forward * 30f + c.Right * 80f;
        arena.StepSeconds(0.7f);
        var arrow = arena.Game.Host.Find<ArrowController>().Arrows.Single();
        // Past the few hundred the runtime keeps texts of: a big crowd of the top tier.
        bot.SetUnitTier(arena.Data.Settings.UnitSetting.Tiers.Count - 1);
        bot.SetCapacity(60);
        // The assertion also ends the loop: a crowd that refuses a unit fails the test instead of
        // spinning forever.
        while (bot.PointsCount < 400)
            Assert.True(bot.TryAddUnit(false, null, emmidiete: false, callPoints: true));
        // The texts of the counts a level can reach, as the board makes them when it shows.
        NumberTexts.Of(arrow).Prepare(bot.PointsCount + 100);
        arena.Step();

        // The array and the list are made before the first window, so their own memory is not
        // counted.
        var windows = new long[3];
        var shown = new List<string>();
        for (int w = 0; w < windows.Length; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            bool added = bot.TryAddUnit(false, null, emmidiete: false, callPoints: true);
            // Read straight after the add, before the assertions and strings below allocate. The
            // arrow's text changes within that call, with no step between, so its cost falls
            // inside the window.
            windows[w] = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(added);
            shown.Add(arrow.Text);
            Assert.Equal(bot.PointsCount.ToString(System.Globalization.CultureInfo.InvariantCulture), arrow.Text);
            arena.Step();
        }

        // Three different texts prove that the label was really rewritten in each window.
        Assert.Equal(3, shown.Distinct().Count());
        // One window of the three may be spoilt by a stray allocation; an allocation on each
        // change would spoil them all.
        Assert.True(windows.Count(b => b == 0) >= 2, $"bytes allocated per window: {string.Join(", ", windows)}");
    }

    [Fact]
    public void The_arrow_hides_while_its_crowd_is_on_screen_and_goes_for_good_when_its_king_dies()
    {
        var (arena, human, bot) = Started();
        using var __ = arena;
        // Next to the human's crowd, and so in view: the arrow still exists but is shrunk to
        // nothing.
        bot.Transform.Position = human.Transform.Position + new Vector3(1f, 0f, 1f);
        arena.StepSeconds(0.7f);
        var arrow = arena.Game.Host.Find<ArrowController>().Arrows.Single();
        Assert.False(arrow.IsShown);
        Assert.Equal(0f, arrow.Transform.LocalScale.X, 2);

        bot.Player.King.Kill();
        arena.StepSeconds(0.5f);
        // Unlike hiding, the king's death switches the arrow and its object off.
        Assert.False(arrow.IsActive);
        Assert.False(arrow.Object.ActiveSelf);

        // Its crowd still counts (a unit admitted after the fall), but the arrow no longer tells of it.
        string shown = arrow.Text;
        int points = bot.PointsCount;
        Assert.True(bot.TryAddUnit(false, null, emmidiete: true, callPoints: true));
        arena.Step();
        // Without a real change in points, an unchanged text would prove nothing.
        Assert.NotEqual(points, bot.PointsCount);
        Assert.Equal(shown, arrow.Text);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, -1f)]
    [InlineData(-1f, 0.2f)]
    public void Crowds_off_screen_in_the_same_direction_get_arrows_side_by_side_not_on_top_of_each_other(float right, float ahead)
    {
        var arena = new ControlArena();
        using var __ = arena;
        arena.AddCrowd(bot: false, Vector3.Zero);
        var bots = Enumerable.Range(0, 3).Select(i => arena.AddCrowd(bot: true, new Vector3(40f + 5f * i, 0f, 40f))).ToList();
        arena.Step();
        arena.StartLevel();
        arena.StepSeconds(2f);
        var c = arena.World.Rendering.MainCamera!.Transform;
        // Along the ground: ahead and to the side as the view looks.
        var forward = Vector3.Normalize(c.Forward with { Y = 0f });
        var side = Vector3.Normalize(c.Right with { Y = 0f });
        // The case values scale distances along the ground: (1, 0) is 80 to the right, (0, -1) is
        // 30 back, and (-1, 0.2) is 80 to the left and 6 ahead.
        var away = forward * (30f * ahead) + side * (80f * right);
        // The bots stand only 1.5 apart on each axis, so seen from the camera they lie in nearly
        // the same direction and their arrows compete for one spot.
        for (int i = 0; i < bots.Count; i++)
            bots[i].Transform.Position = away + side * (1.5f * i) + forward * (1.5f * i);
        arena.StepSeconds(1f);
        var arrows = arena.Game.Host.Find<ArrowController>().Arrows;
        Assert.Equal(3, arrows.Count);
        Assert.All(arrows, a => Assert.True(a.IsShown));
        var rects = arrows.Select(a => a.GetComponent<Throng.Engine.Interface.RectTransform>()!.ScreenRect).ToList();
        for (int i = 0; i < rects.Count; i++)
        {
            // Starting at i + 1 visits each pair once: 0-1, 0-2, 1-2.
            for (int j = i + 1; j < rects.Count; j++)
            {
                var a = rects[i];
                var b = rects[j];
                // The smaller maximum less the larger minimum: spans 0 to 40 and 30 to 70 overlap
                // by 10, and the result is negative when they are apart. Arrows collide only if
                // both axes overlap by more than 2, so touching edges pass.
                float overlapX = MathF.Min(a.Max.X, b.Max.X) - MathF.Max(a.Min.X, b.Min.X);
                float overlapY = MathF.Min(a.Max.Y, b.Max.Y) - MathF.Max(a.Min.Y, b.Min.Y);
                Assert.False(overlapX > 2f && overlapY > 2f, $"arrows {i} at {a} and {j} at {b} lie on top of each other");
            }
        }
    }

    /// <summary>
    /// Brings an angle into the range above -180 up to and including 180, so equal directions
    /// compare equal: 270 becomes -90, and -180 becomes 180.
    /// </summary>
    private static float Normalised(float degrees)
    {
        // The remainder keeps the sign of its input, so both ends need a correction below.
        float d = degrees % 360f;
        if (d > 180f)
            d -= 360f;
        if (d <= -180f)
            d += 360f;
        return d;
    }
}
