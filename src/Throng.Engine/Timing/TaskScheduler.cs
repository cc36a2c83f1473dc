using System.Collections;
using Throng.Engine.Scenes;

namespace Throng.Engine.Timing;

/// <summary>
/// Runs the timed tasks and delayed calls of every component. Tasks waiting a frame, seconds or a
/// condition resume after Update; end-of-frame waits after LateUpdate and visibility; physics-step waits
/// after each physics step. A task never resumes in the frame (or step) in which it yielded.
/// </summary>
public sealed class TaskScheduler
{
    private readonly World _world;
    private readonly Stack<TimedTask> _free = new();
    private List<TimedTask> _frameWaiters = [];
    private List<TimedTask> _endOfFrameWaiters = [];
    private List<TimedTask> _fixedWaiters = [];
    private List<TimedTask> _scratch = [];
    private readonly Dictionary<Component, List<TimedTask>> _byOwner = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<List<TimedTask>> _freeOwnerLists = new();
    private const int OwnerListRoom = 16;

    internal TaskScheduler(World world)
    {
        _world = world;
    }

    /// <summary>Tasks and calls not yet ended.</summary>
    public int RunningCount { get; private set; }

    internal TaskHandle Start(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (owner.IsDestroyed || !owner.Object.ActiveInHierarchy)
        {
            _world.Log.Warning($"Timed task not started: '{owner.Object.Name}' is inactive.");
            return default;
        }
        var task = Rent(owner);
        task.Routine = routine;
        var handle = new TaskHandle(task);
        Step(task);
        return handle;
    }

