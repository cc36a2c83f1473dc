using System.Numerics;
using Throng.Engine.Scenes;

namespace Throng.Engine.Input;

/// <summary>
/// Pointer and keyboard state. Hosts queue what the mouse, touch screen or a test did; at the start of the
/// next frame the queue is applied and presses and releases go to the sinks (the canvas).
/// </summary>
public sealed class InputState
{
    private readonly List<PointerEvent> _queue = [];
    private readonly List<PointerEvent> _dispatching = [];
    private readonly List<IPointerEventSink> _sinks = [];
    private readonly HashSet<string> _keysDown = [];
    private readonly HashSet<string> _keysPressed = [];
    private readonly HashSet<string> _queuedKeyPresses = [];

    internal InputState(World world)
    {
        _ = world;
    }

    /// <summary>Where the pointer is, in pixels from the bottom-left corner.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>True while the main pointer (the left mouse button or the first touch) is held.</summary>
    public bool IsPointerDown { get; private set; }

    /// <summary>True in the frame the main pointer went down.</summary>
    public bool PointerWentDown { get; private set; }

    /// <summary>True in the frame the main pointer went up.</summary>
    public bool PointerWentUp { get; private set; }

    /// <summary>The gamepad's left stick: each axis from -1 to 1 (x right, y up), no longer than 1, and zero
    /// inside the pad's dead zone or when no pad is connected.</summary>
    public Vector2 Stick { get; private set; }

    /// <summary>Sets the stick's position (hosts and tests); a longer vector is cut to length 1.</summary>
    public void SetStick(Vector2 value)
    {
        float length = value.Length();
        Stick = float.IsFinite(length) ? (length > 1f ? value / length : value) : Vector2.Zero;
    }

    /// <summary>Adds a receiver of pointer events (once; adding it again does nothing).</summary>
    public void AddSink(IPointerEventSink sink)
    {
        if (!_sinks.Contains(sink))
            _sinks.Add(sink);
    }

    /// <summary>Stops sending pointer events to <paramref name="sink"/>.</summary>
    public void RemoveSink(IPointerEventSink sink) => _sinks.Remove(sink);

    /// <summary>
    /// Queues a press of pointer <paramref name="pointerId"/> at a screen position; it is sent in the next
    /// frame's input phase.
    /// </summary>
    public void QueuePointerDown(Vector2 position, int pointerId = 0) => _queue.Add(new PointerEvent(PointerEventKind.Down, position, pointerId));

    /// <summary>
    /// Queues a move of pointer <paramref name="pointerId"/>; it is sent in the next frame's input phase.
    /// </summary>
    public void QueuePointerMove(Vector2 position, int pointerId = 0) => _queue.Add(new PointerEvent(PointerEventKind.Move, position, pointerId));

    /// <summary>
    /// Queues a release of pointer <paramref name="pointerId"/>; it is sent in the next frame's input phase.
    /// </summary>
    public void QueuePointerUp(Vector2 position, int pointerId = 0) => _queue.Add(new PointerEvent(PointerEventKind.Up, position, pointerId));

    /// <summary>Records a key press (a key name such as "F11" or "Escape") for the next frame.</summary>
    public void QueueKeyPress(string key) => _queuedKeyPresses.Add(key);

    /// <summary>
    /// Records whether a key (a name such as "Escape") is held; the window host calls it as keys change.
    /// </summary>
    public void SetKeyDown(string key, bool down)
    {
        if (down)
            _keysDown.Add(key);
        else
            _keysDown.Remove(key);
    }

    /// <summary>True while the key is held.</summary>
    public bool IsKeyDown(string key) => _keysDown.Contains(key);

    /// <summary>True in the frame a key was pressed.</summary>
    public bool WasKeyPressed(string key) => _keysPressed.Contains(key);

    internal void DispatchPending()
    {
        PointerWentDown = false;
        PointerWentUp = false;
        _keysPressed.Clear();
        foreach (var key in _queuedKeyPresses)
            _keysPressed.Add(key);
        _queuedKeyPresses.Clear();
        if (_queue.Count == 0)
            return;
        _dispatching.AddRange(_queue);
        _queue.Clear();
        foreach (var pointerEvent in _dispatching)
        {
            if (pointerEvent.PointerId == 0)
            {
                PointerPosition = pointerEvent.Position;
                switch (pointerEvent.Kind)
                {
                    case PointerEventKind.Down:
                        IsPointerDown = true;
                        PointerWentDown = true;
                        break;
                    case PointerEventKind.Up:
                        IsPointerDown = false;
                        PointerWentUp = true;
                        break;
                }
            }
            if (pointerEvent.Kind == PointerEventKind.Move)
                continue;
            for (int i = 0; i < _sinks.Count; i++)
                _sinks[i].OnPointerEvent(pointerEvent);
        }
        _dispatching.Clear();
    }
}
