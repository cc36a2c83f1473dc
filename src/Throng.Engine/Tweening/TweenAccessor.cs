namespace Throng.Engine.Tweening;

/// <summary>Reads and writes the value a tween animates on the tween's target.</summary>
public abstract class TweenAccessor<T>
{
    private protected TweenAccessor()
    {
    }

    internal abstract T Get(object? target);

    internal abstract void Set(object? target, T value);
}

/// <summary>
/// A value of <typeparamref name="TTarget"/> that tweens animate, as a getter and setter that take the target.
/// Create one per property, once, from static lambdas, and pass it to
/// <see cref="TweenManager.To{TTarget, T}(TTarget, TweenProperty{TTarget, T}, T, float)"/>: then a tween
/// captures nothing of its own.
/// </summary>
/// <example><code>
/// static readonly TweenProperty&lt;Camera, float&gt; FieldOfView = new(static c =&gt; c.FieldOfView, static (c, v) =&gt; c.FieldOfView = v);
/// camera.World.Tweens.To(camera, FieldOfView, 70f, 0.5f);
/// </code></example>
public sealed class TweenProperty<TTarget, T>(Func<TTarget, T> getter, Action<TTarget, T> setter) : TweenAccessor<T>
    where TTarget : class
{
    private readonly Func<TTarget, T> _getter = getter ?? throw new ArgumentNullException(nameof(getter));
    private readonly Action<TTarget, T> _setter = setter ?? throw new ArgumentNullException(nameof(setter));

    internal override T Get(object? target) => _getter((TTarget)target!);

    internal override void Set(object? target, T value) => _setter((TTarget)target!, value);
}

/// <summary>A getter and setter that carry their own target (closures).</summary>
internal sealed class DelegateAccessor<T>(Func<T> getter, Action<T> setter) : TweenAccessor<T>
{
    internal override T Get(object? target) => getter();

    internal override void Set(object? target, T value) => setter(value);
}
