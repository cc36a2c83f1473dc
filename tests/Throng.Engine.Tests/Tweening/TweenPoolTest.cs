/*
 * Checks that tweens marked recyclable are reused without their earlier owner still reaching them.
 * Each test builds its own HeadlessHost, makes tweens through `host.World.Tweens`, and lets time
 * pass by stepping frames of 1/60 s. Reuse is proved by reference: once a recyclable tween has
 * finished during a step, the next request is expected to return the same object. The tests then
 * look at what could leak across that reuse, namely old handles, settings, callbacks and sequence
 * items, and finally at whether steady reuse allocates memory.
 */
using System.Numerics;
using Throng.Engine.Platform;
using Throng.Engine.Scenes;
using Throng.Engine.Tweening;

namespace Throng.Engine.Tests.Tweening;

public class TweenPoolTest
{
    /// <summary>
    /// Frame times of 1/60 s have no exact float form, so values reached by adding them up are
    /// compared with this margin.
    /// </summary>
    private const float Tolerance = 1e-3f;

    /// <summary>
    /// The holder is passed in as an argument and the lambdas are static, so making a tween through
    /// this property captures nothing. The holder also becomes the tween's `Target`.
    /// </summary>
    private static readonly TweenProperty<Holder, float> Value = new(static h => h.Value, static (h, v) => h.Value = v);

    private sealed class Holder
    {
        public float Value;
    }

    public enum StaleCall
    {
        Kill,
        KillCompleting,
        Complete,
    }

    /// <summary>
    /// Linear easing makes the value proportional to elapsed time, so expectations can be worked
    /// out by hand: 10 over 1 s stands at 5 after 30 frames.
    /// </summary>
    private static Tweener<float> Linear(HeadlessHost host, Holder holder, float end, float seconds) =>
        host.World.Tweens.To(holder, Value, end, seconds).SetEase(Ease.Linear);

