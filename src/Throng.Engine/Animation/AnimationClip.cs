namespace Throng.Engine.Animation;

/// <summary>A named moment of a clip at which the animator raises <see cref="Animator.ClipEvent"/>.</summary>
/// <param name="NormalizedTime">0 is the clip's start, 1 its end.</param>
/// <param name="Name">What the game listens for (a rest request, a flag release).</param>
public readonly record struct AnimationClipEvent(float NormalizedTime, string Name);

/// <summary>
/// A timed motion of named parts: tracks of local position, local Euler rotation, local scale or a float
/// property, each with its keys, plus named events. Immutable once built with
/// <see cref="AnimationClipBuilder"/>, so one clip serves every object that plays it.
/// </summary>
public sealed class AnimationClip
{
    private readonly AnimationTrack[] _tracks;
    private readonly AnimationClipEvent[] _events;

    internal AnimationClip(string name, float duration, bool isLooping, AnimationTrack[] tracks, AnimationClipEvent[] events)
    {
        Name = name;
        Duration = duration;
        IsLooping = isLooping;
        _tracks = tracks;
        _events = events;
    }

    /// <summary>The clip's name, as states and logs refer to it.</summary>
    public string Name { get; }

    /// <summary>Length of one play in seconds (at speed 1).</summary>
    public float Duration { get; }

    /// <summary>A looping clip starts over at its end; a non-looping one holds its last pose.</summary>
    public bool IsLooping { get; }

    /// <summary>The clip's events, in time order.</summary>
    public IReadOnlyList<AnimationClipEvent> Events => _events;

    /// <summary>The number of animated values.</summary>
    public int TrackCount => _tracks.Length;

    internal AnimationTrack[] Tracks => _tracks;

    internal AnimationClipEvent[] EventArray => _events;

    /// <inheritdoc/>
    public override string ToString() => Name;
}
