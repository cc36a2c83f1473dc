using System.Numerics;
using Throng.Engine.Scenes;

/// <summary>A flat picture on the ground (a drop, a decal) as data for the renderer: a sprite name and a colour.</summary>
public sealed class FlatSprite : Component
{
    public string Sprite { get; set; } = "";
    public Vector4 Color { get; set; } = Vector4.One;
}
