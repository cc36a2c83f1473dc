using System.Numerics;
using Throng.Engine.Scenes;

namespace Throng.Engine.Rendering;

/// <summary>The kinds of light.</summary>
public enum LightType
{
    /// <summary>Light from far away along the object's forward, the same everywhere (the sun).</summary>
    Directional,
}

/// <summary>
/// A light. Directional lights shine along their object's forward; surfaces are lit by how squarely they
/// face it (lambert), on top of the sky's ambient light. Up to four lights count; more are ignored.
/// </summary>
public sealed class Light : Component, IDrawListItem
{
    /// <summary>The kind of light (only directional for now).</summary>
    public LightType Type { get; set; } = LightType.Directional;

    /// <summary>RGB of the light; alpha is not used.</summary>
    public Vector4 Color { get; set; } = Colors.White;

    /// <summary>Multiplies the colour; 0 is off.</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>The direction the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    int IDrawListItem.DrawSlot { get; set; } = -1;

    /// <inheritdoc/>
    protected internal override void OnEnable() => SceneDrawables.Of(World).Lights.Add(this);

    /// <inheritdoc/>
    protected internal override void OnDisable() => SceneDrawables.Of(World).Lights.Remove(this);
}
