/*
 * Tests the reusable interface pieces (bounce, slide, show and hide, ping-pong, button) one at a
 * time, without a game level. Canvas makes a one-scene game, lets the test's callback put elements
 * on a canvas, then loads the scene and runs one step. The callback hands its components back
 * through captured variables, which stay null until the scene is built. After that, each test
 * calls the component and steps the clock to chosen moments, comparing scale, position or state.
 */
using System.Numerics;
using Throng.Engine.Animation;
using Throng.Engine.Interface;
using Throng.Engine.Scenes;

namespace Throng.Game.Tests.Ui.Elements;

/// <summary>The interface's building blocks on a bare canvas twice the reference height (scale factor 2).</summary>
public sealed class InterfaceElementTests
{
    /// <summary>
    /// The returned game is not disposed here. Callers take it over with a separate using line,
    /// since a using declaration cannot deconstruct a tuple.
    /// </summary>
    private static (TestGame Game, Canvas Canvas) Canvas(Action<World, Canvas> build)
    {
        var game = new TestGame([new SceneDefinition("Elements", world =>
        {
            var canvas = world.CreateObject("Canvas").AddComponent<Canvas>();
            build(world, canvas);
        })]);
        // Set before the load, so the elements are created and first stepped at scale factor 2.
        game.World.Screen.SetSize(2160, 3840);
        game.Host.LoadScene(0);
        game.Host.Step();
        return (game, game.Host.Find<Canvas>());
    }

    private static SceneObject Element(World world, Transform parent, Vector2 position) =>
        UiParts.Element(world, "Element", parent, new Vector2(0.5f), new Vector2(0.5f), position, new Vector2(200f));

    /// <summary>
    /// Times run from Show: still 0 at 0.1 s, about 1.1 at 0.6 s, settled at 1 by 0.85 s. Hiding
    /// plays this backwards, so the overshoot comes at 0.85 - 0.6 = 0.25 s.
    /// </summary>
    [Fact]
    public void A_default_bounce_pops_to_its_overshoot_and_settles_in_085_s_and_hides_the_same_way_back()
    {
        BounceTween bounce = null!;
        var (game, _) = Canvas((world, canvas) => bounce = Element(world, canvas.Transform, Vector2.Zero).AddComponent<BounceTween>(b => b._startHidden = true));
        using var __ = game;
        var t = bounce.Transform;
        Assert.Equal(0f, t.LocalScale.X);

        bounce.Show();
        game.Host.StepSeconds(0.1f);
        Assert.Equal(0f, t.LocalScale.X, 2);
        game.Host.StepSeconds(0.5f);
        // One decimal of precision accepts about 1.05 to 1.15, since a frame may fall just beside
        // the peak.
        Assert.Equal(1.1f, t.LocalScale.X, 1);
        game.Host.StepSeconds(0.25f);
        Assert.Equal(1f, t.LocalScale.X, 2);
        game.Host.StepSeconds(0.5f);
        Assert.Equal(1f, t.LocalScale.X, 3);

        bounce.Hide();
        game.Host.StepSeconds(0.25f);
        Assert.Equal(1.1f, t.LocalScale.X, 1);
        // Now 0.95 s after Hide, past the whole 0.85 s.
        game.Host.StepSeconds(0.7f);
        Assert.Equal(0f, t.LocalScale.X, 3);
    }

