using System.Numerics;
using Throng.Engine.Scenes;

/// <summary>
/// The walled arena a level is played on until the maps arrive: once the scene's objects exist it hands
/// the home bases to the spawner.
/// </summary>
public sealed class SimpleArena : Component
{
    internal PlayerSpawner _playerSpawner = null!;

    protected override void Awake() => _playerSpawner.Init(Quaternion.Identity);
}
