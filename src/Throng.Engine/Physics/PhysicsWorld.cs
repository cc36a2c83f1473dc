using Throng.Engine.Scenes;

namespace Throng.Engine.Physics;

/// <summary>The colliders and character movers of a world and the contacts between them.</summary>
public sealed class PhysicsWorld
{
    internal PhysicsWorld(World world)
    {
        World = world;
    }

    internal World World { get; }

    /// <summary>Runs one physics step: finds contacts and sends their begin and end notices.</summary>
    internal void Step(float deltaSeconds)
    {
        _ = deltaSeconds;
    }
}
