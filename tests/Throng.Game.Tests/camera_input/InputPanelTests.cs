/*
 * Checks which events the input panel raises for real pointer presses, drags and releases, and in
 * what order. Tap events carry the screen position as (x, y, 0), while drags carry the offset from
 * the press as (x, 0, y), raw or scaled. Tests act through the pointer, call Clear to drop the
 * events of the setup, and compare the fixture's journal. Blocking by SetStop and blocking by the
 * end of the level are covered separately, since they differ in the release they raise.
 */
using System.Numerics;

namespace Throng.Game.Tests.CameraInput;

public sealed class InputPanelTests
{
    [Fact]
    public void The_first_press_starts_the_level_before_the_tap_and_only_once()
    {
        using var input = new InputFixture();
        input.Pointer.Press(new Vector2(100, 200));
        // The level has to start before the tap is announced, and the press already brings a first
        // pair of drags.
        Assert.Equal(["LevelStarted", "TapDownPoint <100, 200, 0>", "DragDirection", "DragDirectionNoNormilize"], input.Journal);
        input.Pointer.Release(new Vector2(100, 200));
        input.Clear();
        input.Pointer.Press(new Vector2(50, 60));
        Assert.Equal(["TapDownPoint <50, 60, 0>"], input.Taps);
    }

    [Fact]
    public void Presses_and_releases_while_stopped_raise_nothing_and_start_nothing()
    {
        using var input = new InputFixture();
        input.Panel.SetStop(true);
        // Blocking raises a release of its own, which must not count as an answer to the presses
        // below.
        input.Clear();
        input.Pointer.Press(new Vector2(10, 10));
        input.Pointer.MoveTo(new Vector2(80, 90));
        input.Pointer.Release(new Vector2(80, 90));
        Assert.Empty(input.Journal);

        input.Panel.SetStop(false);
        input.Pointer.Press(new Vector2(10, 10));
        // The presses made while stopped have not used up the level start, so the first accepted
        // press still triggers it.
        Assert.Equal(["LevelStarted", "TapDownPoint <10, 10, 0>"], input.Taps);
    }

    [Fact]
    public void Holding_still_raises_both_drags_every_frame_with_zero_vectors()
    {
        using var input = new InputFixture();
        input.Pointer.Press(new Vector2(300, 300));
        input.Clear();
        input.Game.Host.Step(4);
        // Clear removed the pair raised by the press, which leaves one pair for each of the four
        // frames, scaled before raw.
        Assert.Equal(Enumerable.Repeat<string[]>(["DragDirection", "DragDirectionNoNormilize"], 4).SelectMany(x => x), input.Journal);
        Assert.All(input.Raw, v => Assert.Equal(Vector3.Zero, v));
        Assert.All(input.Scaled, v => Assert.Equal(Vector3.Zero, v));
    }

    [Fact]
    public void A_drag_up_the_screen_runs_along_z_from_where_the_press_began()
    {
        using var input = new InputFixture(sensetivity: 2f);
        input.Pointer.Press(new Vector2(300, 300));
        input.Pointer.MoveTo(new Vector2(310, 340));
        input.Pointer.MoveTo(new Vector2(300, 420));
        Assert.Equal(Vector3.Zero, input.Raw[0]);
        Assert.Equal(new Vector3(10, 0, 40), input.Raw[1]);
        // The offset is measured from the press and not from the previous point: 420 - 300 = 120,
        // where the last move alone was 80.
        Assert.Equal(new Vector3(0, 0, 120), input.Raw[^1]);
        Assert.All(input.Raw, v => Assert.Equal(0f, v.Y));
        var scale = input.Screen.Normailize;
        // The scaled drag is the raw one times sensitivity and screen factor. Screen y ends up in
        // z, so z is multiplied by scale.Y.
        Assert.Equal(new Vector3(0, 0, 120 * 2f * scale.Y), input.Scaled[^1]);
        Assert.Equal(new Vector3(10 * 2f * scale.X, 0, 40 * 2f * scale.Y), input.Scaled[1]);

        input.Pointer.Release(new Vector2(300, 420));
        input.Clear();
        input.Game.Host.Step(3);
        Assert.Empty(input.Journal);
    }

    [Fact]
    public void Blocking_raises_one_release_at_the_pointer_even_with_no_finger_down()
    {
        using var input = new InputFixture();
        input.Pointer.MoveTo(new Vector2(70, 80));
        input.Panel.SetStop(true);
        input.Panel.SetStop(true);
        // The second SetStop(true) changes nothing, so there is one release, placed where the
        // pointer is.
        Assert.Equal(["TapUpPoint <70, 80, 0>"], input.Journal);
    }

    [Fact]
    public void Blocking_cuts_a_drag_off_and_unblocking_does_not_resume_it()
    {
        using var input = new InputFixture();
        input.Pointer.Press(new Vector2(100, 100));
        input.Pointer.MoveTo(new Vector2(120, 100));
        input.Panel.SetStop(true);
        input.Clear();
        input.Game.Host.Step(2);
        input.Panel.SetStop(false);
        // The finger is still down, but the cut drag is over; input resumes with a new press.
        input.Game.Host.Step(2);
        Assert.Empty(input.Journal);
    }

    [Fact]
    public void After_the_level_finishes_input_stays_blocked_without_a_release()
    {
        using var input = new InputFixture();
        input.Pointer.Press(new Vector2(100, 100));
        input.Clear();
        // Unlike SetStop(true), the end of the level blocks the panel without raising TapUpPoint,
        // even while the pointer is held.
        input.Level.WinLevel();
        input.Game.Host.Step(2);
        input.Pointer.Release(new Vector2(100, 100));
        input.Pointer.Press(new Vector2(100, 100));
        input.Pointer.MoveTo(new Vector2(200, 200));
        Assert.Empty(input.Journal);
        Assert.True(input.Panel.IsStopped);
    }

    [Fact]
    public void A_press_on_an_element_above_the_panel_is_not_the_panels()
    {
        using var input = new InputFixture(build: (world, canvas) =>
        {
            var button = world.CreateObject("Button", canvas.Transform);
            button.AddComponent<Throng.Engine.Interface.RectTransform>(r =>
            {
                // Anchor and pivot at zero put the button in the lower left corner, covering 0 to
                // 200 on both axes: (20, 20) hits it and (400, 700) reaches the panel.
                r.Anchor = Vector2.Zero;
                r.Pivot = Vector2.Zero;
                r.SizeDelta = new Vector2(200, 200);
            });
            button.AddComponent<Throng.Engine.Interface.Image>();
        });
        input.Pointer.Press(new Vector2(20, 20));
        input.Pointer.Release(new Vector2(20, 20));
        Assert.Empty(input.Journal);
        input.Pointer.Press(new Vector2(400, 700));
        // LevelStarted appears here, so the earlier press on the button did not start the level
        // either.
        Assert.Equal(["LevelStarted", "TapDownPoint <400, 700, 0>"], input.Taps);
    }
}
