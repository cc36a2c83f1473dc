using System.Collections;
using System.Numerics;
using Throng.Engine.Scenes;
using Throng.Engine.Timing;
using Throng.Engine.Tweening;

/// <summary>
/// The formation container: its direct children are the slots. A free-following container (the human
/// player's) copies the king's position at the end of every frame and keeps its world orientation; a
/// bot-following container stays where the template put it under the leader and slides to the leader's
/// origin while the bot brain attacks, and back afterwards.
/// </summary>
public sealed class CrowdPoints : Component
{
    private const float SlideSeconds = 1f;

    internal King _king = null!;
    internal EnemyController? _enemyController;
    internal bool _saveRotate;

    private Vector3 _defaultPosition;
    private TaskHandle _positionCoroutine;
    private TaskHandle _rotationCoroutine;
    private LevelHandler? _onLevelWin;
    private SimpleHandler? _onAttackStart;
    private SimpleHandler? _onAttackEnd;

    /// <summary>True for the free-following kind.</summary>
    public bool SaveRotate => _saveRotate;

    /// <summary>The local position a bot-following container returns to after an attack.</summary>
    public Vector3 DefaultPosition => _defaultPosition;

    protected override void Start()
    {
        if (_saveRotate)
        {
            _positionCoroutine = StartTask(CorFollowKing());
            _rotationCoroutine = StartTask(CorKeepRotation());
            if (LevelController.Instance != null)
            {
                _onLevelWin = OnLevelWin;
                LevelController.Instance.LevelWin += _onLevelWin;
            }
            return;
        }
        _defaultPosition = Transform.LocalPosition;
        if (_enemyController != null)
        {
            _onAttackStart = OnAttackStart;
            _onAttackEnd = OnAttackEnd;
            _enemyController.AttackStart += _onAttackStart;
            _enemyController.AttackEnd += _onAttackEnd;
        }
    }

    protected override void OnDestroy()
    {
        UnsubscribeLevelWin();
        if (_enemyController != null && _onAttackStart != null)
        {
            _enemyController.AttackStart -= _onAttackStart;
            _enemyController.AttackEnd -= _onAttackEnd;
        }
        Transform.KillTweens();
    }

    private IEnumerator CorFollowKing()
    {
        Transform.SetParent(TrashCollector.Instance?.Transform, worldPositionStays: true);
        while (true)
        {
            yield return Wait.EndOfFrame;
            // Only a move is written: every write makes each slot work out its place again.
            if (Component.Exists(_king) && Transform.Position != _king.Position)
                Transform.Position = _king.Position;
        }
    }

    private IEnumerator CorKeepRotation()
    {
        while (true)
        {
            yield return Wait.EndOfFrame;
            if (Transform.Rotation != Quaternion.Identity)
                Transform.Rotation = Quaternion.Identity;
        }
    }

    private void OnLevelWin()
    {
        StopTask(_positionCoroutine);
        StopTask(_rotationCoroutine);
        UnsubscribeLevelWin();
        Transform.MoveTo(Transform.Position + GameConstants.WinSlideDistance * CameraRigForward(), GameConstants.WinSlideSeconds).SetEase(Ease.Linear);
    }

    private void UnsubscribeLevelWin()
    {
        if (_onLevelWin != null && LevelController.Instance != null)
            LevelController.Instance.LevelWin -= _onLevelWin;
        _onLevelWin = null;
    }

    private void OnAttackStart() => Transform.LocalMoveTo(Vector3.Zero, SlideSeconds).SetRecyclable();

    private void OnAttackEnd()
    {
        Transform.KillTweens();
        Transform.LocalMoveTo(_defaultPosition, SlideSeconds).SetRecyclable();
    }

    /// <summary>
    /// The forward direction of the camera rig: the parent of the main camera (the rig turns, the camera
    /// inside it only tilts), or the camera itself when it stands alone.
    /// </summary>
    private Vector3 CameraRigForward()
    {
        var camera = World.Rendering.MainCamera;
        if (camera == null)
            return Vector3.Zero;
        var rig = camera.Transform.Parent ?? camera.Transform;
        return rig.Forward;
    }
}
