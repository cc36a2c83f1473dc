using System.Numerics;
using Throng.Engine.Scenes;

namespace Throng.Engine.Tweening;

/// <summary>
/// Runs the world's tweens and sequences, once per frame after the timed tasks. Create tweens here (or with
/// the helpers on <see cref="Transform"/> and <see cref="Rendering.Camera"/> in <see cref="TransformTweens"/>
/// and <see cref="CameraTweens"/>), find and kill them by target.
/// </summary>
/// <remarks>
/// Any property can be tweened through a <see cref="TweenProperty{TTarget, T}"/> made once from static lambdas,
/// which keeps the target, so that <see cref="Kill(object, bool)"/> finds the tween and the target's destruction
/// ends it. Colours are RGBA in a <see cref="Vector4"/>. An interface image's fill amount, for instance:
/// <code>
/// static readonly TweenProperty&lt;Image, float&gt; FillAmount = new(static i =&gt; i.FillAmount, static (i, v) =&gt; i.FillAmount = v);
/// public static Tweener&lt;float&gt; FillTo(this Image image, float end, float duration) =&gt;
///     image.World.Tweens.To(image, FillAmount, end, duration);
/// </code>
/// Advancing costs one pass over the tweens and allocates nothing. Creating a tween allocates it, unless a
/// recyclable tween (<c>SetRecyclable</c>) of its kind has died since: killed recyclable tweens (and the tweens
/// in a recyclable sequence) go back to a pool of this world and come out again as new tweens with every
/// setting at its default. Other killed tweens are never reused, so references to them stay safe to keep; for
/// a recyclable one, keep its <see cref="Tween.Handle"/>.
/// </remarks>
public sealed class TweenManager
{
    private const int ValueKinds = 5;
    private readonly List<Tween> _tweens = [];
    private readonly List<Sequence> _idleSequences = [];
    private readonly List<Tween>[] _idleTweeners = new List<Tween>[ValueKinds];
    private int _droppedCount;

    internal TweenManager(World world)
    {
        World = world;
    }

    internal World World { get; }

    /// <summary>Tweens and sequences alive at the top level (those inside sequences are not counted).</summary>
    public int Count { get; private set; }

    /// <summary>A tween of any float, two-, three- or four-component vector or rotation by getter and setter.
    /// It has no target until <c>SetTarget</c> gives it one.</summary>
    /// <exception cref="NotSupportedException"><typeparamref name="T"/> is none of those.</exception>
    public Tweener<T> To<T>(Func<T> getter, Action<T> setter, T end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Create(new DelegateAccessor<T>(getter, setter), MathFor<T>(), null, end, duration);
    }

