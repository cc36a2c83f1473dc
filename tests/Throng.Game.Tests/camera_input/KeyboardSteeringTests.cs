/*
 * Drives keys, the stick and the mouse through an input fixture and checks the drags and tap
 * events that come out. A test sets key or stick state on the world's input, steps the host, then
 * reads the fixture's raw drags, scaled drags, taps or journal. State set this way holds over the
 * following steps until the test changes it. Tests that need steering at once use the helper that
 * starts the game view, since keys held on the menu produce nothing.
 */
using System.Numerics;

namespace Throng.Game.Tests.CameraInput;

public sealed class KeyboardSteeringTests
{
    private const float FullDrag = 130f;
    /// <summary>
    /// 130 / √2 is about 91.92 on each axis, so a two-key drag still has length 130 and is no
    /// faster than a straight one.
    /// </summary>
    private static readonly float Diagonal = FullDrag / MathF.Sqrt(2f);

    /// <summary>
    /// The last row holds two keys for the same direction: W and Up count once, or the drag would
    /// lean towards Z instead of staying at 45 degrees.
    /// </summary>
    public static TheoryData<string[], Vector3> Keys => new()
    {
        { ["W"], new Vector3(0, 0, FullDrag) },
        { ["Up"], new Vector3(0, 0, FullDrag) },
        { ["S"], new Vector3(0, 0, -FullDrag) },
        { ["D"], new Vector3(FullDrag, 0, 0) },
        { ["Left"], new Vector3(-FullDrag, 0, 0) },
        { ["W", "D"], new Vector3(Diagonal, 0, Diagonal) },
        { ["Down", "A"], new Vector3(-Diagonal, 0, -Diagonal) },
        { ["W", "Up", "D"], new Vector3(Diagonal, 0, Diagonal) },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void Held_keys_drag_as_far_as_a_full_drag_in_their_direction(string[] keys, Vector3 drag)
    {
        using var input = ShownFixture();
        foreach (string key in keys)
            input.Game.World.Input.SetKeyDown(key, true);
        input.Game.Host.Step(3);
        // One raw drag per step, with the full length from the first step on: keys do not ramp up.
        Assert.Equal(3, input.Raw.Count);
        Assert.All(input.Raw, v => AssertClose(drag, v));
        var scale = input.Screen.Normailize;
        AssertClose(new Vector3(drag.X * 2f * scale.X, 0, drag.Z * 2f * scale.Y), input.Scaled[^1]);
    }

    [Fact]
    public void Keys_press_low_in_the_middle_start_the_level_and_lift_where_the_drag_ended()
    {
        using var input = ShownFixture();
        var keys = input.Game.World.Input;
        keys.SetKeyDown("W", true);
        input.Game.Host.Step(2);
        keys.SetKeyDown("W", false);
        input.Game.Host.Step(2);
        // The lift point is the press point plus the drag: 240 + 130 = 370 upwards.
        Assert.Equal(["LevelStarted", "TapDownPoint <270, 240, 0>", $"TapUpPoint <270, {240 + FullDrag}, 0>"], input.Taps);
    }

    [Fact]
    public void Opposite_keys_cancel_and_keys_do_nothing_on_the_menu()
    {
        using var input = new InputFixture();
        var keys = input.Game.World.Input;
        keys.SetKeyDown("W", true);
        input.Game.Host.Step(3);
        Assert.Empty(input.Journal);

        // W is still down from the menu part, so adding S makes an opposite pair from the first
        // step of the level, and not even a tap is journalled.
        input.Level.StartGameView();
        keys.SetKeyDown("S", true);
        input.Game.Host.Step(3);
        Assert.Empty(input.Journal);
    }

    [Fact]
    public void The_stick_drags_as_far_as_it_leans_and_wins_over_shorter_keys()
    {
        using var input = ShownFixture();
        var state = input.Game.World.Input;
        state.SetStick(new Vector2(0.5f, 0f));
        input.Game.Host.Step();
        AssertClose(new Vector3(FullDrag * 0.5f, 0, 0), input.Raw[^1]);

        // A lean of 3 is cut to 1, giving -130 and not -390. D also asks for 130, so this covers
        // the tie, which the stick wins.
        state.SetStick(new Vector2(0f, -3f));
        state.SetKeyDown("D", true);
        input.Game.Host.Step();
        AssertClose(new Vector3(0, 0, -FullDrag), input.Raw[^1]);

        // The stick now asks for 0.3 × 130 = 39, less than the 130 of the held D key, so the keys
        // win.
        state.SetStick(new Vector2(0.3f, 0f));
        input.Game.Host.Step();
        AssertClose(new Vector3(FullDrag, 0, 0), input.Raw[^1]);
    }

    [Fact]
    public void A_press_of_the_mouse_takes_over_from_the_keys()
    {
        using var input = ShownFixture();
        input.Game.World.Input.SetKeyDown("D", true);
        input.Game.Host.Step(2);
        input.Pointer.Press(new Vector2(100, 100));
        input.Pointer.MoveTo(new Vector2(100, 150));
        // The key drag is closed at 270 + 130 = 400 before the mouse tap opens, so two taps are
        // never down together here.
        Assert.Equal(["LevelStarted", "TapDownPoint <270, 240, 0>", $"TapUpPoint <{270 + FullDrag}, 240, 0>", "TapDownPoint <100, 100, 0>"], input.Taps);
        AssertClose(new Vector3(0, 0, 50), input.Raw[^1]);

        // Let go of the mouse with the key still held: the keys steer again from their own start point.
        input.Pointer.Release(new Vector2(100, 150));
        input.Game.Host.Step();
        Assert.Equal("TapDownPoint <270, 240, 0>", input.Taps[^1]);
    }

    private static InputFixture ShownFixture()
    {
        var input = new InputFixture();
        input.Level.StartGameView();
        return input;
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
