using System.Numerics;
using Throng.Engine.Scenes;
using Throng.Engine.Tweening;

/// <summary>
/// The king's banner. The human player's flag leans into its run pose while the finger is down and goes
/// back to its idle pose when it is lifted; at the end it can be detached and moved to a final pose.
/// </summary>
/// <remarks>
/// <see cref="OnTapDownPoint"/> and <see cref="OnTapUpPoint"/> are the input panel's handlers; the touch
/// input subscribes them for the human player's flag when it is built.
/// </remarks>
public sealed class Flag : Component
{
    private const float PoseSeconds = 0.5f;
    private const float FinishSeconds = 0.1f;

    internal bool _isPlayer;
    internal Transform? _idelPoint;
    internal Transform? _movePoint;
    internal Transform? _unconnectPoint;
    internal bool _finish;

    public bool IsPlayer => _isPlayer;

    public void OnTapDownPoint(Vector3 point) => MoveToPose(_movePoint, PoseSeconds);

    public void OnTapUpPoint(Vector3 point) => MoveToPose(_idelPoint, PoseSeconds);

    /// <summary>Leaves the king: the flag stays where it is in the world.</summary>
    public void Unconnect() => Transform.SetParent(TrashCollector.Instance?.Transform, worldPositionStays: true);

    /// <summary>Moves to the final pose; the finger no longer moves it.</summary>
    public void MoveAtFinish()
    {
        _finish = true;
        Transform.KillTweens();
        Tween(_unconnectPoint, FinishSeconds);
    }

    protected override void OnDestroy() => Transform.KillTweens();

    private void MoveToPose(Transform? pose, float seconds)
    {
        if (!_isPlayer || _finish)
            return;
        Tween(pose, seconds);
    }

    private void Tween(Transform? pose, float seconds)
    {
        if (pose == null)
            return;
        // The newest pose tween writes last every frame and ends last, so the older ones change nothing: end
        // them, or a finger that taps every frame keeps dozens running.
        Transform.KillTweens();
        Transform.LocalMoveTo(pose.LocalPosition, seconds).SetRecyclable();
        Transform.LocalRotateTo(pose.LocalEulerAngles, seconds).SetRecyclable();
    }
}
