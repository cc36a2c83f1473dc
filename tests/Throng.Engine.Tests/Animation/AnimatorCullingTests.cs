/*
 * Checks that an animator with PoseOnlyWhenSeen stops moving its parts while no camera sees its
 * renderers, yet keeps its states, timings and events going. Most tests build figures with Figure,
 * drive them frame by frame and compare a culled figure with one that always poses, or compare a
 * body's position before and after some steps. Visibility found in one frame affects the pose of
 * the next, so the tests allow a frame or more after each change before they judge. Each figure
 * has its own world, so turning one camera does not affect another figure.
 */
using System.Numerics;
using Throng.Engine.Rendering;
using Throng.Engine.Scenes;

namespace Throng.Engine.Tests.Animation;

public class AnimatorCullingTests
{
    /// <summary>A figure at (0, 0, 10) with a mesh on its body, and a camera at the origin looking along +Z or away.</summary>
    private static (AnimatorFixture Figure, Camera Camera, List<string> Log) Figure(bool poseOnlyWhenSeen, bool cameraLooks)
    {
        // The setting is applied while the animator is configured, so it holds from the first
        // step.
        var figure = AnimatorFixture.Create(configure: a => a.PoseOnlyWhenSeen = poseOnlyWhenSeen);
        figure.Root.Position = new Vector3(0, 0, 10);
        figure.World.CreateObject("Mesh", figure.Body).AddComponent<MeshRenderer>();
        var camera = figure.World.CreateObject("Camera").AddComponent<Camera>();
        // A yaw of 180 degrees points the camera along -Z, which puts the figure at z = 10 behind
        // it.
        camera.Transform.Rotation = Rotations.FromEuler(0, cameraLooks ? 0 : 180, 0);
        var log = new List<string>();
        // Both notices go to the same list as the states that Play adds, so comparing two logs
        // also compares the order in which things happened.
        figure.Animator.ClipEvent += e => log.Add($"event {e.Name}");
        figure.Animator.ClipEnded += e => log.Add($"end {e.State.Name}");
        return (figure, camera, log);
    }

    /// <summary>Moves, attacks twice and stops, logging the state and its time every frame.</summary>
    private static void Play(AnimatorFixture figure, List<string> log, Action<int>? eachFrame = null)
    {
        // Inputs are set before the step of their frame, and the log entry and the callback come
        // after it. The callback thus sees the result of its own frame, and what it changes takes
        // effect from the next one.
        for (int frame = 0; frame < 90; frame++)
        {
            if (frame == 5)
                figure.Animator.SetBool("Move", true);
            if (frame == 20 || frame == 24)
                figure.Animator.SetTrigger("Attack");
            if (frame == 60)
                figure.Animator.SetBool("Move", false);
            figure.Step();
            var state = figure.Animator.GetCurrentState();
            // The "R" format writes the time so that it can be read back exactly, which makes
            // equal logs mean equal times and not merely equal rounded ones.
            log.Add($"{frame}: {state.Name} {state.NormalizedTime:R}");
            eachFrame?.Invoke(frame);
        }
    }

    [Fact]
    public void An_unseen_figure_keeps_its_pose_while_states_timings_and_notices_run_as_when_seen()
    {
        var (posing, _, posingLog) = Figure(poseOnlyWhenSeen: false, cameraLooks: false);
        var (culled, _, culledLog) = Figure(poseOnlyWhenSeen: true, cameraLooks: false);
        // Taken before any step. It also serves as the starting position of the posing figure,
        // since both come from the same fixture.
        var rest = (culled.Body.LocalPosition, culled.Arm.LocalRotation);
        bool posingMoved = false;

        Play(posing, posingLog, _ => posingMoved |= posing.Body.LocalPosition != rest.LocalPosition);
        Play(culled, culledLog, _ => Assert.Equal(rest, (culled.Body.LocalPosition, culled.Arm.LocalRotation)));

        // Guards against an empty proof: if the clips never moved the body, the culled figure
        // would pass by standing still. The next check likewise makes sure that an event did fire
        // while unseen.
        Assert.True(posingMoved);
        Assert.Contains("event Hit", culledLog);
        Assert.Equal(posingLog, culledLog);
    }

