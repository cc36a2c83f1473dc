/*
 * Tests how the time controller drives the world's clock: the values it sets on creation, pausing
 * and resuming, and gradual moves of the time scale. `Controller` builds one with a default scale
 * of 1 and a physics step of 0.02, and `PauseProbe` stands in the scene as a pausable that records
 * what it is told. Most tests step the host once before acting on the controller.
 */
using Throng.Engine.Scenes;

namespace Throng.Game.Tests.Runtime;

public class TimeControllerTests
{
    private static TimeController Controller(TestGame game, bool pauseOff = false) =>
        game.World.CreateObject("Time").AddComponent<TimeController>(t =>
        {
            t._defaultTimeScale = 1f;
            t._fixedUpdateTime = 0.02f;
            // Despite its name, a true `_pause` makes the controller ignore pause and resume
            // requests.
            t._pause = pauseOff;
        });

    [Fact]
    public void At_creation_it_sets_the_clock_and_introduces_itself_to_every_pausable_in_the_scene()
    {
        using var game = new TestGame();
        // Values unlike the controller's own, so the check below proves that it wrote both.
        game.World.Time.TimeScale = 0.3f;
        game.World.Time.FixedDeltaTime = 0.05f;
        var a = game.World.CreateObject("Button A").AddComponent<PauseProbe>();
        var b = game.World.CreateObject("Button B").AddComponent<PauseProbe>();

        // The probes must exist by now: the controller looks for pausables as it is created, and
        // no step follows before the checks.
        var controller = Controller(game);

        Assert.Equal((1f, 0.02f), (game.World.Time.TimeScale, game.World.Time.FixedDeltaTime));
        Assert.Equal([a, b], controller.Pausebales);
        Assert.Same(controller, a.Core);
        Assert.Same(controller, b.Core);
    }

    [Fact]
    public void Pausing_stops_time_at_once_and_resuming_restores_it_but_leaves_the_physics_step_at_a_hundredth()
    {
        using var game = new TestGame();
        var calls = new List<string>();
        game.World.CreateObject("Button").AddComponent<PauseProbe>(p => p.Calls = calls);
        var controller = Controller(game);
        controller.OnPauseOn += () => calls.Add("paused");
        controller.OnPauseOff += () => calls.Add("resumed");
        game.Host.Step();

        controller.SetPauseOn();
        // Read before any step, which is what shows that the stop is immediate.
        float pausedScale = game.World.Time.TimeScale;
        game.Host.Step(5);
        float pausedStep = game.World.Time.FixedDeltaTime;
        controller.SetPauseOff();
        game.Host.Step(5);

        Assert.Equal(0f, pausedScale);
        Assert.Equal(0.01f, pausedStep);
        Assert.Equal(1f, game.World.Time.TimeScale);
        Assert.Equal(0.01f, game.World.Time.FixedDeltaTime);
        // Pausables are told before the events are raised, both on pausing and on resuming.
        Assert.Equal(["pause on", "paused", "pause off", "resumed"], calls);
    }

    [Fact]
    public void Pausing_freezes_game_time()
    {
        using var game = new TestGame();
        var controller = Controller(game);
        game.Host.Step();
        double before = game.World.Time.ScaledSeconds;

        controller.SetPauseOn();
        game.Host.StepSeconds(2f);

        Assert.Equal(before, game.World.Time.ScaledSeconds, 6);
    }

    [Fact]
    public void With_pausing_switched_off_neither_pause_nor_resume_touches_time()
    {
        using var game = new TestGame();
        var calls = new List<string>();
        game.World.CreateObject("Button").AddComponent<PauseProbe>(p => p.Calls = calls);
        var controller = Controller(game, pauseOff: true);
        game.Host.Step();
        // Neither the paused 0 nor the default 1, so a pause or a resume that got through would
        // show.
        game.World.Time.TimeScale = 0.5f;

        controller.SetPauseOn();
        game.Host.Step(3);
        float afterPause = game.World.Time.TimeScale;
        controller.SetPauseOff();

        Assert.Equal((0.5f, 0.5f), (afterPause, game.World.Time.TimeScale));
        Assert.Equal(0.02f, game.World.Time.FixedDeltaTime);
        Assert.Empty(calls);
    }

    [Fact]
    public void A_resume_during_a_slow_move_stops_the_move_and_restores_the_default_at_once()
    {
        using var game = new TestGame();
        var controller = Controller(game);
        game.Host.Step();

        // The second argument acts as a change per second: at 60 steps a second, ten steps lead to
        // about 1 - 10/60 = 0.83.
        controller.MoveTo(0f, 1f);
        game.Host.Step(10);
        float midway = game.World.Time.TimeScale;
        controller.SetPauseOff();
        // A move still running would pull the scale below 1 again during these steps.
        game.Host.Step(10);

        Assert.InRange(midway, 0.7f, 0.9f);
        Assert.Equal(1f, game.World.Time.TimeScale);
    }

    [Fact]
    public void While_the_time_scale_moves_the_physics_step_follows_it_within_its_bounds()
    {
        using var game = new TestGame();
        var controller = Controller(game);
        game.Host.Step();

        controller.MoveTo(0.75f, 1f);
        game.Host.Step(30);

        Assert.Equal(0.75f, game.World.Time.TimeScale);
        // The step scales with time: 0.02 * 0.75 = 0.015, above the 0.01 it stops at when paused.
        Assert.Equal(0.015f, game.World.Time.FixedDeltaTime, 5);
    }

    private sealed class PauseProbe : Component, IPausebale
    {
        /// <summary>
        /// Settable so that a test can share one list between the probe and the event handlers and
        /// see their common order.
        /// </summary>
        public List<string> Calls { get; set; } = [];
        public IPausebleCore? Core { get; private set; }

        public void Init(IPausebleCore pausebleCore) => Core = pausebleCore;

        public void OnPauseOn() => Calls.Add("pause on");

        public void OnPauseOff() => Calls.Add("pause off");
    }
}
