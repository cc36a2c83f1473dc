/*
 * Drives the routines of DelayedCalls by hand with MoveNext, as a scheduler would. The first
 * MoveNext yields the wait, the second makes the call and ends, after which the routine counts as
 * idle and After hands it out again.
 */
using System.Collections;
using Throng.Engine.Timing;

namespace Throng.Game.Tests.Runtime;

public class DelayedCallsTests
{
    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(0f, false)]
    public void A_call_waits_its_seconds_or_one_frame_then_runs_once_with_its_value_and_the_routine_goes_idle(float seconds, bool waitsSeconds)
    {
        var made = new List<string>();
        var calls = new DelayedCalls<string>(made.Add);

        var routine = calls.After(seconds, "coin");

        Assert.True(routine.MoveNext());
        if (waitsSeconds)
            Assert.Equal(seconds, Assert.IsType<WaitSeconds>(routine.Current).Seconds);
        else
            Assert.Null(routine.Current);
        Assert.Empty(made);
        Assert.False(routine.MoveNext());
        Assert.Equal(["coin"], made);
        Assert.Equal(1, calls.Idle);
        Assert.Same(routine, calls.After(1f, "again"));
    }

    [Fact]
    public void A_call_that_starts_another_wait_is_not_handed_its_own_running_routine()
    {
        IEnumerator? started = null;
        DelayedCalls<string>? calls = null;
        calls = new DelayedCalls<string>(value =>
        {
            if (value == "first")
                started = calls!.After(1f, "second");
        });
        // With one reserved routine, taking it leaves none idle. The nested After runs inside the
        // callback, so a routine marked idle before its callback ended would be restarted while
        // still running, and the first wait would be mixed with the second.
        calls.Reserve(1);

        var first = calls.After(0.25f, "first");
        Assert.Equal(0, calls.Idle);
        first.MoveNext();
        first.MoveNext();

        Assert.NotNull(started);
        Assert.NotSame(first, started);
        Assert.True(started!.MoveNext());
        Assert.Equal(1f, Assert.IsType<WaitSeconds>(started.Current).Seconds);
    }
}
