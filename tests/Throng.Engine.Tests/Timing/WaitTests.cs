/*
 * Checks when tasks resume, and what ends them, on a host whose frames last 0.1 s. A task runs up
 * to its first yield inside StartTask itself; later steps happen as host.Step advances frames, so
 * expected values follow from counting frames after the start. Small private components do the
 * work: WaitProbe notes the frame and phase around one wait, WaitKeeper reuses a single wait
 * object, and Counter counts the steps its routines take. Tasks started before any step begin in
 * frame 0, while those of WaitProbe begin in the Update of frame 1.
 */
using System.Collections;
using Throng.Engine.Platform;
using Throng.Engine.Scenes;
using Throng.Engine.Timing;

namespace Throng.Engine.Tests.Timing;

public class WaitTests
{
    /// <summary>A host at 10 frames per second with one physics step per frame, so that times read easily.</summary>
    internal static HeadlessHost TenFps()
    {
        var host = new HeadlessHost(frameSeconds: 0.1f);
        // With a physics step as long as the frame, a wait for the fixed step has one definite
        // frame to resume in.
        host.World.Time.FixedDeltaTime = 0.1f;
        return host;
    }

    /// <summary>
    /// A wait yielded at 0.1 s for 0.25 s ends at 0.35 s, so frame 4 at 0.4 s is the first to
    /// satisfy it; 0.3 s ends in that same frame. Zero seconds still costs a frame, as null does,
    /// while end of frame resumes within frame 1.
    /// </summary>
    public static TheoryData<string, int, FramePhase> Waits => new()
    {
        // wait, frame in which the task resumes (yielded in Update of frame 1), phase it resumes in
        { "null", 2, FramePhase.Tasks },
        { "seconds 0", 2, FramePhase.Tasks },
        { "seconds 0.25", 4, FramePhase.Tasks },
        { "seconds 0.3", 4, FramePhase.Tasks },
        { "real seconds 0.2", 3, FramePhase.Tasks },
        { "end of frame", 1, FramePhase.EndOfFrame },
        { "fixed step", 2, FramePhase.Physics },
        { "until frame 3", 3, FramePhase.Tasks },
        { "custom until frame 4", 4, FramePhase.Tasks },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Each_wait_resumes_in_its_phase_and_frame(string wait, int frame, FramePhase phase)
    {
        var host = TenFps();
        var probe = host.World.CreateObject("probe").AddComponent<WaitProbe>(p => p.WaitName = wait);
        host.Step(6);

        // Finding the Update phase here shows that StartTask ran the routine's opening at once
        // instead of queueing it for the tasks phase.
        Assert.Equal((1L, FramePhase.Update), probe.FirstStep);
        Assert.Equal(((long)frame, phase), probe.Resumed);
    }

    [Fact]
    public void A_kept_wait_waits_the_seconds_it_held_when_yielded()
    {
        var host = TenFps();
        var keeper = host.World.CreateObject("keeper").AddComponent<WaitKeeper>();
        keeper.StartTask(keeper.Run(0.3f, 0.1f, 0.5f));
        // Changed while a task waits on it, the wait keeps that task to the time it was yielded with.
        keeper.Wait.Seconds = 5f;
        host.Step(12);

        // Started at time 0, the waits end at 0.3 s, 0.4 s and 0.9 s. Had the 5 s written during
        // the first wait counted, nothing would have resumed within the 12 steps.
        Assert.Equal([3L, 4L, 9L], keeper.Resumed);
    }

    private sealed class WaitKeeper : Component
    {
        public readonly WaitSeconds Wait = new(0f);
        public readonly List<long> Resumed = [];

        public IEnumerator Run(params float[] delays)
        {
            foreach (float delay in delays)
            {
                Wait.Seconds = delay;
                yield return Wait;
                Resumed.Add(World.Time.FrameCount);
            }
        }
    }

    [Fact]
    public void Time_scale_zero_freezes_scaled_waits_but_not_real_ones()
    {
        var host = TenFps();
        var obj = host.World.CreateObject("probe");
        var scaled = obj.AddComponent<WaitProbe>(p => p.WaitName = "seconds 0.25");
        var real = obj.AddComponent<WaitProbe>(p => p.WaitName = "real seconds 0.2");
        host.Step();
        host.World.Time.TimeScale = 0;
        host.Step(10);

        Assert.Null(scaled.Resumed);
        Assert.NotNull(real.Resumed);

        host.World.Time.TimeScale = 1;
        host.Step(3);
        // The scaled wait began at 0.1 s and needs 0.35 s. Frames 2 to 11 add nothing, then frames
        // 12, 13 and 14 bring the clock to 0.2, 0.3 and 0.4 s.
        Assert.Equal(14L, scaled.Resumed!.Value.Frame);
    }

    [Fact]
    public void A_task_ends_when_stopped_destroyed_or_its_object_goes_inactive()
    {
        var host = TenFps();
        var a = host.World.CreateObject("a").AddComponent<Counter>();
        var b = host.World.CreateObject("b").AddComponent<Counter>();
        var c = host.World.CreateObject("c").AddComponent<Counter>();
        var handle = a.StartTask(a.CountFrames());
        b.StartTask(b.CountFrames());
        c.StartTask(c.CountFrames());
        host.Step(2);

        a.StopTask(handle);
        b.Destroy();
        c.Object.SetActive(false);
        host.Step(3);
        // Switching the object on again must not revive its task: the count stays at 3 through the
        // two steps that follow.
        c.Object.SetActive(true);
        host.Step(2);

        Assert.False(handle.IsRunning);
        // Each counted its first step at once plus two frames, then nothing after its end; the destroyed
        // one ran on to the end of the frame in which its destruction was ordered.
        Assert.Equal(3, a.Count);
        Assert.Equal(4, b.Count);
        Assert.Equal(3, c.Count);
        Assert.Equal(0, host.World.Tasks.RunningCount);
    }

    [Fact]
    public void Starting_a_task_on_an_inactive_object_does_nothing_and_warns()
    {
        var host = TenFps();
        var counter = host.World.CreateObject("sleeping").AddComponent<Counter>();
        counter.Object.SetActive(false);
        using var log = host.World.Log.Capture();

        var handle = counter.StartTask(counter.CountFrames());

        Assert.False(handle.IsRunning);
        // A count of zero shows that not even the part before the first yield ran.
        Assert.Equal(0, counter.Count);
        Assert.True(log.Contains(LogLevel.Warning, "sleeping"));
    }

    [Fact]
    public void Stop_all_ends_every_task_of_one_component_only()
    {
        var host = TenFps();
        var obj = host.World.CreateObject("a");
        var first = obj.AddComponent<Counter>();
        var second = obj.AddComponent<Counter>();
        first.StartTask(first.CountFrames());
        first.StartTask(first.CountFrames());
        second.StartTask(second.CountFrames());

        first.StopAllTasks();
        host.Step(2);

        // The two tasks of the first component counted once each on starting and were stopped
        // before any frame. The second, on the same object, counted once on starting and once in
        // each of two frames.
        Assert.Equal(2, first.Count);
        Assert.Equal(3, second.Count);
    }

    [Fact]
    public void Delayed_calls_run_after_scaled_seconds_and_die_with_their_component()
    {
        var host = TenFps();
        var obj = host.World.CreateObject("a");
        var kept = obj.AddComponent<Counter>();
        var doomed = obj.AddComponent<Counter>();
        var cancelled = obj.AddComponent<Counter>();
        // Called at time 0, the delay of 0.3 s ends in frame 3, and the callback stores that frame
        // number as its result. The other two calls are dropped after frame 1, well before they
        // fall due, and would leave 99 if they still ran.
        kept.CallLater(() => kept.Count = (int)kept.Time.FrameCount, 0.3f);
        doomed.CallLater(() => doomed.Count = 99, 0.3f);
        cancelled.CallLater(() => cancelled.Count = 99, 0.3f);

        host.Step();
        doomed.Destroy();
        cancelled.CancelCalls();
        host.Step(5);

        Assert.Equal(3, kept.Count);
        Assert.Equal(0, doomed.Count);
        Assert.Equal(0, cancelled.Count);
    }

    [Fact]
    public void A_task_can_wait_for_a_nested_routine_and_for_another_task()
    {
        var host = TenFps();
        var counter = host.World.CreateObject("a").AddComponent<Counter>();
        var inner = counter.StartTask(counter.Frames(3));
        long? afterOther = null, afterNested = null;
        counter.StartTask(Sequence());
        host.Step(8);

        // The inner task yields in frames 0, 1 and 2 and ends in frame 3, where the waiting task
        // goes on in the same frame. The nested routine then yields in frames 3 and 4 and ends in
        // frame 5, so neither kind of waiting adds a frame of its own.
        Assert.Equal(3L, afterOther);
        Assert.Equal(5L, afterNested);

        IEnumerator Sequence()
        {
            yield return inner;
            afterOther = counter.Time.FrameCount;
            yield return counter.Frames(2);
            afterNested = counter.Time.FrameCount;
        }
    }

    private sealed class WaitProbe : Component
    {
        public string WaitName { get; set; } = "null";
        public (long Frame, FramePhase Phase)? FirstStep { get; private set; }
        public (long Frame, FramePhase Phase)? Resumed { get; private set; }

        protected internal override void Update()
        {
            // FirstStep is set before StartTask returns, so the Update of later frames does not
            // start a second task.
            if (FirstStep == null)
                StartTask(Run());
        }

        private IEnumerator Run()
        {
            FirstStep = (Time.FrameCount, World.Phase);
            // The wait is built only here, as the routine reaches the yield, so its seconds count
            // from the frame stored in FirstStep. An unknown name throws instead of passing as a
            // plain one-frame wait.
            yield return WaitName switch
            {
                "null" => null,
                "seconds 0" => Wait.Seconds(0),
                "seconds 0.25" => Wait.Seconds(0.25f),
                "seconds 0.3" => Wait.Seconds(0.3f),
                "real seconds 0.2" => Wait.RealSeconds(0.2f),
                "end of frame" => Wait.EndOfFrame,
                "fixed step" => Wait.FixedStep,
                "until frame 3" => Wait.Until(() => Time.FrameCount >= 3),
                "custom until frame 4" => new UntilFrame(this, 4),
                _ => throw new ArgumentException(WaitName),
            };
            Resumed = (Time.FrameCount, World.Phase);
        }
    }

    private sealed class UntilFrame(Component owner, long frame) : CustomWait
    {
        /// <summary>
        /// Worked out anew at each read, so the wait ends once the owner's frame count reaches the
        /// given frame.
        /// </summary>
        public override bool KeepWaiting => owner.Time.FrameCount < frame;
    }

    private sealed class Counter : Component
    {
        public int Count { get; set; }

        public IEnumerator CountFrames()
        {
            while (true)
            {
                // Counting before the yield makes the start itself count as one, so a task that
                // lives through n more frames ends at n + 1.
                Count++;
                yield return null;
            }
        }

        /// <summary>
        /// Started in frame f, this ends in frame f + frames; with zero it ends at once without
        /// yielding.
        /// </summary>
        public IEnumerator Frames(int frames)
        {
            for (int i = 0; i < frames; i++)
                yield return null;
        }
    }
}
