using System.Collections;

/// <summary>
/// A timed-task routine that can be started again after it was stopped, without allocating: the hot
/// per-unit tasks (walking, distance checks, the end-of-fight timer) restart many times a second across a
/// crowd, and a fresh iterator per restart would be garbage every frame.
/// </summary>
/// <remarks>
/// The step function reads and advances <see cref="State"/>, sets <see cref="Current"/> to the wait it
/// yields and returns false when the routine ends. Stop the task running this routine before restarting it.
/// </remarks>
internal sealed class StepRoutine(Func<StepRoutine, bool> step) : IEnumerator
{
    /// <summary>Where the routine is: <see cref="StepState.Fresh"/> on a fresh start.</summary>
    public StepState State;

    /// <summary>What the routine yields at its current step.</summary>
    public object? Current { get; set; }

    /// <summary>Rewinds the routine for a new task.</summary>
    public StepRoutine Restart()
    {
        State = StepState.Fresh;
        Current = null;
        return this;
    }

    public bool MoveNext() => step(this);

    public void Reset() => Restart();
}

/// <summary>Where a <see cref="StepRoutine"/> is.</summary>
internal enum StepState
{
    /// <summary>Just started: the first step has not run.</summary>
    Fresh,

    /// <summary>The first step has run; the routine resumes after its wait.</summary>
    Resumed,
}
