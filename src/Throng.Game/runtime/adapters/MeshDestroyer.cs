using Throng.Engine.Rendering;
using Throng.Engine.Scenes;

/// <summary>Removes its object's renderer, and then itself, so design-time markers are invisible in play.</summary>
public sealed class MeshDestroyer : Component
{
    protected override void Awake()
    {
        foreach (var renderer in Object.Components.OfType<Renderer>().ToList())
            renderer.Destroy();
        Destroy();
    }
}
