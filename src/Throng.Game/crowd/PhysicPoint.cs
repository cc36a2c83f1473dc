using Throng.Engine.Scenes;

/// <summary>Marks a formation slot object as a physics slot in the scene; it has no behaviour of its own.</summary>
public sealed class PhysicPoint : Component
{
}
