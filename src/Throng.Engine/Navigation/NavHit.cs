using System.Numerics;

namespace Throng.Engine.Navigation;

/// <summary>The answer of <see cref="NavSurface.SamplePosition"/>: a walkable point and how far it was.</summary>
public readonly record struct NavHit(Vector3 Position, float Distance);
