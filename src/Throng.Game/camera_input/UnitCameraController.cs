/*
 * Listens to one crowd's unit-added and unit-removed events and, on each, asks FieldOfViewTable
 * whether the present unit count calls for a new field of view, tweening the camera there if so.
 * The crowd comes from the first source that has one: the preset field in Awake, the lookups in
 * Start, or a task that waits for the gamer. Start also records the camera's initial field of
 * view, to which the level-finish handler returns.
 */
using System.Collections;
using BController;
using Throng.Engine.Rendering;
using Throng.Engine.Scenes;
using Throng.Engine.Timing;
using Throng.Engine.Tweening;

/// <summary>
/// Widens or narrows the camera's field of view in steps as the human crowd grows or shrinks, and returns it
/// to its start value when the level ends.
/// </summary>
public sealed class UnitCameraController : Component
{
    internal SerializableDictionary<int, float> _countStatePeirs = new();
    internal Crowd? _playerCrowd;
    internal float _duration;

    private readonly UnitHandler _onUnitsChanged;
    private float _currentState;
    private float _default;
    private CameraContolller? _cameraContolller;
    private Camera? _camera;
    private LevelController? _levelController;
    private Crowd? _subscribedCrowd;
    private bool _isStop;

    public UnitCameraController()
    {
        _onUnitsChanged = OnUnitsChanged;
    }

    /// <summary>The field of view last aimed at.</summary>
    public float CurrentState => _currentState;

    protected override void Awake() => Subscribe(_playerCrowd);

    protected override void Start()
    {
        // The human crowd is made while the map is built, after this scene object, and may register later still.
        if (_subscribedCrowd == null)
            Subscribe(World.FindObjectOfType<PlayerSpawner>()?.PlayerCrowd ?? GeneralObjects.Instance?.Gamer?.Crowd);
        if (_subscribedCrowd == null)
            StartTask(CorFindGamer());
        _cameraContolller = CameraContolller.Instance;
        _camera = _cameraContolller?.Camera;
        _levelController = LevelController.Instance;
        if (_levelController != null)
            _levelController.LevelFinish += OnLevelFinish;
        // Read only once _camera is set; with no camera it falls back to 0, which goes unused
        // because both tweens need a camera.
        _default = _camera?.FieldOfView ?? 0f;
        _currentState = _default;
    }

    protected override void OnDestroy()
    {
        if (_subscribedCrowd != null)
        {
            _subscribedCrowd.UnitAdded -= _onUnitsChanged;
            _subscribedCrowd.UnitRemoved -= _onUnitsChanged;
        }
        if (_levelController != null)
            _levelController.LevelFinish -= OnLevelFinish;
    }

    private IEnumerator CorFindGamer()
    {
        yield return Wait.Until(() => GeneralObjects.Instance?.Gamer != null);
        Subscribe(GeneralObjects.Instance?.Gamer?.Crowd);
    }

    private void Subscribe(Crowd? crowd)
    {
        // The first non-null crowd wins, so calls from Awake, Start and the waiting task cannot
        // attach the handlers twice.
        if (crowd == null || _subscribedCrowd != null)
            return;
        _subscribedCrowd = crowd;
        _playerCrowd = crowd;
        crowd.UnitAdded += _onUnitsChanged;
        crowd.UnitRemoved += _onUnitsChanged;
    }

    private void OnUnitsChanged(Unit unit)
    {
        // _camera stays null until Start, so unit changes raised between Awake and Start are
        // ignored.
        if (_isStop || _camera == null || _subscribedCrowd == null)
            return;
        if (!FieldOfViewTable.TryAim(_countStatePeirs, _subscribedCrowd.UnitsCount, _currentState, _default, out float target))
            return;
        // Stored before the tween ends, so the next change is judged against the goal rather than
        // a half-way value.
        _currentState = target;
        _camera.FieldOfViewTo(target, _duration).SetEase(Ease.Linear).SetRecyclable();
    }

    private void OnLevelFinish()
    {
        // Never cleared, so units added or removed after the finish cannot pull the camera away
        // from its default.
        _isStop = true;
        _camera?.FieldOfViewTo(_default, _duration).SetRecyclable();
    }
}
