/*
 * Checks how tweens behave in a running world: looping, delays, restarting, rewinding, killing,
 * completing, relative and explicit starts, rotation, time scale and refused settings. Each test
 * builds a HeadlessHost, starts tweens on a plain holder, a transform or a camera, steps a known
 * number of frames and compares the value with one worked out by hand. Linear easing is set where
 * a value partway through matters, since progress then equals elapsed time over duration. Tweens
 * that are used again after their end are given `SetAutoKill(false)`, because a finished tween is
 * otherwise dropped from the world.
 */
using System.Numerics;
using Throng.Engine.Platform;
using Throng.Engine.Rendering;
using Throng.Engine.Scenes;
using Throng.Engine.Tweening;

namespace Throng.Engine.Tests.Tweening;

public class TweenTest
{
    private const float Tolerance = 1e-3f;

    // Frames of the host's fixed 1/60 s clock.
    private static int Frames(float seconds) => (int)MathF.Round(seconds * 60f);

    private sealed class Holder
    {
        public float Value;
    }

    /// <summary>
    /// Each loop lasts 1 s, so the whole part of the time tells the pass and the rest the place in
    /// it. Yoyo at 1.25 s is a quarter into its second, backward pass: 1 - 0.25 = 0.75. Four yoyo
    /// passes end at 0 and three at 1, while Restart ends at 1 and does not wrap to 0. A count of
    /// -1 never ends: 10.25 s falls in a forward pass and 11.25 s in a backward one.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Yoyo, 4, 0.5f, 0.5f, true)]
    [InlineData(LoopType.Yoyo, 4, 1.25f, 0.75f, true)]
    [InlineData(LoopType.Yoyo, 4, 1.5f, 0.5f, true)]
    [InlineData(LoopType.Yoyo, 4, 2.25f, 0.25f, true)]
    [InlineData(LoopType.Yoyo, 4, 4f, 0f, false)]
    [InlineData(LoopType.Yoyo, 3, 3f, 1f, false)]
    [InlineData(LoopType.Restart, 3, 1.25f, 0.25f, true)]
    [InlineData(LoopType.Restart, 3, 3f, 1f, false)]
    [InlineData(LoopType.Yoyo, -1, 10.25f, 0.25f, true)]
    [InlineData(LoopType.Yoyo, -1, 11.25f, 0.75f, true)]
    public void Loops_are_where_expected_when_scrubbed(LoopType loopType, int loops, float seconds, float expected, bool stillRunning)
    {
        var host = new HeadlessHost();
        var holder = new Holder();
        var tween = host.World.Tweens.To(() => holder.Value, v => holder.Value = v, 1f, 1f)
            .SetEase(Ease.Linear)
            .SetLoops(loops, loopType);

        host.Step(Frames(seconds));

        Assert.Equal(expected, holder.Value, Tolerance);
        Assert.Equal(stillRunning, tween.IsActive);
    }

    /// <summary>
    /// The tween waits 0.5 s and then runs for 1 s. One second after a restart with the delay it is
    /// thus halfway, at 5; without the delay it has already reached 10.
    /// </summary>
    [Theory]
    [InlineData(true, 0.25f, 0f)]
    [InlineData(true, 1f, 5f)]
    [InlineData(false, 0.25f, 2.5f)]
    [InlineData(false, 1f, 10f)]
    public void Restart_jumps_to_the_start_and_waits_its_delay_again(bool includeDelay, float secondsAfterRestart, float expected)
    {
        var host = new HeadlessHost();
        var holder = new Holder();
        int starts = 0;
        var tween = host.World.Tweens.To(() => holder.Value, v => holder.Value = v, 10f, 1f)
            .SetEase(Ease.Linear)
            .SetDelay(0.5f)
            .SetAutoKill(false)
            .OnStart(() => starts++);
        // Still inside the delay, so nothing has been written. The next 1.25 s bring the total to
        // 1.5 s, exactly the delay plus the duration.
        host.Step(Frames(0.25f));
        Assert.Equal(0f, holder.Value);
        host.Step(Frames(1.25f));
        Assert.Equal(10f, holder.Value, Tolerance);

        tween.Restart(includeDelay);
        // Restart writes the start value at once, without waiting for a frame.
        Assert.Equal(0f, holder.Value);
        host.Step(Frames(secondsAfterRestart));

        Assert.Equal(expected, holder.Value, Tolerance);
        // OnStart is called again after a restart, but not before the delay is over. In the case
        // still waiting at 0, the count stays at 1.
        Assert.Equal(expected > 0f ? 2 : 1, starts);
    }

