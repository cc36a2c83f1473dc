using System.Numerics;
using Throng.Engine.Scenes;

namespace Throng.Engine.Rendering;

/// <summary>
/// The sky behind the scene, a gradient from the horizon up, and the ambient light that fills shadows.
/// The first enabled sky counts; without one the camera's background colour fills the screen.
/// </summary>
public sealed class Sky : Component, IDrawListItem
{
    /// <summary>Colour at the top of the screen.</summary>
    public Vector4 TopColor { get; set; } = new(0.45f, 0.68f, 0.95f, 1f);

    /// <summary>Colour at the bottom of the screen.</summary>
    public Vector4 HorizonColor { get; set; } = new(0.80f, 0.90f, 0.98f, 1f);

    /// <summary>Light that reaches every surface, whatever its direction.</summary>
    public Vector4 AmbientColor { get; set; } = new(0.45f, 0.45f, 0.50f, 1f);

    int IDrawListItem.DrawSlot { get; set; } = -1;

    /// <inheritdoc/>
    protected internal override void OnEnable() => SceneDrawables.Of(World).Skies.Add(this);

    /// <inheritdoc/>
    protected internal override void OnDisable() => SceneDrawables.Of(World).Skies.Remove(this);
}
