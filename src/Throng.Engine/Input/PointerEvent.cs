using System.Numerics;

namespace Throng.Engine.Input;

/// <summary>What a pointer did.</summary>
public enum PointerEventKind
{
    /// <summary>The pointer was pressed.</summary>
    Down,

    /// <summary>The pointer moved, pressed or not.</summary>
    Move,

    /// <summary>The pointer was released.</summary>
    Up,
}

/// <summary>A pointer notice: a press, a move or a release at a screen position in pixels from the
/// bottom-left corner. The mouse's left button is pointer 0; touches count from 1.</summary>
public readonly record struct PointerEvent(PointerEventKind Kind, Vector2 Position, int PointerId = 0);

/// <summary>Receives pointer presses and releases in the input phase (the interface canvas).</summary>
public interface IPointerEventSink
{
    /// <summary>Receives one pointer event, in the order they happened.</summary>
    void OnPointerEvent(in PointerEvent pointerEvent);
}
