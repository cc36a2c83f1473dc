using Throng.Engine.Scenes;
using Throng.Engine.Timing;

/// <summary>
/// Keeps the frame-phase flag that <see cref="LatePhaseWait"/> reads: cleared in each frame's update and set
/// after the frame's updates, so a task waiting on it resumes once per frame, after that frame's updates.
/// </summary>
public sealed class LateUpdatePhase : Component
{
    // One flag per thread: each running game steps its world on one thread.
    [ThreadStatic]
    private static bool _isLate;

    /// <summary>True between the after-updates call of a frame and the update of the next one.</summary>
    public static bool IsLate => _isLate;

    protected override void Update() => _isLate = false;

    protected override void LateUpdate() => _isLate = true;
}

/// <summary>Waits while <see cref="LateUpdatePhase.IsLate"/> is set: one wake-up per frame, after the updates.</summary>
public sealed class LatePhaseWait : CustomWait
{
    /// <inheritdoc/>
    public override bool KeepWaiting => LateUpdatePhase.IsLate;
}
