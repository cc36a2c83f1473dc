using System.Numerics;

namespace Throng.Engine.Animation;

/// <summary>
/// Authors an <see cref="AnimationClip"/>. Key times are seconds from the clip's start (0 to the duration),
/// paths name a part below the animated object ("Body/Arm"; empty for the object itself). Each call adds
/// one track; <see cref="Build"/> checks the keys and freezes the clip.
/// </summary>
/// <example>
/// <code>
/// var walk = new AnimationClipBuilder("Walk", 0.5f).Looping()
///     .Rotation("Body/LegL", (0f, new(25, 0, 0)), (0.25f, new(-25, 0, 0)), (0.5f, new(25, 0, 0)))
///     .Build();
/// </code>
/// </example>
public sealed class AnimationClipBuilder
{
    private readonly List<AnimationTrack> _tracks = [];
    private readonly List<AnimationClipEvent> _events = [];
    private readonly string _name;
    private readonly float _duration;
    private bool _loop;

    /// <param name="name">The clip's name, shown in messages.</param>
    /// <param name="duration">Seconds of one play; must be positive.</param>
    public AnimationClipBuilder(string name, float duration)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!(duration > 0) || float.IsInfinity(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, $"Clip '{name}' needs a positive duration.");
        _name = name;
        _duration = duration;
    }

    /// <summary>Makes the clip start over at its end instead of holding its last pose.</summary>
    public AnimationClipBuilder Looping(bool loop = true)
    {
        _loop = loop;
        return this;
    }

    /// <summary>Animates the local position of a part, linearly.</summary>
    public AnimationClipBuilder Position(string path, params (float Time, Vector3 Value)[] keys) =>
        Position(path, KeyInterpolation.Linear, keys);

    /// <summary>Animates the local position of a part.</summary>
    public AnimationClipBuilder Position(string path, KeyInterpolation interpolation, params (float Time, Vector3 Value)[] keys) =>
        AddVectorTrack(path, TrackChannel.Position, interpolation, keys);

    /// <summary>Animates the local rotation of a part from Euler angles in degrees, linearly.</summary>
    public AnimationClipBuilder Rotation(string path, params (float Time, Vector3 Value)[] keys) =>
        Rotation(path, KeyInterpolation.Linear, keys);

    /// <summary>Animates the local rotation of a part from Euler angles in degrees (blended angle by angle,
    /// so keys 0 and 360 make a full turn).</summary>
    public AnimationClipBuilder Rotation(string path, KeyInterpolation interpolation, params (float Time, Vector3 Value)[] keys) =>
        AddVectorTrack(path, TrackChannel.Rotation, interpolation, keys);

    /// <summary>Animates the local scale of a part, linearly.</summary>
    public AnimationClipBuilder Scale(string path, params (float Time, Vector3 Value)[] keys) =>
        Scale(path, KeyInterpolation.Linear, keys);

    /// <summary>Animates the local scale of a part.</summary>
    public AnimationClipBuilder Scale(string path, KeyInterpolation interpolation, params (float Time, Vector3 Value)[] keys) =>
        AddVectorTrack(path, TrackChannel.Scale, interpolation, keys);

    /// <summary>
    /// Animates a float of the part's component <typeparamref name="T"/> through a getter and a setter
    /// (the getter gives the rest value and the start of cross-fades). <paramref name="property"/> names it:
    /// tracks with the same part, component type and name drive the same value.
    /// </summary>
    public AnimationClipBuilder Float<T>(string path, string property, Func<T, float> get, Action<T, float> set, params (float Time, float Value)[] keys)
        where T : class =>
        Float(path, property, get, set, KeyInterpolation.Linear, keys);

    /// <inheritdoc cref="Float{T}(string, string, Func{T, float}, Action{T, float}, ValueTuple{float, float}[])"/>
    public AnimationClipBuilder Float<T>(string path, string property, Func<T, float> get, Action<T, float> set, KeyInterpolation interpolation, params (float Time, float Value)[] keys)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(property);
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        var vectors = new (float Time, Vector3 Value)[keys.Length];
        for (int i = 0; i < keys.Length; i++)
            vectors[i] = (keys[i].Time, new Vector3(keys[i].Value, 0, 0));
        return AddTrack(path, TrackChannel.Float, AnimatedFloatProperty.For(property, get, set), interpolation, vectors);
    }

    /// <summary>Raises <see cref="Animator.ClipEvent"/> named <paramref name="name"/> when playback passes
    /// <paramref name="normalizedTime"/> (0 the start, 1 the end; on every loop of a looping clip).</summary>
    public AnimationClipBuilder Event(float normalizedTime, string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!(normalizedTime >= 0 && normalizedTime <= 1))
            throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, $"Event '{name}' of clip '{_name}' must lie in 0..1.");
        _events.Add(new AnimationClipEvent(normalizedTime, name));
        return this;
    }

    /// <summary>Freezes the clip. The builder can go on to build variants.</summary>
    public AnimationClip Build()
    {
        // A stable sort keeps events of the same moment in the order they were added.
        var events = _events.OrderBy(e => e.NormalizedTime).ToArray();
        return new AnimationClip(_name, _duration, _loop, [.. _tracks], events);
    }

    private AnimationClipBuilder AddVectorTrack(string path, TrackChannel channel, KeyInterpolation interpolation, (float Time, Vector3 Value)[] keys) =>
        AddTrack(path, channel, null, interpolation, keys);

    private AnimationClipBuilder AddTrack(string path, TrackChannel channel, AnimatedFloatProperty? property, KeyInterpolation interpolation, (float Time, Vector3 Value)[] keys)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0)
            throw new ArgumentException($"A {channel} track of clip '{_name}' on '{path}' needs at least one key.", nameof(keys));
        var times = new float[keys.Length];
        var values = new Vector3[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            float time = keys[i].Time;
            if (!(time >= 0 && time <= _duration))
                throw new ArgumentOutOfRangeException(nameof(keys), time, $"Key {i} of the {channel} track on '{path}' lies outside clip '{_name}' (0..{_duration} s).");
            if (i > 0 && time < times[i - 1])
                throw new ArgumentException($"Keys of the {channel} track on '{path}' in clip '{_name}' must be in time order.", nameof(keys));
            times[i] = time;
            values[i] = keys[i].Value;
        }
        string normalized = NormalizePath(path);
        foreach (var track in _tracks)
        {
            if (track.Path == normalized && track.Channel == channel && (property == null || property.SameAs(track.Property!)))
                throw new ArgumentException($"Clip '{_name}' already has a {channel} track on '{path}'.", nameof(path));
        }
        _tracks.Add(new AnimationTrack(normalized, channel, property, interpolation, times, values));
        return this;
    }

    private static string NormalizePath(string path) => path.Trim('/');
}
