using System.Collections;
using Throng.Engine.Scenes;

namespace Throng.Engine.Tests.Timing;

public class TaskRoomTests
{
    private sealed class Owner : Component
    {
    }

    /// <summary>Waits one frame, then ends; made once per test so that starting it allocates nothing itself.</summary>
    private sealed class OneFrame : IEnumerator
    {
        private bool _waited;

        public object? Current => null;

        public OneFrame Begin()
        {
            _waited = false;
            return this;
        }

        public bool MoveNext()
        {
            bool more = !_waited;
            _waited = true;
            return more;
        }

        public void Reset() => _waited = false;
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void An_owner_given_room_for_many_tasks_starts_them_all_at_once_without_allocating(bool reserve, int allocating)
    {
        var host = WaitTests.TenFps();
        var owner = host.World.CreateObject("owner").AddComponent<Owner>();
        var routines = Enumerable.Range(0, 40).Select(_ => new OneFrame()).ToArray();
        host.Step();
        // A task that runs on, as a crowd's border keeps its pace.
        owner.StartTask(Forever());
        if (reserve)
            host.World.Tasks.Reserve(owner, routines.Length + 1);

        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var routine in routines)
            owner.StartTask(routine.Begin());
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        host.Step(2);

        Assert.Equal(allocating, Math.Sign(allocated));
        // Every one of them ran and ended; only the one that runs on is left.
        Assert.Equal(1, host.World.Tasks.RunningCount);
    }

    private static IEnumerator Forever()
    {
        while (true)
            yield return null;
    }
}