    /// <summary>
    /// A handle must stop answering once its tween goes back to the pool, even though the same
    /// object is soon running for someone else. Each case tries one call through the old handle and
    /// expects the new tween to run on undisturbed.
    /// </summary>
    [Theory]
    [InlineData(StaleCall.Kill)]
    [InlineData(StaleCall.KillCompleting)]
    [InlineData(StaleCall.Complete)]
    public void A_kept_handle_to_a_finished_recycled_tween_does_nothing_to_the_new_user(StaleCall call)
    {
        var host = new HeadlessHost();
        var first = new Holder();
        var second = new Holder();
        var old = Linear(host, first, 1f, 0.25f).SetRecyclable();
        TweenHandle kept = old;
        // The tween lasts 0.25 s, or 15 frames, so 20 frames see it finished and returned to the
        // pool before the next one is requested.
        host.Step(20);
        Assert.Equal(1f, first.Value);

        int completed = 0;
        var fresh = Linear(host, second, 10f, 1f).OnComplete(() => completed++);
        // Without this the test would prove nothing: the stale handle is a threat only if both
        // users got the same object.
        Assert.Same(old, fresh);
        switch (call)
        {
            case StaleCall.Kill:
                kept.Kill();
                break;
            case StaleCall.KillCompleting:
                kept.Kill(complete: true);
                break;
            case StaleCall.Complete:
                kept.Complete();
                break;
        }
        // Half of the new tween's second. A stale kill would leave the value at 0, and a stale
        // completion would put it at 10 and raise `completed` too early.
        host.Step(30);

        Assert.False(kept.IsActive);
        Assert.Null(kept.Tween);
        Assert.True(fresh.IsActive);
        Assert.Equal(5f, second.Value, Tolerance);
        Assert.Equal(0, completed);
        host.Step(30);
        Assert.Equal(10f, second.Value, Tolerance);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_handle_names_its_tween_while_it_lives()
    {
        var host = new HeadlessHost();
        var holder = new Holder();
        var tween = Linear(host, holder, 1f, 1f).SetRecyclable();
        var handle = tween.Handle;

        Assert.Same(tween, handle.Tween);
        Assert.True(handle.IsActive);
        // Killed before any frame has run and without completing, so the holder keeps its 0.
        handle.Kill();
        host.Step(5);

        Assert.False(tween.IsActive);
        Assert.False(handle.IsActive);
        Assert.Equal(0f, holder.Value);
        Assert.False(default(TweenHandle).IsActive);
        // A default handle names no tween, and killing it must not throw. The allocation test
        // below relies on this for each unit's first bounce.
        default(TweenHandle).Kill();
    }

    /// <summary>
    /// Changes as many settings as it can on the first tween, so that one left over after reuse
    /// shows up in the second. The first is made from a getter and setter and the second from a
    /// property, which shows that both kinds draw on the same pool.
    /// </summary>
    [Fact]
    public void A_recycled_tween_starts_with_every_setting_at_its_default()
    {
        var host = new HeadlessHost();
        var first = new Holder();
        var second = new Holder();
        var firstObject = host.World.CreateObject("First");
        int oldCalls = 0;
        var old = host.World.Tweens.To(() => first.Value, v => first.Value = v, 2f, 0.1f)
            .SetEase(Ease.InQuad)
            .SetDelay(0.2f)
            .SetLoops(2, LoopType.Yoyo)
            .SetUpdate(ignoreTimeScale: true)
            .SetRelative()
            .From(3f)
            .SetTarget(firstObject)
            .OnStart(() => oldCalls++)
            .OnUpdate(() => oldCalls++)
            .OnComplete(() => oldCalls++)
            .SetRecyclable();
        // The delay of 0.2 s and two loops of 0.1 s take 24 frames, so the tween is over within
        // these 30.
        host.Step(30);
        Assert.False(old.IsActive);
        int callsBefore = oldCalls;

        var fresh = host.World.Tweens.To(second, Value, 1f, 1f);
        Assert.Same(old, fresh);

        Assert.Equal(Ease.OutQuad, fresh.Ease);
        Assert.Equal(0f, fresh.Delay);
        Assert.Equal(1, fresh.Loops);
        Assert.Equal(LoopType.Restart, fresh.LoopType);
        Assert.False(fresh.IgnoreTimeScale);
        Assert.True(fresh.AutoKill);
        Assert.False(fresh.IsRecyclable);
        Assert.False(fresh.IsRelative);
        Assert.Same(second, fresh.Target);
        Assert.Null(fresh.TargetObject);
        Assert.False(fresh.IsComplete);
        Assert.Equal(0f, fresh.Elapsed);
        // Paused, so that only a tween that forgot the old time scale setting would move.
        host.World.Time.TimeScale = 0f;
        host.Step(10);
        Assert.Equal(0f, second.Value);
        host.World.Time.TimeScale = 1f;
        host.Step(60);
        Assert.Equal(1f, second.Value, Tolerance);
        Assert.False(fresh.IsActive);
        // The old callbacks must be gone too: the new tween has started, updated and completed by
        // now, and none of that may raise the old count.
        Assert.Equal(callsBefore, oldCalls);
        // The old tween ran its own course: from 3 to 3 + 2 and back.
        Assert.Equal(3f, first.Value, Tolerance);
    }

    [Fact]
    public void Tweens_not_made_recyclable_are_never_reused()
    {
        var host = new HeadlessHost();
        var holder = new Holder();
        var plain = Linear(host, holder, 1f, 0.1f);
        // Ten frames outlast the 0.1 s tween, which needs six, so it is finished when the next one
        // is requested.
        host.Step(10);

        var next = Linear(host, holder, 2f, 0.1f);
        host.Step(2);

        Assert.NotSame(plain, next);
        Assert.False(plain.IsActive);
        Assert.True(next.IsActive);
    }

    /// <summary>
    /// Only the sequence is marked recyclable, yet the two tweens appended to it must return to the
    /// pool along with it.
    /// </summary>
    [Fact]
    public void A_recyclable_sequence_takes_its_tweens_back_to_the_pool_and_plays_anew()
    {
        var host = new HeadlessHost();
        var t = host.World.CreateObject("Unit").Transform;
        int oldCalls = 0;
        var grow = t.ScaleTo(1.2f, 0.1f);
        var settle = t.ScaleTo(1f, 0.1f);
        var old = host.World.Tweens.NewSequence().Append(grow).Append(settle).AppendCallback(() => oldCalls++).SetRecyclable();
        TweenHandle kept = old;
        host.Step(20);
        Assert.Equal(1, oldCalls);
        Assert.False(kept.IsActive);

        t.LocalScale = Vector3.Zero;
        var sequence = host.World.Tweens.NewSequence();
        var first = t.ScaleTo(2f, 0.5f).SetEase(Ease.Linear);
        var second = t.ScaleTo(3f, 0.5f).SetEase(Ease.Linear);
        sequence.Append(first).Append(second);

        Assert.Same(old, sequence);
        // Compared as sets, because the order in which the pool hands the two tweens out does not
        // matter.
        Assert.Equal(new HashSet<Tween> { grow, settle }, new HashSet<Tween> { first, second });
        // The old sequence held two tweens and a callback; a count of 2 shows that they were
        // cleared before reuse.
        Assert.Equal(2, sequence.ItemCount);
        // After 15 frames the first tween is halfway from 0 to 2, at 1. After 45 the second is
        // halfway from 2 to 3, at 2.5.
        host.Step(15);
        Assert.Equal(1f, t.LocalScale.X, Tolerance);
        kept.Kill();
        host.Step(30);
        Assert.Equal(2.5f, t.LocalScale.X, Tolerance);
        host.Step(20);
        Assert.Equal(3f, t.LocalScale.X, Tolerance);
        Assert.Equal(1, oldCalls);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void Recyclable_tweens_made_again_and_again_allocate_nothing_once_warm()
    {
        var host = new HeadlessHost();
        var units = new Transform[16];
        var bounces = new TweenHandle[units.Length];
        for (int i = 0; i < units.Length; i++)
            units[i] = host.World.CreateObject("Unit " + i).Transform;
        int frame = 0;
        void Frame()
        {
            // Each unit bounces anew every few frames, cutting short its last bounce half the time.
            for (int i = 0; i < units.Length; i++)
            {
                // Each unit starts a bounce every seventh frame. Even units need 0.1 s, or 6
                // frames, and finish in time; odd ones need 0.25 s, or 15 frames, and are killed
                // midway. Both ways back to the pool are thus exercised.
                if ((frame + i) % 7 != 0)
                    continue;
                bounces[i].Kill();
                units[i].LocalScale = Vector3.Zero;
                bounces[i] = host.World.Tweens.NewSequence()
                    .Append(units[i].ScaleTo(1.2f, (i % 2 == 0) ? 0.05f : 0.2f))
                    .Append(units[i].ScaleTo(1f, 0.05f))
                    .SetRecyclable();
            }
            host.Step();
            frame++;
        }
        // Warms up first, so that filling the pool is not counted in the measured windows.
        for (int i = 0; i < 240; i++)
            Frame();

        // Three windows of 400 frames: a pool that still allocates per bounce shows in every one of them,
        // while a one-off burst from the test host on a loaded machine can spoil at most one.
        var windows = new long[3];
        for (int w = 0; w < windows.Length; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 400; i++)
                Frame();
            windows[w] = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.True(windows.Count(b => b == 0) >= 2, $"bytes allocated per 400 frames: {string.Join(", ", windows)}");
        // Killed and finished bounces must not pile up: at most one sequence per unit may remain.
        Assert.InRange(host.World.Tweens.Count, 1, units.Length);
    }
}
