using Throng.Engine.Scenes;

namespace Throng.Engine.Tweening;

/// <summary>Runs the world's tweens and sequences.</summary>
public sealed class TweenManager
{
    internal TweenManager(World world)
    {
        World = world;
    }

    internal World World { get; }

    /// <summary>Advances every running tween by this frame's scaled or real seconds.</summary>
    internal void Advance(float scaledDeltaSeconds, float unscaledDeltaSeconds)
    {
        _ = scaledDeltaSeconds;
        _ = unscaledDeltaSeconds;
    }
}
