/*
 * Tests the hint that appears when the player has not pressed anything for a while after the
 * start. Fixture builds a small scene with just a level controller, an input panel and the hint,
 * loads it and steps once. Each test then starts the game view, lets time pass around the delay
 * and presses the panel at a chosen moment.
 */
using System.Numerics;
using Throng.Engine.Input;
using Throng.Engine.Scenes;

namespace Throng.Game.Tests.Ui;

public sealed class TutorialTests
{
    private sealed class Fixture : IDisposable
    {
        public Fixture()
        {
            // The scene's build callback fills Level, Panel and Hint, so they are null until it
            // has run.
            Game = new TestGame([new SceneDefinition("Hint", world =>
            {
                Level = world.CreateObject("Level").AddComponent<LevelController>();
                Panel = world.CreateObject("Input Panel").AddComponent<InputPanel>();
                Hint = world.CreateObject("Hint").AddComponent<Tutorial>(t => t._showDelay = 1.5f);
            })]);
            Game.Host.LoadScene(0);
            Game.Host.Step();
        }

        public TestGame Game { get; }
        public LevelController Level { get; private set; } = null!;
        public InputPanel Panel { get; private set; } = null!;
        public Tutorial Hint { get; private set; } = null!;

        /// <summary>
        /// Calls the panel's handler directly, so the position does not have to hit anything.
        /// </summary>
        public void Press() => Panel.OnPointerDown(new PointerEvent(PointerEventKind.Down, new Vector2(10, 10)));

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void The_hint_shows_after_the_delay_and_goes_for_good_at_the_first_press()
    {
        using var fixture = new Fixture();
        Assert.False(fixture.Hint.Object.ActiveSelf);
        fixture.Level.StartGameView();
        // Brackets the 1.5 s delay: still hidden at 1.4 s, shown by 1.6 s.
        fixture.Game.Host.StepSeconds(1.4f);
        Assert.False(fixture.Hint.Object.ActiveSelf);
        fixture.Game.Host.StepSeconds(0.2f);
        Assert.True(fixture.Hint.Object.ActiveSelf);

        fixture.Press();
        Assert.False(fixture.Hint.Object.ActiveSelf);
        // A second start, followed by more than the full delay, shows that the press ended the
        // hint for good.
        fixture.Level.StartGameView();
        fixture.Game.Host.StepSeconds(2f);
        Assert.False(fixture.Hint.Object.ActiveSelf);
    }

    [Fact]
    public void A_press_during_the_delay_means_the_hint_never_shows()
    {
        using var fixture = new Fixture();
        fixture.Level.StartGameView();
        fixture.Game.Host.StepSeconds(0.5f);
        fixture.Press();
        // Runs to 3.5 s after the start, well past the moment the hint was due.
        fixture.Game.Host.StepSeconds(3f);
        Assert.True(fixture.Hint.IsCompleted);
        Assert.False(fixture.Hint.Object.ActiveSelf);
    }
}
