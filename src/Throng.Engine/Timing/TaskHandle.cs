namespace Throng.Engine.Timing;

/// <summary>
/// Names one timed task or delayed call so that it can be stopped. Copies of a handle name the same task;
/// once the task has ended, its handle reads not running and stopping it does nothing.
/// </summary>
public readonly struct TaskHandle : IEquatable<TaskHandle>
{
    internal TaskHandle(TimedTask task)
    {
        Task = task;
        Generation = task.Generation;
    }

    internal TimedTask? Task { get; }
    internal int Generation { get; }

    /// <summary>True while the task has not ended.</summary>
    public bool IsRunning => Task != null && Task.Generation == Generation && Task.IsLive;

    /// <summary>True if both name the same run of the same task.</summary>
    public bool Equals(TaskHandle other) => Task == other.Task && Generation == other.Generation;

    /// <inheritdoc/>
    public override bool Equals(object? obj) => obj is TaskHandle other && Equals(other);

    /// <inheritdoc/>
    public override int GetHashCode() => HashCode.Combine(Task, Generation);

    /// <summary>True if both handles name the same task run.</summary>
    public static bool operator ==(TaskHandle left, TaskHandle right) => left.Equals(right);

    /// <summary>True if the handles name different task runs.</summary>
    public static bool operator !=(TaskHandle left, TaskHandle right) => !left.Equals(right);
}
