using System.Collections;
using Throng.Engine.Scenes;

namespace Throng.Engine.Timing;

internal enum TaskWaitKind
{
    Frame,
    Seconds,
    RealSeconds,
    Condition,
    Custom,
    Task,
    EndOfFrame,
    FixedStep,
}

/// <summary>One running routine or delayed call. Records are recycled; <see cref="Generation"/> tells
/// handles of an earlier use apart.</summary>
internal sealed class TimedTask
{
    private readonly List<IEnumerator> _nested = [];

    public int Generation;
    public bool IsLive;
    public Component? Owner;
    public IEnumerator? Routine;
    public Action? Call;
    public TaskWaitKind Kind;
    public long YieldFrame;
    public double ResumeAt;
    public WaitUntil? Condition;
    public CustomWait? Custom;
    public TaskHandle AwaitedTask;

    public bool IsCall => Call != null;

    /// <summary>The routine at the top of the nested stack.</summary>
    public IEnumerator? Current => _nested.Count > 0 ? _nested[^1] : Routine;

    public void PushNested(IEnumerator routine) => _nested.Add(routine);

    /// <summary>Pops a finished nested routine; false when the outer routine itself finished.</summary>
    public bool PopNested()
    {
        if (_nested.Count == 0)
            return false;
        _nested.RemoveAt(_nested.Count - 1);
        return true;
    }

    public void Reset()
    {
        Generation++;
        IsLive = false;
        Owner = null;
        Routine = null;
        Call = null;
        Condition = null;
        Custom = null;
        AwaitedTask = default;
        _nested.Clear();
    }
}
