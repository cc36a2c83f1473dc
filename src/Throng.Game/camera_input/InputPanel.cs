using System.Numerics;
using Throng.Engine.Input;
using Throng.Engine.Interface;
using Throng.Engine.Scenes;

/// <summary>
/// The full-screen panel under the interface that turns the one finger (or the mouse's left button) into the
/// game's input: where it went down, where it came up, and every frame while held its offset from where it
/// went down, raw in pixels and scaled into world units. Its first press starts the level.
/// </summary>
/// <remarks>
/// It takes the presses that land on its full-screen graphic, so interface elements above it get theirs first.
/// Drag vectors lie in the ground plane: screen x goes to x, screen y to z, and y is always 0. Positions are
/// pixels from the screen's bottom-left corner with z = 0.
/// </remarks>
public sealed class InputPanel : Component, IPointerDownHandler, IPointerUpHandler
{
    internal float _sensetivity;

    private bool _isStopped;
    private Vector3 _startDragPoint;
    private bool _isDragged;
    private bool _levelIsStarted;
    private LevelController? _levelController;

    /// <summary>The scene's input panel.</summary>
    public static InputPanel? Instance => InstanceTable.OfCurrent<InputPanel>();

    /// <summary>The scaled drag, every frame while held: (dx · sensitivity · scale x, 0, dy · sensitivity · scale y).</summary>
    public event InputHandler? DragDirection;

    /// <summary>The raw drag in pixels, every frame while held, after <see cref="DragDirection"/>: (dx, 0, dy).</summary>
    public event InputHandler? DragDirectionNoNormilize;

    /// <summary>A press, at its screen position.</summary>
    public event InputHandler? TapDownPoint;

    /// <summary>A release, at its screen position; also raised by <see cref="SetStop"/>(true).</summary>
    public event InputHandler? TapUpPoint;

    /// <summary>True while input is blocked.</summary>
    public bool IsStopped => _isStopped;

    /// <summary>
    /// Blocks (true) or unblocks (false) input. Blocking cuts off a drag in progress with one
    /// <see cref="TapUpPoint"/> at the pointer's position; unblocking does not resume it.
    /// </summary>
    public void SetStop(bool value)
    {
        if (!value)
        {
            _isStopped = false;
            return;
        }
        if (_isStopped)
            return;
        _isDragged = false;
        TapUpPoint?.Invoke(PointerPosition());
        _isStopped = true;
    }

    /// <summary>A press on the panel at a screen position.</summary>
    public void OnPointerDown(in PointerEvent pointerEvent)
    {
        if (_isStopped)
            return;
        if (!_levelIsStarted)
        {
            _levelIsStarted = true;
            (_levelController ?? LevelController.Instance)?.StartLevel();
        }
        var point = new Vector3(pointerEvent.Position.X, pointerEvent.Position.Y, 0f);
        _isDragged = true;
        _startDragPoint = point;
        TapDownPoint?.Invoke(point);
    }

    /// <summary>The release of a press on the panel at a screen position.</summary>
    public void OnPointerUp(in PointerEvent pointerEvent)
    {
        if (_isStopped)
            return;
        _isDragged = false;
        TapUpPoint?.Invoke(new Vector3(pointerEvent.Position.X, pointerEvent.Position.Y, 0f));
    }

    protected override void Awake() => World.Instances.Set(this);

    protected override void Start()
    {
        _levelController = LevelController.Instance;
        if (_levelController != null)
            _levelController.LevelFinish += OnLevelFinish;
    }

    protected override void Update()
    {
        if (!_isDragged || _isStopped)
            return;
        var pointer = PointerPosition();
        float dx = pointer.X - _startDragPoint.X;
        float dy = pointer.Y - _startDragPoint.Y;
        var scale = AdaptiveScreen.Instance?.Normailize ?? Vector3.One;
        DragDirection?.Invoke(new Vector3(dx * _sensetivity * scale.X, 0f, dy * _sensetivity * scale.Y));
        DragDirectionNoNormilize?.Invoke(new Vector3(dx, 0f, dy));
    }

    protected override void OnDestroy()
    {
        if (_levelController != null)
            _levelController.LevelFinish -= OnLevelFinish;
        World.Instances.Release(this);
    }

    private void OnLevelFinish()
    {
        if (_levelController != null)
            _levelController.LevelFinish -= OnLevelFinish;
        _isStopped = true;
    }

    private Vector3 PointerPosition()
    {
        var position = World.Input.PointerPosition;
        return new Vector3(position.X, position.Y, 0f);
    }
}
