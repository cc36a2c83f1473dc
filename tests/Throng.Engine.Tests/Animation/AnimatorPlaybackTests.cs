/*
 * Plays clips on a headless host and checks the resulting pose, the normalized time and the frames
 * on which clip events and ends are reported. A typical test creates a figure, sets parameters or
 * calls Play, advances whole frames with Step and reads the transforms back. Sixty steps make one
 * second, so the frame counts convert directly to clip time. Play and Rebind change state and pose
 * at once, while a parameter change acts only during the next step.
 */
using System.Numerics;
using Throng.Engine.Animation;
using Throng.Engine.Platform;
using Throng.Engine.Scenes;

namespace Throng.Engine.Tests.Animation;

public class AnimatorPlaybackTests
{
    /// <summary>
    /// Layer -1 names no particular layer and must still find Walk, with the same result as naming
    /// layer 0.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void Play_from_half_way_shows_the_mid_pose_at_once(int layer)
    {
        var figure = AnimatorFixture.Create();
        // Walk leaves for Idle whenever Move is false, so without this the first step would
        // abandon the state under test.
        figure.Animator.SetBool("Move", true);

        figure.Animator.Play("Walk", layer, 0.5f);

        Assert.Equal("Walk", figure.State());
        // Half of a one-second clip at 10 units per second is 5. No step has run yet, so Play
        // itself must have written the pose.
        AnimatorFixture.Near(new Vector3(0, 0, 5), figure.Body.LocalPosition);
        // Six frames are 0.1 s, which adds one unit to the 5.
        figure.Step(6);
        AnimatorFixture.Near(new Vector3(0, 0, 6), figure.Body.LocalPosition);
    }

    [Fact]
    public void Play_sets_each_layer_on_its_own()
    {
        var bob = new AnimationClipBuilder("Bob", 1f).Looping().Position("Body", (0f, Vector3.Zero), (1f, new Vector3(0, 4, 0))).Build();
        var wave = new AnimationClipBuilder("Wave", 1f).Looping().Rotation("Body/Arm", (0f, Vector3.Zero), (1f, new Vector3(80, 0, 0))).Build();
        // Both layers use the state name "Neutral", so only the layer argument tells the two Play
        // calls apart.
        var graph = new AnimatorGraphBuilder("Figure")
            .Layer("Legs", layer => layer.State("Neutral", bob))
            .Layer("Arms", layer => layer.State("Neutral", wave))
            .Build();
        var figure = AnimatorFixture.Create(graph);

        figure.Animator.Play("Neutral", 0, 0.25f);
        figure.Animator.Play("Neutral", 1, 0.75f);

        // A quarter of the 4-unit rise is 1, and three quarters of the 80-degree turn is 60. A
        // second Play that disturbed the first layer would change one of these.
        AnimatorFixture.Near(new Vector3(0, 1, 0), figure.Body.LocalPosition);
        AnimatorFixture.Near(60f, figure.ArmPitch, 0.05f);
        Assert.Equal(0.25f, figure.Animator.GetCurrentState(0).NormalizedTime);
        Assert.Equal(0.75f, figure.Animator.GetCurrentState(1).NormalizedTime);
    }

    [Fact]
    public void A_later_layer_wins_on_a_part_both_animate()
    {
        var low = new AnimationClipBuilder("Low", 1f).Position("Body", (0f, new Vector3(0, 1, 0))).Build();
        var high = new AnimationClipBuilder("High", 1f).Position("Body", (0f, new Vector3(0, 9, 0))).Build();
        var graph = new AnimatorGraphBuilder("Layers")
            .Layer("Under", layer => layer.State("Low", low))
            .Layer("Over", layer => layer.State("High", high))
            .Build();

        // Nothing calls Play: each layer starts in the first state it declares. Both write the
        // body's position, and the layer declared last has the final word, 9 rather than 1.
        var figure = AnimatorFixture.Create(graph);
        figure.Step();

        AnimatorFixture.Near(new Vector3(0, 9, 0), figure.Body.LocalPosition);
    }

