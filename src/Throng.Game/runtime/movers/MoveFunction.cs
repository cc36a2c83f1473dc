using System.Collections;
using System.Numerics;
using Throng.Engine.Scenes;

/// <summary>
/// Carries its own object from a start point to a target over a set time, frame by frame, independent of
/// physics. A new <c>Move</c> abandons the one in progress without an event.
/// </summary>
public abstract class MoveFunction : Component
{
    /// <summary>Seconds one move takes; a <c>Move</c> with a non-zero time replaces it for good.</summary>
    internal float _moveTime = 1f;

    /// <summary>Where the current move began.</summary>
    internal Vector3 _startPoint;

    /// <summary>The object's rotation when the move began.</summary>
    internal Quaternion _startRotation = Quaternion.Identity;

    /// <summary>Progress of the current move as a fraction of the move time.</summary>
    internal float _time;

    public float MoveTime => _moveTime;

    /// <summary>Moves from <paramref name="startPoint"/> to a fixed point.</summary>
    /// <param name="moveTime">Seconds for this and later moves; 0 keeps the current time.</param>
    public void Move(Vector3 startPoint, Vector3 target, bool rotate, float moveTime)
    {
        Prepare(startPoint, moveTime);
        StartTask(CorMoveAt(target, rotate));
    }

    /// <summary>Moves from <paramref name="startPoint"/> to a transform, following it as it moves, and ends
    /// as its child.</summary>
    /// <param name="moveTime">Seconds for this and later moves; 0 keeps the current time.</param>
    public void Move(Vector3 startPoint, Transform target, bool rotate, float moveTime)
    {
        Prepare(startPoint, moveTime);
        StartTask(CorMoveAt(target, rotate));
    }

    /// <summary>Stops the move where the object is, without an event.</summary>
    public void Stop() => StopAllTasks();

    /// <summary>The timed task of a move to a transform.</summary>
    protected abstract IEnumerator CorMoveAt(Transform target, bool rotate);

    /// <summary>The timed task of a move to a point.</summary>
    protected abstract IEnumerator CorMoveAt(Vector3 target, bool rotate);

    private void Prepare(Vector3 startPoint, float moveTime)
    {
        StopAllTasks();
        if (moveTime != 0)
            _moveTime = moveTime;
        Transform.SetParent(TrashCollector.Instance?.Transform, worldPositionStays: true);
        _startPoint = startPoint;
        _startRotation = Transform.Rotation;
    }
}
