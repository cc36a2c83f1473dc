using System.Numerics;

namespace Throng.Engine.Animation;

/// <summary>What a track drives on its part.</summary>
internal enum TrackChannel
{
    Position,
    Rotation,
    Scale,
    Float,
}

/// <summary>
/// One animated value of a clip: the part it drives (a path below the animator's object, empty for the
/// object itself), the channel, and keys sorted by time. Rotation keys are Euler angles in degrees, blended
/// per angle so that a key of 360 spins a full turn; float keys use the X of the vector.
/// </summary>
internal sealed class AnimationTrack
{
    private readonly float[] _times;
    private readonly Vector3[] _values;

    public AnimationTrack(string path, TrackChannel channel, AnimatedFloatProperty? property, KeyInterpolation interpolation, float[] times, Vector3[] values)
    {
        Path = path;
        Channel = channel;
        Property = property;
        Interpolation = interpolation;
        _times = times;
        _values = values;
    }

    public string Path { get; }
    public TrackChannel Channel { get; }
    public AnimatedFloatProperty? Property { get; }
    public KeyInterpolation Interpolation { get; }

    /// <summary>The value at <paramref name="time"/> seconds; before the first key its value, after the
    /// last key the last value.</summary>
    public Vector3 Sample(float time)
    {
        var times = _times;
        int last = times.Length - 1;
        if (time <= times[0])
            return _values[0];
        if (time >= times[last])
            return _values[last];

        // Binary search for the segment [lo, lo + 1] holding the time; keys are few and stateless lookup
        // keeps one clip shareable by every animator.
        int lo = 0;
        int hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= time)
                lo = mid;
            else
                hi = mid;
        }
        float span = times[hi] - times[lo];
        float u = span > 0 ? (time - times[lo]) / span : 1f;
        switch (Interpolation)
        {
            case KeyInterpolation.Constant:
                return _values[lo];
            case KeyInterpolation.Smooth:
                u = u * u * (3f - 2f * u);
                break;
        }
        return Vector3.Lerp(_values[lo], _values[hi], u);
    }
}