    internal TaskHandle CallLater(Component owner, Action action, float delaySeconds)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (owner.IsDestroyed)
            return default;
        var task = Rent(owner);
        task.Call = action;
        task.Kind = TaskWaitKind.Seconds;
        task.YieldFrame = _world.Time.FrameCount;
        task.ResumeAt = _world.Time.ScaledSeconds + delaySeconds;
        _frameWaiters.Add(task);
        return new TaskHandle(task);
    }

    internal void Stop(TaskHandle handle)
    {
        if (handle.IsRunning)
            End(handle.Task!);
    }

    /// <summary>Stops the routines (not the delayed calls) of one component.</summary>
    internal void StopAll(Component owner) => EndOwned(owner, calls: false);

    internal void CancelCalls(Component owner) => EndOwned(owner, calls: true);

    /// <summary>Stops the routines of every component of an object that went inactive.</summary>
    internal void StopAllOf(SceneObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            StopAll(components[i]);
    }

    internal void ResumeFrame() => Resume(ref _frameWaiters);

    internal void ResumeEndOfFrame() => Resume(ref _endOfFrameWaiters);

    internal void ResumeFixedStep() => Resume(ref _fixedWaiters);

    private void Resume(ref List<TimedTask> waiters)
    {
        if (waiters.Count == 0)
            return;
        // Swap: tasks that yield again while this runs wait for the next round.
        (waiters, _scratch) = (_scratch, waiters);
        var due = _scratch;
        for (int i = 0; i < due.Count; i++)
        {
            var task = due[i];
            if (!task.IsLive)
                continue;
            if (!IsReady(task))
            {
                waiters.Add(task);
                continue;
            }
            if (task.IsCall)
            {
                var call = task.Call!;
                End(task);
                call();
            }
            else
            {
                Step(task);
            }
        }
        due.Clear();
    }

    private bool IsReady(TimedTask task)
    {
        var time = _world.Time;
        switch (task.Kind)
        {
            case TaskWaitKind.EndOfFrame:
            case TaskWaitKind.FixedStep:
                return true;
        }
        if (task.YieldFrame >= time.FrameCount)
            return false;
        return task.Kind switch
        {
            TaskWaitKind.Frame => true,
            TaskWaitKind.Seconds => time.ScaledSeconds + 1e-6 >= task.ResumeAt,
            TaskWaitKind.RealSeconds => time.UnscaledSeconds + 1e-6 >= task.ResumeAt,
            TaskWaitKind.Condition => task.Condition!.IsSatisfied,
            TaskWaitKind.Custom => !task.Custom!.KeepWaiting,
            TaskWaitKind.Task => !task.AwaitedTask.IsRunning,
            _ => true,
        };
    }

    /// <summary>Runs the task to its next yield and files it under the wait it yielded.</summary>
    private void Step(TimedTask task)
    {
        while (true)
        {
            var routine = task.Current!;
            bool more;
            try
            {
                more = routine.MoveNext();
            }
            catch
            {
                End(task);
                throw;
            }
            if (!task.IsLive)
                return; // stopped itself, or its object went away during the step
            if (!more)
            {
                if (task.PopNested())
                    continue;
                End(task);
                return;
            }
            if (routine.Current is IEnumerator nested)
            {
                task.PushNested(nested);
                continue;
            }
            File(task, routine.Current);
            return;
        }
    }

    private void File(TimedTask task, object? yielded)
    {
        var time = _world.Time;
        task.YieldFrame = time.FrameCount;
        task.Condition = null;
        task.Custom = null;
        switch (yielded)
        {
            case null:
                task.Kind = TaskWaitKind.Frame;
                _frameWaiters.Add(task);
                break;
            case WaitSeconds seconds:
                task.Kind = TaskWaitKind.Seconds;
                task.ResumeAt = time.ScaledSeconds + seconds.Seconds;
                _frameWaiters.Add(task);
                break;
            case WaitRealSeconds real:
                task.Kind = TaskWaitKind.RealSeconds;
                task.ResumeAt = time.UnscaledSeconds + real.Seconds;
                _frameWaiters.Add(task);
                break;
            case WaitEndOfFrame:
                task.Kind = TaskWaitKind.EndOfFrame;
                _endOfFrameWaiters.Add(task);
                break;
            case WaitFixedStep:
                task.Kind = TaskWaitKind.FixedStep;
                _fixedWaiters.Add(task);
                break;
            case WaitUntil condition:
                task.Kind = TaskWaitKind.Condition;
                task.Condition = condition;
                _frameWaiters.Add(task);
                break;
            case CustomWait custom:
                task.Kind = TaskWaitKind.Custom;
                task.Custom = custom;
                _frameWaiters.Add(task);
                break;
            case TaskHandle other:
                task.Kind = TaskWaitKind.Task;
                task.AwaitedTask = other;
                _frameWaiters.Add(task);
                break;
            default:
                _world.Log.Warning($"Timed task of '{task.Owner?.Object.Name}' yielded {yielded.GetType().Name}; waiting one frame.");
                task.Kind = TaskWaitKind.Frame;
                _frameWaiters.Add(task);
                break;
        }
    }

    /// <summary>
    /// Makes room for <paramref name="owner"/>, which has a task running, to run <paramref name="count"/> tasks at
    /// once (a crowd's border timing every unit that leaves it), so that reaching that many in play allocates
    /// nothing. The room lasts while the owner keeps a task running.
    /// </summary>
    public void Reserve(Component owner, int count)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (!_byOwner.TryGetValue(owner, out var owned))
            return;
        owned.EnsureCapacity(count);
        while (_free.Count < count)
            _free.Push(new TimedTask());
        // Whatever they wait for, the wait lists hold them all besides the tasks running now.
        int waiting = RunningCount + count;
        _frameWaiters.EnsureCapacity(waiting);
        _scratch.EnsureCapacity(waiting);
        _endOfFrameWaiters.EnsureCapacity(waiting);
        _fixedWaiters.EnsureCapacity(waiting);
    }

    private TimedTask Rent(Component owner)
    {
        var task = _free.Count > 0 ? _free.Pop() : new TimedTask();
        task.IsLive = true;
        task.Owner = owner;
        if (!_byOwner.TryGetValue(owner, out var owned))
        {
            // Lists go from owner to owner: room for a busy one from the start, so that a list handed to it
            // does not grow in the middle of a level.
            owned = _freeOwnerLists.Count > 0 ? _freeOwnerLists.Pop() : new List<TimedTask>(OwnerListRoom);
            _byOwner.Add(owner, owned);
        }
        owned.Add(task);
        RunningCount++;
        return task;
    }

    private void End(TimedTask task)
    {
        if (!task.IsLive)
            return;
        var owner = task.Owner!;
        if (_byOwner.TryGetValue(owner, out var owned))
        {
            owned.Remove(task);
            if (owned.Count == 0)
            {
                _byOwner.Remove(owner);
                _freeOwnerLists.Push(owned);
            }
        }
        (task.Routine as IDisposable)?.Dispose();
        task.Reset();
        RunningCount--;
        // The record stays in whichever wait list holds it until that list next runs, which skips it;
        // it is reused only after that.
        _pendingFree.Add(task);
    }

    private readonly List<TimedTask> _pendingFree = [];

    private void ReleasePending()
    {
        // Only records no wait list still holds may be reused: drop dead entries from the lists first.
        RemoveDead(_frameWaiters);
        RemoveDead(_endOfFrameWaiters);
        RemoveDead(_fixedWaiters);
        foreach (var task in _pendingFree)
            _free.Push(task);
        _pendingFree.Clear();
    }

    private static void RemoveDead(List<TimedTask> list) => list.RemoveAll(static t => !t.IsLive);

    /// <summary>Recycles the records of tasks that ended this frame (the world calls it after the frame).</summary>
    internal void EndOfFrameCleanup()
    {
        if (_pendingFree.Count > 0)
            ReleasePending();
    }

    private void EndOwned(Component owner, bool calls)
    {
        if (!_byOwner.TryGetValue(owner, out var owned))
            return;
        for (int i = owned.Count - 1; i >= 0; i--)
        {
            if (i >= owned.Count)
                continue;
            var task = owned[i];
            if (task.IsCall == calls)
                End(task);
        }
    }
}
