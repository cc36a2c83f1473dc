/*
 * Checks how a sequence lays tweens, pauses, callbacks and other sequences on one timeline, and
 * how that timeline plays forwards, backwards, in loops or in a jump. The tests build a script on
 * a fresh HeadlessHost, advance it by whole frames at 60 per second, and compare the transform or
 * a log with values worked out from the step times. Steering calls such as Complete, Rewind and
 * Restart take effect at once, between frames. A sequence that is to be replayed after its end
 * must switch off auto-kill first, and steps can be added only before it has run.
 */
using System.Numerics;
using Throng.Engine.Platform;
using Throng.Engine.Scenes;
using Throng.Engine.Tweening;

namespace Throng.Engine.Tests.Tweening;

public class SequenceTest
{
    /// <summary>
    /// As a float this is the largest difference allowed; the integer 5 passed in other assertions
    /// counts decimal places instead.
    /// </summary>
    private const float Tolerance = 1e-3f;

    /// <summary>
    /// Rounding rather than cutting off keeps the frame count right when the float product lands
    /// just below a whole number, as 0.35 s must give 21 frames and not 20.
    /// </summary>
    private static int Frames(float seconds) => (int)MathF.Round(seconds * 60f);

    // The interface's pop: 0 -> 1.1 -> 1 in 0.1 + 0.5 + 0.25 = 0.85 s, kept for replay.
    private static Sequence Pop(Transform t) => t.Object.World.Tweens.NewSequence()
        .Append(t.ScaleTo(0f, 0.1f).SetAutoKill(false))
        .Append(t.ScaleTo(1.1f, 0.5f).SetAutoKill(false))
        .Append(t.ScaleTo(1f, 0.25f).SetAutoKill(false))
        .SetAutoKill(false);

    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(0.6f, 1.1f)]
    [InlineData(0.85f, 1f)]
    [InlineData(2f, 1f)]
    public void Pop_scales_through_its_steps(float seconds, float expected)
    {
        var host = new HeadlessHost();
        var t = host.World.CreateObject("Title").Transform;
        t.LocalScale = new Vector3(0.6f);
        var pop = Pop(t);

        // The step ends fall at 0.1, 0.6 and 0.85 s, where the scale is 0, 1.1 and 1; the row at 2
        // s shows that it then stays put.
        host.Step(Frames(seconds));

        Assert.Equal(expected, t.LocalScale.X, Tolerance);
        Assert.Equal(0.85f, pop.Duration, 5);
    }

    [Theory]
    [InlineData(0.25f, 1.1f)]
    [InlineData(0.75f, 0f)]
    [InlineData(0.85f, 0.6f)]
    public void Pop_played_backwards_retraces_its_steps_to_where_it_started(float secondsBack, float expected)
    {
        var host = new HeadlessHost();
        var t = host.World.CreateObject("Title").Transform;
        t.LocalScale = new Vector3(0.6f);
        int rewound = 0;
        var pop = Pop(t).OnRewind(() => rewound++);
        // The extra time past 0.85 s is not stored: playing back starts from the end of the
        // script. Thus 0.25 s back stands at 0.6 s, where the scale is 1.1, and 0.75 s back at 0.1
        // s, where it is 0.
        host.Step(Frames(1f));

        pop.PlayBackwards();
        host.Step(Frames(secondsBack));

        Assert.Equal(expected, t.LocalScale.X, Tolerance);
        // The rewind callback fires only on reaching the very start, which takes the full 0.85 s.
        Assert.Equal(secondsBack >= 0.85f ? 1 : 0, rewound);
    }

    [Fact]
    public void Rewinding_the_pop_in_one_jump_puts_back_the_scale_it_started_from()
    {
        var host = new HeadlessHost();
        var t = host.World.CreateObject("Title").Transform;
        t.LocalScale = new Vector3(0.6f);
        var pop = Pop(t);
        // At 0.7 s the last step, which begins at 0.6 s, is already running. Rewinding must
        // therefore undo all three steps; putting back only the last one's start would leave 1.1.
        host.Step(Frames(0.7f));

        pop.Complete();
        Assert.Equal(1f, t.LocalScale.X, Tolerance);
        pop.Rewind();

        Assert.Equal(0.6f, t.LocalScale.X, Tolerance);
    }

    [Fact]
    public void Pop_reversed_half_way_through_the_show_shrinks_back_from_there()
    {
        var host = new HeadlessHost();
        var t = host.World.CreateObject("Title").Transform;
        t.LocalScale = Vector3.One;
        var pop = Pop(t);
        // This is the middle of the second step, which runs from 0.1 to 0.6 s, so the third has
        // not begun when the direction turns.
        host.Step(Frames(0.35f));
        float reached = t.LocalScale.X;
        Assert.InRange(reached, 0.1f, 1.1f);

        pop.PlayBackwards();
        host.Step();
        Assert.True(t.LocalScale.X < reached);
        // With the single step above this makes 22 frames back against 21 forwards, enough to
        // reach the start and its scale of 1.
        host.Step(Frames(0.35f));

        Assert.Equal(1f, t.LocalScale.X, Tolerance);
    }

    [Fact]
    public void Hide_that_deactivates_on_rewind_does_not_undo_the_next_show()
    {
        var host = new HeadlessHost();
        var obj = host.World.CreateObject("Timer");
        var pop = Pop(obj.Transform);
        host.Step(Frames(1f));

        // Hide: deactivate once back at the start.
        pop.OnRewind(() => obj.SetActive(false)).PlayBackwards();
        host.Step(Frames(1f));
        Assert.False(obj.ActiveSelf);

        // Show: activate, then replay from the start.
        obj.SetActive(true);
        // The handler that deactivates the object is still attached. If Restart called it on
        // jumping to the start, the object would vanish just after being shown.
        pop.Restart();
        host.Step(Frames(1f));

        Assert.True(obj.ActiveSelf);
        Assert.Equal(1f, obj.Transform.LocalScale.X, Tolerance);
    }

    // The start button's exit: scale to 1.1 in 0.15 s, then x to 0 in 0.2 s; y to 0 in 0.35 s from 1.0 s.
    [Theory]
    [InlineData(0.15f, 1.1f, 1.1f, false)]
    [InlineData(0.35f, 0f, 1.1f, false)]
    [InlineData(1.0f, 0f, 1.1f, false)]
    [InlineData(1.35f, 0f, 0f, true)]
    public void Script_runs_its_steps_at_their_times(float seconds, float x, float y, bool hidden)
    {
        var host = new HeadlessHost();
        var button = host.World.CreateObject("StartButton");
        var t = button.Transform;
        // The insert at 1 s lies past the appended steps and stretches the script to 1.35 s.
        // Nothing moves from 0.35 to 1 s, yet the sequence is not complete, so the button must
        // stay active through that gap.
        host.World.Tweens.NewSequence()
            .Append(t.ScaleTo(1.1f, 0.15f))
            .Append(t.ScaleXTo(0f, 0.2f))
            .Insert(1f, t.ScaleYTo(0f, 0.35f))
            .OnComplete(() => button.SetActive(false));

        host.Step(Frames(seconds));

        Assert.Equal(x, t.LocalScale.X, Tolerance);
        Assert.Equal(y, t.LocalScale.Y, Tolerance);
        Assert.Equal(hidden, !button.ActiveSelf);
    }

    [Fact]
    public void Join_runs_alongside_the_last_tween_and_intervals_and_callbacks_keep_their_place()
    {
        var host = new HeadlessHost();
        var t = host.World.CreateObject("Panel").Transform;
        var log = new List<string>();
        var sequence = host.World.Tweens.NewSequence()
            .AppendCallback(() => log.Add($"begin {host.World.Time.FrameCount}"))
            .Append(t.LocalMoveTo(new Vector3(0, 10, 0), 0.5f))
            .Join(t.ScaleTo(2f, 0.5f))
            .AppendInterval(0.5f)
            .AppendCallback(() => log.Add($"after pause {host.World.Time.FrameCount}"))
            .InsertCallback(0.25f, () => log.Add($"quarter {host.World.Time.FrameCount}"))
            .OnComplete(() => log.Add($"complete {host.World.Time.FrameCount}"));
        // The joined tween shares the move's half second and adds no length, so 0.5 s plus the
        // pause of 0.5 s gives 1 s.
        Assert.Equal(1f, sequence.Duration, 5);

        host.Step(Frames(0.5f));
        Assert.Equal(10f, t.LocalPosition.Y, Tolerance);
        Assert.Equal(2f, t.LocalScale.X, Tolerance);
        host.Step(Frames(1f));

        // A callback at time 0 runs in the first frame, and the one at 0.25 s in frame 15,
        // although it was added last. In frame 60 the callback at the end still comes before
        // completion, and the 30 frames after that add nothing.
        Assert.Equal(["begin 1", "quarter 15", "after pause 60", "complete 60"], log);
    }

    [Fact]
    public void Zero_length_steps_jump_and_relative_colour_holds_before_fading_out()
    {
        // The +N label: its scale jumps to 1.45 and shrinks to 0.75; it stays opaque white, then goes clear at once.
        var host = new HeadlessHost();
        var t = host.World.CreateObject("Text").Transform;
        var colour = new Vector4(0.2f, 0.2f, 0.2f, 0.5f);
        var tweens = host.World.Tweens;
        tweens.NewSequence()
            .Append(t.ScaleTo(1.45f, 0f))
            .Append(t.ScaleTo(0.75f, 0.45f));
        // The relative tween adds one to the colour it finds on starting, which the callback has
        // just set to white. Alpha thus climbs from 1 to 2 and never drops below opaque; had the
        // start been read while building, it would begin at 0.5.
        tweens.NewSequence()
            .AppendCallback(() => colour = Vector4.One)
            .Append(tweens.To(() => colour, v => colour = v, Vector4.One, 0.45f).SetRelative())
            .Append(tweens.To(() => colour, v => colour = v, Vector4.Zero, 0f));

        host.Step();
        Assert.InRange(t.LocalScale.X, 1.3f, 1.45f);
        Assert.True(colour.W >= 1f);
        // One frame plus these 25 makes 26 of the 27 that 0.45 s takes, so the colour is tested
        // just before the zero-length step clears it.
        host.Step(Frames(0.45f) - 2);
        Assert.True(colour.W >= 1f);
        host.Step(2);

        Assert.Equal(0.75f, t.LocalScale.X, Tolerance);
        Assert.Equal(Vector4.Zero, colour);
    }

    // The pointer's swing: one tween from the far end back to the start, looped for ever.
    [Theory]
    [InlineData(LoopType.Yoyo, 0.5f, 5f)]
    [InlineData(LoopType.Yoyo, 1f, 0f)]
    [InlineData(LoopType.Yoyo, 1.5f, 5f)]
    [InlineData(LoopType.Yoyo, 2f, 10f)]
    [InlineData(LoopType.Yoyo, 2.5f, 5f)]
    [InlineData(LoopType.Restart, 0.5f, 5f)]
    [InlineData(LoopType.Restart, 1.25f, 7.5f)]
    [InlineData(LoopType.Restart, 2.75f, 2.5f)]
    public void Endless_sequence_jumps_to_the_far_end_and_swings(LoopType loopType, float seconds, float expectedX)
    {
        var host = new HeadlessHost();
        var t = host.World.CreateObject("Pointer").Transform;
        var farEnd = new Vector3(10, 0, 0);
        // The local position is read while building, so the tween runs from x = 10 to x = 0 in 1
        // s. Yoyo turns round there and is back at 10 after 2 s. Restart jumps to 10 again, so
        // 1.25 s is a quarter into the second loop, at 7.5.
        host.World.Tweens.NewSequence()
            .Append(t.LocalMoveTo(t.LocalPosition, 1f).From(farEnd).SetEase(Ease.Linear))
            .SetLoops(-1, loopType);

        host.Step();
        Assert.True(t.LocalPosition.X > 9.5f);
        // One frame has been stepped already, so it is taken off to land on the exact time.
        host.Step(Frames(seconds) - 1);

        Assert.Equal(expectedX, t.LocalPosition.X, 0.01f);
    }

    [Theory]
    [InlineData(0.35f, 0.8f, 1f, 1f)]
    [InlineData(0.75f, 0f, 2f, 1f)]
    [InlineData(0.85f, 0.8f, 2.4f, 1f)]
    [InlineData(1.5f, 2f, 3f, 3f)]
    public void A_sequence_inside_a_sequence_plays_as_one_step(float seconds, float x, float scaleY, float scaleX)
    {
        var host = new HeadlessHost();
        var t = host.World.CreateObject("Nested").Transform;
        var tweens = host.World.Tweens;
        var inner = tweens.NewSequence()
            .AppendInterval(0.25f)
            .Append(t.LocalMoveTo(new Vector3(2, 0, 0), 0.25f).SetEase(Ease.Linear).SetRelative());
        // Two inner loops of 0.5 s fill the first second, the y scale runs beside them from 0.5 s,
        // and the x scale follows at 1 s. At 0.85 s the second loop is 0.1 s into its 0.25 s move,
        // giving x = 0.8, and the y scale is 1 + 2 * 0.7 = 2.4.
        tweens.NewSequence()
            .Append(inner.SetLoops(2))
            .Insert(0.5f, t.ScaleYTo(3f, 0.5f).SetEase(Ease.Linear))
            .Append(t.ScaleXTo(3f, 0.5f).SetEase(Ease.Linear));

        host.Step(Frames(seconds));

        // Each inner loop replays its relative move from the same start: x runs 0 -> 2 twice.
        Assert.Equal(x, t.LocalPosition.X, Tolerance);
        Assert.Equal(scaleY, t.LocalScale.Y, Tolerance);
        Assert.Equal(scaleX, t.LocalScale.X, Tolerance);
    }

    [Fact]
    public void Complete_runs_the_rest_of_the_script_once()
    {
        var host = new HeadlessHost();
        var t = host.World.CreateObject("Row").Transform;
        var log = new List<string>();
        var sequence = host.World.Tweens.NewSequence()
            .Append(t.LocalMoveTo(new Vector3(5, 0, 0), 1f).OnComplete(() => log.Add("moved")))
            .AppendCallback(() => log.Add("callback"))
            .Append(t.ScaleTo(3f, 1f))
            .OnComplete(() => log.Add("complete"));
        host.Step(10);

        sequence.Complete();
        // The first call already ran the remaining callbacks and ended the sequence, so a second
        // one must leave the log unchanged.
        sequence.Complete();
        host.Step(10);

        Assert.Equal(new Vector3(5, 0, 0), t.LocalPosition);
        Assert.Equal(new Vector3(3), t.LocalScale);
        Assert.Equal(["moved", "callback", "complete"], log);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void Restart_replays_the_script_from_the_start_after_its_delay()
    {
        var host = new HeadlessHost();
        var t = host.World.CreateObject("Icon").Transform;
        int calls = 0;
        var sequence = host.World.Tweens.NewSequence()
            .Append(t.LocalMoveTo(new Vector3(0, 4, 0), 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => calls++)
            .SetDelay(0.25f)
            .SetAutoKill(false);
        host.Step(Frames(1f));
        Assert.Equal(1, calls);

        sequence.Restart();
        // The jump back happens inside Restart, before any frame, so the position is 0 even though
        // the delay is still to pass.
        Assert.Equal(0f, t.LocalPosition.Y);
        host.Step(Frames(0.25f));
        Assert.Equal(0f, t.LocalPosition.Y, Tolerance);
        host.Step(Frames(0.25f));
        // The delay counts again after a restart: 0.5 s in, only 0.25 s of the move has played,
        // half of the way to 4.
        Assert.Equal(2f, t.LocalPosition.Y, Tolerance);
        host.Step(Frames(0.5f));

        Assert.Equal(4f, t.LocalPosition.Y, Tolerance);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void Destroying_the_target_of_one_step_ends_the_whole_sequence_quietly()
    {
        var host = new HeadlessHost();
        var a = host.World.CreateObject("A");
        var b = host.World.CreateObject("B");
        int calls = 0;
        var sequence = host.World.Tweens.NewSequence()
            .Append(a.Transform.MoveTo(Vector3.One, 0.5f))
            .Append(b.Transform.MoveTo(Vector3.One, 0.5f))
            .AppendCallback(() => calls++)
            .OnComplete(() => calls++);
        host.Step(5);

        a.Destroy();
        // Five frames lie within the first step, so the second has not begun. Its own target still
        // exists, but the sequence ends as a whole: that target stays at zero and neither callback
        // runs.
        host.Step(Frames(2f));

        Assert.False(sequence.IsActive);
        Assert.Equal(0, calls);
        Assert.Equal(Vector3.Zero, b.Transform.Position);
    }

    [Fact]
    public void Kill_by_target_leaves_sequences_to_their_own_target()
    {
        var host = new HeadlessHost();
        var t = host.World.CreateObject("Slide").Transform;
        // The tween inside moves t, but the sequence has no target itself, so killing by target
        // must pass it by. Otherwise one step's target would take the whole script down.
        var untargeted = host.World.Tweens.NewSequence().Append(t.LocalMoveTo(Vector3.One, 1f));
        var targeted = host.World.Tweens.NewSequence().Append(t.ScaleTo(2f, 1f)).SetTarget(t);

        t.KillTweens();

        Assert.True(untargeted.IsActive);
        Assert.False(targeted.IsActive);
    }

    [Fact]
    public void A_sequence_is_fixed_once_it_runs_and_its_tweens_are_steered_through_it()
    {
        var host = new HeadlessHost();
        var t = host.World.CreateObject("Fixed").Transform;
        var inner = t.ScaleTo(2f, 1f);
        var sequence = host.World.Tweens.NewSequence().Append(inner);
        // An appended tween belongs to its sequence and is no longer counted on its own.
        Assert.Equal(1, host.World.Tweens.Count);
        Assert.Throws<InvalidOperationException>(() => sequence.Append(inner));
        var endless = t.LocalMoveTo(Vector3.One, 1f).SetLoops(-1);
        // An endless tween has no end after which a following step could be placed, so it is
        // refused; it still exists by itself and is killed below.
        Assert.Throws<InvalidOperationException>(() => sequence.Append(endless));
        endless.Kill();
        host.Step();
        Assert.Throws<InvalidOperationException>(() => sequence.Append(t.MoveTo(Vector3.One, 1f)));

        using var capture = host.World.Log.Capture();
        // Killing a tween that a sequence owns is refused with a warning. It plays on to its scale
        // of 2 and ends only together with the sequence.
        inner.Kill();
        Assert.True(inner.IsActive);
        host.Step(Frames(1f));

        Assert.Equal(2f, t.LocalScale.X, Tolerance);
        Assert.False(inner.IsActive);
        Assert.NotEmpty(capture.Warnings);
    }
}
