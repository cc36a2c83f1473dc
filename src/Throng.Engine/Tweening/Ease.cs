namespace Throng.Engine.Tweening;

/// <summary>
/// The curve a tween follows from its start to its end. "In" curves start slowly, "Out" curves end slowly,
/// "InOut" curves do both. Back, elastic and bounce curves overshoot or rebound. Tweens default to
/// <see cref="OutQuad"/>; sequences default to <see cref="Linear"/>.
/// </summary>
public enum Ease
{
    /// <summary>Constant speed.</summary>
    Linear,

    /// <summary>Starts slow, ends fast (squared).</summary>
    InQuad,

    /// <summary>Starts fast, ends slow (squared).</summary>
    OutQuad,

    /// <summary>Slow at both ends (squared).</summary>
    InOutQuad,

    /// <summary>Starts slow, ends fast (cubed).</summary>
    InCubic,

    /// <summary>Starts fast, ends slow (cubed).</summary>
    OutCubic,

    /// <summary>Slow at both ends (cubed).</summary>
    InOutCubic,

    /// <summary>Starts slow, ends fast (to the fourth power).</summary>
    InQuart,

    /// <summary>Starts fast, ends slow (to the fourth power).</summary>
    OutQuart,

    /// <summary>Slow at both ends (to the fourth power).</summary>
    InOutQuart,

    /// <summary>Starts slow, ends fast (on a sine curve).</summary>
    InSine,

    /// <summary>Starts fast, ends slow (on a sine curve).</summary>
    OutSine,

    /// <summary>Slow at both ends (on a sine curve).</summary>
    InOutSine,

    /// <summary>Starts slow, ends fast (exponentially).</summary>
    InExpo,

    /// <summary>Starts fast, ends slow (exponentially).</summary>
    OutExpo,

    /// <summary>Slow at both ends (exponentially).</summary>
    InOutExpo,

    /// <summary>Pulls back a little first, then speeds to the end.</summary>
    InBack,

    /// <summary>Overshoots the end a little, then settles.</summary>
    OutBack,

    /// <summary>Pulls back at the start and overshoots at the end.</summary>
    InOutBack,

    /// <summary>Wobbles with growing swings, then snaps to the end.</summary>
    InElastic,

    /// <summary>Snaps past the end, then wobbles to rest on it.</summary>
    OutElastic,

    /// <summary>Wobbles out of the start and into the end.</summary>
    InOutElastic,

    /// <summary>Bounces off the start with growing hops.</summary>
    InBounce,

    /// <summary>Bounces on the end like a dropped ball.</summary>
    OutBounce,

    /// <summary>Bounces off the start and onto the end.</summary>
    InOutBounce,
}

/// <summary>How a tween with more than one loop repeats.</summary>
public enum LoopType
{
    /// <summary>Every loop runs from the start to the end again.</summary>
    Restart,

    /// <summary>Loops alternate: start to end, then end to start, and so on.</summary>
    Yoyo,
}
