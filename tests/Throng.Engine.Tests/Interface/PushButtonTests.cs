/*
 * These tests cover the push button's life from press to release: sinking, swapping its sprite,
 * running its actions, and returning to rest when the press ends in an unusual way. Most start
 * from Setup, which puts a button over a full-screen panel in a 1080 x 1920 window and logs its
 * two actions. They note the resting height first, then press and release through the fixture and
 * compare. NotifyingButton shows what a subclass hears when presses are ignored.
 */
using System.Numerics;
using Throng.Engine.Input;
using Throng.Engine.Interface;

namespace Throng.Engine.Tests.Interface;

public class PushButtonTests
{
    /// <summary>
    /// The button is centred at (540, 300) and is 400 x 150, which is where the tests aim. The
    /// panel beneath gives a release elsewhere on the screen something else to land on.
    /// </summary>
    private static (InterfaceFixture Fixture, PushButton Button, List<string> Clicks) Setup(bool ignorePress = false)
    {
        var fixture = new InterfaceFixture(1080, 1920);
        fixture.FullScreenPanel();
        var button = fixture.Button("Start", new Vector2(0.5f, 0f), new Vector2(0f, 300f), new Vector2(400f, 150f));
        var clicks = new List<string>();
        // Two actions with different texts make both a missing action and a wrong order visible.
        // The second argument becomes the label text.
        button.SetButton(new List<Action> { () => clicks.Add("first"), () => clicks.Add("second") }, "Go");
        button.IgnorePress = ignorePress;
        fixture.Host.Step();
        return (fixture, button, clicks);
    }

    [Fact]
    public void Press_sinks_by_the_depth_release_brings_it_back_and_the_click_runs_the_actions_in_order()
    {
        var (fixture, button, clicks) = Setup();
        var at = new Vector2(540f, 300f);
        float restY = button.Transform.Position.Y;

        fixture.Press(at);
        // The press depth is 4 units, which is 4 pixels at scale 1. The actions wait for the
        // release, so the log is still empty here.
        Assert.Equal(restY - 4f, button.Transform.Position.Y, 4);
        Assert.True(button.IsPressed);
        Assert.Empty(clicks);

        fixture.Release(at);
        Assert.Equal(restY, button.Transform.Position.Y, 4);
        Assert.False(button.IsPressed);
        Assert.Equal(["first", "second"], clicks);
        Assert.Equal("Go", button.Label!.Text);
    }

    [Fact]
    public void Press_depth_is_in_the_button_parent_units()
    {
        var fixture = new InterfaceFixture(540, 960);
        var button = fixture.Button("Half", new Vector2(0.5f), Vector2.Zero, new Vector2(400f, 150f));
        float restY = button.Transform.Position.Y;

        fixture.Press(new Vector2(270f, 480f));

        // The same depth of 4 units is 2 pixels at scale 0.5. A depth applied in world pixels
        // would move the button by 4.
        Assert.Equal(restY - 2f, button.Transform.Position.Y, 4);
    }

    [Fact]
    public void Ignored_presses_neither_sink_nor_click()
    {
        var (fixture, button, clicks) = Setup(ignorePress: true);
        var at = new Vector2(540f, 300f);
        float restY = button.Transform.Position.Y;
        // A clicked sprite is set so that the test also proves an ignored press leaves the image
        // alone.
        button.SetClickedSprite(Sprites.ButtonPressed);

        fixture.Press(at);
        Assert.Equal(restY, button.Transform.Position.Y, 4);
        Assert.Equal(Sprites.Button, button.ButtonImage!.Sprite);
        fixture.Release(at);

        Assert.Empty(clicks);
        Assert.Equal(restY, button.Transform.Position.Y, 4);
    }

