/*
 * Runs FPSController in three of its modes and checks the target frame rate it sets on the
 * platform. Each test sets the mode and its values while the component is added, then steps frames
 * and reads the target after them. The random mode is judged by the frames on which the target
 * changes, the fixed mode by its exact values, and the wave by its shape.
 */
namespace Throng.Game.Tests.Persistence;

public class FPSControllerTests
{
    [Fact]
    public void By_frame_draws_a_new_target_within_the_bounds_every_third_frame()
    {
        using var game = new TestGame();
        game.World.CreateObject("FPS").AddComponent<FPSController>(f =>
        {
            f._pingPongType = FPSController.PingPongType.ByFrame;
            f._pingPongFrameDelay = 3;
            // The range is wide because draws are recognised by a change of value: two equal draws
            // in a row would look like none, and here that is very unlikely.
            f._pingPongBounds = new MinMaxValue { Min = 1000, Max = 1_000_000 };
        });

        var targets = new List<int>();
        for (int i = 0; i < 12; i++)
        {
            game.Host.Step();
            targets.Add(game.World.Platform.TargetFrameRate);
        }

        // Drawn when the scene starts (frame 1), then at every third end of frame, the start frame's included.
        Assert.All(targets, t => Assert.InRange(t, 1000, 1_000_000));
        // Index i holds the target after frame i + 1. A difference between indexes 1 and 2
        // therefore means a draw in frame 3, which is the first one expected after the start.
        var drawFrames = Enumerable.Range(1, targets.Count - 1).Where(i => targets[i] != targets[i - 1]).Select(i => i + 1);
        Assert.Equal([3, 6, 9, 12], drawFrames);
    }

    [Fact]
    public void A_fixed_target_is_set_at_start_and_the_keys_step_it_by_ten()
    {
        using var game = new TestGame();
        game.World.CreateObject("FPS").AddComponent<FPSController>(f =>
        {
            f._pingPongType = FPSController.PingPongType.BuyTargetFPS;
            f._targetFPS = 45;
        });

        game.Host.Step();
        int atStart = game.World.Platform.TargetFrameRate;
        game.World.Input.QueueKeyPress("A");
        game.Host.Step();
        int lowered = game.World.Platform.TargetFrameRate;
        game.World.Input.QueueKeyPress("D");
        // Both D presses are queued before a single frame, yet the target rises by only ten, from
        // 35 to 45.
        game.World.Input.QueueKeyPress("D");
        game.Host.Step();

        Assert.Equal((45, 35, 45), (atStart, lowered, game.World.Platform.TargetFrameRate));
    }

    [Fact]
    public void The_wave_runs_from_the_top_down_to_the_bottom_bound_and_back()
    {
        using var game = new TestGame(frameSeconds: 0.1f);
        game.World.CreateObject("FPS").AddComponent<FPSController>(f =>
        {
            f._pingPongType = FPSController.PingPongType.Wave;
            f._waveStep = 1f;
            f._pingPongBounds = new MinMaxValue { Min = 20, Max = 60 };
        });

        var targets = new List<int>();
        for (int i = 0; i < 25; i++)
        {
            game.Host.Step();
            targets.Add(game.World.Platform.TargetFrameRate);
        }

        Assert.All(targets, t => Assert.InRange(t, 20, 60));
        // Gives -1 if the lower bound is not reached, which the range check below rejects. Frames
        // last 0.1 seconds, so index 8 to 11 means roughly one second for the way down.
        int bottom = targets.IndexOf(20);
        Assert.InRange(bottom, 8, 11);
        // Equal neighbours are allowed, but no value on the way down may be higher than the one
        // before it.
        Assert.True(targets.Take(bottom).SequenceEqual(targets.Take(bottom).OrderDescending()));
        Assert.Equal(60, targets.Skip(bottom).Max());
    }
}
