using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Throng.Engine.Scenes;
using Throng.Engine.Timing;
using Throng.Engine.Tweening;

namespace Throng.Bench.Timing;

/// <summary>
/// One frame of 1,000 (or 4,000) objects that each run three timed tasks (a frame wait, a cached half-second wait and an
/// end-of-frame wait, all in loops) and one endless yoyo tween. Steady state must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class TasksAndTweensBenchmark
{
    private const float FrameSeconds = 1f / 60f;

    private World _world = null!;

    /// <summary>What the objects run: both, or one half alone to see what each costs.</summary>
    [Params("TasksAndTweens", "TasksOnly", "TweensOnly")]
    public string Workload { get; set; } = "TasksAndTweens";

    /// <summary>Objects in the world; 4,000 against 1,000 shows the cost grows linearly.</summary>
    [Params(1_000, 4_000)]
    public int Objects { get; set; } = 1_000;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        bool tasks = Workload != "TweensOnly";
        bool tweens = Workload != "TasksOnly";
        for (int i = 0; i < Objects; i++)
        {
            var obj = _world.CreateObject("Unit " + i);
            if (tasks)
                obj.AddComponent<ThreeTasks>();
            if (tweens)
            {
                obj.Transform.LocalMoveTo(new Vector3(0f, 1f, 0f), 0.4f + (i % 10) * 0.05f)
                    .SetEase(Ease.InOutSine)
                    .SetLoops(-1, LoopType.Yoyo);
            }
        }
        // Past start-up, first waits and the first loop turns: the steady state.
        for (int i = 0; i < 240; i++)
            _world.RunFrame(FrameSeconds);
    }

    [Benchmark]
    public void RunFrame() => _world.RunFrame(FrameSeconds);

    private sealed class ThreeTasks : Component
    {
        private readonly WaitSeconds _halfSecond = Wait.Seconds(0.5f);

        protected internal override void Start()
        {
            StartTask(EveryFrame());
            StartTask(EveryHalfSecond());
            StartTask(AtEveryEndOfFrame());
        }

        private static IEnumerator EveryFrame()
        {
            while (true)
                yield return null;
        }

        private IEnumerator EveryHalfSecond()
        {
            while (true)
                yield return _halfSecond;
        }

        private static IEnumerator AtEveryEndOfFrame()
        {
            while (true)
                yield return Wait.EndOfFrame;
        }
    }
}
