using System.Numerics;
using Throng.Engine.Scenes;

namespace Throng.Engine.Tweening;

/// <summary>
/// Something that runs over time under a <see cref="TweenManager"/>: a <see cref="Tweener{T}"/> that animates
/// one value, or a <see cref="Sequence"/> of them. Set it up with the chained settings of
/// <see cref="TweenSettings"/> (<c>SetEase</c>, <c>SetDelay</c>, <c>SetLoops</c>, <c>OnComplete</c>, ...) and
/// steer it with <see cref="PlayForward"/>, <see cref="PlayBackwards"/>, <see cref="Rewind"/>,
/// <see cref="Restart"/>, <see cref="Complete"/> and <see cref="Kill"/>.
/// </summary>
/// <remarks>
/// A tween plays from the frame after it is created, on scaled time unless set to ignore the time scale. Once
/// complete it kills itself unless <c>SetAutoKill(false)</c> keeps it for replay. A tween whose target's scene
/// object (or component) is destroyed is killed quietly, without callbacks. A tween put into a sequence is run
/// by that sequence: steer the sequence, not the tween. Killed tweens are never reused, so a kept reference to
/// one stays safe to call, unless the tween was made recyclable (<c>SetRecyclable</c>): then its object goes
/// back to its world's pool once it is killed and comes out again as another tween, so keep its
/// <see cref="Handle"/> (a <see cref="TweenHandle"/>, which knows when its tween is gone) instead of the tween.
/// </remarks>
public abstract class Tween
{
    private SceneObject? _targetObject;
    private Component? _targetComponent;
    private int _loop;
    private double _time;
    private float _delayLeft;
    private bool _isComplete;
    private bool _hasCaptured;
    private bool _startCalled;
    private bool _isPlaying = true;
    private bool _isBackwards;
    private bool _isKilled;
    private Action? _onStart;
    private Action? _onUpdate;
    private Action? _onComplete;
    private Action? _onRewind;
    private int _version;

    /// <summary>Times this close to a boundary count as on it, so that a 1 s tween on a 1/60 s clock ends on
    /// frame 60 whatever the rounding of the frame time.</summary>
    internal const float TimeEpsilon = 1e-5f;

    private protected Tween(TweenManager manager, Ease ease)
    {
        Manager = manager;
        Ease = ease;
    }

    /// <summary>The manager that runs this tween (its world's <c>Tweens</c>).</summary>
    public TweenManager Manager { get; }

    /// <summary>What the tween animates; <see cref="TweenManager.Kill(object, bool)"/> finds tweens by it, and
    /// its scene object's destruction ends the tween.</summary>
    public object? Target { get; private set; }

    /// <summary>The scene object of <see cref="Target"/> (the object of a transform or component), if any.</summary>
    public SceneObject? TargetObject => _targetObject;

    /// <summary>Seconds of one loop.</summary>
    public abstract float Duration { get; }

    /// <summary>Number of loops; -1 loops for ever.</summary>
    public int Loops { get; private set; } = 1;

    /// <summary>How loops follow each other (restart, or back and forth).</summary>
    public LoopType LoopType { get; private set; }

    /// <summary>Seconds waited before the tween first runs, and again after <see cref="Restart"/>.</summary>
    public float Delay { get; private set; }

    /// <summary>The easing curve of each loop.</summary>
    public Ease Ease { get; internal set; }

    /// <summary>Runs on real time, so that it keeps going while the game is paused.</summary>
    public bool IgnoreTimeScale { get; internal set; }

    /// <summary>Killed when complete (true unless kept for replay).</summary>
    public bool AutoKill { get; internal set; } = true;

    /// <summary>False once killed (by itself at its end, by <see cref="Kill"/>, or with its target).</summary>
    public bool IsActive => !_isKilled;

    /// <summary>True while it moves (or waits its delay) each frame.</summary>
    public bool IsPlaying => _isPlaying && !_isKilled;

    /// <summary>True while it plays from its end towards its start.</summary>
    public bool IsBackwards => _isBackwards;

    /// <summary>True at the end of its last loop, reached playing forwards.</summary>
    public bool IsComplete => _isComplete;

    /// <summary>The sequence that runs this tween, or null.</summary>
    public Sequence? Parent { get; private set; }

    /// <summary>Loops finished so far.</summary>
    public int CompletedLoops => _isComplete ? Math.Max(Loops, _loop + 1) : _loop;

    /// <summary>Seconds played since the start, delay excluded.</summary>
    public float Elapsed => (float)(_loop * (double)Duration + _time);

    /// <summary>Seconds of all loops together (infinity for endless loops).</summary>
    public float FullDuration => Loops < 0 ? float.PositiveInfinity : Duration * Loops;

