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

    public bool Equals(TaskHandle other) => Task == other.Task && Generation == other.Generation;
    public override bool Equals(object? obj) => obj is TaskHandle other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(Task, Generation);
    public static bool operator ==(TaskHandle left, TaskHandle right) => left.Equals(right);
    public static bool operator !=(TaskHandle left, TaskHandle right) => !left.Equals(right);
}
