/*
 * Compares a subscriber list with a C# multicast delegate: call order, removal, changes made
 * during a raise, and a handler that throws. Handlers write their names into a log that `Raise`
 * passes to them, so one comparison of the log shows who ran and in what order. Two tests play the
 * same script on a real delegate and on the list, and require equal logs.
 */
namespace Throng.Game.Tests.Runtime;

public class HandlerListTests
{
    private delegate void Note(List<string> log);

    /// <summary>
    /// The log travels as an argument, so the lambda captures nothing and can be static.
    /// </summary>
    private static void Raise(HandlerList<Note> handlers, List<string> log) =>
        handlers.Raise(static (handler, log) => handler(log), log);

    [Fact]
    public void Handlers_run_in_order_of_subscription_and_a_removal_takes_the_last_subscription()
    {
        var handlers = new HandlerList<Note>();
        Note a = log => log.Add("a");
        Note b = log => log.Add("b");
        handlers.Add(a);
        handlers.Add(b);
        handlers.Add(a);
        // Adding null must neither throw nor leave an entry that the next raise would try to call.
        handlers.Add(null);
        var log = new List<string>();

        Raise(handlers, log);
        // Of a, b, a this takes the third entry, so the second raise logs "a", "b" after the first
        // one's three names.
        handlers.Remove(a);
        handlers.Remove(null);
        // A fresh lambda equals no subscribed handler, so this removal must change nothing.
        handlers.Remove(log => log.Add("never added"));
        Raise(handlers, log);

        Assert.Equal(["a", "b", "a", "a", "b"], log);
    }

    [Fact]
    public void A_raise_calls_the_handlers_of_its_start_like_a_delegate_does()
    {
        var handlers = new HandlerList<Note>();
        var delegateLog = new List<string>();
        var listLog = new List<string>();
        Note? multicast = null;
        Note late = log => log.Add("late");
        Note second = log => log.Add("second");
        // The first handler leaves, drops the second and subscribes a late one while the event is raised.
        Note first = null!;
        first = log =>
        {
            log.Add("first");
            // The same handler sits in both the delegate and the list; the log instance tells
            // which of them is calling.
            if (ReferenceEquals(log, delegateLog))
            {
                // Delegates are immutable: these lines build a new one while the running call
                // keeps its old targets. So "second" still runs in this round, and "late" waits
                // for the next.
                multicast -= first;
                multicast -= second;
                multicast += late;
            }
            else
            {
                handlers.Remove(first);
                handlers.Remove(second);
                handlers.Add(late);
            }
        };
        multicast += first;
        multicast += second;
        handlers.Add(first);
        handlers.Add(second);

        multicast(delegateLog);
        multicast(delegateLog);
        Raise(handlers, listLog);
        Raise(handlers, listLog);

        Assert.Equal(["first", "second", "late"], delegateLog);
        Assert.Equal(delegateLog, listLog);
        Assert.Equal(1, handlers.Count);
    }

    [Fact]
    public void A_handler_that_subscribes_again_while_raised_moves_to_the_end_like_with_a_delegate()
    {
        var handlers = new HandlerList<Note>();
        var delegateLog = new List<string>();
        var listLog = new List<string>();
        Note? multicast = null;
        Note other = log => log.Add("other");
        Note again = null!;
        again = log =>
        {
            log.Add("again");
            // Only the first call moves the handler. The log then holds one entry; in the second
            // round it holds four.
            if (log.Count > 1)
                return;
            if (ReferenceEquals(log, delegateLog))
            {
                multicast -= again;
                multicast += again;
            }
            else
            {
                handlers.Remove(again);
                handlers.Add(again);
            }
        };
        multicast += again;
        multicast += other;
        handlers.Add(again);
        handlers.Add(other);

        multicast(delegateLog);
        multicast(delegateLog);
        Raise(handlers, listLog);
        Raise(handlers, listLog);

        Assert.Equal(["again", "other", "other", "again"], delegateLog);
        Assert.Equal(delegateLog, listLog);
    }

    [Fact]
    public void A_handler_that_throws_leaves_the_list_usable()
    {
        var handlers = new HandlerList<Note>();
        Note boom = _ => throw new InvalidOperationException("boom");
        handlers.Add(boom);
        var log = new List<string>();

        Assert.Throws<InvalidOperationException>(() => Raise(handlers, log));
        // A list that still believed itself in mid-raise after the exception could hold this
        // removal back; the count of 0 shows it took effect.
        handlers.Remove(boom);

        Assert.Equal(0, handlers.Count);
    }
}