    /// <summary>A tween of <paramref name="property"/> of <paramref name="target"/>, which becomes its target.</summary>
    /// <exception cref="NotSupportedException"><typeparamref name="T"/> is not a float, vector or rotation.</exception>
    public Tweener<T> To<TTarget, T>(TTarget target, TweenProperty<TTarget, T> property, T end, float duration)
        where TTarget : class
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(property);
        return Create(property, MathFor<T>(), target, end, duration);
    }

    /// <summary>A new empty sequence, playing from the next frame (add to it in this one).</summary>
    public Sequence NewSequence()
    {
        Sequence sequence;
        if (_idleSequences.Count > 0)
        {
            sequence = _idleSequences[^1];
            _idleSequences.RemoveAt(_idleSequences.Count - 1);
            sequence.Reuse();
        }
        else
        {
            sequence = new Sequence(this);
        }
        Register(sequence);
        return sequence;
    }

    /// <summary>
    /// Kills every top-level tween and sequence whose target is <paramref name="target"/> or, when a scene object
    /// is given, whose target belongs to it. Tweens inside a sequence are left to their sequence.
    /// </summary>
    /// <param name="complete">Jump each to its end first (OnComplete runs).</param>
    /// <returns>How many were killed.</returns>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int killed = 0;
        // By index and up to the count at the call: OnComplete may create tweens.
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            if (tween.IsTopLevel && tween.Matches(target))
            {
                tween.Kill(complete);
                killed++;
            }
        }
        return killed;
    }

    /// <summary>Kills every tween and sequence.</summary>
    public void KillAll()
    {
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            if (_tweens[i].IsTopLevel)
                _tweens[i].KillNow();
        }
    }

    /// <summary>True if a live top-level tween targets <paramref name="target"/> (see <see cref="Kill(object, bool)"/>).</summary>
    public bool IsTweening(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        for (int i = 0; i < _tweens.Count; i++)
        {
            var tween = _tweens[i];
            if (tween.IsTopLevel && tween.Matches(target))
                return true;
        }
        return false;
    }

    /// <summary>Advances every running tween by this frame's scaled or real seconds.</summary>
    internal void Advance(float scaledDeltaSeconds, float unscaledDeltaSeconds)
    {
        // Tweens created by callbacks during this pass start moving next frame.
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            if (!tween.IsTopLevel)
                continue;
            if (tween.IsTargetGone)
            {
                tween.KillQuietly();
                continue;
            }
            tween.Advance(scaledDeltaSeconds, unscaledDeltaSeconds);
        }
        if (_droppedCount > 0)
            DropDead();
    }

    internal Tweener<T> Create<T>(TweenAccessor<T> accessor, TweenMath<T> math, object? target, T end, float duration)
    {
        if (!(duration >= 0f) || float.IsInfinity(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween lasts zero or more seconds.");
        Tweener<T> tween;
        var idle = IdleTweeners(KindOf<T>());
        if (idle is { Count: > 0 })
        {
            tween = (Tweener<T>)idle[^1];
            idle.RemoveAt(idle.Count - 1);
            tween.Reuse(accessor, math, target, end, duration);
        }
        else
        {
            tween = new Tweener<T>(this, accessor, math, target, end, duration);
        }
        Register(tween);
        return tween;
    }

    internal void NoteKilled(Tween tween)
    {
        if (tween.Parent != null)
            return;
        Count--;
        _droppedCount++;
    }

    internal void NoteNested(Tween tween)
    {
        _ = tween;
        Count--;
        _droppedCount++;
    }

    private void Register(Tween tween)
    {
        _tweens.Add(tween);
        Count++;
    }

    private void DropDead()
    {
        // In place and in order, so that tweens keep running in the order they were made.
        int kept = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var tween = _tweens[i];
            if (tween.IsTopLevel)
                _tweens[kept++] = tween;
            else if (tween.Parent == null && tween.IsRecyclable)
                Recycle(tween);
        }
        _tweens.RemoveRange(kept, _tweens.Count - kept);
        _droppedCount = 0;
    }

    /// <summary>Which pool of tweeners serves values of <typeparamref name="T"/> (-1: none).</summary>
    internal static int KindOf<T>()
    {
        if (typeof(T) == typeof(float))
            return 0;
        if (typeof(T) == typeof(Vector2))
            return 1;
        if (typeof(T) == typeof(Vector3))
            return 2;
        if (typeof(T) == typeof(Vector4))
            return 3;
        return typeof(T) == typeof(Quaternion) ? 4 : -1;
    }

    private List<Tween>? IdleTweeners(int kind)
    {
        if (kind < 0)
            return null;
        return _idleTweeners[kind] ??= [];
    }

    /// <summary>Puts a killed tween (and, for a sequence, the tweens it ran) back in its pool.</summary>
    private void Recycle(Tween tween)
    {
        if (tween is Sequence sequence)
        {
            for (int i = 0; i < sequence.ItemCount; i++)
            {
                var inner = sequence.TweenAt(i);
                if (inner != null)
                    Recycle(inner);
            }
            sequence.ClearForPool();
            _idleSequences.Add(sequence);
            return;
        }
        tween.ClearForPool();
        IdleTweeners(tween.PoolKind)?.Add(tween);
    }

    private static TweenMath<T> MathFor<T>()
    {
        object math = typeof(T) switch
        {
            var t when t == typeof(float) => FloatMath.Instance,
            var t when t == typeof(Vector2) => Vector2Math.Instance,
            var t when t == typeof(Vector3) => Vector3Math.Instance,
            var t when t == typeof(Vector4) => Vector4Math.Instance,
            var t when t == typeof(Quaternion) => QuaternionMath.Instance,
            _ => throw new NotSupportedException(
                $"Tweens animate float, Vector2, Vector3, Vector4 and Quaternion values, not {typeof(T).Name}."),
        };
        return (TweenMath<T>)math;
    }
}
