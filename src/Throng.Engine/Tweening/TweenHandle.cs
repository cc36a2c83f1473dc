namespace Throng.Engine.Tweening;

/// <summary>
/// Names one tween for as long as it lives. Unlike a reference to the tween, a handle kept past the tween's end
/// stays harmless when the tween's object is reused for another tween (<c>SetRecyclable</c>): it then reads as
/// inactive and its calls do nothing. The default handle names no tween.
/// </summary>
public readonly struct TweenHandle
{
    private readonly Tween? _tween;
    private readonly int _version;

    internal TweenHandle(Tween tween, int version)
    {
        _tween = tween;
        _version = version;
    }

    /// <summary>The tween named, or null once its object serves another tween (or for the default handle).</summary>
    public Tween? Tween => _tween != null && _tween.Version == _version ? _tween : null;

    /// <summary>True while the tween named is alive (see <see cref="Tweening.Tween.IsActive"/>).</summary>
    public bool IsActive => Tween?.IsActive ?? false;

    /// <summary>True while the tween named moves (see <see cref="Tweening.Tween.IsPlaying"/>).</summary>
    public bool IsPlaying => Tween?.IsPlaying ?? false;

    /// <summary>A handle to <paramref name="tween"/> (the default handle for null).</summary>
    public static implicit operator TweenHandle(Tween? tween) => tween?.Handle ?? default;

    /// <summary>Kills the tween named, if it still lives (see <see cref="Tweening.Tween.Kill"/>).</summary>
    public void Kill(bool complete = false) => Tween?.Kill(complete);

    /// <summary>Completes the tween named, if it still lives (see <see cref="Tweening.Tween.Complete"/>).</summary>
    public void Complete() => Tween?.Complete();
}