    [Fact]
    public void Restart_of_a_paused_tween_that_never_ran_starts_from_the_value_it_finds()
    {
        var host = new HeadlessHost();
        var mesh = host.World.CreateObject("Mesh").Transform;
        var press = mesh.MoveTo(new Vector3(0, -1, 0), 0.5f).SetEase(Ease.Linear).SetAutoKill(false).Pause();
        host.Step(10);
        // Moved while the tween is paused and has not yet read its start. Were the start taken at
        // creation, the last check would find the origin instead of (0, 2, 0).
        mesh.Position = new Vector3(0, 2, 0);

        press.Restart();
        host.Step(Frames(0.5f));
        Assert.Equal(new Vector3(0, -1, 0), mesh.Position);

        press.Restart();
        Assert.Equal(new Vector3(0, 2, 0), mesh.Position);
    }

    /// <summary>
    /// The transform and the camera are separate targets, although they belong to one object.
    /// Killing by transform ends its move and scale, hence the count of 2, and leaves the field of
    /// view running.
    /// </summary>
    [Fact]
    public void Kill_by_target_stops_only_the_tweens_of_that_target()
    {
        var host = new HeadlessHost();
        var a = host.World.CreateObject("A");
        var b = host.World.CreateObject("B");
        var camera = a.AddComponent<Camera>();
        a.Transform.MoveTo(new Vector3(10, 0, 0), 1f);
        a.Transform.ScaleTo(2f, 1f);
        camera.FieldOfViewTo(90f, 1f);
        b.Transform.MoveTo(new Vector3(10, 0, 0), 1f);
        host.Step(10);
        var aPosition = a.Transform.Position;
        float aView = camera.FieldOfView;

        Assert.Equal(2, host.World.Tweens.Kill(a.Transform));
        Assert.False(a.Transform.IsTweening());
        Assert.True(host.World.Tweens.IsTweening(camera));
        host.Step(10);

        Assert.Equal(aPosition, a.Transform.Position);
        Assert.NotEqual(aView, camera.FieldOfView);
        // Both objects began the same move together, so b being further along shows that it went
        // on while a stood still.
        Assert.True(b.Transform.Position.X > aPosition.X);

        // A scene object as target reaches the tweens of all its parts.
        Assert.Equal(1, host.World.Tweens.Kill(a));
        Assert.Equal(1, host.World.Tweens.Count);
    }

    [Fact]
    public void Kill_with_complete_jumps_to_the_end_first()
    {
        var host = new HeadlessHost();
        var t = host.World.CreateObject("A").Transform;
        int completed = 0;
        t.LocalMoveTo(new Vector3(0, 3, 0), 1f).OnComplete(() => completed++);
        host.Step(5);

        // After 5 of 60 frames the move is far from its end, so only the kill can have brought it
        // there. The frames that follow must not call OnComplete a second time.
        t.KillTweens(complete: true);
        host.Step(5);

        Assert.Equal(new Vector3(0, 3, 0), t.LocalPosition);
        Assert.Equal(1, completed);
        Assert.Equal(0, host.World.Tweens.Count);
    }

    /// <summary>
    /// Covers three kinds of target: a transform, a component, and a scene object attached with
    /// `SetTarget` to a tween that only writes to a plain holder. All of them must end with the
    /// object.
    /// </summary>
    [Fact]
    public void Destroying_the_target_ends_its_tweens_quietly()
    {
        var host = new HeadlessHost();
        var obj = host.World.CreateObject("Doomed");
        var label = obj.AddComponent<Camera>();
        int calls = 0;
        var move = obj.Transform.MoveTo(Vector3.One, 0.5f).OnComplete(() => calls++);
        var view = label.FieldOfViewTo(10f, 0.5f).OnComplete(() => calls++);
        var holder = new Holder();
        var plain = host.World.Tweens.To(() => holder.Value, v => holder.Value = v, 1f, 0.5f)
            .SetTarget(obj).OnUpdate(() => calls++);
        host.Step(2);

        // Destruction takes effect at the end of the frame; from the next one on nothing moves or calls back.
        obj.Destroy();
        host.Step();
        // OnUpdate has been counting during the frames so far, so the count starts afresh here.
        // The second that follows is twice the tweens' duration; any still alive would update or
        // complete in it.
        calls = 0;
        host.Step(Frames(1f));

        Assert.Equal(0, calls);
        Assert.False(move.IsActive);
        Assert.False(view.IsActive);
        Assert.False(plain.IsActive);
        Assert.Equal(0, host.World.Tweens.Count);
    }