    /// <summary>
    /// Attack lasts 0.5 s, or 30 frames, and the speed divides that: 30 / 2 = 15 and 30 / 0.5 = 60.
    /// </summary>
    [Theory]
    [InlineData(1f, 30)]
    [InlineData(2f, 15)]
    [InlineData(0.5f, 60)]
    public void Speed_scales_the_time_a_clip_takes(float speed, int framesToEnd)
    {
        var figure = AnimatorFixture.Create();
        figure.Animator.Speed = speed;
        // Collecting frame numbers lets one comparison check both the frame of the end and that it
        // came only once.
        var endedAt = new List<long>();
        figure.Animator.ClipEnded += end => endedAt.Add(figure.World.Time.FrameCount);
        figure.Step();
        long start = figure.World.Time.FrameCount;

        figure.Animator.Play("Attack");
        // The ten extra frames would reveal a repeated end. They are too few for the Idle that
        // follows to finish a loop, which takes 30 frames even at speed 2.
        figure.Step(framesToEnd + 10);

        Assert.Equal([start + framesToEnd], endedAt);
    }

    [Fact]
    public void Rebind_restarts_from_the_default_state_and_the_rest_pose()
    {
        var figure = AnimatorFixture.Create();
        // Speed is a setting of the animator and not a graph parameter, so Rebind must leave it
        // alone while the values set below go back to their defaults.
        figure.Animator.Speed = 1.5f;
        figure.Animator.SetBool("WithShield", true);
        figure.Animator.SetInteger("DanceNum", 3);
        figure.Animator.SetTrigger("Dance");
        figure.Animator.Play("Attack", 0, 0.5f);
        // Makes sure the arm has really left its rest pose, since otherwise the check after Rebind
        // would prove nothing.
        Assert.True(Rotations.Angle(Rotations.FromEuler(AnimatorFixture.ArmRest), figure.Arm.LocalRotation) > 10f);

        figure.Animator.Rebind();

        Assert.Equal("Idle", figure.State());
        Assert.Equal(0f, figure.Animator.GetCurrentState().NormalizedTime);
        Assert.True(Rotations.Angle(Rotations.FromEuler(AnimatorFixture.ArmRest), figure.Arm.LocalRotation) < 0.01f);
        Assert.False(figure.Animator.GetBool("WithShield"));
        Assert.Equal(0, figure.Animator.GetInteger("DanceNum"));
        Assert.False(figure.Animator.IsTriggerSet("Dance"));
        Assert.Equal(1.5f, figure.Animator.Speed);
        // A Dance trigger that survived Rebind would fire here: with DanceNum back at 0 the
        // machine would go to Dance0.
        figure.Step(10);
        Assert.Equal("Idle", figure.State());
    }

    [Fact]
    public void Rebind_of_a_pooled_object_puts_the_parts_back_and_it_starts_afresh_when_taken()
    {
        var figure = AnimatorFixture.Create();
        figure.Animator.SetBool("Move", true);
        // The first step enters Walk and the other 19 move the body about 3.2 units, so there is a
        // displacement for Rebind to undo.
        figure.Step(20);
        figure.Root.Object.SetActive(false);

        figure.Animator.Rebind();

        AnimatorFixture.Near(Vector3.Zero, figure.Body.LocalPosition);
        // Stepping while the object is inactive must not move the restored parts.
        figure.Step(5);
        AnimatorFixture.Near(Vector3.Zero, figure.Body.LocalPosition);
        figure.Root.Object.SetActive(true);
        // Rebind put Move back to false, so it has to be set again before Walk can be entered.
        figure.Animator.SetBool("Move", true);
        figure.Step();
        Assert.Equal("Walk", figure.State());
        // The step that enters a state does not advance its clip, so the time is exactly 0 rather
        // than one frame.
        Assert.Equal(0f, figure.Animator.GetCurrentState().NormalizedTime);
    }

