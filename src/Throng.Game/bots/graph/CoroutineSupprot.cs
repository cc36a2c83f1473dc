using System.Collections;
using Throng.Engine.Scenes;
using Throng.Engine.Timing;

namespace BController;

/// <summary>
/// Runs timed tasks on behalf of owners whose own objects may be inactive, one task per owner: a new task
/// for an owner stops the old one. Owners are compared by equality (objects by identity, texts by content).
/// </summary>
public sealed class CoroutineSupprot : Component
{
    /// <summary>Each owner's running (or finished, until the owner starts or stops again) task.</summary>
    public Dictionary<object, TaskHandle> ObjectsForHelp { get; } = [];

    /// <summary>The current world's helper, or null before the first support task.</summary>
    public static CoroutineSupprot? Instance => InstanceTable.OfCurrent<CoroutineSupprot>();

    protected override void Awake() => World.Instances.Set(this);

    // A helper going with its scene must not be handed out again, tasks and all.
    protected override void OnDestroy() => World.Instances.Release(this);

    public static TaskHandle StartSupportCoroutine(object owner, IEnumerator task)
    {
        var support = Support();
        if (support.ObjectsForHelp.Remove(owner, out var old))
            support.StopTask(old);
        var handle = support.StartTask(task);
        support.ObjectsForHelp[owner] = handle;
        return handle;
    }

    public static void StopSupprotCoroutine(object owner)
    {
        var support = Support();
        if (support.ObjectsForHelp.Remove(owner, out var old))
            support.StopTask(old);
    }

    private static CoroutineSupprot Support()
    {
        var support = Instance;
        if (!Exists(support) || support!.IsBeingDestroyed)
        {
            // The helper belongs to the world that made it: its tasks end with that world's scene.
            support = World.Current.CreateObject("Coroutine Supprot").AddComponent<CoroutineSupprot>();
        }
        return support;
    }
}
