using Throng.Engine.Input;

namespace Throng.Engine.Interface;

/// <summary>Hears a press that lands on its object's graphic or on a child's.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(in PointerEvent pointerEvent);
}

/// <summary>Hears the release of a press that went to its object (wherever the pointer is then).</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(in PointerEvent pointerEvent);
}

/// <summary>Hears a click: a press and a release both on its object (or its children).</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(in PointerEvent pointerEvent);
}
