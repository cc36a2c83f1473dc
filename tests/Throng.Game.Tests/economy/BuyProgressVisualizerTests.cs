/*
 * Checks the display that shows the human player's buying progress: its pop in and out, the ring
 * with price and fill, and the sign for a full crowd. Display sets up an arena with one human
 * crowd and ties the display to that player. The tests then switch its state and step the arena
 * past the animations before they read scales and flags.
 */
using Throng.Game.Tests.Crowds;

namespace Throng.Game.Tests.Economy;

public class BuyProgressVisualizerTests
{
    /// <summary>
    /// The caller owns the returned arena and has to dispose it, which the tests do with a using
    /// variable.
    /// </summary>
    private static (CrowdArena Arena, BuyProgressVisualizer Display) Display()
    {
        var arena = new CrowdArena();
        var crowd = arena.AddCrowd(bot: false, System.Numerics.Vector3.Zero);
        // A frame runs after the crowd is added and before the display is looked up and given its
        // player.
        arena.Step();
        var display = arena.World.FindObjectOfType<BuyProgressVisualizer>()!;
        display.SetPlayer(crowd.Player);
        return (arena, display);
    }

    /// <summary>
    /// The X scale stands for the whole size; a missing object throws here and so fails the test.
    /// </summary>
    private static float Scale(Throng.Engine.Scenes.SceneObject? target) => target!.Transform.LocalScale.X;

    [Fact]
    public void The_human_players_display_pops_in_and_out()
    {
        var (arena, display) = Display();
        using var _ = arena;
        Assert.Same(display, BuyProgressVisualizer.Instance);
        Assert.Equal(0f, Scale(display._outerImage!.Object));

        // Before the level starts (the menu) the display stays out of the PLAY button's way.
        display.Show();
        arena.StepSeconds(0.5f);
        Assert.False(display.IsShown);
        Assert.Equal(0f, Scale(display._outerImage.Object));
        LevelController.Instance!.StartLevel();
        arena.StepSeconds(0.5f);
        // Nothing calls Show again after StartLevel, so the display has to come up by itself once
        // the level runs.
        Assert.True(display.IsShown);
        display.Hide();
        arena.StepSeconds(0.5f);

        display.Show();
        // The second Show comes while the first pop is still due, and the scale must still settle
        // at 1.
        display.Show();
        arena.StepSeconds(0.5f);
        Assert.True(display.IsShown);
        Assert.Equal(1f, Scale(display._outerImage.Object), 3);

        display.Hide();
        arena.StepSeconds(0.5f);
        Assert.False(display.IsShown);
        // SetFull was not called in this test, yet IsFull is true once the display has been
        // hidden.
        Assert.True(display.IsFull);
        Assert.Equal(0f, Scale(display._outerImage.Object), 3);
    }

    [Fact]
    public void Progress_shows_the_ring_and_fills_it_while_the_full_sign_shrinks()
    {
        var (arena, display) = Display();
        using var _ = arena;
        // Starting from the full sign at its full size gives SetProgress something to shrink.
        display.SetFull();
        arena.StepSeconds(0.6f);

        display.SetPrice(70);
        display.SetProgress();
        display.MoveAt(0.3f);
        Assert.True(display._progressObject!.ActiveSelf);
        arena.StepSeconds(0.6f);
        Assert.Equal("70", display.PriceText);
        Assert.False(display.IsFull);
        Assert.Equal(0.3f, display.Fill, 3);
        Assert.Equal(1f, Scale(display._progressObject), 3);
        Assert.Equal(0f, Scale(display._isFullObject), 3);

        display.SetDeafult();
        // No frame runs between the reset and this check, so the fill has to drop to 0 at once.
        Assert.Equal(0f, display.Fill);
    }

    [Fact]
    public void A_full_crowd_shows_the_sign_and_hides_the_ring()
    {
        var (arena, display) = Display();
        using var _ = arena;
        display.SetProgress();
        arena.StepSeconds(0.6f);

        display.SetFull();
        Assert.True(display.IsFull);
        // The ring goes in the same frame, while the sign needs the following steps to grow.
        Assert.False(display._progressObject!.ActiveSelf);
        arena.StepSeconds(0.6f);
        Assert.Equal(1f, Scale(display._isFullObject), 3);
    }

    [Fact]
    public void Hiding_all_lets_the_full_sign_linger_half_a_second_before_it_shrinks()
    {
        var (arena, display) = Display();
        using var _ = arena;
        display.SetProgress();
        display.SetFull();
        arena.StepSeconds(0.6f);

        display.HideAll();
        arena.StepSeconds(0.4f);
        Assert.Equal(1f, Scale(display._isFullObject), 3);
        // 1.1 s have passed since HideAll: the half second of waiting and 0.6 s for the shrinking.
        arena.StepSeconds(0.7f);
        Assert.Equal(0f, Scale(display._isFullObject), 3);
        Assert.False(display.IsFull);
    }
}
