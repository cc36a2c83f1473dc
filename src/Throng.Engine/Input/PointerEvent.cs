using System.Numerics;

namespace Throng.Engine.Input;

public enum PointerEventKind
{
    Down,
    Move,
    Up,
}

/// <summary>A pointer notice: a press, a move or a release at a screen position in pixels from the
/// bottom-left corner. The mouse's left button is pointer 0; touches count from 1.</summary>
public readonly record struct PointerEvent(PointerEventKind Kind, Vector2 Position, int PointerId = 0);

/// <summary>Receives pointer presses and releases in the input phase (the interface canvas).</summary>
public interface IPointerEventSink
{
    void OnPointerEvent(in PointerEvent pointerEvent);
}