    /// <summary>
    /// Each row pairs a way to stop the animator with the action that undoes it.
    /// </summary>
    public static TheoryData<string, Action<AnimatorFixture>, Action<AnimatorFixture>> Holds => new()
    {
        { "disabled", f => f.Animator.Enabled = false, f => f.Animator.Enabled = true },
        { "object inactive", f => f.Root.Object.SetActive(false), f => f.Root.Object.SetActive(true) },
    };

    [Theory]
    [MemberData(nameof(Holds))]
    public void A_machine_that_does_not_run_holds_its_pose_and_keeps_its_triggers(string how, Action<AnimatorFixture> stop, Action<AnimatorFixture> resume)
    {
        var figure = AnimatorFixture.Create();
        figure.Animator.SetBool("Move", true);
        figure.Step(20);
        var held = figure.Body.LocalPosition;
        float time = figure.Animator.GetCurrentState().NormalizedTime;

        stop(figure);
        // The trigger is set while the machine is stopped. It must be kept through 30 idle frames
        // and then used on the first step after resuming.
        figure.Animator.SetTrigger("Attack");
        figure.Step(30);

        // The comparison is exact because a stopped machine must not write the pose at all, not
        // even nearly the same one.
        Assert.Equal(held, figure.Body.LocalPosition);
        Assert.Equal("Walk", figure.State());
        Assert.Equal(time, figure.Animator.GetCurrentState().NormalizedTime);
        Assert.True(figure.Animator.IsTriggerSet("Attack"), how);
        resume(figure);
        figure.Step();
        Assert.Equal("Attack", figure.State());
    }

