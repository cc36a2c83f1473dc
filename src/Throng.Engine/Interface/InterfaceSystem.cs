using System.Numerics;
using Throng.Engine.Input;
using Throng.Engine.Scenes;

namespace Throng.Engine.Interface;

/// <summary>
/// The canvases of a world and their pointer dispatch. It listens to the world's input: a press goes to the
/// top-most raycast target under the pointer (highest canvas order first, then the last drawn: later
/// siblings over earlier ones, children over parents) and is heard by the first
/// <see cref="IPointerDownHandler"/> on that object or up its parents. The release goes to the up-handler of
/// the object that took the press, wherever the pointer is by then, so a press is always ended; it is a
/// click when the release lands on the same click handler.
/// </summary>
public sealed class InterfaceSystem : IPointerEventSink
{
    private readonly World _world;
    private readonly List<Canvas> _canvases = [];
    private readonly List<Press> _presses = [];
    private bool _listening;

    private InterfaceSystem(World world)
    {
        _world = world;
    }

    /// <summary>The enabled canvases, lowest <see cref="Canvas.SortOrder"/> (drawn first) first.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The interface of <paramref name="world"/>.</summary>
    public static InterfaceSystem Of(World world) => world.Feature(static w => new InterfaceSystem(w));

    /// <summary>The top-most raycast target under a screen point (pixels from the bottom-left), or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled)
                continue;
            var hit = RaycastTree(canvas.Transform, screenPoint);
            if (hit != null)
                return hit;
        }
        return null;
    }

    /// <summary>Lays out every canvas (see <see cref="Canvas.UpdateLayout"/>).</summary>
    public void UpdateLayout()
    {
        for (int i = 0; i < _canvases.Count; i++)
            _canvases[i].UpdateLayout();
    }

    void IPointerEventSink.OnPointerEvent(in PointerEvent pointerEvent)
    {
        switch (pointerEvent.Kind)
        {
            case PointerEventKind.Down:
                PointerDown(pointerEvent);
                break;
            case PointerEventKind.Up:
                PointerUp(pointerEvent);
                break;
        }
    }

    internal void Add(Canvas canvas)
    {
        if (_canvases.Contains(canvas))
            return;
        _canvases.Add(canvas);
        Resort();
        if (!_listening)
        {
            _world.Input.AddSink(this);
            _listening = true;
        }
    }

    internal void Remove(Canvas canvas)
    {
        _canvases.Remove(canvas);
        if (_canvases.Count == 0 && _listening)
        {
            _world.Input.RemoveSink(this);
            _listening = false;
        }
    }

    internal void Resort()
    {
        // Insertion sort keeps canvases of one order in the order they came (a stable sort).
        for (int i = 1; i < _canvases.Count; i++)
        {
            var item = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > item.SortOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = item;
        }
    }

    private void PointerDown(in PointerEvent pointerEvent)
    {
        UpdateLayout();
        ForgetPress(pointerEvent.PointerId);
        var hit = Raycast(pointerEvent.Position);
        if (hit == null)
            return;
        var target = hit.Object;
        _presses.Add(new Press(pointerEvent.PointerId, target, FindHandler<IPointerUpHandler>(target), FindHandler<IPointerClickHandler>(target)));
        FindHandler<IPointerDownHandler>(target)?.OnPointerDown(pointerEvent);
    }

    private void PointerUp(in PointerEvent pointerEvent)
    {
        int index = PressIndex(pointerEvent.PointerId);
        if (index < 0)
            return;
        var press = _presses[index];
        _presses.RemoveAt(index);
        if (press.Up is Component upComponent && upComponent.IsActiveAndEnabled)
            press.Up.OnPointerUp(pointerEvent);
        if (press.Click is not Component clickComponent || !clickComponent.IsActiveAndEnabled)
            return;
        UpdateLayout();
        var hit = Raycast(pointerEvent.Position);
        if (hit != null && ReferenceEquals(FindHandler<IPointerClickHandler>(hit.Object), press.Click))
            press.Click.OnPointerClick(pointerEvent);
    }

    private void ForgetPress(int pointerId)
    {
        int index = PressIndex(pointerId);
        if (index >= 0)
            _presses.RemoveAt(index);
    }

    private int PressIndex(int pointerId)
    {
        for (int i = 0; i < _presses.Count; i++)
        {
            if (_presses[i].PointerId == pointerId)
                return i;
        }
        return -1;
    }

    private static Graphic? RaycastTree(Transform node, Vector2 point)
    {
        var obj = node.Object;
        if (!obj.ActiveInHierarchy || obj.IsDestroyed)
            return null;
        var children = node.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = RaycastTree(children[i], point);
            if (hit != null)
                return hit;
        }
        var components = obj.Components;
        for (int i = components.Count - 1; i >= 0; i--)
        {
            if (components[i] is Graphic { RaycastTarget: true } graphic && graphic.IsActiveAndEnabled &&
                graphic.RectTransform.ContainsScreenPoint(point))
                return graphic;
        }
        return null;
    }

    /// <summary>The first enabled handler of type <typeparamref name="T"/> on the object or up its parents.</summary>
    private static T? FindHandler<T>(SceneObject obj) where T : class
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var components = t.Object.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is T handler && components[i].IsActiveAndEnabled)
                    return handler;
            }
            if (t.Object.GetComponent<Canvas>() != null)
                break;
        }
        return null;
    }

    private readonly record struct Press(int PointerId, SceneObject Target, IPointerUpHandler? Up, IPointerClickHandler? Click);
}
