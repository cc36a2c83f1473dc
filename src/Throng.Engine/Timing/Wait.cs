namespace Throng.Engine.Timing;

/// <summary>
/// What a timed task can yield. Yielding <c>null</c> resumes next frame. Wait objects hold no running state,
/// so a task can create one once and yield it again and again without allocating.
/// </summary>
public static class Wait
{
    /// <summary>Resumes after the physics step that follows.</summary>
    public static readonly WaitFixedStep FixedStep = new();

    /// <summary>Resumes at the end of this frame (after LateUpdate and visibility), or of the next one if
    /// yielded during the end of a frame.</summary>
    public static readonly WaitEndOfFrame EndOfFrame = new();

    /// <summary>Resumes once <paramref name="seconds"/> of scaled time have passed, never in the same frame;
    /// 0 s resumes next frame.</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds);

    /// <summary>Resumes once <paramref name="seconds"/> of real time have passed, whatever the time scale.</summary>
    public static WaitRealSeconds RealSeconds(float seconds) => new(seconds);

    /// <summary>Resumes in the first frame after the yield in which <paramref name="condition"/> holds.</summary>
    public static WaitUntil Until(Func<bool> condition) => new(condition, expected: true);

    /// <summary>Resumes in the first frame after the yield in which <paramref name="condition"/> fails.</summary>
    public static WaitUntil While(Func<bool> condition) => new(condition, expected: false);
}

/// <summary>A wait of scaled seconds.</summary>
public sealed class WaitSeconds(float seconds)
{
    /// <summary>Scaled seconds to wait, read when a task yields the wait: a routine that waits another time on
    /// each run may keep one wait and set this before each yield.</summary>
    public float Seconds { get; set; } = seconds;
}

/// <summary>A wait of real seconds.</summary>
public sealed class WaitRealSeconds(float seconds)
{
    /// <summary>Real seconds to wait.</summary>
    public float Seconds { get; } = seconds;
}

/// <summary>A wait for the next physics step.</summary>
public sealed class WaitFixedStep
{
    internal WaitFixedStep() { }
}

/// <summary>A wait for the end of the frame.</summary>
public sealed class WaitEndOfFrame
{
    internal WaitEndOfFrame() { }
}

/// <summary>A wait on a condition, checked once per frame with the timed tasks.</summary>
public sealed class WaitUntil(Func<bool> condition, bool expected)
{
    internal bool IsSatisfied => condition() == expected;
}

/// <summary>A wait of your own: the task resumes in the first frame after the yield in which
/// <see cref="KeepWaiting"/> reads false.</summary>
public abstract class CustomWait
{
    /// <summary>True while the task must keep waiting; read once per frame.</summary>
    public abstract bool KeepWaiting { get; }
}

/// <summary>
/// A wait of scaled (or real) seconds that a task arms anew before each yield, so a hot task that waits many
/// times a second allocates nothing: create it once, then <c>yield return delay.For(seconds)</c>.
/// </summary>
public sealed class ReusableDelay(Clock clock, bool realTime = false) : CustomWait
{
    private double _until;

    /// <summary>Arms the wait to end <paramref name="seconds"/> from now and returns it.</summary>
    public ReusableDelay For(float seconds)
    {
        _until = Now + seconds;
        return this;
    }

    /// <inheritdoc/>
    public override bool KeepWaiting => Now + 1e-6 < _until;

    private double Now => realTime ? clock.UnscaledSeconds : clock.ScaledSeconds;
}
