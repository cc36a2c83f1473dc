using Throng.Engine.Scenes;

namespace Throng.Engine.Rendering;

/// <summary>What the world shows: its cameras and renderers, and which renderers a camera sees.</summary>
public sealed class RenderWorld
{
    internal RenderWorld(World world)
    {
        World = world;
    }

    internal World World { get; }

    /// <summary>Tests every renderer against the main camera and sends visibility notices.</summary>
    internal void UpdateVisibility()
    {
    }
}