    [Fact]
    public void Ignored_presses_still_reach_a_derived_button()
    {
        var fixture = new InterfaceFixture(1080, 1920);
        var rect = fixture.Element("Notifier", new Vector2(0.5f), Vector2.Zero, new Vector2(300f, 300f));
        rect.Object.AddComponent<Image>();
        // Ignoring a press suppresses the sinking and the click inside the base class, not the
        // delivery of the event. Overrides therefore still hear both halves and can react in their
        // own way.
        var notifier = rect.Object.AddComponent<NotifyingButton>(b => b.IgnorePress = true);
        var clicks = 0;
        notifier.SetButton(new List<Action> { () => clicks++ }, "");

        fixture.Click(new Vector2(540f, 960f));

        Assert.Equal(["down", "up"], notifier.Heard);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Clicked_sprite_shows_while_pressed_and_the_old_one_comes_back()
    {
        var (fixture, button, _) = Setup();
        button.SetClickedSprite(Sprites.ButtonPressed);
        var at = new Vector2(540f, 300f);

        fixture.Press(at);
        // The button has to remember the sprite it showed before the press, since the release
        // restores that one.
        Assert.Equal(Sprites.ButtonPressed, button.ButtonImage!.Sprite);
        fixture.Release(at);
        Assert.Equal(Sprites.Button, button.ButtonImage.Sprite);
    }

    [Fact]
    public void Release_away_from_the_button_ends_the_press_without_a_click()
    {
        var (fixture, button, clicks) = Setup();
        float restY = button.Transform.Position.Y;

        fixture.Press(new Vector2(540f, 300f));
        // The pointer is over the panel by now, but the release still goes to the button that took
        // the press. It has to undo the sinking while leaving the actions out.
        fixture.Release(new Vector2(540f, 1500f));

        Assert.Empty(clicks);
        Assert.Equal(restY, button.Transform.Position.Y, 4);
    }

    [Fact]
    public void Button_told_to_ignore_presses_while_held_still_comes_back_up()
    {
        var (fixture, button, clicks) = Setup();
        float restY = button.Transform.Position.Y;
        var at = new Vector2(540f, 300f);

        fixture.Press(at);
        // The flag changes between press and release. If the release simply returned early on it,
        // the button would stay 4 units too low, so the sinking is undone regardless and only the
        // click is dropped.
        button.IgnorePress = true;
        fixture.Release(at);

        Assert.Equal(restY, button.Transform.Position.Y, 4);
        Assert.Empty(clicks);
    }

    [Fact]
    public void Button_switched_off_while_held_comes_back_up()
    {
        var (fixture, button, clicks) = Setup();
        float restY = button.Transform.Position.Y;
        var at = new Vector2(540f, 300f);

        fixture.Press(at);
        // The release arrives while the object is inactive, so the button cannot count on a normal
        // release to come back up. Only the state after switching it on again is checked, not the
        // moment at which it was restored.
        button.Object.SetActive(false);
        fixture.Release(at);
        button.Object.SetActive(true);

        Assert.Equal(restY, button.Transform.Position.Y, 4);
        Assert.Empty(clicks);
    }

    [Fact]
    public void Actions_may_change_the_list_while_it_runs()
    {
        var (fixture, button, clicks) = Setup();
        var actions = new List<Action>();
        actions.Add(() =>
        {
            clicks.Add("once");
            // The action empties the very list being run. The second action still has to run, so
            // the button must go over a snapshot taken at the click; iterating the live list would
            // throw or stop early.
            actions.Clear();
        });
        actions.Add(() => clicks.Add("still runs"));
        button.SetButton(actions, "");

        fixture.Click(new Vector2(540f, 300f));
        // The second click adds nothing because the button keeps the caller's list and finds it
        // empty. A copy made in SetButton would log both entries again.
        fixture.Click(new Vector2(540f, 300f));

        Assert.Equal(["once", "still runs"], clicks);
    }

    /// <summary>
    /// Logs each event after the base class has handled it, so an entry also shows that the base
    /// method returned normally.
    /// </summary>
    private sealed class NotifyingButton : PushButton
    {
        public List<string> Heard { get; } = [];

        public override void OnPointerDown(in PointerEvent pointerEvent)
        {
            base.OnPointerDown(pointerEvent);
            Heard.Add("down");
        }

        public override void OnPointerUp(in PointerEvent pointerEvent)
        {
            base.OnPointerUp(pointerEvent);
            Heard.Add("up");
        }
    }
}