    [Fact]
    public void A_slide_with_a_300_unit_bias_starts_600_pixels_below_on_a_canvas_of_scale_factor_2()
    {
        UIMoveTween slide = null!;
        var (game, canvas) = Canvas((world, c) => slide = Element(world, c.Transform, new Vector2(0f, 0f)).AddComponent<UIMoveTween>(m =>
        {
            m._startBias = new Vector3(0f, -300f, 0f);
            m.duration = 0.5f;
            m._deactivateOnHide = true;
        }));
        using var __ = game;
        Assert.Equal(2f, canvas.ScaleFactor, 3);
        // The resting place is turned from canvas units into the pixels that Position uses. The
        // bias of -300 units then measures 300 x 2 = 600 pixels.
        var resting = canvas.Transform.TransformPoint(slide.DefaultPosition);
        Assert.Equal(resting.Y - 600f, slide.Transform.Position.Y, 1);
        Assert.False(slide.Object.ActiveSelf);

        slide.Show();
        Assert.True(slide.Object.ActiveSelf);
        // Slightly more than the 0.5 s duration, so the last frame of the slide is included.
        game.Host.StepSeconds(0.55f);
        Assert.Equal(resting.Y, slide.Transform.Position.Y, 1);

        slide.Hide();
        game.Host.StepSeconds(0.25f);
        // Halfway out the object must still be active, or the slide would vanish instead of being
        // seen to leave. It is switched off only once the slide has ended.
        Assert.True(slide.Object.ActiveSelf);
        game.Host.StepSeconds(0.35f);
        Assert.Equal(resting.Y - 600f, slide.Transform.Position.Y, 1);
        Assert.False(slide.Object.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Sliding_or_bouncing_in_and_out_again_and_again_allocates_nothing(bool bounce)
    {
        // The delegates are created once, during the build, so that calling them in the measured
        // windows allocates nothing and both tweens can go through the same loop.
        Action show = null!, hide = null!;
        SceneObject element = null!;
        var (game, _) = Canvas((world, canvas) =>
        {
            element = Element(world, canvas.Transform, Vector2.Zero);
            if (bounce)
            {
                var b = element.AddComponent<BounceTween>(b => b._deactivateOnHide = true);
                (show, hide) = (b.Show, b.Hide);
            }
            else
            {
                var m = element.AddComponent<UIMoveTween>(m =>
                {
                    m._startBias = new Vector3(0f, -300f, 0f);
                    m._deactivateOnHide = true;
                });
                (show, hide) = (m.Show, m.Hide);
            }
        });
        using var __ = game;
        // An unmeasured round first, so that one-time costs such as JIT compilation and first-use
        // buffers stay out of the figures.
        show();
        game.Host.StepSeconds(1f);
        hide();
        game.Host.StepSeconds(1f);

        var windows = new long[3];
        for (int w = 0; w < windows.Length; w++)
        {
            // Counts this thread's allocations only, so work on other threads does not disturb the
            // figure.
            long before = GC.GetAllocatedBytesForCurrentThread();
            show();
            game.Host.StepSeconds(1f);
            hide();
            game.Host.StepSeconds(1f);
            windows[w] = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // Hidden at the end of each window, as a hide that deactivates leaves it.
        Assert.False(element.ActiveSelf);
        // One window of three may hold a stray allocation: 0, 4096, 0 passes, while a small cost
        // on every round, such as 24, 24, 24, fails.
        Assert.True(windows.Count(b => b == 0) >= 2, $"bytes allocated per window: {string.Join(", ", windows)}");
    }

    [Fact]
    public void Showing_a_shown_element_fires_its_show_trigger_once()
    {
        ShowHideElement element = null!;
        Animator animator = null!;
        var (game, _) = Canvas((world, canvas) =>
        {
            var obj = Element(world, canvas.Transform, Vector2.Zero);
            // The pause panel's graph is borrowed along with a child of the name its body has,
            // which spares building a whole pause panel.
            world.CreateObject(PausePanel.BodyName, obj.Transform);
            animator = obj.AddComponent<Animator>(a => a.Graph = PausePanel.Graph);
            element = obj.AddComponent<ShowHideElement>();
        });
        using var __ = game;

        element.Show();
        Assert.True(animator.IsTriggerSet("Show"));
        // The step uses up the trigger, so a trigger found set after the second Show could only
        // come from that call.
        game.Host.Step();
        Assert.False(animator.IsTriggerSet("Show"));
        element.Show();
        Assert.False(animator.IsTriggerSet("Show"));
        Assert.True(element.IsShown);
        Assert.True(animator.Enabled);

        element.Hide();
        // Read before another step, which would use up the trigger as it did for Show.
        Assert.True(animator.IsTriggerSet("Hide"));
        Assert.False(element.IsShown);
    }

    /// <summary>
    /// The 2 s are a full round trip, so each 400-unit leg takes 1 s. With the far end at 400, the
    /// element is at 400 at first, near 0 after 1 s, on its way at 1.5 s, back near 400 at 2 s and
    /// near 0 again at 3 s.
    /// </summary>
    [Fact]
    public void A_ping_pong_of_2_s_takes_a_second_per_leg()
    {
        PingPongMoveTween pingPong = null!;
        Transform far = null!;
        var (game, _) = Canvas((world, canvas) =>
        {
            far = Element(world, canvas.Transform, new Vector2(400f, 0f)).Transform;
            pingPong = Element(world, canvas.Transform, Vector2.Zero).AddComponent<PingPongMoveTween>(p =>
            {
                p._targetPoint = far;
                p._duration = 2f;
            });
        });
        using var __ = game;
        // Read from the object rather than taken as 400; only the distance of 400 between the two
        // elements is fixed.
        float farX = far.LocalPosition.X;
        float nearX = farX - 400f;

        // It jumps to the far end when it first runs, comes back in a second and goes out again.
        Assert.InRange(pingPong.Transform.LocalPosition.X, farX - 20f, farX);
        // A frame's lag at a turn is worth a few pixels: the legs ease out, fastest where they start.
        game.Host.StepSeconds(1f);
        Assert.InRange(pingPong.Transform.LocalPosition.X, nearX, nearX + 20f);
        game.Host.StepSeconds(0.5f);
        // The band is wide because an eased leg is not at its midpoint at half time; this only
        // shows that the element is between the ends.
        Assert.InRange(pingPong.Transform.LocalPosition.X, nearX + 50f, farX - 50f);
        game.Host.StepSeconds(0.5f);
        Assert.InRange(pingPong.Transform.LocalPosition.X, farX - 20f, farX);
        game.Host.StepSeconds(1f);
        Assert.InRange(pingPong.Transform.LocalPosition.X, nearX, nearX + 20f);
    }

    [Fact]
    public void A_notifier_that_ignores_presses_still_tells_of_them_but_neither_sinks_nor_acts()
    {
        ButtonNotifier button = null!;
        var (game, _) = Canvas((world, canvas) =>
        {
            var obj = Element(world, canvas.Transform, Vector2.Zero);
            obj.AddComponent<Image>();
            button = obj.AddComponent<ButtonNotifier>(b => b.IgnorePress = true);
        });
        using var __ = game;
        var heard = new List<string>();
        int clicks = 0;
        button.PointerDown += () => heard.Add("down");
        button.PointerUp += () => heard.Add("up");
        // The click action is registered although presses are ignored, so a count of 0 proves that
        // it was held back rather than missing.
        button.SetButton([() => clicks++], "");
        var at = button.GetComponent<RectTransform>()!.ScreenRect.Center;
        var before = button.Transform.LocalPosition;

        game.Host.PointerDown(at);
        game.Host.Step();
        // Checked while the pointer is still down, when a sinking button would be out of place;
        // the check at the end covers the release.
        Assert.Equal(before, button.Transform.LocalPosition);
        game.Host.PointerUp(at);
        game.Host.Step();

        Assert.Equal(["down", "up"], heard);
        Assert.Equal(0, clicks);
        Assert.Equal(before, button.Transform.LocalPosition);
    }
}
