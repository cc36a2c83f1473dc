/*
 * Checks that VibrateController spaces out light taps by game time and obeys the Vibrate setting.
 * Each test puts a GameSettings record in the world before the controller, asks for vibrations as
 * frames pass, then reads the platform's tap count.
 */
namespace Throng.Game.Tests.Persistence;

public class VibrateControllerTests
{
    // VibrateDelay 0.2 s; requests at these seconds of game time.
    [Theory]
    [InlineData(true, new[] { 0.0f, 0.1f, 0.15f }, 1)]
    [InlineData(true, new[] { 0.0f, 0.1f, 0.25f, 0.3f, 0.5f }, 3)]
    [InlineData(true, new[] { 0.0f, 0.2f, 0.4f }, 3)]
    [InlineData(false, new[] { 0.0f, 0.5f, 1.0f }, 0)]
    public void Light_vibrations_are_at_least_the_delay_apart_and_none_play_when_switched_off(bool vibrate, float[] requests, int taps)
    {
        using var game = new TestGame(frameSeconds: 0.05f);
        var record = TestGame.LoadData().Settings with { Vibrate = vibrate };
        game.World.CreateObject("Holder").AddComponent<GameSettings>(s => s._settings = record);
        var controller = game.World.CreateObject("Vibrate").AddComponent<VibrateController>();

        // In the second case the taps fall at 0, 0.25 and 0.5: 0.1 is too close to 0, and 0.3 is
        // only 0.05 after the tap at 0.25.
        foreach (float at in requests)
        {
            // The small margin absorbs rounding in the summed frame times, which could otherwise
            // delay a request by a whole frame.
            game.Host.StepUntil(() => game.World.Time.ScaledSeconds >= at - 1e-4);
            controller.VibrateLight();
        }

        Assert.Equal(0.2f, record.VibrateDelay);
        Assert.Equal(taps, game.World.Platform.Haptics.LightTapCount);
    }

    [Fact]
    public void Paused_game_time_does_not_open_the_gate()
    {
        using var game = new TestGame();
        game.World.CreateObject("Holder").AddComponent<GameSettings>(s => s._settings = TestGame.LoadData().Settings);
        var controller = game.World.CreateObject("Vibrate").AddComponent<VibrateController>();

        controller.VibrateLight();
        game.World.Time.TimeScale = 0f;
        game.Host.StepSeconds(1f);
        controller.VibrateLight();

        Assert.Equal(1, game.World.Platform.Haptics.LightTapCount);
        Assert.True(game.World.Platform.Haptics.TakePulse());
        Assert.False(game.World.Platform.Haptics.TakePulse());
    }
}
