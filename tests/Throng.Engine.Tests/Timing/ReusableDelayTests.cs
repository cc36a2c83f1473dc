/*
 * Checks that one ReusableDelay object can be armed again and again with For and yielded by tasks,
 * on the scaled or the real clock. The tests run a host at 0.1 s per frame and take one step
 * before arming, so delays count from frame 1. Some yield the delay from a task and note the frame
 * in which it resumes; others read KeepWaiting directly between steps.
 */
using System.Collections;
using Throng.Engine.Platform;
using Throng.Engine.Scenes;
using Throng.Engine.Timing;

namespace Throng.Engine.Tests.Timing;

public class ReusableDelayTests
{
    private static HeadlessHost TenFps() => WaitTests.TenFps();

    /// <summary>
    /// Frame 1 stands at 0.1 s, so 0.25 s ends at 0.35 s and the first frame at or past that is
    /// frame 4. At half scale a frame adds 0.05 s: 0.2 s armed at 0.05 s ends at 0.25 s, in frame
    /// 5.
    /// </summary>
    public static TheoryData<float, bool, float, long> Delays => new()
    {
        // seconds, real time, time scale, frame in which a task that waits from frame 1 resumes
        { 0f, false, 1f, 2 },
        { 0.25f, false, 1f, 4 },
        { 0.3f, false, 1f, 4 },
        { 0.2f, true, 1f, 3 },
        { 0.2f, false, 0.5f, 5 },
        { 0.2f, true, 0.5f, 3 },
        { 0.2f, true, 0f, 3 },
    };

    [Theory]
    [MemberData(nameof(Delays))]
    public void A_delay_resumes_in_the_same_frame_as_the_one_shot_wait_of_its_clock(float seconds, bool realTime, float timeScale, long frame)
    {
        var host = TenFps();
        host.World.Time.TimeScale = timeScale;
        var runner = host.World.CreateObject("runner").AddComponent<Runner>();
        host.Step();
        long? reusable = null, oneShot = null;
        var delay = new ReusableDelay(runner.Time, realTime);

        runner.StartTask(Resume(delay.For(seconds), f => reusable = f));
        runner.StartTask(Resume(realTime ? Wait.RealSeconds(seconds) : Wait.Seconds(seconds), f => oneShot = f));
        host.Step(8);

        // Comparing with the table first matters: two tasks that never resumed would both leave
        // null and pass the next check.
        Assert.Equal(frame, reusable);
        Assert.Equal(oneShot, reusable);

        IEnumerator Resume(object wait, Action<long> resumed)
        {
            yield return wait;
            resumed(runner.Time.FrameCount);
        }
    }

    [Fact]
    public void One_delay_armed_before_each_yield_paces_a_task_again_and_again()
    {
        var host = TenFps();
        var runner = host.World.CreateObject("runner").AddComponent<Runner>();
        host.Step();
        var delay = new ReusableDelay(runner.Time);
        var frames = new List<long>();
        var armed = new List<ReusableDelay>();

        runner.StartTask(Pace());
        host.Step(12);

        // Armed in frame 1, the delay ends in frame 4 and is armed again there, so the gap stays
        // three frames. The last end, frame 13, is just reached by 1 + 12 steps.
        Assert.Equal([4L, 7L, 10L, 13L], frames);
        Assert.All(armed, a => Assert.Same(delay, a));

        IEnumerator Pace()
        {
            for (int i = 0; i < 4; i++)
            {
                var wait = delay.For(0.25f);
                armed.Add(wait);
                yield return wait;
                frames.Add(runner.Time.FrameCount);
            }
        }
    }

    [Theory]
    [InlineData(0.1f, 4L)]
    [InlineData(0.5f, 8L)]
    public void Re_arming_while_a_task_waits_moves_its_end_from_the_moment_of_re_arming(float rearmedSeconds, long frame)
    {
        var host = TenFps();
        var runner = host.World.CreateObject("runner").AddComponent<Runner>();
        host.Step();
        var delay = new ReusableDelay(runner.Time);
        long? resumed = null;

        runner.StartTask(Run());
        host.Step(2);
        Assert.True(delay.KeepWaiting);
        // Armed for 0.3 s in frame 1, it would end in frame 4 (see the table above); re-armed in frame 3.
        delay.For(rearmedSeconds);
        host.Step(10);

        // Frame 3 stands at 0.3 s, so 0.1 s more ends in frame 4 and 0.5 s more in frame 8; the
        // time already waited does not count.
        Assert.Equal(frame, resumed);

        IEnumerator Run()
        {
            yield return delay.For(0.3f);
            resumed = runner.Time.FrameCount;
        }
    }

    [Fact]
    public void A_scaled_delay_holds_while_time_stands_still_and_a_real_one_does_not()
    {
        var host = TenFps();
        var runner = host.World.CreateObject("runner").AddComponent<Runner>();
        host.Step();
        var scaled = new ReusableDelay(runner.Time).For(0.2f);
        var real = new ReusableDelay(runner.Time, realTime: true).For(0.2f);

        host.World.Time.TimeScale = 0f;
        host.Step(5);
        Assert.True(scaled.KeepWaiting);
        Assert.False(real.KeepWaiting);

        // The five frozen frames added nothing to the scaled clock, so the whole 0.2 s is still to
        // run; three frames at 0.1 s cover it.
        host.World.Time.TimeScale = 1f;
        host.Step(3);
        Assert.False(scaled.KeepWaiting);
    }

    [Fact]
    public void A_delay_never_armed_does_not_hold_a_task()
    {
        var host = TenFps();
        var runner = host.World.CreateObject("runner").AddComponent<Runner>();
        host.Step();

        Assert.False(new ReusableDelay(runner.Time).KeepWaiting);
        Assert.False(new ReusableDelay(runner.Time, realTime: true).KeepWaiting);
    }

    private sealed class Runner : Component
    {
    }
}