    [Fact]
    public void A_figure_poses_again_from_the_frame_after_the_camera_finds_it()
    {
        var (posing, _, posingLog) = Figure(poseOnlyWhenSeen: false, cameraLooks: true);
        var (culled, camera, culledLog) = Figure(poseOnlyWhenSeen: true, cameraLooks: false);
        var posed = new List<(Vector3, Quaternion)>();
        // Called once for each frame from 0, so the position in the list is the frame number, and
        // posed[frame] below is the pose to match.
        Play(posing, posingLog, _ => posed.Add((posing.Body.LocalPosition, posing.Arm.LocalRotation)));

        var stillAt = culled.Body.LocalPosition;
        Play(culled, culledLog, frame =>
        {
            // Found while walking: only the body was animated meanwhile, and walking animates it.
            if (frame == 10)
                camera.Transform.Rotation = Quaternion.Identity;
            // Frame 10 is included because the camera turns after that frame's step, too late to
            // affect its pose.
            if (frame <= 10)
                Assert.Equal(stillAt, culled.Body.LocalPosition);
            // Frame 11 learns that the body is seen (visibility is tested after the pose); 12 on pose as usual.
            if (frame >= 12)
                Assert.Equal(posed[frame], (culled.Body.LocalPosition, culled.Arm.LocalRotation));
        });
        Assert.Equal(posingLog, culledLog);
    }

    [Fact]
    public void A_pose_that_holds_leaves_its_part_unmoved_so_what_it_carries_keeps_its_cached_placement()
    {
        // Idle holds the body at one place; walking moves it every frame.
        var figure = AnimatorFixture.Create();
        figure.Step(3);
        // The position is read after each step, so any new placement the step made necessary has
        // been worked out before Version is compared.
        _ = figure.Body.Position;
        int held = figure.Body.Version;
        for (int frame = 0; frame < 10; frame++)
        {
            figure.Step();
            _ = figure.Body.Position;
        }
        Assert.Equal(held, figure.Body.Version);

        figure.Animator.SetBool("Move", true);
        // Two steps bring the figure into its walk before the version is noted, so the change
        // measured next comes from walking.
        figure.Step(2);
        _ = figure.Body.Position;
        int walking = figure.Body.Version;
        figure.Step();
        _ = figure.Body.Position;
        Assert.NotEqual(walking, figure.Body.Version);
    }

    [Fact]
    public void Renderers_found_ahead_are_watched_and_the_first_frame_in_play_allocates_nothing()
    {
        // Another figure first, so that the frame's own first-time paths are behind us.
        var (warm, _, _) = Figure(poseOnlyWhenSeen: true, cameraLooks: false);
        // Runs the same code once on a figure that is not measured, so one-time costs do not count
        // against the one that is.
        warm.Step(3);
        var (figure, camera, _) = Figure(poseOnlyWhenSeen: true, cameraLooks: false);
        // Started, but never advanced: a pooled figure waiting for play.
        figure.Animator.Enabled = false;
        // Stepping while the animator is disabled lets the world start the figure without
        // advancing its animation.
        figure.Step();
        figure.Animator.Enabled = true;
        figure.Animator.SetBool("Move", true);
        // Looks the renderers up before the measurement begins; otherwise the search could fall
        // into the measured frame.
        figure.Animator.FindSeenRenderers();
        var rest = figure.Body.LocalPosition;

        // The counter covers the current thread, and just the step stands between its two
        // readings, so the assertions and the setup do not add to it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        figure.Step();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The lookup must also have left the animator able to tell that nobody sees it: the walk
        // has begun, yet the body has not moved.
        Assert.Equal(rest, figure.Body.LocalPosition);
        camera.Transform.Rotation = Quaternion.Identity;
        // One frame finds the body in view and the following ones pose it, so three steps are
        // enough to see movement.
        figure.Step(3);
        Assert.NotEqual(rest, figure.Body.LocalPosition);
    }

    /// <summary>
    /// The ways a renderer can stop being seen. The names matter to the test below, which can bring
    /// back a mesh that was turned away.
    /// </summary>
    public enum Hiding
    {
        TurnedAway,
        Disabled,
        Deactivated,
        Destroyed,
    }

    private static void Hide(MeshRenderer mesh, Hiding how)
    {
        switch (how)
        {
            // Moves the mesh alone behind the camera, which stays at the origin looking along +Z;
            // the figure itself remains in place.
            case Hiding.TurnedAway: mesh.Transform.Position = new Vector3(0, 0, -10); break;
            case Hiding.Disabled: mesh.Enabled = false; break;
            case Hiding.Deactivated: mesh.Object.SetActive(false); break;
            // Destroyed is handled by the default branch, so a new value of Hiding needs its own
            // case or it will destroy the mesh.
            default: mesh.Object.Destroy(); break;
        }
    }