    /// <summary>Goes back to its world's pool once killed, to be reused for another tween (see <c>SetRecyclable</c>).</summary>
    public bool IsRecyclable { get; internal set; }

    /// <summary>A handle to this tween that stays safe to keep after the tween is killed and its object reused.</summary>
    public TweenHandle Handle => new(this, _version);

    /// <summary>Counts the lives of this object: a handle names the tween of one life.</summary>
    internal int Version => _version;

    /// <summary>The pool of tweeners this one goes back to (-1 for none).</summary>
    internal virtual int PoolKind => -1;

    internal bool HasCaptured => _hasCaptured;

    internal bool IsTopLevel => Parent == null && !_isKilled;

    private protected bool IsKilled => _isKilled;

    /// <summary>True when the target's scene object or component has been destroyed.</summary>
    internal virtual bool IsTargetGone =>
        _targetComponent != null ? _targetComponent.IsDestroyed : _targetObject != null && _targetObject.IsDestroyed;

    /// <summary>A float tween by getter and setter in the current world (see <see cref="TweenManager.To{T}(Func{T}, Action{T}, T, float)"/>).</summary>
    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        World.Current.Tweens.To(getter, setter, end, duration);

    /// <summary>A two-component tween by getter and setter in the current world.</summary>
    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        World.Current.Tweens.To(getter, setter, end, duration);

    /// <summary>A three-component tween by getter and setter in the current world.</summary>
    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        World.Current.Tweens.To(getter, setter, end, duration);

