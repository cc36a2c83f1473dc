namespace Throng.Engine.Tweening;

/// <summary>
/// The chained settings of every tween and sequence; each returns the tween itself, so that a tween reads as
/// one sentence: <c>transform.MoveTo(p, 0.5f).SetDelay(0.2f).SetEase(Ease.OutBack).OnComplete(Land)</c>.
/// Each callback setting replaces the callback set before.
/// </summary>
public static class TweenSettings
{
    /// <summary>The curve to follow (tweens default to out-quad, sequences to linear).</summary>
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.Ease = ease;
        return tween;
    }

    /// <summary>Waits <paramref name="seconds"/> before first running, and again after each restart.</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.AssignDelay(seconds);
        return tween;
    }

    /// <summary>Runs <paramref name="loops"/> times (-1: for ever), restarting or going back and forth.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        tween.AssignLoops(loops, loopType);
        return tween;
    }

    /// <summary>With false, the tween stays alive at its end so that it can be played again.</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill) where T : Tween
    {
        tween.AutoKill = autoKill;
        return tween;
    }

    /// <summary>
    /// With true, the tween's object goes back to its world's pool once the tween is killed (at its end, unless
    /// kept for replay) and is reused for a later tween, so that tweens made again and again allocate nothing.
    /// A recyclable sequence takes the tweens in it along. Keep no reference to the tween past its end: keep its
    /// <see cref="Tween.Handle"/>, which does nothing once the tween is gone.
    /// </summary>
    public static T SetRecyclable<T>(this T tween, bool recyclable = true) where T : Tween
    {
        tween.IsRecyclable = recyclable;
        return tween;
    }

    /// <summary>With true, runs on real time, so that it keeps moving while the game is paused.</summary>
    public static T SetUpdate<T>(this T tween, bool ignoreTimeScale) where T : Tween
    {
        tween.IgnoreTimeScale = ignoreTimeScale;
        return tween;
    }

    /// <summary>
    /// Names what the tween animates: killing by that target finds it, and the destruction of its scene object
    /// (a <see cref="Scenes.SceneObject"/>, or the object of a transform or component) ends the tween quietly.
    /// </summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.AssignTarget(target);
        return tween;
    }

    /// <summary>Called when the tween begins from its start, after its delay (again after a restart).</summary>
    public static T OnStart<T>(this T tween, Action? callback) where T : Tween
    {
        tween.AssignOnStart(callback);
        return tween;
    }

    /// <summary>Called each frame the tween moves.</summary>
    public static T OnUpdate<T>(this T tween, Action? callback) where T : Tween
    {
        tween.AssignOnUpdate(callback);
        return tween;
    }

    /// <summary>Called when the tween reaches its end playing forwards (or is completed).</summary>
    public static T OnComplete<T>(this T tween, Action? callback) where T : Tween
    {
        tween.AssignOnComplete(callback);
        return tween;
    }

    /// <summary>Called when the tween is rewound, or played backwards to its start.</summary>
    public static T OnRewind<T>(this T tween, Action? callback) where T : Tween
    {
        tween.AssignOnRewind(callback);
        return tween;
    }

    /// <summary>Resumes the tween in the direction it last played.</summary>
    public static T Play<T>(this T tween) where T : Tween
    {
        tween.AssignPlaying(true);
        return tween;
    }

    /// <summary>Holds the tween where it is until played again.</summary>
    public static T Pause<T>(this T tween) where T : Tween
    {
        tween.AssignPlaying(false);
        return tween;
    }
}
