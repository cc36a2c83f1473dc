namespace Throng.Engine.Tweening;

/// <summary>
/// The curve a tween follows from its start to its end. "In" curves start slowly, "Out" curves end slowly,
/// "InOut" curves do both. Back, elastic and bounce curves overshoot or rebound. Tweens default to
/// <see cref="OutQuad"/>; sequences default to <see cref="Linear"/>.
/// </summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InSine,
    OutSine,
    InOutSine,
    InExpo,
    OutExpo,
    InOutExpo,
    InBack,
    OutBack,
    InOutBack,
    InElastic,
    OutElastic,
    InOutElastic,
    InBounce,
    OutBounce,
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
