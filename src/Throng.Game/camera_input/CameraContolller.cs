using System.Collections;
using Throng.Engine.Rendering;
using Throng.Engine.Scenes;
using Throng.Engine.Timing;
using Throng.Engine.Tweening;

/// <summary>
/// The camera rig. Its own transform sits on the followed king (moved there after every frame's updates)
/// and its rotation, set once by the spawner, is the player's steering frame. The camera is its child and
/// moves between three pose markers: the main menu, the play view and the finish view.
/// </summary>
public sealed class CameraContolller : Component
{
    internal Transform? _target;
    internal Transform _defaultPoint = null!;
    internal Transform _mainMenuPoint = null!;
    internal Transform _finishPoint = null!;
    internal Camera _camera = null!;
    internal float _changeStateSpeed;
    internal float _changeRotateSpeed;
    internal bool _fixed;
    internal float _positionDuration;
    internal float _rotationDuration;

    private bool _isStopped;
    private LevelController? _levelController;

    /// <summary>The scene's camera rig.</summary>
    public static CameraContolller? Instance => InstanceTable.OfCurrent<CameraContolller>();

    /// <summary>The rig's camera.</summary>
    public Camera Camera => _camera;

    /// <summary>True while following is paused.</summary>
    public bool IsStopped => _isStopped;

    /// <summary>Puts the rig on <paramref name="followTransform"/> and the camera exactly at the main-menu pose.</summary>
    public void SetFollow(Transform followTransform)
    {
        _target = followTransform;
        _camera.Enabled = true;
        Transform.Position = followTransform.Position;
        _camera.Transform.SetPositionAndRotation(_mainMenuPoint.Position, _mainMenuPoint.Rotation);
    }

    /// <summary>Moves the camera into a state's pose.</summary>
    public void SetState(CameraState cameraState)
    {
        switch (cameraState)
        {
            case CameraState.Default:
                GlideTo(_defaultPoint, cameraState);
                break;
            case CameraState.MainMenu:
                GlideTo(_mainMenuPoint, cameraState);
                break;
            case CameraState.Free:
                StopAllTasks();
                break;
            case CameraState.Finish:
                StartApproach(_finishPoint);
                break;
        }
    }

    /// <summary>Stops the rig's approach and starts closing in on <paramref name="target"/> every frame.</summary>
    public void MovaCameraAt(Transform target)
    {
        StopAllTasks();
        StartApproach(target);
    }

    /// <summary>Pauses following.</summary>
    public void Stop() => _isStopped = true;

    /// <summary>Resumes following.</summary>
    public void Move() => _isStopped = false;

    /// <summary>Puts the rig at the followed object's position at once.</summary>
    public void MoveAtFollow()
    {
        if (_target != null && SceneObject.Exists(_target.Object))
            Transform.Position = _target.Position;
    }

    protected override void Awake() => World.Instances.Set(this);

    protected override void Start() => StartTask(CorEnableCamera());

    protected override void LateUpdate()
    {
        if (_fixed || _isStopped || _target == null || !SceneObject.Exists(_target.Object))
            return;
        Transform.Position = _target.Position;
    }

    protected override void OnDestroy()
    {
        if (_levelController != null)
            _levelController.GameViewShown -= OnGameViewShown;
        World.Instances.Release(this);
    }

    private void OnGameViewShown() => SetState(CameraState.Default);

    private IEnumerator CorEnableCamera()
    {
        _levelController = LevelController.Instance;
        if (_levelController != null)
            _levelController.GameViewShown += OnGameViewShown;
        yield return Wait.EndOfFrame;
        _camera.Enabled = true;
    }

    private void GlideTo(Transform marker, CameraState state)
    {
        // Earlier glides are left running: the newest tween writes last and wins.
        var camera = _camera.Transform;
        float longest = MathF.Max(_positionDuration, _rotationDuration);
        camera.LocalMoveTo(marker.LocalPosition, _positionDuration)
            .OnComplete(_positionDuration >= longest ? () => Log.Information($"Camera in the {state} view") : null);
        camera.LocalRotateTo(marker.LocalEulerAngles, _rotationDuration)
            .OnComplete(_positionDuration >= longest ? null : () => Log.Information($"Camera in the {state} view"));
    }

    private void StartApproach(Transform marker)
    {
        StartTask(CorMovePosition(marker));
        StartTask(CorRotate(marker));
    }

    // Both approaches step with the frame's timed tasks, which resume after every Update of the frame.
    private IEnumerator CorMovePosition(Transform marker)
    {
        var camera = _camera.Transform;
        while (!PoseApproach.PositionReached(camera.Position, marker.Position))
        {
            camera.LocalPosition = PoseApproach.StepPosition(camera.LocalPosition, marker.LocalPosition, _changeStateSpeed, Time.DeltaTime);
            yield return null;
        }
    }

    private IEnumerator CorRotate(Transform marker)
    {
        var camera = _camera.Transform;
        while (!PoseApproach.RotationReached(camera.Rotation, marker.Rotation))
        {
            camera.Rotation = PoseApproach.StepRotation(camera.Rotation, marker.Rotation, _changeRotateSpeed, Time.DeltaTime);
            yield return null;
        }
    }
}
