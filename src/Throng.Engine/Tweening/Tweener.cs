namespace Throng.Engine.Tweening;

/// <summary>
/// A tween of one value: from the value it finds when it first runs (or the one given to <see cref="From"/>)
/// to its end value (or, with <see cref="SetRelative"/>, to the start plus an offset), over
/// <see cref="Tween.Duration"/> seconds. Out-quad easing unless set otherwise.
/// </summary>
public sealed class Tweener<T> : Tween
{
    private TweenAccessor<T> _accessor;
    private TweenMath<T> _math;
    private T _endArgument;
    private float _duration;
    private T _from = default!;
    private bool _hasFrom;

    internal Tweener(TweenManager manager, TweenAccessor<T> accessor, TweenMath<T> math, object? target, T end, float duration)
        : base(manager, Ease.OutQuad)
    {
        _accessor = accessor;
        _math = math;
        _endArgument = end;
        _duration = duration;
        EndValue = end;
        AssignTarget(target);
    }

    /// <inheritdoc/>
    public override float Duration => _duration;

    /// <summary>The value the tween starts from; read when it first runs.</summary>
    public T StartValue { get; private set; } = default!;

    /// <summary>The value the tween ends at; for a relative tween, known once it first runs.</summary>
    public T EndValue { get; private set; }

    /// <summary>True if the end given is an offset from the start.</summary>
    public bool IsRelative { get; private set; }

    /// <summary>Makes the end given an offset from the start value. Set it before the tween first runs.</summary>
    public Tweener<T> SetRelative(bool relative = true)
    {
        EnsureNotRun(nameof(SetRelative));
        IsRelative = relative;
        return this;
    }

    /// <summary>Starts from <paramref name="start"/> instead of the current value: the value jumps there when
    /// the tween first runs (after its delay). Set it before the tween first runs.</summary>
    public Tweener<T> From(T start)
    {
        EnsureNotRun(nameof(From));
        _from = start;
        _hasFrom = true;
        return this;
    }

    internal override int PoolKind => TweenManager.KindOf<T>();

    /// <summary>Reuses a pooled tweener as a new tween of <paramref name="accessor"/>.</summary>
    internal void Reuse(TweenAccessor<T> accessor, TweenMath<T> math, object? target, T end, float duration)
    {
        Revive(Ease.OutQuad);
        _accessor = accessor;
        _math = math;
        _endArgument = end;
        _duration = duration;
        _from = default!;
        _hasFrom = false;
        IsRelative = false;
        StartValue = default!;
        EndValue = end;
        AssignTarget(target);
    }

    private protected override void Capture()
    {
        var start = _hasFrom ? _from : _accessor.Get(Target);
        StartValue = start;
        EndValue = IsRelative ? _math.Offset(start, _endArgument) : _math.Resolve(start, _endArgument);
    }

    private protected override void Render(float timeline, bool atEnd, bool silent)
    {
        if (IsTargetGone)
            return;
        float progress = _duration > 0f ? Math.Clamp(timeline / _duration, 0f, 1f) : atEnd ? 1f : 0f;
        _accessor.Set(Target, _math.Blend(StartValue, EndValue, Easing.Evaluate(Ease, progress)));
    }

    private void EnsureNotRun(string setting)
    {
        if (HasCaptured)
            throw new InvalidOperationException($"{setting} must come before the tween first runs.");
    }
}