    /// <summary>
    /// The columns are start, offset and expected end, such as (1, 2, 3) + (0, 5, 0) = (1, 7, 3).
    /// </summary>
    [Theory]
    [InlineData(1f, 2f, 3f, 0f, 5f, 0f, 1f, 7f, 3f)]
    [InlineData(-4f, 0f, 0f, 4f, 0f, -2f, 0f, 0f, -2f)]
    public void Relative_move_ends_at_the_start_plus_the_offset(float sx, float sy, float sz, float ox, float oy, float oz, float ex, float ey, float ez)
    {
        var host = new HeadlessHost();
        var t = host.World.CreateObject("Mover").Transform;
        var tween = t.MoveTo(new Vector3(ox, oy, oz), 0.5f).SetRelative();
        // The start is read when the tween first runs, not when it is made.
        t.Position = new Vector3(sx, sy, sz);

        host.Step(Frames(0.5f));

        var end = new Vector3(ex, ey, ez);
        Assert.Equal(0f, Vector3.Distance(end, t.Position), Tolerance);
        // `EndValue` was given as an offset, but after the run it holds the absolute end.
        Assert.Equal(end, tween.EndValue);
    }

    /// <summary>
    /// Alpha is treated like the other channels: 0 + 1 gives 1, just as 0.2 + 0.1 gives 0.3 for
    /// red.
    /// </summary>
    [Fact]
    public void Relative_colour_tween_adds_the_offset_to_each_channel()
    {
        var host = new HeadlessHost();
        var colour = new Vector4(0.2f, 0.4f, 0.6f, 0f);
        host.World.Tweens.To(() => colour, v => colour = v, new Vector4(0.1f, 0.1f, 0.1f, 1f), 0.25f).SetRelative();

        host.Step(Frames(0.25f));

        Assert.Equal(0f, Vector4.Distance(new Vector4(0.3f, 0.5f, 0.7f, 1f), colour), Tolerance);
    }

    /// <summary>
    /// From 350 to 10 the short way is +20 degrees through 0, not -340. From 0 to 200 it is -160,
    /// so the midpoint is -80, which is 280. Going from 300 to 60 crosses 0 after 60 of its 120
    /// degrees.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0f)]
    [InlineData(10f, 350f, 0f)]
    [InlineData(0f, 200f, 280f)]
    [InlineData(300f, 60f, 0f)]
    public void Euler_rotation_turns_the_shortest_way(float fromYaw, float toYaw, float midYaw)
    {
        var host = new HeadlessHost();
        var t = host.World.CreateObject("Turner").Transform;
        t.LocalEulerAngles = new Vector3(0, fromYaw, 0);
        t.LocalRotateTo(new Vector3(0, toYaw, 0), 1f).SetEase(Ease.Linear);
        // Angles are compared by their difference around the circle, so that 359.99 and 0 count as
        // neighbours.
        float span = MathF.Abs(Rotations.DeltaAngle(fromYaw, toYaw));

        for (int frame = 1; frame <= 60; frame++)
        {
            // Checked on each frame, because a turn the long way round would still end at the
            // right angle.
            host.Step();
            float yaw = t.LocalEulerAngles.Y;
            // Never further from either end than the short arc is long.
            Assert.InRange(MathF.Abs(Rotations.DeltaAngle(fromYaw, yaw)), 0f, span + Tolerance);
            Assert.InRange(MathF.Abs(Rotations.DeltaAngle(toYaw, yaw)), 0f, span + Tolerance);
            if (frame == 30)
                Assert.Equal(0f, Rotations.DeltaAngle(midYaw, yaw), 0.01f);
        }
        Assert.Equal(0f, Rotations.DeltaAngle(toYaw, t.LocalEulerAngles.Y), 0.01f);
    }

    [Fact]
    public void World_rotation_tween_turns_a_child_to_world_angles()
    {
        var host = new HeadlessHost();
        var parent = host.World.CreateObject("Rig").Transform;
        parent.EulerAngles = new Vector3(0, 90, 0);
        var child = host.World.CreateObject("Camera", parent).Transform;
        child.RotateTo(new Vector3(0, 45, 0), 0.5f);

        host.Step(Frames(0.5f));

        Assert.Equal(45f, child.EulerAngles.Y, 0.01f);
        // The parent is turned by 90, so a world yaw of 45 needs a local one of 45 - 90 = -45,
        // read back as 315.
        Assert.Equal(315f, child.LocalEulerAngles.Y, 0.01f);
    }

