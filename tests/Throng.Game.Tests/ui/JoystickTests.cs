/*
 * Drives a Joystick through simulated pointer input and checks where its ring and knob stand on
 * screen. WithStick builds the stick under the fixture's canvas and returns it with the input, and
 * each test disposes that fixture itself. Presses and moves take effect without a stepped frame,
 * while the end of the level is checked after one.
 */
using System.Numerics;
using Throng.Engine.Interface;
using Throng.Game.Tests.CameraInput;

namespace Throng.Game.Tests.Ui;

public sealed class JoystickTests
{
    /// <summary>
    /// The stick comes back as a function because the build callback assigns the captured variable;
    /// the function reads it only when called.
    /// </summary>
    private static (InputFixture Input, Func<Joystick> Stick) WithStick()
    {
        Joystick? stick = null;
        var input = new InputFixture(build: (world, canvas) =>
        {
            var root = world.CreateObject("Joystick", canvas.Transform);
            root.AddComponent<RectTransform>();
            var outer = world.CreateObject("Ring", root.Transform);
            outer.AddComponent<RectTransform>(r => r.SizeDelta = new Vector2(300, 300));
            outer.AddComponent<Image>(i => { i.Sprite = Sprites.Ring; i.RaycastTarget = false; });
            var inner = world.CreateObject("Knob", root.Transform);
            inner.AddComponent<RectTransform>(r => r.SizeDelta = new Vector2(120, 120));
            inner.AddComponent<Image>(i => { i.Sprite = Sprites.Circle; i.RaycastTarget = false; });
            stick = root.AddComponent<Joystick>(j =>
            {
                j._outer = outer;
                j._inner = inner;
                j._innerBias = 30f;
            });
        });
        return (input, () => stick!);
    }

    [Fact]
    public void The_stick_shows_under_the_press_and_hides_on_release()
    {
        var (input, stick) = WithStick();
        using var _ = input;
        Assert.False(stick().Object.ActiveSelf);
        input.Pointer.Press(new Vector2(200, 300));
        Assert.True(stick().Object.ActiveSelf);
        Assert.Equal(new Vector3(200, 300, 0), stick()._outer.Transform.Position);
        Assert.Equal(new Vector3(200, 300, 0), stick()._inner.Transform.Position);
        input.Pointer.Release(new Vector2(200, 300));
        Assert.False(stick().Object.ActiveSelf);
    }

    [Fact]
    public void The_knob_follows_the_drag_but_never_leaves_its_circle()
    {
        var (input, stick) = WithStick();
        using var _ = input;
        input.Pointer.Press(new Vector2(200, 300));
        float k = input.Screen.Canvas.ScaleFactor;
        // The ring is 300 wide, so its radius is 150; less the bias of 30 the knob may travel 120
        // canvas units, times the canvas scale.
        float reach = 300f * 0.5f * k - 30f * k;
        Assert.Equal(reach, stick().KnobReach, 1e-4f);

        input.Pointer.MoveTo(new Vector2(210, 310));
        Assert.Equal(new Vector3(210, 310, 0), stick()._inner.Transform.Position);

        // A drag of (400, 300) is 500 long, far past the reach; the knob stops on the circle in
        // the same direction, so X takes 400 / 500 = 0.8 of the offset.
        input.Pointer.MoveTo(new Vector2(200 + 400, 300 + 300));
        var offset = stick()._inner.Transform.Position - stick()._outer.Transform.Position;
        Assert.Equal(reach, offset.Length(), 1e-3f);
        Assert.Equal(0.8f, offset.X / offset.Length(), 1e-4f);
    }

    [Fact]
    public void The_stick_is_gone_once_the_level_finishes()
    {
        var (input, stick) = WithStick();
        using var _ = input;
        input.Level.DefeetLevel();
        input.Game.Host.Step();
        Assert.True(stick().IsDestroyed);
    }
}
