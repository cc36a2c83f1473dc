/*
 * Loads a real level, starts it by pressing the start button as a player would, and then hands a
 * speed-up to the player's crowd. The crowd's effect, the on-screen timer and the caption must
 * then agree.
 */
using Throng.Engine.Interface;

namespace Throng.Game.Tests.Bonuses;

public sealed class BonusInterfaceTests
{
    [Fact]
    public void A_first_speed_up_in_a_real_level_starts_the_clock_and_tells_its_tip_on_the_caption()
    {
        var data = TestGame.LoadData();
        using var game = new TestGame(GameScenes.Build(data, forcedLevel: 2), seed: 3);
        var host = game.Host;
        host.LoadScene(0);
        Assert.True(host.StepUntil(() => LevelController.Instance != null && GeneralObjects.Instance?.Gamer != null, 30), "the level did not load");
        host.Step();
        // The press is aimed at the button's centre on screen, with a frame between down and up so
        // that the interface sees both.
        var start = host.FindObject(PlayableLevel.StartButtonName).GetComponent<RectTransform>()!.ScreenRect.Center;
        host.PointerMove(start);
        host.PointerDown(start);
        host.Step();
        host.PointerUp(start);
        host.Step();
        var speedUp = BonusController.Instance!.Bonuses.OfType<SpeedUpBonus>().First();
        var gamer = GeneralObjects.Instance!.Gamer!;

        // Collected directly, so the test does not depend on the crowd walking to the pickup.
        speedUp.Collect(gamer.Crowd);
        Assert.True(gamer.Crowd.SpeedUpActive);
        Assert.True(BonusTimer.SpeedUpInstance!.IsShown);
        Assert.Equal(data.Bonuses.Tips[BonusType.SpeedUp], MoveTutorialLabelTween.Instance!.Text);
        // The wait runs 0.6 seconds past the effect's duration, which leaves the timer time to
        // disappear.
        host.StepSeconds(data.Settings.SpeedUpPlayerSettings.Duration + 0.6f);
        Assert.False(BonusTimer.SpeedUpInstance!.IsShown);
        Assert.False(gamer.Crowd.SpeedUpActive);
    }
}
