/*
 * Kills two bot kings on a ControlArena and reads the elimination banner back after each stretch
 * of stepped time. One banner is followed through its whole life, so each wait starts from the
 * state the previous one left. The level must be started, and the banner idle, before the first
 * kill.
 */
using System.Numerics;
using Throng.Game.Tests.CameraInput;

namespace Throng.Game.Tests.Ui;

public sealed class EliminationBannerTests
{
    [Fact]
    public void A_falling_king_is_named_on_a_chip_of_his_colour_that_slides_in_stays_and_leaves()
    {
        using var arena = new ControlArena();
        arena.AddCrowd(bot: false, Vector3.Zero);
        var first = arena.AddCrowd(bot: true, new Vector3(20f, 0f, 20f));
        var second = arena.AddCrowd(bot: true, new Vector3(-20f, 0f, 20f));
        arena.AddCrowd(bot: true, new Vector3(0f, 0f, 30f));
        arena.Step();
        arena.StartLevel();
        arena.Step();
        var banner = arena.World.FindObjectOfType<EliminationBanner>()!;
        var values = arena.Data.Interface.Banner;
        Assert.False(banner.IsShowing);
        Assert.False(banner._chip.Object.ActiveSelf);

        first.King.Kill();
        // The wait covers the death delay and the slide in, so the chip must stand exactly at its
        // resting position.
        arena.StepSeconds(King.DeathDelay + values.SlideSeconds + 0.05f);
        Assert.True(banner.IsShowing);
        Assert.True(banner._chip.Object.ActiveSelf);
        Assert.Equal((first.Player.Name + " is out!").ToUpperInvariant(), banner.Shown);
        Assert.Equal(banner.Shown, banner._label.Text);
        Assert.Equal(GameSettings.Settings.NumberMaterialPeirs.GetTextColor(first.King.Number), banner._fill.Color);
        Assert.Equal(values.Box.Position, banner._chip.AnchoredPosition);

        // A second fall while the chip shows takes it over at once.
        second.King.Kill();
        arena.StepSeconds(King.DeathDelay + 0.05f);
        Assert.Equal((second.Player.Name + " is out!").ToUpperInvariant(), banner._label.Text);

        // Two slides and the full stay outlast whatever is left of the second showing.
        arena.StepSeconds(values.SlideSeconds * 2f + values.ShowSeconds + 0.1f);
        Assert.False(banner.IsShowing);
        Assert.False(banner._chip.Object.ActiveSelf);
    }
}
