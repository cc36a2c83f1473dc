using System.Numerics;
using Throng.Engine.Scenes;

/// <summary>
/// The land around the arena of one environment type; when it is created it gives the level's map the
/// environment's ground, obstacle and wall colours.
/// </summary>
public sealed class MapEnvironment : Component
{
    internal Vector4 _groundColor;
    internal Vector4 _obstacleColor;
    internal Vector4 _wallColor;

    protected override void Awake() => Map.Instance?.SetColors(_groundColor, _obstacleColor, _wallColor);
}
