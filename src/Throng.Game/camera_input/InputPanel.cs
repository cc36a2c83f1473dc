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
/// The keyboard (WASD or the arrow keys) and a gamepad's left stick steer too, as a finger would: held, they
/// press at a point low in the middle of the screen and drag from there (the keys as far as a full drag
/// goes, the stick as far as it leans); let go, they lift the finger. The mouse wins while it is held.
/// </remarks>
public sealed class InputPanel : Component, IPointerDownHandler, IPointerUpHandler
{
    internal float _sensetivity;

    /// <summary>Pixels of the drag that a held key makes: the length of a full drag.</summary>
    internal float _keyboardDrag = 130f;

    /// <summary>Where keyboard and stick drags start, as a share of the screen's width and height.</summary>
    internal Vector2 _keyboardOrigin = new(0.5f, 0.25f);

    private bool _isStopped;
    private Vector3 _startDragPoint;
    private bool _isDragged;
    private bool _isKeyDragged;
    private Vector3 _keyDrag;
    private bool _levelIsStarted;
    private bool _gameViewShown;
    private LevelController? _levelController;

    /// <summary>The scene's input panel.</summary>
    public static InputPanel? Instance => InstanceTable.OfCurrent<InputPanel>();

    /// <summary>The scaled drag, every frame while held: (dx · sensitivity · scale x, 0, dy · sensitivity · scale y).</summary>
    public event InputHandler? DragDirection;

    /// <summary>The raw drag in pixels, every frame while held, after <see cref="DragDirection"/>: (dx, 0, dy).</summary>
    public event InputHandler? DragDirectionNoNormilize;

    // Every unit of the human crowd listens to presses and releases and leaves again when it dies: lists, not delegates.
    private readonly HandlerList<InputHandler> _tapDownPoint = new();
    private readonly HandlerList<InputHandler> _tapUpPoint = new();

    /// <summary>A press, at its screen position.</summary>
    public event InputHandler? TapDownPoint
    {
        add => _tapDownPoint.Add(value);
        remove => _tapDownPoint.Remove(value);
    }

    /// <summary>A release, at its screen position; also raised by <see cref="SetStop"/>(true).</summary>
    public event InputHandler? TapUpPoint
    {
        add => _tapUpPoint.Add(value);
        remove => _tapUpPoint.Remove(value);
    }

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
        bool keys = _isKeyDragged;
        _isDragged = false;
        _isKeyDragged = false;
        RaiseTap(_tapUpPoint, keys ? _startDragPoint + _keyDrag : PointerPosition());
        _isStopped = true;
    }

    /// <summary>A press on the panel at a screen position.</summary>
    public void OnPointerDown(in PointerEvent pointerEvent)
    {
        if (_isStopped)
            return;
        // The finger takes over from the keys: the key drag ends where it was.
        if (_isKeyDragged)
            EndKeyDrag();
        _isDragged = true;
        Press(new Vector3(pointerEvent.Position.X, pointerEvent.Position.Y, 0f));
    }

    /// <summary>The release of a press on the panel at a screen position.</summary>
    public void OnPointerUp(in PointerEvent pointerEvent)
    {
        if (_isStopped)
            return;
        _isDragged = false;
        RaiseTap(_tapUpPoint, new Vector3(pointerEvent.Position.X, pointerEvent.Position.Y, 0f));
    }

    protected override void Awake() => World.Instances.Set(this);

    protected override void Start()
    {
        _levelController = LevelController.Instance;
        if (_levelController != null)
        {
            _levelController.LevelFinish += OnLevelFinish;
            _levelController.GameViewShown += OnGameViewShown;
        }
    }

    protected override void Update()
    {
        if (_isStopped)
            return;
        if (_isDragged)
        {
            var pointer = PointerPosition();
            Drag(pointer.X - _startDragPoint.X, pointer.Y - _startDragPoint.Y);
            return;
        }
        var lean = _gameViewShown || _levelController == null ? KeyboardLean() : Vector2.Zero;
        if (lean == Vector2.Zero)
        {
            if (_isKeyDragged)
                EndKeyDrag();
            return;
        }
        if (!_isKeyDragged)
        {
            var screen = World.Screen;
            Press(new Vector3(screen.Width * _keyboardOrigin.X, screen.Height * _keyboardOrigin.Y, 0f));
            _isKeyDragged = true;
        }
        _keyDrag = new Vector3(lean.X * _keyboardDrag, lean.Y * _keyboardDrag, 0f);
        Drag(_keyDrag.X, _keyDrag.Y);
    }

    /// <summary>Where the keys or the stick lean, each axis -1 to 1 (screen up is +y): the keys as a unit
    /// vector, the stick as far as it is pushed; the longer of the two wins, the stick when they tie.</summary>
    private Vector2 KeyboardLean()
    {
        var input = World.Input;
        var keys = Vector2.Zero;
        if (input.IsKeyDown("W") || input.IsKeyDown("Up")) keys.Y += 1f;
        if (input.IsKeyDown("S") || input.IsKeyDown("Down")) keys.Y -= 1f;
        if (input.IsKeyDown("D") || input.IsKeyDown("Right")) keys.X += 1f;
        if (input.IsKeyDown("A") || input.IsKeyDown("Left")) keys.X -= 1f;
        if (keys != Vector2.Zero)
            keys = Vector2.Normalize(keys);
        var stick = input.Stick;
        return stick != Vector2.Zero && stick.LengthSquared() >= keys.LengthSquared() ? stick : keys;
    }

    private void Press(Vector3 point)
    {
        if (!_levelIsStarted)
        {
            _levelIsStarted = true;
            (_levelController ?? LevelController.Instance)?.StartLevel();
        }
        _startDragPoint = point;
        RaiseTap(_tapDownPoint, point);
    }

    private void Drag(float dx, float dy)
    {
        var scale = AdaptiveScreen.Instance?.Normailize ?? Vector3.One;
        DragDirection?.Invoke(new Vector3(dx * _sensetivity * scale.X, 0f, dy * _sensetivity * scale.Y));
        DragDirectionNoNormilize?.Invoke(new Vector3(dx, 0f, dy));
    }

    private void EndKeyDrag()
    {
        _isKeyDragged = false;
        RaiseTap(_tapUpPoint, _startDragPoint + _keyDrag);
    }

    protected override void OnDestroy()
    {
        if (_levelController != null)
        {
            _levelController.LevelFinish -= OnLevelFinish;
            _levelController.GameViewShown -= OnGameViewShown;
        }
        World.Instances.Release(this);
    }

    // Keys wait for the game view: on the menu they would start a level nobody can see yet.
    private void OnGameViewShown() => _gameViewShown = true;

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

    private static void RaiseTap(HandlerList<InputHandler> handlers, Vector3 point) =>
        handlers.Raise(static (handler, point) => handler(point), point);
}