    /// <summary>True if the walking figure's body moved over the next few frames.</summary>
    private static bool Poses(AnimatorFixture figure)
    {
        // The first two steps let a change of visibility take effect, and the next three are
        // compared. The figure must be walking, because a standing one would give false even when
        // seen.
        figure.Step(2);
        var before = figure.Body.LocalPosition;
        figure.Step(3);
        return figure.Body.LocalPosition != before;
    }

    [Theory]
    [InlineData(Hiding.TurnedAway, false)]
    [InlineData(Hiding.Disabled, false)]
    [InlineData(Hiding.Deactivated, false)]
    [InlineData(Hiding.Destroyed, false)]
    [InlineData(Hiding.TurnedAway, true)]
    [InlineData(Hiding.Destroyed, true)]
    public void A_figure_poses_while_any_of_its_renderers_is_seen_and_stops_when_the_last_one_goes(Hiding how, bool seenBeforeItAsks)
    {
        // Two meshes on the figure, both in view of a camera at the origin; the figure walks, which moves its body.
        var figure = AnimatorFixture.Create(configure: a => a.PoseOnlyWhenSeen = !seenBeforeItAsks);
        figure.Root.Position = new Vector3(0, 0, 10);
        var first = figure.World.CreateObject("First", figure.Root).AddComponent<MeshRenderer>();
        var second = figure.World.CreateObject("Second", figure.Root).AddComponent<MeshRenderer>();
        figure.World.CreateObject("Camera").AddComponent<Camera>();
        figure.Animator.SetBool("Move", true);
        figure.Step(3);
        // Asked only now, the animator must count the meshes that are already seen.
        figure.Animator.PoseOnlyWhenSeen = true;

        Assert.True(Poses(figure));
        Hide(first, how);
        // One mesh is hidden and the other still in view, so the figure must go on posing; hiding
        // the second is what stops it.
        Assert.True(Poses(figure));
        Hide(second, how);
        Assert.False(Poses(figure));
        if (how == Hiding.TurnedAway)
        {
            // Bringing back one of the two meshes is enough to start the posing again.
            first.Transform.Position = new Vector3(0, 0, 10);
            Assert.True(Poses(figure));
        }
    }

    [Fact]
    public void A_figure_carried_by_a_figure_poses_with_it_while_the_mesh_they_share_is_seen()
    {
        // A rider (its own animated body) on a figure; the only mesh is the rider's, so both watch it.
        var host = new Throng.Engine.Platform.HeadlessHost();
        var camera = host.World.CreateObject("Camera").AddComponent<Camera>();
        var template = new Template("Unit", root =>
        {
            // The array is built before the loop begins, so the rider already hangs under the root
            // when the first owner is set up. Each owner gets its own Body, Arm and animator, and
            // the one mesh is added under the rider afterwards.
            foreach (var owner in new[] { root, new SceneObject("Rider", root.Transform) })
            {
                var body = new SceneObject("Body", owner.Transform);
                _ = new SceneObject("Arm", body.Transform);
                owner.AddComponent<Throng.Engine.Animation.Animator>(a =>
                {
                    a.Graph = AnimatorFixture.Unit;
                    a.PoseOnlyWhenSeen = true;
                });
            }
            new SceneObject("Mesh", root.Transform.Find("Rider")!).AddComponent<MeshRenderer>();
        });
        var unit = template.Instantiate();
        unit.Transform.Position = new Vector3(0, 0, 10);
        var animators = unit.GetComponentsInChildren<Throng.Engine.Animation.Animator>();
        // Makes sure that both animators were found; with one missing, the comparisons below would
        // not test the sharing.
        Assert.Equal(2, animators.Count);
        foreach (var animator in animators)
            animator.SetBool("Move", true);
        // Each body is looked up from its own animator's transform, so the order of the results
        // matches the order of the animators.
        var bodies = animators.Select(a => a.Transform.Find("Body")!).ToArray();

        // Does for both bodies at once what Poses does for one: two steps to settle, then three to
        // compare, giving one answer per animator.
        bool[] Moving()
        {
            host.Step(2);
            var before = bodies.Select(b => b.LocalPosition).ToArray();
            host.Step(3);
            return [.. bodies.Select((b, i) => b.LocalPosition != before[i])];
        }

        Assert.Equal([true, true], Moving());
        // Turning the camera away must stop both figures, and turning it back must start both,
        // although the mesh belongs to the rider.
        camera.Transform.Rotation = Rotations.FromEuler(0, 180, 0);
        Assert.Equal([false, false], Moving());
        camera.Transform.Rotation = Quaternion.Identity;
        Assert.Equal([true, true], Moving());
    }
}