    /// <summary>
    /// Thirty frames are half a second, so Walk covers 5 units when the zero time scale is ignored
    /// and none when it is obeyed.
    /// </summary>
    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 5f)]
    public void A_pause_freezes_the_machine_unless_it_ignores_the_time_scale(bool ignoreTimeScale, float expectedZ)
    {
        var figure = AnimatorFixture.Create(configure: a => a.IgnoreTimeScale = ignoreTimeScale);
        figure.World.Time.TimeScale = 0f;
        figure.Animator.SetBool("Move", true);

        figure.Animator.Play("Walk");
        figure.Step(30);

        // The wider tolerance allows for rounding in 30 summed frame times.
        AnimatorFixture.Near(new Vector3(0, 0, expectedZ), figure.Body.LocalPosition, 1e-2f);
    }

    /// <summary>
    /// Show lasts 0.25 s and does not loop, so it ends once however long it is held. Walk loops
    /// each second and passes its end at 1, 2 and 3 within 3.5 s.
    /// </summary>
    [Theory]
    [InlineData("Show", 3f, 1)]
    [InlineData("Walk", 3.5f, 3)]
    public void The_clip_end_comes_once_per_play_and_once_per_loop(string state, float seconds, int expectedEnds)
    {
        // The graph has no transitions, so the machine stays in the played state and no other
        // state can add an end to the list.
        var graph = new AnimatorGraphBuilder("Ends")
            .Layer("Base", layer => layer
                .State("Idle", null)
                .State("Show", AnimatorFixture.Panel.Layers[0].FindState("Show")!.Clip)
                .State("Walk", AnimatorFixture.Walk))
            .Build();
        var figure = AnimatorFixture.Create(graph);
        var ends = new List<string>();
        figure.Animator.ClipEnded += end => ends.Add(end.StateName);

        figure.Animator.Play(state);
        figure.Host.StepSeconds(seconds);

        Assert.Equal(Enumerable.Repeat(state, expectedEnds), ends);
    }

    [Fact]
    public void A_loop_played_with_nobody_listening_tells_a_listener_who_joins_later_of_every_end_from_then_on()
    {
        var graph = new AnimatorGraphBuilder("Ends")
            .Layer("Base", layer => layer.State("Walk", AnimatorFixture.Walk))
            .Build();
        var figure = AnimatorFixture.Create(graph);
        // Listening runs from 2.5 to 4.5 s. Both limits lie half a loop away from any end, so
        // rounding cannot move one into or out of the window.
        figure.Host.StepSeconds(2.5f);

        var ends = new List<long>();
        figure.Animator.ClipEnded += _ => ends.Add(figure.World.Time.FrameCount);
        figure.Host.StepSeconds(2f);

        // The one-second loop goes round at 3 and at 4 seconds, a second apart.
        Assert.Equal(2, ends.Count);
        // The gap between the two ends is compared, not their frame numbers, so the result does
        // not depend on the frame at which playback began.
        Assert.Equal(60, ends[1] - ends[0]);
        Assert.Equal("Walk", figure.State());
    }

    [Fact]
    public void A_shown_panel_holds_its_last_pose_and_reports_each_end_once()
    {
        var figure = AnimatorFixture.Create(AnimatorFixture.Panel, a => a.IgnoreTimeScale = true);
        var ends = new List<string>();
        figure.Animator.ClipEnded += end => ends.Add(end.StateName);
        // Time is stopped for the world, yet the panel must still animate because its animator
        // ignores the time scale.
        figure.World.Time.TimeScale = 0f;

        figure.Animator.SetTrigger("Show");
        // This step only enters Show, so the root has the scale of the first key, zero.
        figure.Step();
        AnimatorFixture.Near(Vector3.Zero, figure.Root.LocalScale);
        // Sixty frames far outlast the 15 that the clip needs. A clip that does not loop must hold
        // its last key for the rest.
        figure.Step(60);
        AnimatorFixture.Near(Vector3.One, figure.Root.LocalScale);
        figure.Animator.SetTrigger("Hide");
        figure.Step(60);

        AnimatorFixture.Near(Vector3.Zero, figure.Root.LocalScale);
        Assert.Equal(["Show", "Hide"], ends);
    }

    /// <summary>
    /// Event times are fractions of the clip, whereas key times are seconds. Hit at 0.5 of a
    /// half-second clip therefore falls 15 frames after entry, on frame 16, and the end 30 frames
    /// after entry, on frame 31.
    /// </summary>
    [Fact]
    public void Clip_events_and_the_end_come_in_time_order_on_their_frames()
    {
        var figure = AnimatorFixture.Create();
        // Both handlers write to one list, which is what makes the order between events and ends
        // visible.
        var notices = new List<string>();
        figure.Animator.ClipEvent += e => notices.Add($"{e.Name}@{figure.World.Time.FrameCount}");
        figure.Animator.ClipEnded += e => notices.Add($"end {e.StateName}@{figure.World.Time.FrameCount}");

        figure.Animator.SetTrigger("Attack");
        figure.Step(40);

        // Entered on frame 1; the swing starts on the next step, the hit comes a quarter of a second in and
        // the end half a second in.
        Assert.Equal(["Swing@2", "Hit@16", "end Attack@31"], notices);
    }

    [Fact]
    public void A_handler_may_restart_the_machine_from_inside_a_notice()
    {
        var figure = AnimatorFixture.Create();
        int ends = 0;
        figure.Animator.ClipEnded += _ =>
        {
            ends++;
            // Rebind runs while the animator is still inside the step that raised the notice, so
            // the rest of that step must not act on the state it was in before.
            figure.Animator.Rebind();
            figure.Animator.SetBool("Move", true);
        };

        figure.Animator.SetTrigger("Attack");
        // One step enters Attack and 30 play it, so the handler runs during the last of these.
        figure.Step(31);
        Assert.Equal(1, ends);
        // Move is already true, but the transition to Walk has to wait for the next step. The arm
        // at rest shows that the interrupted step did not write Attack's final pose over the
        // restored one.
        Assert.Equal("Idle", figure.State());
        Assert.True(Rotations.Angle(Rotations.FromEuler(AnimatorFixture.ArmRest), figure.Arm.LocalRotation) < 0.01f);

        figure.Step();
        Assert.Equal("Walk", figure.State());
    }

    /// <summary>
    /// Smooth at 0.25 gives 3 × 0.0625 − 2 × 0.015625 = 0.15625, or 1.5625 of 10 units. Constant
    /// keeps the earlier key until the next is reached. At time 1 a clip that does not loop shows
    /// its last key and does not wrap to the first.
    /// </summary>
    [Theory]
    [InlineData(KeyInterpolation.Linear, 0.25f, 2.5f)]
    [InlineData(KeyInterpolation.Smooth, 0.25f, 1.5625f)]
    [InlineData(KeyInterpolation.Constant, 0.75f, 0f)]
    [InlineData(KeyInterpolation.Linear, 1f, 10f)]
    public void Keys_blend_as_their_interpolation_says(KeyInterpolation interpolation, float at, float expectedZ)
    {
        var clip = new AnimationClipBuilder("Slide", 1f)
            .Position("Body", interpolation, (0f, Vector3.Zero), (1f, new Vector3(0, 0, 10)))
            .Build();
        var graph = new AnimatorGraphBuilder("Slide").Layer("Base", layer => layer.State("Slide", clip)).Build();
        var figure = AnimatorFixture.Create(graph);

        figure.Animator.Play("Slide", 0, at);

        AnimatorFixture.Near(expectedZ, figure.Body.LocalPosition.Z);
    }

    [Fact]
    public void A_float_track_drives_its_component_and_rebind_restores_it()
    {
        // The float track reaches the component through the getter and setter given here. Halfway
        // from 0 to 2 is 1, and halfway from scale 1 to 3 is 2.
        var clip = new AnimationClipBuilder("Flash", 1f)
            .Float<Glow>("Body/Arm", nameof(Glow.Level), g => g.Level, (g, v) => g.Level = v, (0f, 0f), (1f, 2f))
            .Scale("Body", (0f, Vector3.One), (1f, new Vector3(3, 3, 3)))
            .Build();
        var graph = new AnimatorGraphBuilder("Flash")
            .Layer("Base", layer => layer.State("Still", null).State("Flash", clip))
            .Build();
        var figure = AnimatorFixture.Create(graph);
        var glow = figure.Arm.Object.GetComponent<Glow>()!;

        figure.Animator.Play("Flash", 0, 0.5f);
        AnimatorFixture.Near(1f, glow.Level);
        AnimatorFixture.Near(new Vector3(2, 2, 2), figure.Body.LocalScale);

        figure.Animator.Rebind();
        // 0.25 is Glow's own starting value and not a key of the clip, so it has to come from what
        // the component held before the clip wrote to it.
        AnimatorFixture.Near(0.25f, glow.Level);
        AnimatorFixture.Near(Vector3.One, figure.Body.LocalScale);
    }

    [Fact]
    public void A_missing_part_is_a_warning_and_the_rest_still_plays()
    {
        var clip = new AnimationClipBuilder("Kick", 1f)
            .Rotation("Body/Leg", (0f, Vector3.Zero), (1f, new Vector3(45, 0, 0)))
            .Position("Body", (0f, Vector3.Zero), (1f, new Vector3(0, 2, 0)))
            .Build();
        var graph = new AnimatorGraphBuilder("Kick").Layer("Base", layer => layer.State("Kick", clip)).Build();
        var host = new HeadlessHost();
        // Capture starts before the animator is added, so a warning given while it wakes is caught
        // too.
        using var capture = host.World.Log.Capture();
        var root = host.World.CreateObject("Unit");
        // The body must exist before the animator is added, or its track would have no part to
        // find either.
        var body = host.World.CreateObject("Body", root.Transform);

        var animator = root.AddComponent<Animator>(a => a.Graph = graph);
        host.Step(30);

        Assert.True(capture.Contains(LogLevel.Warning, "finds no part 'Body/Leg'"));
        // Exactly one warning over 30 steps: the missing part is not reported again every frame.
        Assert.Single(capture.Warnings);
        // Half of the 2-unit rise is 1. One frame is worth 0.033 units, so even a slip of a single
        // frame would exceed the tolerance.
        AnimatorFixture.Near(new Vector3(0, 1, 0), body.Transform.LocalPosition, 1e-2f);
        Assert.Equal("Kick", animator.GetCurrentState().Name);
    }
}
