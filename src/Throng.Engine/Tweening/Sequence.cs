namespace Throng.Engine.Tweening;

/// <summary>
/// A script of tweens, pauses and callbacks on one timeline, read top to bottom:
/// <code>
/// world.Tweens.NewSequence()
///     .Append(icon.ScaleTo(1.1f, 0.15f))     // first this
///     .Append(icon.ScaleXTo(0f, 0.2f))       // then this
///     .Insert(1f, icon.ScaleYTo(0f, 0.35f))  // and this at 1 s
///     .AppendInterval(0.5f)
///     .AppendCallback(() =&gt; icon.Object.SetActive(false));
/// </code>
/// <see cref="Append"/> puts a tween after everything so far, <see cref="Join"/> with the tween added last,
/// <see cref="Insert"/> at a time. A sequence is linear unless eased, and may loop and play backwards like
/// any tween; played backwards it undoes its tweens in reverse order, so it ends where it started.
/// </summary>
/// <remarks>
/// A sequence can be changed only before it first runs. The tweens in it are run by it (their delays become
/// a gap before them; their own time-scale and auto-kill settings do not count), so steer the sequence
/// rather than them. Callbacks run when the timeline passes their time playing forwards, not backwards.
/// Destroying the target of any tween in it ends the whole sequence quietly.
/// </remarks>
public sealed class Sequence : Tween
{
    private readonly List<Item> _items = [];
    private float _duration;
    private float _lastInsertTime;
    private float _shownTimeline = -1f;
    private int _pass;

    internal Sequence(TweenManager manager)
        : base(manager, Ease.Linear)
    {
    }

    /// <inheritdoc/>
    public override float Duration => _duration;

    /// <summary>Number of tweens and callbacks in the sequence.</summary>
    public int ItemCount => _items.Count;

    internal override bool IsTargetGone
    {
        get
        {
            if (base.IsTargetGone)
                return true;
            for (int i = 0; i < _items.Count; i++)
            {
                var tween = _items[i].Tween;
                if (tween != null && tween.IsTargetGone)
                    return true;
            }
            return false;
        }
    }

    /// <summary>Adds <paramref name="tween"/> after everything added so far.</summary>
    public Sequence Append(Tween tween) => Insert(_duration, tween);

    /// <summary>Adds <paramref name="tween"/> to run alongside the tween added last (from the same time).</summary>
    public Sequence Join(Tween tween) => Insert(_lastInsertTime, tween);

    /// <summary>Adds <paramref name="tween"/> at <paramref name="atSeconds"/> into the sequence, whatever comes
    /// before it; later appends still go after the end.</summary>
    public Sequence Insert(float atSeconds, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        EnsureEditable();
        CheckTime(atSeconds);
        if (ReferenceEquals(tween, this))
            throw new InvalidOperationException("A sequence cannot contain itself.");
        tween.AttachTo(this);
        float start = atSeconds + tween.Delay;
        Add(new Item(start, tween, null));
        _lastInsertTime = atSeconds;
        _duration = Math.Max(_duration, start + tween.FullDuration);
        return this;
    }

    /// <summary>Adds a pause of <paramref name="seconds"/> at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        EnsureEditable();
        CheckTime(seconds);
        _duration += seconds;
        return this;
    }

    /// <summary>Adds a call at the end.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(_duration, callback);

    /// <summary>Adds a call at <paramref name="atSeconds"/> into the sequence.</summary>
    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        EnsureEditable();
        CheckTime(atSeconds);
        Add(new Item(atSeconds, null, callback));
        _duration = Math.Max(_duration, atSeconds);
        return this;
    }

    /// <summary>The tween of item <paramref name="index"/>, or null for a callback.</summary>
    internal Tween? TweenAt(int index) => _items[index].Tween;

    /// <summary>Reuses a pooled sequence as a new, empty one.</summary>
    internal void Reuse()
    {
        Revive(Ease.Linear);
        _items.Clear();
        _duration = 0f;
        _lastInsertTime = 0f;
        _shownTimeline = -1f;
    }

    internal override void ClearForPool()
    {
        base.ClearForPool();
        _items.Clear();
    }

    internal override void KillNow()
    {
        if (IsKilled)
            return;
        base.KillNow();
        for (int i = 0; i < _items.Count; i++)
            _items[i].Tween?.KillNow();
    }

    private protected override void Capture()
    {
        // Nothing to read: the tweens inside read their own start values when the timeline reaches them.
    }

    private protected override void Render(float timeline, bool atEnd, bool silent)
    {
        if (timeline > 0f && _duration > 0f && Ease != Ease.Linear)
            timeline = _duration * Easing.Evaluate(Ease, Math.Clamp(timeline / _duration, 0f, 1f));
        float from = _shownTimeline;
        if (timeline == from)
            return;
        int pass = ++_pass;
        // Back at the very start, the next forward pass fires the callbacks at time 0 again.
        _shownTimeline = timeline <= 0f && timeline < from ? -1f : timeline;
        if (timeline > from)
            RenderForwards(from, timeline, silent, pass);
        else
            RenderBackwards(timeline, silent, pass);
    }

    private void RenderForwards(float from, float to, bool silent, int pass)
    {
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (item.Start > to + TimeEpsilon)
                break;
            if (item.Tween != null)
                item.Tween.MoveToLocal(to - item.Start, silent);
            else if (!silent && item.Start > from + TimeEpsilon)
                item.Callback!();
            // A callback may have killed, rewound or completed this sequence: that move has shown its state.
            if (pass != _pass || IsKilled)
                return;
        }
    }

    private void RenderBackwards(float to, bool silent, int pass)
    {
        // Latest first, so that where tweens share a value the earliest one has the last word.
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var tween = _items[i].Tween;
            if (tween == null || !tween.HasCaptured)
                continue;
            float start = _items[i].Start;
            if (to <= 0f || to < start - TimeEpsilon)
                tween.MoveToStart(silent);
            else
                tween.MoveToLocal(to - start, silent);
            if (pass != _pass || IsKilled)
                return;
        }
    }

    private void Add(Item item)
    {
        // Kept in order of start time; items that start together keep the order they were added in.
        int index = _items.Count;
        while (index > 0 && _items[index - 1].Start > item.Start)
            index--;
        _items.Insert(index, item);
    }

    private void EnsureEditable()
    {
        if (IsKilled)
            throw new InvalidOperationException("A killed sequence cannot change.");
        if (HasCaptured)
            throw new InvalidOperationException("A sequence cannot change once it has run.");
        if (Parent != null)
            throw new InvalidOperationException("A sequence inside another sequence cannot change.");
    }

    private static void CheckTime(float seconds)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A time in a sequence is zero or more seconds.");
    }

    private readonly record struct Item(float Start, Tween? Tween, Action? Callback);
}