    /// <summary>A four-component tween (an RGBA colour, say) by getter and setter in the current world.</summary>
    public static Tweener<Vector4> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 end, float duration) =>
        World.Current.Tweens.To(getter, setter, end, duration);

    /// <summary>A rotation tween by getter and setter in the current world.</summary>
    public static Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) =>
        World.Current.Tweens.To(getter, setter, end, duration);

    /// <summary>A new empty sequence in the current world.</summary>
    public static Sequence NewSequence() => World.Current.Tweens.NewSequence();

    /// <summary>Plays forwards from where it is (its delay first, if not yet waited).</summary>
    public void PlayForward()
    {
        if (!CanControl())
            return;
        _isBackwards = false;
        _isPlaying = true;
    }

    /// <summary>Plays backwards from where it is towards its start, where it stops and calls OnRewind.</summary>
    public void PlayBackwards()
    {
        if (!CanControl())
            return;
        _isBackwards = true;
        _isPlaying = true;
    }

    /// <summary>Jumps back to the start and pauses there, then calls OnRewind.</summary>
    /// <param name="includeDelay">Wait the delay again when next played forwards.</param>
    public void Rewind(bool includeDelay = true)
    {
        if (!CanControl())
            return;
        JumpToStart();
        _isPlaying = false;
        _isBackwards = false;
        if (includeDelay)
            _delayLeft = Delay;
        _onRewind?.Invoke();
    }

    /// <summary>Jumps back to the start and plays forwards from there. Calls no OnRewind.</summary>
    /// <param name="includeDelay">Wait the delay again before moving.</param>
    public void Restart(bool includeDelay = true)
    {
        if (!CanControl())
            return;
        JumpToStart();
        _delayLeft = includeDelay ? Delay : 0f;
        _isBackwards = false;
        _isPlaying = true;
    }

    /// <summary>
    /// Jumps to the end and calls OnComplete (once: a complete tween ignores this), then is killed unless kept
    /// for replay. An endless tween ends at the end of its current forward loop.
    /// </summary>
    public void Complete()
    {
        if (!CanControl() || _isComplete)
            return;
        if (IsTargetGone)
        {
            KillNow();
            return;
        }
        int loop = Loops > 0 ? Loops - 1 : _loop + (IsReversedLoop(_loop) ? 1 : 0);
        _delayLeft = 0f;
        MoveTo(loop, Math.Max(Duration, 0f), complete: true, silent: false);
        if (!_isKilled)
            Finish();
    }

    /// <summary>Stops it for good. With <paramref name="complete"/> it first jumps to its end (see <see cref="Complete"/>).</summary>
    public void Kill(bool complete = false)
    {
        if (!CanControl())
            return;
        if (complete)
            Complete();
        KillNow();
    }

    /// <summary>Drops what the killed tween refers to, so that an idle pooled tween holds on to nothing.</summary>
    internal virtual void ClearForPool()
    {
        Target = null;
        _targetObject = null;
        _targetComponent = null;
        _onStart = null;
        _onUpdate = null;
        _onComplete = null;
        _onRewind = null;
        Parent = null;
    }

    /// <summary>Brings a pooled tween back to life as a new tween with every setting at its default.</summary>
    private protected void Revive(Ease ease)
    {
        _version++;
        ClearForPool();
        _loop = 0;
        _time = 0;
        _delayLeft = 0f;
        _isComplete = false;
        _hasCaptured = false;
        _startCalled = false;
        _isPlaying = true;
        _isBackwards = false;
        _isKilled = false;
        Loops = 1;
        LoopType = LoopType.Restart;
        Delay = 0f;
        Ease = ease;
        IgnoreTimeScale = false;
        AutoKill = true;
        IsRecyclable = false;
    }

    internal void AssignDelay(float seconds)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay is zero or more seconds.");
        EnsureNotNested("delay");
        Delay = seconds;
        if (!_hasCaptured)
            _delayLeft = seconds;
    }

    internal void AssignLoops(int loops, LoopType loopType)
    {
        if (loops == 0 || loops < -1)
            throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops are 1 or more, or -1 for endless.");
        EnsureNotNested("loops");
        Loops = loops;
        LoopType = loopType;
    }

    internal void AssignTarget(object? target)
    {
        Target = target;
        _targetComponent = target as Component;
        _targetObject = target switch
        {
            Transform transform => transform.Object,
            SceneObject obj => obj,
            Component component => component.Object,
            _ => null,
        };
    }

    internal void AssignPlaying(bool playing)
    {
        if (CanControl())
            _isPlaying = playing;
    }

    internal void AssignOnStart(Action? callback) => _onStart = callback;

    internal void AssignOnUpdate(Action? callback) => _onUpdate = callback;

    internal void AssignOnComplete(Action? callback) => _onComplete = callback;

    internal void AssignOnRewind(Action? callback) => _onRewind = callback;

    /// <summary>True if <paramref name="target"/> is this tween's target or, for a scene object, its target's object.</summary>
    internal bool Matches(object target) =>
        ReferenceEquals(Target, target) || (target is SceneObject obj && ReferenceEquals(_targetObject, obj));

    /// <summary>One frame of a top-level tween.</summary>
    internal void Advance(float scaledDeltaSeconds, float unscaledDeltaSeconds)
    {
        float delta = IgnoreTimeScale ? unscaledDeltaSeconds : scaledDeltaSeconds;
        if (!_isPlaying || !(delta > 0f))
            return;
        if (_isBackwards)
            StepBackwards(delta);
        else
            StepForwards(delta);
    }

    /// <summary>Kills without callbacks (its target is gone).</summary>
    internal void KillQuietly() => KillNow();

    internal virtual void KillNow()
    {
        if (_isKilled)
            return;
        _isKilled = true;
        _isPlaying = false;
        Manager.NoteKilled(this);
    }

    /// <summary>Hands the tween to <paramref name="sequence"/>, which runs it from now on.</summary>
    internal void AttachTo(Sequence sequence)
    {
        if (Parent != null)
            throw new InvalidOperationException("This tween is already in a sequence.");
        if (_isKilled)
            throw new InvalidOperationException("A killed tween cannot go into a sequence.");
        if (_hasCaptured)
            throw new InvalidOperationException("A tween that has already run cannot go into a sequence.");
        if (Loops < 0)
            throw new InvalidOperationException("An endless tween cannot go into a sequence.");
        if (!ReferenceEquals(Manager, sequence.Manager))
            throw new InvalidOperationException("A tween and its sequence must belong to the same world.");
        Parent = sequence;
        Manager.NoteNested(this);
    }

    /// <summary>Puts a tween run by a sequence at <paramref name="position"/> seconds of its own time.</summary>
    internal void MoveToLocal(float position, bool silent)
    {
        float duration = Duration;
        float full = FullDuration;
        bool complete = position >= full - TimeEpsilon;
        int loop = 0;
        double time = 0;
        if (duration > 0f)
        {
            if (complete)
            {
                loop = Loops - 1;
                time = duration;
            }
            else
            {
                loop = Math.Min((int)(position / duration), Loops - 1);
                time = Math.Clamp(position - loop * (double)duration, 0, duration);
            }
        }
        MoveTo(loop, time, complete, silent);
    }

    /// <summary>Puts a tween run by a sequence back at its start, so that it starts anew next time.</summary>
    internal void MoveToStart(bool silent)
    {
        MoveTo(0, 0f, complete: false, silent);
        _startCalled = false;
    }

    /// <summary>Reads the start values (first run only).</summary>
    private protected abstract void Capture();

    /// <summary>
    /// Shows the state at <paramref name="timeline"/> seconds into one loop's forward timeline. For a tween of
    /// no duration, <paramref name="atEnd"/> tells its end from its start.
    /// </summary>
    private protected abstract void Render(float timeline, bool atEnd, bool silent);

    private void StepForwards(float delta)
    {
        if (_isComplete)
        {
            _isPlaying = false;
            return;
        }
        if (_delayLeft > 0f)
        {
            _delayLeft -= delta;
            if (_delayLeft > 0f)
                return;
            delta = -_delayLeft;
            _delayLeft = 0f;
        }
        float duration = Duration;
        if (duration <= 0f)
        {
            MoveTo(0, 0f, complete: true, silent: false);
        }
        else
        {
            double total = _loop * (double)duration + _time + delta;
            int loop = (int)Math.Floor((total + TimeEpsilon) / duration);
            double time = Math.Max(0, total - loop * (double)duration);
            bool complete = Loops > 0 && loop >= Loops;
            if (complete)
            {
                loop = Loops - 1;
                time = duration;
            }
            MoveTo(loop, Math.Min(time, duration), complete, silent: false);
        }
        if (_isComplete && !_isKilled)
            Finish();
    }

    private void StepBackwards(float delta)
    {
        float duration = Duration;
        double total = _hasCaptured ? _loop * (double)Math.Max(duration, 0f) + _time - delta : 0;
        if (duration <= 0f || total <= TimeEpsilon)
        {
            if (_hasCaptured)
                MoveTo(0, 0f, complete: false, silent: false);
            if (!_isKilled)
                ReachStart();
            return;
        }
        int loop = (int)Math.Floor(total / duration);
        double time = total - loop * (double)duration;
        MoveTo(loop, Math.Clamp(time, 0, duration), complete: false, silent: false);
    }

    private void ReachStart()
    {
        _isPlaying = false;
        _startCalled = false;
        _onRewind?.Invoke();
    }

    private void Finish()
    {
        _isPlaying = false;
        if (AutoKill)
            KillNow();
    }

    private void JumpToStart()
    {
        if (_hasCaptured)
            MoveTo(0, 0f, complete: false, silent: true);
        _startCalled = false;
    }

    /// <summary>Moves to a loop and a time within it, showing each loop boundary crossed on the way.</summary>
    private void MoveTo(int loop, double time, bool complete, bool silent)
    {
        if (_isKilled)
            return;
        if (!_hasCaptured)
        {
            _hasCaptured = true;
            Capture();
        }
        else if (loop == _loop && time == _time && complete == _isComplete)
        {
            return;
        }
        if (!silent && !_startCalled)
        {
            _startCalled = true;
            _onStart?.Invoke();
            if (_isKilled)
                return;
        }
        if (silent)
        {
            _loop = loop;
        }
        else
        {
            // A frame longer than many loops shows only the last two boundaries.
            if (loop > _loop + 2)
                _loop = loop - 2;
            else if (loop < _loop - 2)
                _loop = loop + 2;
        }
        while (_loop < loop)
        {
            Render(LegEnd(_loop), atEnd: false, silent);
            _loop++;
            Render(LegStart(_loop), atEnd: false, silent);
            if (_isKilled)
                return;
        }
        while (_loop > loop)
        {
            Render(LegStart(_loop), atEnd: false, silent);
            _loop--;
            Render(LegEnd(_loop), atEnd: false, silent);
            if (_isKilled)
                return;
        }
        _time = time;
        bool wasComplete = _isComplete;
        _isComplete = complete;
        Render(CurrentTimeline(), complete, silent);
        if (_isKilled || silent)
            return;
        _onUpdate?.Invoke();
        if (complete && !wasComplete && !_isKilled)
            _onComplete?.Invoke();
    }

    private bool IsReversedLoop(int loop) => LoopType == LoopType.Yoyo && (loop & 1) == 1;

    private float LegStart(int loop) => IsReversedLoop(loop) ? Duration : 0f;

    private float LegEnd(int loop) => IsReversedLoop(loop) ? 0f : Duration;

    private float CurrentTimeline()
    {
        float duration = Duration;
        if (duration <= 0f)
            return _isComplete ? 0f : -1f;
        return (float)(IsReversedLoop(_loop) ? duration - _time : _time);
    }

    private bool CanControl()
    {
        if (_isKilled)
            return false;
        if (Parent != null)
        {
            Manager.World.Log.Warning("A tween inside a sequence is run by its sequence; steer the sequence instead.");
            return false;
        }
        return true;
    }

    private void EnsureNotNested(string setting)
    {
        if (Parent != null)
            throw new InvalidOperationException($"The {setting} of a tween inside a sequence is fixed once it is added.");
    }
}
