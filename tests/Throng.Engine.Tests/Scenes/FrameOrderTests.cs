/*
 * These tests fix the order in which a world calls its components within a frame, and when
 * creating, activating and destroying take effect. Components write their calls into one shared
 * journal, each entry starting with the frame number, and a test compares the whole list after
 * stepping the host. Entries starting with 0 were written before the first step. The private
 * components at the end trigger spawning, destroying and counting from inside a callback.
 */
using Throng.Engine.Platform;
using Throng.Engine.Scenes;

namespace Throng.Engine.Tests.Scenes;

public class FrameOrderTests
{
    private static HeadlessHost FixedStepHost()
    {
        // Frame time equal to the physics step: exactly one physics step per frame.
        var host = new HeadlessHost(frameSeconds: 0.02f);
        // Must equal the frame time: at 0.01 two physics steps would fall in each frame and the
        // expected journals would no longer match.
        host.World.Time.FixedDeltaTime = 0.02f;
        return host;
    }

    [Fact]
    public void Calls_follow_the_frame_order_and_start_comes_once_before_the_first_update()
    {
        var host = FixedStepHost();
        var journal = new List<string>();
        var obj = host.World.CreateObject("a");
        // The journal is set in the configuring callback because that runs before Awake; set
        // afterwards, the Awake entry would be lost.
        var recorder = obj.AddComponent<Recorder>(r => r.Journal = journal);

        Assert.Equal(["0:r.Awake", "0:r.OnEnable"], journal);
        recorder.StartPhaseTasks();
        // Drops the entries from before the first frame, so the list below starts with frame 1.
        journal.Clear();

        host.Step(2);

        Assert.Equal(
        [
            // Frame 1: the physics step runs before Start, so FixedUpdate waits for the component to start.
            "1:r.fixedStep",
            "1:r.Start", "1:r.Update", "1:r.frame", "1:r.LateUpdate", "1:r.endOfFrame",
            "2:r.FixedUpdate", "2:r.fixedStep", "2:r.Update", "2:r.frame", "2:r.LateUpdate", "2:r.endOfFrame",
        ], journal);
    }

    [Fact]
    public void A_component_added_during_update_starts_and_updates_from_the_next_frame()
    {
        var host = FixedStepHost();
        var journal = new List<string>();
        var spawner = host.World.CreateObject("spawner").AddComponent<SpawnOnUpdate>(s => s.Journal = journal);
        host.Step(3);

        // Created during Update of frame 1, the component wakes at once but starts in frame 2.
        // Physics runs before Start, so its first FixedUpdate comes in frame 3.
        Assert.Equal(
        [
            "1:late.Awake", "1:late.OnEnable",
            "2:late.Start", "2:late.Update", "2:late.LateUpdate",
            "3:late.FixedUpdate", "3:late.Update", "3:late.LateUpdate",
        ], journal);
        Assert.True(spawner.Spawned);
    }

    [Fact]
    public void Only_overriding_components_join_the_frame_lists_and_inactive_objects_get_no_calls()
    {
        var host = FixedStepHost();
        var journal = new List<string>();
        var parent = host.World.CreateObject("parent");
        var child = host.World.CreateObject("child", parent.Transform);
        // Done before the components are added, so they join an inactive object and even Awake has
        // to wait.
        parent.SetActive(false);
        child.AddComponent<Recorder>(r => r.Journal = journal);
        child.AddComponent<Inert>();
        host.Step(2);

        Assert.Empty(journal);
        Assert.False(child.ActiveInHierarchy);
        // The child's own switch stays on; the parent alone makes it inactive.
        Assert.True(child.ActiveSelf);

        parent.SetActive(true);
        Assert.Equal(["2:r.Awake", "2:r.OnEnable"], journal);
        parent.SetActive(false);
        parent.SetActive(true);
        // Awake runs once in a lifetime, OnEnable at each activation.
        Assert.Equal(["2:r.Awake", "2:r.OnEnable", "2:r.OnDisable", "2:r.OnEnable"], journal);
    }

    [Fact]
    public void Destroying_takes_effect_at_the_end_of_the_frame()
    {
        var host = FixedStepHost();
        var journal = new List<string>();
        var obj = host.World.CreateObject("doomed");
        var child = host.World.CreateObject("child", obj.Transform);
        // Added before the destroyer, so in the expected order the child's Update comes before the
        // destruction is ordered.
        child.AddComponent<Recorder>(r => { r.Journal = journal; r.Tag = "child"; });
        obj.AddComponent<DestroySelfOnUpdate>(d => d.Journal = journal);
        host.Step();

        Assert.True(obj.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.False(SceneObject.Exists(obj));
        Assert.Null(host.World.FindObject("doomed"));
        // The child still got its LateUpdate of the frame; OnDisable then OnDestroy after the frame.
        Assert.Equal(
        [
            "0:child.Awake", "0:child.OnEnable",
            "1:child.Start", "1:child.Update", "1:destroyer.ordered", "1:child.LateUpdate",
            "1:child.OnDisable", "1:child.OnDestroy",
        ], journal);
    }

    [Fact]
    public void Template_copies_wake_after_the_whole_tree_is_built()
    {
        var host = FixedStepHost();
        // Starts at a value no count can have, so a missing Awake would show.
        int seenChildren = -1;
        var template = new Template("crowd", root =>
        {
            // Added before the units exist: an Awake run straight away would count 0 children
            // instead of 2.
            root.AddComponent<CountChildrenOnAwake>(c => c.Seen = n => seenChildren = n);
            host.World.CreateObject("unit 1", root.Transform);
            host.World.CreateObject("unit 2", root.Transform);
        });

        var first = template.Instantiate();
        var second = template.Instantiate();

        Assert.Equal(2, seenChildren);
        Assert.NotSame(first, second);
        Assert.Equal("crowd", second.Name);
        Assert.Equal(2, second.Transform.ChildCount);
    }

    [Fact]
    public void Finds_components_of_a_type_on_active_objects()
    {
        var host = FixedStepHost();
        var a = host.World.CreateObject("a");
        a.AddComponent<Inert>();
        var b = host.World.CreateObject("b");
        b.AddComponent<Inert>();
        b.SetActive(false);

        Assert.Single(host.World.FindObjectsOfType<Inert>());
        Assert.Equal(2, host.World.FindObjectsOfType<Inert>(includeInactive: true).Count);
        // The object b also has an Inert but is inactive, so the search must return the one on a.
        Assert.Same(a.GetComponent<Inert>(), host.World.FindObjectOfType<Inert>());
    }

    private sealed class SpawnOnUpdate : Component
    {
        public List<string> Journal { get; set; } = [];
        public bool Spawned { get; private set; }

        protected internal override void Update()
        {
            // Without this guard another object would be spawned each frame and the journal would
            // fill with its calls.
            if (Spawned)
                return;
            Spawned = true;
            // The new component shares this journal, so its calls land in the list the test reads.
            World.CreateObject("late").AddComponent<Recorder>(r => { r.Journal = Journal; r.Tag = "late"; });
        }
    }

    private sealed class DestroySelfOnUpdate : Component
    {
        public List<string> Journal { get; set; } = [];

        protected internal override void Update()
        {
            Object.Destroy();
            // Still runs after Destroy, showing that the call only orders the destruction.
            Journal.Add($"{Time.FrameCount}:destroyer.ordered");
        }
    }

    private sealed class CountChildrenOnAwake : Component
    {
        /// <summary>
        /// Does nothing by default, so Awake can call it without a null check.
        /// </summary>
        public Action<int> Seen { get; set; } = _ => { };

        protected internal override void Awake() => Seen(Transform.ChildCount);
    }
}
