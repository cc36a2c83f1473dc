using System.Numerics;
using Throng.Engine.Rendering;
using Throng.Engine.Scenes;

namespace Throng.Engine.Interface;

/// <summary>
/// Something drawn on a canvas in its <see cref="RectTransform"/> (added if the object has none): an
/// <see cref="Image"/> or a <see cref="Label"/>. A graphic that is a <see cref="RaycastTarget"/> catches the
/// pointer: the top-most one under the pointer gets the press, and handlers on it or its parents hear it.
/// </summary>
public abstract class Graphic : Component
{
    private RectTransform? _rectTransform;

    /// <summary>RGBA tint; alpha 0 hides the graphic but it still catches the pointer.</summary>
    public Vector4 Color { get; set; } = Colors.White;

    /// <summary>Whether the graphic catches the pointer (and so blocks what lies under it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The element's rectangle (added to the object if it has none).</summary>
    public RectTransform RectTransform => _rectTransform ??= GetComponent<RectTransform>() ?? Object.AddComponent<RectTransform>();

    /// <inheritdoc/>
    protected internal override void Awake() => _ = RectTransform;
}
