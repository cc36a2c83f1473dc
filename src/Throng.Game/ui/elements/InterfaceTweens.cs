using System.Numerics;
using Throng.Engine.Scenes;
using Throng.Engine.Tweening;

/// <summary>Pops an element in by scale: 0, an overshoot, then its size; hiding plays the pop backwards.</summary>
public sealed class BounceTween : Component
{
    internal float _targetScale = 1f;
    internal float _bounceScale = 1.1f;
    internal float _bounceDuration = 0.5f;
    internal float _endScaleDuration = 0.25f;
    internal bool _startHidden;
    internal bool _playOnAwake;
    internal bool _deactivateOnHide;

    private Sequence? _bouncAnimationShow;
    // Made at the first hide, not at every one.
    private Action? _deactivate;

    /// <summary>True after <see cref="Show"/>, false after <see cref="Hide"/>.</summary>
    public bool IsShown { get; private set; }

    protected override void Awake()
    {
        var t = Transform;
        _bouncAnimationShow = World.Tweens.NewSequence()
            .Append(t.ScaleTo(0f, 0.1f).SetAutoKill(false))
            .Append(t.ScaleTo(_bounceScale, _bounceDuration).SetAutoKill(false))
            .Append(t.ScaleTo(_targetScale, _endScaleDuration).SetAutoKill(false))
            .SetAutoKill(false)
            .SetTarget(this)
            .Pause();
        if (_startHidden)
            t.LocalScale = Vector3.Zero;
        if (_playOnAwake)
            _bouncAnimationShow.Play();
    }

    protected override void Start()
    {
        if (_deactivateOnHide)
            Object.SetActive(false);
    }

    protected override void OnDestroy() => _bouncAnimationShow?.Kill();

    public void Show()
    {
        IsShown = true;
        Object.SetActive(true);
        var sequence = _bouncAnimationShow!;
        sequence.OnRewind(null);
        sequence.Restart();
        sequence.Play();
    }

    public void Hide()
    {
        IsShown = false;
        if (_deactivateOnHide)
            _bouncAnimationShow!.OnRewind(_deactivate ??= () => Object.SetActive(false));
        _bouncAnimationShow!.PlayBackwards();
    }
}

/// <summary>
/// Slides an element in from an offset while it scales to its shown scale, and back out. The offset is in
/// reference units of the canvas (so it is the same share of the screen at any window size); the slide runs
/// in the element's parent space and ignores the time scale, so it also runs while the game is paused.
/// </summary>
public class UIMoveTween : Component
{
    internal Vector3 _startBias;
    internal Vector3 _showScale = Vector3.One;
    internal float duration = 0.5f;
    internal bool _atStartPosition = true;
    internal bool _deactivateOnHide;

    private Vector3 _defaultPosition;
    private Vector3 _startPosition;
    private Sequence? _aniamationTween;
    // Made at the first hide, not at every one.
    private Action? _deactivate;

    /// <summary>True after <see cref="Show"/>, false after <see cref="Hide"/>.</summary>
    public bool IsShown { get; private set; }

    /// <summary>True while the slide runs.</summary>
    public bool IsSliding => _aniamationTween is { IsPlaying: true };

    /// <summary>The resting (shown) place in the parent's space.</summary>
    public Vector3 DefaultPosition => _defaultPosition;

    /// <summary>The hidden place in the parent's space.</summary>
    public Vector3 StartPosition => _startPosition;

    protected override void Start() => Prepare();

    /// <summary>Takes the resting place and builds the slide; runs once, at start or at the first show.</summary>
    private void Prepare()
    {
        if (_aniamationTween != null)
            return;
        var t = Transform;
        _defaultPosition = t.LocalPosition;
        _startPosition = _defaultPosition + _startBias;
        _aniamationTween = World.Tweens.NewSequence()
            .Append(t.ScaleTo(_showScale, duration).SetUpdate(true).SetAutoKill(false))
            .Insert(0f, t.LocalMoveTo(_defaultPosition, duration).SetUpdate(true).SetAutoKill(false))
            .SetAutoKill(false)
            .SetUpdate(true)
            .SetTarget(this)
            .Pause();
        if (_atStartPosition)
            t.LocalPosition = _startPosition;
        if (_deactivateOnHide)
            Object.SetActive(false);
    }

    public void Show()
    {
        Prepare();
        IsShown = true;
        var sequence = _aniamationTween!;
        sequence.OnRewind(null);
        sequence.Restart();
        sequence.Play();
        Object.SetActive(true);
    }

    public void Hide()
    {
        Prepare();
        IsShown = false;
        if (_deactivateOnHide)
            _aniamationTween!.OnRewind(_deactivate ??= () => Object.SetActive(false));
        _aniamationTween!.PlayBackwards();
    }

    protected override void OnDestroy()
    {
        Transform.KillTweens();
        _aniamationTween?.Kill();
    }
}

/// <summary>The tutorial pointers' slide: the same as <see cref="UIMoveTween"/>, in the parent's space.</summary>
public sealed class LocalBiasTween : UIMoveTween;

/// <summary>Moves an element back and forth for ever between a far point and where it was placed.</summary>
public sealed class PingPongMoveTween : Component
{
    internal Transform _targetPoint = null!;
    internal float _duration = 1f;
    internal bool _playOnStart = true;

    private Vector3 _startPosition;
    private Sequence? _pingPoingAnimation;

    protected override void Start()
    {
        _startPosition = Transform.LocalPosition;
        _pingPoingAnimation = World.Tweens.NewSequence()
            .Append(Transform.LocalMoveTo(_startPosition, _duration * 0.5f).From(_targetPoint.LocalPosition).SetAutoKill(false))
            .SetLoops(-1, LoopType.Yoyo)
            .SetAutoKill(false)
            .SetTarget(this);
        if (!_playOnStart)
            _pingPoingAnimation.Pause();
    }

    public void Play() => _pingPoingAnimation?.Play();

    protected override void OnDestroy() => _pingPoingAnimation?.Kill();
}
