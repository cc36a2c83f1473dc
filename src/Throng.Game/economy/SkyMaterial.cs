using System.Numerics;
using Throng.Engine.Rendering;

/// <summary>The sky of an environment type: its colour at the top of the screen and at the horizon.</summary>
public sealed record SkyMaterial(string Name, Vector4 TopColor, Vector4 HorizonColor)
{
    /// <summary>Gives <paramref name="sky"/> these colours.</summary>
    public void ApplyTo(Sky sky)
    {
        sky.TopColor = TopColor;
        sky.HorizonColor = HorizonColor;
    }
}
