using Throng.Engine.Input;

namespace Throng.Engine.Interface;

/// <summary>Hears a press that lands on its object's graphic or on a child's.</summary>
public interface IPointerDownHandler
{
    /// <summary>Called when a pointer goes down on the element.</summary>
    void OnPointerDown(in PointerEvent pointerEvent);
}

/// <summary>Hears the release of a press that went to its object (wherever the pointer is then).</summary>
public interface IPointerUpHandler
{
    /// <summary>Called when a pointer that went down on the element goes up, wherever it is.</summary>
    void OnPointerUp(in PointerEvent pointerEvent);
}

/// <summary>Hears a click: a press and a release both on its object (or its children).</summary>
public interface IPointerClickHandler
{
    /// <summary>Called when a pointer goes down and up on the element.</summary>
    void OnPointerClick(in PointerEvent pointerEvent);
}
