namespace Throng.Engine.Timing;

/// <summary>
/// The world clock: scaled game time (pausable with <see cref="TimeScale"/>) and unscaled real time, the
/// fixed physics step and the frame count. Inside a physics step <see cref="DeltaTime"/> reads the step.
/// </summary>
public sealed class Clock
{
    private float _timeScale = 1f;
    private float _fixedDeltaTime = 0.02f;
    private float _deltaTime;
    private double _fixedOwed;
    private bool _inFixedStep;

    /// <summary>Scaled seconds of this frame (the physics step inside a physics step).</summary>
    public float DeltaTime => _inFixedStep ? _fixedDeltaTime : _deltaTime;

    /// <summary>Real seconds of this frame, whatever the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the world started.</summary>
    public float TimeSinceStart => (float)ScaledSeconds;

    /// <summary>Real seconds since the world started.</summary>
    public float UnscaledTimeSinceStart => (float)UnscaledSeconds;

    /// <summary>Scaled seconds since start, kept in double so long sessions stay exact.</summary>
    public double ScaledSeconds { get; private set; }

    /// <summary>Real seconds since start, in double.</summary>
    public double UnscaledSeconds { get; private set; }

    /// <summary>Frames begun since the world started; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>The longest frame the clock accepts; longer frames (a stall, a debugger) are cut to this.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>The most physics steps one frame may run; the rest of the debt is dropped.</summary>
    public int MaximumFixedStepsPerFrame { get; set; } = 8;

    /// <summary>True while a physics step runs.</summary>
    public bool InFixedStep => _inFixedStep;

    /// <summary>The multiplier of game time; 0 freezes everything scaled.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale cannot be negative.");
            _timeScale = value;
        }
    }

    /// <summary>Seconds of game time per physics step.</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (!(value > 0))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The physics step must be positive.");
            _fixedDeltaTime = value;
        }
    }

    internal void BeginFrame(float unscaledDeltaSeconds)
    {
        float real = Math.Clamp(unscaledDeltaSeconds, 0f, MaximumDeltaTime);
        FrameCount++;
        UnscaledDeltaTime = real;
        _deltaTime = real * _timeScale;
        UnscaledSeconds += real;
        ScaledSeconds += _deltaTime;
        _fixedOwed += _deltaTime;
    }

    internal int TakeFixedSteps()
    {
        // A hair of tolerance so that 0.02 s of frames pays 0.02 s of steps despite rounding.
        int steps = (int)Math.Floor((_fixedOwed + 1e-6) / _fixedDeltaTime);
        if (steps > MaximumFixedStepsPerFrame)
        {
            steps = MaximumFixedStepsPerFrame;
            _fixedOwed = 0;
            return steps;
        }
        _fixedOwed = Math.Max(0, _fixedOwed - steps * (double)_fixedDeltaTime);
        return steps;
    }

    internal void BeginFixedStep() => _inFixedStep = true;

    internal void EndFixedStep() => _inFixedStep = false;

    internal void EndFrame()
    {
    }
}