    /// <summary>
    /// The tween made with `SetUpdate(true)` follows real time. The other stands still at scale 0
    /// and later goes on from where it stood, reaching 0.25 after a quarter second at scale 1 with
    /// no catching up.
    /// </summary>
    [Fact]
    public void With_time_scale_0_only_tweens_that_ignore_it_move()
    {
        var host = new HeadlessHost();
        var real = new Holder();
        var scaled = new Holder();
        host.World.Tweens.To(() => real.Value, v => real.Value = v, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        host.World.Tweens.To(() => scaled.Value, v => scaled.Value = v, 1f, 1f).SetEase(Ease.Linear);
        host.World.Time.TimeScale = 0f;

        host.Step(Frames(0.5f));
        Assert.Equal(0.5f, real.Value, Tolerance);
        Assert.Equal(0f, scaled.Value);

        host.World.Time.TimeScale = 1f;
        host.Step(Frames(0.25f));
        Assert.Equal(0.75f, real.Value, Tolerance);
        Assert.Equal(0.25f, scaled.Value, Tolerance);
    }

    /// <summary>
    /// Auto-kill decides whether the tween stays active after completion, not whether it counts as
    /// complete. With either setting, a second call and two more seconds of frames must not repeat
    /// the callback.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Complete_jumps_to_the_end_and_calls_OnComplete_once(bool autoKill)
    {
        var host = new HeadlessHost();
        var holder = new Holder();
        int completed = 0;
        var tween = host.World.Tweens.To(() => holder.Value, v => holder.Value = v, 8f, 1f)
            .SetAutoKill(autoKill)
            .OnComplete(() => completed++);
        host.Step(10);

        tween.Complete();
        Assert.Equal(8f, holder.Value);
        tween.Complete();
        host.Step(Frames(2f));

        Assert.Equal(1, completed);
        Assert.Equal(8f, holder.Value);
        Assert.Equal(!autoKill, tween.IsActive);
        Assert.True(tween.IsComplete);
    }

    /// <summary>
    /// An endless tween has no last pass to jump to. After 1.5 s it is on its way back, yet
    /// completing it must settle on the end value and not on the start.
    /// </summary>
    [Fact]
    public void Complete_of_an_endless_yoyo_stops_at_the_end_value()
    {
        var host = new HeadlessHost();
        var holder = new Holder();
        var tween = host.World.Tweens.To(() => holder.Value, v => holder.Value = v, 1f, 1f)
            .SetLoops(-1, LoopType.Yoyo);
        host.Step(Frames(1.5f));

        tween.Complete();

        Assert.Equal(1f, holder.Value);
        Assert.False(tween.IsActive);
    }

    /// <summary>
    /// The slide covers 600 units in 1 s. Half a second forward gives -300, and a quarter second
    /// back gives -450.
    /// </summary>
    [Fact]
    public void Playing_backwards_to_the_start_calls_OnRewind_once_and_stops()
    {
        var host = new HeadlessHost();
        var t = host.World.CreateObject("Slider").Transform;
        t.LocalPosition = new Vector3(0, -600, 0);
        int rewound = 0;
        var slide = t.LocalMoveTo(Vector3.Zero, 1f).SetEase(Ease.Linear).SetAutoKill(false).OnRewind(() => rewound++);
        host.Step(Frames(0.5f));
        Assert.Equal(-300f, t.LocalPosition.Y, 0.1f);

        slide.PlayBackwards();
        host.Step(Frames(0.25f));
        Assert.Equal(-450f, t.LocalPosition.Y, 0.1f);
        Assert.Equal(0, rewound);
        // The start is only 0.25 s away, so half of this time is left over. The value must stop at
        // exactly -600, and OnRewind must not be called again on the remaining frames.
        host.Step(Frames(0.5f));

        Assert.Equal(-600f, t.LocalPosition.Y);
        Assert.Equal(1, rewound);
        Assert.False(slide.IsPlaying);
        // Reaching the start stops the tween without ending it, which is why it can be played
        // forward afterwards.
        Assert.True(slide.IsActive);

        slide.PlayForward();
        host.Step(Frames(1f));
        Assert.Equal(0f, t.LocalPosition.Y, 0.1f);
        Assert.Equal(1, rewound);
    }

    /// <summary>
    /// Both calls return the value to its start, but Rewind pauses there and reports it, while
    /// Restart plays on silently. The ten frames after Rewind would move the value off 3 if the
    /// tween were not paused.
    /// </summary>
    [Fact]
    public void Rewind_jumps_to_the_start_pauses_and_calls_OnRewind_but_Restart_does_not()
    {
        var host = new HeadlessHost();
        var holder = new Holder { Value = 3f };
        int rewound = 0;
        var tween = host.World.Tweens.To(() => holder.Value, v => holder.Value = v, 9f, 1f)
            .SetAutoKill(false)
            .OnRewind(() => rewound++);
        host.Step(Frames(0.5f));

        tween.Rewind();
        host.Step(10);
        Assert.Equal(3f, holder.Value);
        Assert.False(tween.IsPlaying);
        Assert.Equal(1, rewound);

        tween.Restart();
        host.Step(Frames(1f));
        Assert.Equal(9f, holder.Value, Tolerance);
        Assert.Equal(1, rewound);
    }

    [Fact]
    public void From_sets_the_start_which_is_taken_when_the_tween_first_runs()
    {
        var host = new HeadlessHost();
        var t = host.World.CreateObject("Background").Transform;
        t.LocalScale = new Vector3(5);
        // `From` replaces the start the tween would have read, but the value is not written until
        // the delay is over. At 0.25 s the scale is therefore still 5, and at 0.75 s it is a
        // quarter of the way from 0 to 1.
        t.ScaleTo(1f, 1f).From(Vector3.Zero).SetEase(Ease.Linear).SetDelay(0.5f);

        host.Step(Frames(0.25f));
        Assert.Equal(new Vector3(5), t.LocalScale);
        host.Step(Frames(0.5f));
        Assert.Equal(0.25f, t.LocalScale.X, Tolerance);
    }

    /// <summary>
    /// Both tweens write to the same vector in the same frames. Each must change its own axis
    /// alone, or one would undo the other's work; z keeps its 1.1.
    /// </summary>
    [Fact]
    public void Per_axis_scale_leaves_the_other_axes_alone()
    {
        var host = new HeadlessHost();
        var t = host.World.CreateObject("Button").Transform;
        t.LocalScale = new Vector3(1.1f);
        t.ScaleXTo(0f, 0.2f);
        t.ScaleYTo(0.5f, 0.2f);

        host.Step(Frames(0.2f));

        Assert.Equal(new Vector3(0f, 0.5f, 1.1f), t.LocalScale);
    }

    [Fact]
    public void Transform_helpers_use_the_world_of_the_transform()
    {
        var first = new HeadlessHost();
        var t = first.World.CreateObject("Far").Transform;
        var second = new HeadlessHost();
        // Making the second host changed the current world. This makes sure that a helper relying
        // on `World.Current` would put the tween in the wrong place and fail the checks below.
        Assert.Same(second.World, World.Current);

        t.MoveTo(Vector3.One, 0.1f);
        first.Step(Frames(0.1f));

        Assert.Equal(Vector3.One, t.Position);
        Assert.Equal(0, second.World.Tweens.Count);
    }

    /// <summary>
    /// The first tween has no duration, so it completes in the first frame and its callback makes
    /// the second. That one must not advance in the same frame: it stands at 0, and 30 frames later
    /// at exactly half.
    /// </summary>
    [Fact]
    public void Tweens_made_by_callbacks_start_moving_next_frame()
    {
        var host = new HeadlessHost();
        var a = new Holder();
        var b = new Holder();
        host.World.Tweens.To(() => a.Value, v => a.Value = v, 1f, 0f)
            .OnComplete(() => host.World.Tweens.To(() => b.Value, v => b.Value = v, 1f, 1f).SetEase(Ease.Linear));

        host.Step();
        Assert.Equal(1f, a.Value);
        Assert.Equal(0f, b.Value);
        host.Step(Frames(0.5f));
        Assert.Equal(0.5f, b.Value, Tolerance);
    }

    [Fact]
    public void Bad_settings_are_refused()
    {
        var host = new HeadlessHost();
        var holder = new Holder();
        var tweens = host.World.Tweens;
        // Refused when the tween is made: a negative duration here, and further down a value type,
        // int, that tweens cannot interpolate.
        Assert.Throws<ArgumentOutOfRangeException>(() => tweens.To(() => holder.Value, v => holder.Value = v, 1f, -1f));
        var tween = tweens.To(() => holder.Value, v => holder.Value = v, 1f, 1f);
        // Zero loops would mean no pass at all, whereas -1 is accepted elsewhere as endless.
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetLoops(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetDelay(float.NaN));
        Assert.Throws<NotSupportedException>(() => tweens.To(() => 1, _ => { }, 2, 1f));
        host.Step();
        // The same call is allowed before the first frame. Once the tween has run, its start and
        // end are settled, so making it relative is refused.
        Assert.Throws<InvalidOperationException>(() => tween.SetRelative());
    }
}
