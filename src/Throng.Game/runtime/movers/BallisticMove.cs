using System.Collections;
using System.Numerics;
using Throng.Engine.Scenes;
using Throng.Engine.Timing;

/// <summary>
/// A move along an arc: the straight path from start to target, lifted by <c>_moveCurve</c> of the progress.
/// At progress t the object is curve(t)·t above the straight line, so a curve back at 0 at t = 1 lands on
/// the target. <see cref="TargetReached"/> follows one frame after the arrival.
/// </summary>
public sealed class BallisticMove : MoveFunction
{
    /// <summary>Height above the straight path by the fraction of time.</summary>
    internal KeyCurve _moveCurve = KeyCurve.Arc(1f);

    /// <summary>The move is complete.</summary>
    public event MoveHandler? TargetReached;

    // Every thrown coin flies to a point: one routine per mover, restarted by each throw.
    private readonly StepRoutine _toPoint;
    private Vector3 _pointTarget;

    public BallisticMove()
    {
        _toPoint = new StepRoutine(ToPointStep);
    }

    protected override IEnumerator CorMoveAt(Vector3 target, bool rotate)
    {
        _pointTarget = target;
        return _toPoint.Restart();
    }

    private bool ToPointStep(StepRoutine routine)
    {
        if (routine.State == StepState.Fresh)
        {
            routine.State = StepState.Resumed;
            _time = 0f;
        }
        if (_time >= 1f)
        {
            TargetReached?.Invoke();
            return false;
        }
        Advance(_pointTarget);
        routine.Current = Wait.EndOfFrame;
        return true;
    }

    protected override IEnumerator CorMoveAt(Transform target, bool rotate)
    {
        _time = 0f;
        var lastTarget = target.Position;
        while (true)
        {
            // A target destroyed on the way leaves its last position as a plain point to land on.
            bool targetLive = !target.Object.IsDestroyed;
            if (targetLive)
                lastTarget = target.Position;
            if (_time >= 1f)
            {
                if (targetLive)
                {
                    Transform.SetParent(target, worldPositionStays: true);
                    Transform.LocalPosition = Vector3.Zero;
                    Transform.LocalRotation = Quaternion.Identity;
                }
                TargetReached?.Invoke();
                yield break;
            }
            Advance(lastTarget);
            if (rotate && targetLive)
                Transform.Rotation = Quaternion.Normalize(Quaternion.Lerp(_startRotation, target.Rotation, Math.Clamp(_time, 0f, 1f)));
            yield return Wait.EndOfFrame;
        }
    }

    private void Advance(Vector3 target)
    {
        _time += Time.DeltaTime / _moveTime;
        float height = _moveCurve.Evaluate(_time);
        Transform.Position = _startPoint + (target + new Vector3(0f, height, 0f) - _startPoint) * Math.Clamp(_time, 0f, 1f);
    }
}
