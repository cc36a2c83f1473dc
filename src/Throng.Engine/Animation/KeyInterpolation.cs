namespace Throng.Engine.Animation;

/// <summary>How a track moves between two keys.</summary>
public enum KeyInterpolation
{
    /// <summary>Straight line from key to key.</summary>
    Linear,

    /// <summary>Eases out of each key and into the next (smoothstep), for soft bobs and swings.</summary>
    Smooth,

    /// <summary>Holds each key's value until the next key.</summary>
    Constant,
}
